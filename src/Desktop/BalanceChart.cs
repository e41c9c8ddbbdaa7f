/*
 * Paints the whole picture into one pixel array and uses Raylib only to save it. Write sizes the
 * array from the number of modes, draws panel by panel and row by row through a Canvas that shares
 * it, then passes it to Export. Drawing runs from back to front, because each Rect overwrites what
 * lies under it. BalanceReport.Run creates the folder first and turns an IOException from here
 * into a failed report.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Koril.Desktop;

/// <summary>
/// The balance report's chart: per mode a row, and for score, gold and run length a box from the 10th to the 90th
/// percentile with the median marked, a line from least to most and a dot per run. Drawn on the CPU with a tiny
/// built-in pixel font (no window is open, so no font of Raylib's is loaded) and saved with Raylib's image export.
/// </summary>
internal static class BalanceChart
{
    private const int Scale = 2; // pixels per font pixel
    private const int RowHeight = 56;
    private const int PanelWidth = 300;
    private const int LabelWidth = 110;
    private const int Top = 44;

    private static readonly Rgba background = new(24, 26, 32);
    private static readonly Rgba ink = new(230, 230, 230);
    private static readonly Rgba faint = new(90, 94, 104);
    private static readonly Rgba[] colours = [new(235, 170, 60), new(250, 215, 80), new(110, 190, 240)];

    public static void Write(string path, IReadOnlyList<string> modes, IReadOnlyList<BalanceReport.RunLine> runs)
    {
        // Three modes give 110 + 3 * 320 + 10 = 1080 by 44 + 3 * 56 + 20 = 232 pixels. The 3 here
        // is the number of panels below, and with no modes one row's height remains.
        var width = LabelWidth + 3 * (PanelWidth + 20) + 10;
        var height = Top + Math.Max(1, modes.Count) * RowHeight + 20;
        var pixels = new Rgba[width * height];
        Array.Fill(pixels, background);
        var canvas = new Canvas(pixels, width, height);

        var panels = new (string Title, Func<BalanceReport.RunLine, double> Value)[]
        {
            ("SCORE", r => r.Score),
            ("GOLD", r => r.Gold),
            ("LENGTH S", r => r.Seconds),
        };
        for (var p = 0; p < panels.Length; p++)
        {
            var x0 = LabelWidth + p * (PanelWidth + 20);
            // One scale for all modes of a panel, so its rows can be compared. The floor of 1
            // keeps X from dividing by zero when all values are 0, and the count test is needed
            // because Max throws on an empty list.
            var max = Math.Max(1, runs.Count == 0 ? 1 : runs.Max(panels[p].Value));
            canvas.Text(x0, 10, panels[p].Title, colours[p]);
            canvas.Text(x0, 26, "0", faint);
            var top = max.ToString("0", CultureInfo.InvariantCulture);
            // Right-aligned: "1500" takes 4 * 8 = 32 pixels, so it starts 268 pixels into the
            // panel.
            canvas.Text(x0 + PanelWidth - top.Length * 4 * Scale, 26, top, faint);
            for (var m = 0; m < modes.Count; m++)
            {
                var y = Top + m * RowHeight;
                canvas.Rect(x0, y + RowHeight / 2, PanelWidth, 1, faint);
                var values = runs.Where(r => r.Mode == modes[m]).Select(panels[p].Value).OrderBy(v => v).ToList();
                // A mode without runs keeps its axis line and label; without this skip, values[0]
                // would throw.
                if (values.Count == 0) continue;
                // Maps 0 to the panel's first column and max to its last, x0 + 299.
                int X(double v) => x0 + (int)Math.Round(v / max * (PanelWidth - 1));
                // Nearest rank picks values of real runs and relies on the ascending order: of ten
                // values, 0.1, 0.5 and 0.9 take the 1st, 5th and 9th.
                var lo = X(BalanceReport.Quantile(values, 0.1));
                var hi = X(BalanceReport.Quantile(values, 0.9));
                var mid = X(BalanceReport.Quantile(values, 0.5));
                canvas.Rect(X(values[0]), y + RowHeight / 2 - 1, X(values[^1]) - X(values[0]) + 1, 3, ink);
                // Covers the middle of the line, and the median then goes over the box.
                // Percentiles that fall on one column still give a box 2 pixels wide.
                canvas.Rect(lo, y + 14, Math.Max(2, hi - lo + 1), RowHeight - 28, colours[p]);
                canvas.Rect(mid - 1, y + 10, 3, RowHeight - 20, ink);
                foreach (var v in values) canvas.Rect(X(v) - 1, y + RowHeight - 10, 3, 3, ink);
            }
        }

        for (var m = 0; m < modes.Count; m++) canvas.Text(8, Top + m * RowHeight + RowHeight / 2 - 5, modes[m].ToUpperInvariant(), ink);
        Export(path, pixels, width, height);
    }

    private static unsafe void Export(string path, Rgba[] pixels, int width, int height)
    {
        // The garbage collector must not move the array while native code reads it through Data.
        // The memory stays managed, so the image is not unloaded here, only unpinned, even when
        // the export throws.
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var image = new Image
            {
                Data = (void*)handle.AddrOfPinnedObject(),
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Raylib.ExportImage(image, path)) throw new IOException("Raylib could not write the PNG.");
        }
        finally
        {
            handle.Free();
        }
    }

    /// <summary>
    /// Field order and the size of 4 bytes must match UncompressedR8G8B8A8, since Export passes the
    /// array as raw memory.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct Rgba(byte R, byte G, byte B, byte A = 255);

    private readonly struct Canvas(Rgba[] pixels, int width, int height)
    {
        public void Rect(int x, int y, int w, int h, Rgba colour)
        {
            // Clipped to the picture, so a rectangle may stick out; unclipped, a pixel past the
            // right edge would land on the next line.
            for (var j = Math.Max(0, y); j < Math.Min(height, y + h); j++)
            {
                for (var i = Math.Max(0, x); i < Math.Min(width, x + w); i++) pixels[j * width + i] = colour;
            }
        }

        public void Text(int x, int y, string text, Rgba colour)
        {
            foreach (var ch in text)
            {
                // A character without a glyph draws nothing but still moves x on, which leaves a
                // gap.
                if (glyphs.TryGetValue(char.ToUpperInvariant(ch), out var rows))
                {
                    for (var row = 0; row < 5; row++)
                    {
                        for (var col = 0; col < 3; col++)
                        {
                            // A row is 3 characters and a '|', hence the 4: row 2, column 1 is
                            // character 9.
                            if (rows[row * 4 + col] == '#') Rect(x + col * Scale, y + row * Scale, Scale, Scale, colour);
                        }
                    }
                }

                x += 4 * Scale;
            }
        }
    }

    // 3x5 glyphs, rows top first, split by '|'.
    private static readonly Dictionary<char, string> glyphs = new()
    {
        ['0'] = "###|#.#|#.#|#.#|###", ['1'] = ".#.|##.|.#.|.#.|###", ['2'] = "###|..#|###|#..|###", ['3'] = "###|..#|.##|..#|###",
        ['4'] = "#.#|#.#|###|..#|..#", ['5'] = "###|#..|###|..#|###", ['6'] = "###|#..|###|#.#|###", ['7'] = "###|..#|.#.|.#.|.#.",
        ['8'] = "###|#.#|###|#.#|###", ['9'] = "###|#.#|###|..#|###", ['A'] = ".#.|#.#|###|#.#|#.#", ['B'] = "##.|#.#|##.|#.#|##.",
        ['C'] = ".##|#..|#..|#..|.##", ['D'] = "##.|#.#|#.#|#.#|##.", ['E'] = "###|#..|##.|#..|###", ['F'] = "###|#..|##.|#..|#..",
        ['G'] = ".##|#..|#.#|#.#|.##", ['H'] = "#.#|#.#|###|#.#|#.#", ['I'] = "###|.#.|.#.|.#.|###", ['J'] = "..#|..#|..#|#.#|.#.",
        ['K'] = "#.#|#.#|##.|#.#|#.#", ['L'] = "#..|#..|#..|#..|###", ['M'] = "#.#|###|###|#.#|#.#", ['N'] = "##.|#.#|#.#|#.#|#.#",
        ['O'] = ".#.|#.#|#.#|#.#|.#.", ['P'] = "##.|#.#|##.|#..|#..", ['Q'] = ".#.|#.#|#.#|.#.|..#", ['R'] = "##.|#.#|##.|#.#|#.#",
        ['S'] = ".##|#..|.#.|..#|##.", ['T'] = "###|.#.|.#.|.#.|.#.", ['U'] = "#.#|#.#|#.#|#.#|###", ['V'] = "#.#|#.#|#.#|#.#|.#.",
        ['W'] = "#.#|#.#|###|###|#.#", ['X'] = "#.#|#.#|.#.|#.#|#.#", ['Y'] = "#.#|#.#|.#.|.#.|.#.", ['Z'] = "###|..#|.#.|#..|###",
        ['.'] = "...|...|...|...|.#.", ['-'] = "...|...|###|...|...", [' '] = "...|...|...|...|...",
    };
}
