using System.Numerics;
using Koril.Desktop;
using Koril.Platform;
using Koril.Platform.Input;
using Koril.Platform.Scenes;
using Koril.Platform.UI;
using Koril.Tests.Harness;
using Raylib_cs;

namespace Koril.Tests.Desktop;

/// <summary>Clicks sent to the real window under X: what the desktop backend makes of them.</summary>
[Collection(WindowCollection.Name)]
public class QuickClickWindowTests
{
    private const int QuickClickFrame = 20;
    private const int SlowPressFrame = 30;
    private const int SlowReleaseFrame = 34;
    private const int QuickTapFrame = 45;
    private const int LastFrame = 60;

    [DisplayFact]
    public void A_click_shorter_than_a_frame_is_one_click_on_a_button_and_one_tap_elsewhere_and_a_slow_click_still_one()
    {
        using var mouse = new XTestMouse();
        var clicks = new List<int>();
        ScriptedMouse? player = null;
        var scenes = new SceneRegistry().Add("Clicks", world =>
        {
            // The button fills the left half; the right half is the game's.
            var button = UiScenes.Button(UiScenes.Canvas(world), new Vector2(-160f, 0f), new Vector2(300f, 300f));
            player = world.Create("Player").Add(new ScriptedMouse { Mouse = mouse, Button = button });
            button.AddClick(() => clicks.Add(player.Frame));
        });
        using var world = new World(new WorldOptions { Scenes = scenes });

        var exit = DesktopHost.Run(world, "Clicks", new LaunchOptions { Frames = LastFrame, Mute = true, WindowWidth = 640, WindowHeight = 360 });

        Assert.Equal(0, exit);
        Assert.Collection(
            clicks,
            quick => Assert.InRange(quick, QuickClickFrame, SlowPressFrame - 1),
            slow => Assert.InRange(slow, SlowReleaseFrame, QuickTapFrame - 1));
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended], player!.GamePhases);
    }

    /// <summary>Plays the mouse from inside the frame loop, so each event is sent in a known frame.</summary>
    private sealed class ScriptedMouse : Behaviour
    {
        public XTestMouse Mouse { get; set; } = null!;

        public UiButton Button { get; set; } = null!;

        public int Frame { get; private set; }

        /// <summary>Each phase of a touch the game (not the UI) saw, in order.</summary>
        public List<TouchPhase> GamePhases { get; } = [];

        protected override void OnFrame()
        {
            Frame++;
            for (var i = 0; i < Input.TouchCount; i++)
            {
                var phase = Input.GetTouch(i).Phase;
                if (phase is TouchPhase.Began or TouchPhase.Ended) GamePhases.Add(phase);
            }

            switch (Frame)
            {
                case 5:
                    MoveTo(UiScenes.CenterOf(World!, Button));
                    break;
                case QuickClickFrame:
                    Mouse.QuickClick();
                    break;
                case SlowPressFrame:
                    Mouse.Left(press: true);
                    break;
                case SlowReleaseFrame:
                    Mouse.Left(press: false);
                    break;
                case QuickTapFrame - 5:
                    MoveTo(new Vector2(Raylib.GetScreenWidth() * 0.75f, Raylib.GetScreenHeight() * 0.5f));
                    break;
                case QuickTapFrame:
                    Mouse.QuickClick();
                    break;
            }
        }

        // The game's y grows upwards from the bottom row; the screen's downwards from the top.
        private void MoveTo(Vector2 inWindow)
        {
            var window = Raylib.GetWindowPosition();
            Mouse.MoveTo((int)(window.X + inWindow.X), (int)(window.Y + Raylib.GetScreenHeight() - 1 - inWindow.Y));
        }
    }
}
