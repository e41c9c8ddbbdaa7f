/*
 * Picks a regular and a bold font file and lists the characters the UI needs from them. Each
 * lookup tries its fixed paths in order and starts fc-match only when none of them exists. A null
 * result means neither way gave a usable file, so callers must handle having no font. Nothing is
 * cached, so each call searches again.
 */
using System.Diagnostics;

namespace Koril.Desktop.UI;

/// <summary>Finds the system's TTF fonts for the UI: DejaVu where it usually lives, else whatever fontconfig picks.</summary>
internal static class UiFonts
{
    private static readonly string[] regularPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    ];

    private static readonly string[] boldPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
    ];

    /// <summary>Letters, digits, punctuation, Latin-1 accents and the few symbols the menus use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        // Starts at 0xA0 because 0x7F to 0x9F are control codes with no glyph. The total is 95 +
        // 96 + 13 = 204 distinct codepoints.
        for (var c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2665, 0x2713, 0x2715]);
        return list.ToArray();
    }

    public static string? Regular() => FirstExisting(regularPaths) ?? FontConfig("sans-serif");

    public static string? Bold() => FirstExisting(boldPaths) ?? FontConfig("sans-serif:bold");

    private static string? FirstExisting(string[] paths)
    {
        foreach (var p in paths)
        {
            if (File.Exists(p)) return p;
        }

        return null;
    }

    /// <summary>
    /// Every failure becomes null: no process, a timeout, a non-zero exit code, a missing file or
    /// another font format.
    /// </summary>
    private static string? FontConfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Prints the bare file path, so the trimmed output can go straight to File.Exists.
            start.ArgumentList.Add("--format=%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process == null) return null;
            var path = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(2000)) return null;
            // Only fonts raylib can read.
            return process.ExitCode == 0 && File.Exists(path) && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig on this system
        }
    }
}
