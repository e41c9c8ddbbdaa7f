using System.Runtime.InteropServices;
using Koril.Platform.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Koril.Desktop;

/// <summary>
/// What the native libraries print goes to the log file at debug level, not to the player's terminal: raylib's
/// trace lines through its callback, and the sound library's complaints (ALSA writes about 35 lines to stderr on a
/// machine without a sound card) through its error handler. The game's own lines say what matters in plain words.
/// </summary>
public static unsafe class NativeNoise
{
    private static Log? log;

    /// <summary>Routes both libraries' lines into <paramref name="target"/>; call before the window and sound open.</summary>
    public static void RouteTo(Log target)
    {
        log = target;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetTraceLogCallback(&OnTrace);
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out var alsa)
            && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            // The library stays loaded for the process: the sound device opens it again and shares the handler.
            _ = ((delegate* unmanaged<delegate* unmanaged<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnAlsaError);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        var message = Format(text, args);
        if (level >= (int)TraceLogLevel.Error) log?.Warning("raylib: " + message);
        else log?.Debug("raylib: " + message);
    }

    // The handler is variadic in C; the fixed arguments come first, the format's own arguments are not read.
    [UnmanagedCallersOnly]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* format) =>
        log?.Debug("ALSA: " + new string(function) + ": " + new string(format) + (err != 0 ? " (error " + err + ")" : ""));

    private static string Format(sbyte* text, sbyte* args)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return new string(text);
        const int size = 512;
        var buffer = stackalloc sbyte[size];
        var written = VsnPrintf(buffer, size, text, args);
        return written < 0 ? new string(text) : new string(buffer);
    }

    [DllImport("libc", EntryPoint = "vsnprintf")]
    private static extern int VsnPrintf(sbyte* buffer, nuint size, sbyte* format, sbyte* args);
}
