using Koril.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Koril.Desktop;

/// <summary>The windowed program: one Raylib window, the engine's frame loop, drawing, input and sound.</summary>
public static class DesktopHost
{
    public static int Run(World world, string scene, LaunchOptions options)
    {
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(options.WindowWidth ?? 1280, options.WindowHeight ?? 720, "Koril");
        SetExitKey(KeyboardKey.Null);
        if (!IsWindowReady())
        {
            world.Log.Error("Could not open a window; try --headless --seconds S.");
            return 1;
        }

        world.BuildScene(scene);
        var frame = 0;
        while (!WindowShouldClose())
        {
            if (IsKeyPressed(KeyboardKey.F11)) ToggleBorderlessWindowed();
            world.Screen.Width = GetScreenWidth();
            world.Screen.Height = GetScreenHeight();
            world.Update(GetFrameTime());

            BeginDrawing();
            ClearBackground(Color.SkyBlue);
            world.EndFrame();
            frame++;
            EndDrawing();
            if (options.Frames is { } n && frame >= n) break;
        }

        CloseWindow();
        return 0;
    }
}
