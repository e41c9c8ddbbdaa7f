/*
 * Paints the UI trees of a world with Raylib's immediate drawing calls, once per frame. Draw
 * advances the frame counter, records the screen height and walks each active canvas recursively;
 * a node's rectangle and scale are resolved from its parent's, then its image, slider, label and
 * children are painted in that order. Layout stays in y-up engine rectangles and is flipped by
 * ToScreen just before painting, so the height must be recorded first. Fonts are loaded in the
 * constructor and released in Dispose, and label text is kept encoded and measured between frames.
 */
using System.Numerics;
using System.Text;
using Koril.Desktop.Rendering;
using Koril.Platform;
using Koril.Platform.Diagnostics;
using Koril.Platform.Scenes;
using Koril.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Koril.Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Koril.Desktop.UI;

/// <summary>
/// Draws every active canvas over the 3D view, back to front, each tree in order (parents under children, later
/// siblings on top): images (textures, rounded panels, orbs, icons), labels in a real TTF font with an outline and
/// a shadow, button states and a focus ring. Call <see cref="Draw"/> between BeginDrawing and EndDrawing, after the 3D.
/// Encoded label text is cached until the label's text changes, so a steady frame allocates nothing.
/// </summary>
public sealed unsafe class RaylibUiPainter : IDisposable
{
    /// <summary>
    /// Pixel size at which glyphs are rasterised and labels measured; DrawLabel scales the stored
    /// measurement from this size to the drawn one.
    /// </summary>
    private const int FontAtlasSize = 64;
    /// <summary>
    /// Serves as both the sweep interval and the idle limit, so an unused entry goes 600 to 1199
    /// frames after its last use: last used at frame 1, it is 599 old at the sweep of frame 600 and
    /// leaves at 1200.
    /// </summary>
    private const int EvictAfterFrames = 600;
    private static readonly RlColor focusRing = new(255, 214, 64, 255);

    private readonly Log log;
    private readonly GpuCache textures;
    private readonly bool ownsTextures;
    /// <summary>
    /// Holds a reference to each label drawn with text, so a destroyed label stays in memory until
    /// a sweep or Dispose drops its entry.
    /// </summary>
    private readonly Dictionary<TextLabel, LabelText> texts = new();
    private Font regular;
    private Font bold;
    /// <summary>
    /// True only for a font loaded from a file, which Dispose must unload; Raylib's default font
    /// belongs to Raylib.
    /// </summary>
    private bool ownsRegular;
    private bool ownsBold;
    /// <summary>
    /// Counts Draw calls; it is the clock for LastUsed and the eviction sweep.
    /// </summary>
    private long frame;
    /// <summary>
    /// Height of the screen being drawn, set by Draw before any node is visited because ToScreen
    /// flips y with it.
    /// </summary>
    private int screenHeight;

    /// <summary>Loads the UI fonts; the window must be open.</summary>
    public RaylibUiPainter(Log log)
        : this(log, null)
    {
    }

    /// <summary>Shares the renderer's texture uploads when given them (the renderer then owns their life).</summary>
    internal RaylibUiPainter(Log log, GpuCache? sharedTextures)
    {
        this.log = log;
        textures = sharedTextures ?? new GpuCache(log);
        // Decides who runs the cache: BeginFrame and Dispose are called on it here only when it
        // was created here.
        ownsTextures = sharedTextures == null;
        var codepoints = UiFonts.Codepoints();
        (regular, ownsRegular) = LoadFont(UiFonts.Regular(), codepoints, "regular");
        (bold, ownsBold) = LoadFont(UiFonts.Bold(), codepoints, "bold");
        // Without a bold file, bold labels use the regular font. It is marked as not owned, or
        // Dispose would unload the same font twice.
        if (!ownsBold) (bold, ownsBold) = (regular, false);
    }

    /// <summary>True when a TTF font was found; false means the blocky default font is in use.</summary>
    public bool HasTrueTypeFont => ownsRegular;

    /// <summary>
    /// Paints one frame of the world's UI. Everything goes straight to Raylib in call order, so
    /// whatever is drawn later covers what came before.
    /// </summary>
    public void Draw(World world)
    {
        frame++;
        if (ownsTextures) textures.BeginFrame();
        if (frame % EvictAfterFrames == 0) EvictStaleTexts();

        var screen = world.Screen;
        screenHeight = screen.Height;
        var canvases = world.Ui.Canvases;
        // List order is paint order: a later canvas covers an earlier one.
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.Object.ActiveInHierarchy) continue;
            DrawNode(canvas.Object, Canvas.ScreenRect(screen), canvas.ScaleFor(screen));
        }

        // Drawn after the canvases so that none of them can cover it.
        if (world.Notice.Text is { } notice) DrawNotice(notice, world.Notice.Progress, screen.Width, screen.Height);
    }

    /// <summary>
    /// Needs the window still open, since unloading a font frees its GPU texture. Clearing the
    /// ownership flags keeps a second call from unloading the fonts again.
    /// </summary>
    public void Dispose()
    {
        if (ownsRegular) UnloadFont(regular);
        if (ownsBold) UnloadFont(bold);
        ownsRegular = ownsBold = false;
        if (ownsTextures) textures.Dispose();
        texts.Clear();
    }

    /// <summary>
    /// Paints one object and then its subtree. The parent rectangle is in engine space (y up), and
    /// scale turns design units such as font sizes and border widths into pixels. An inactive
    /// object hides its whole subtree.
    /// </summary>
    private void DrawNode(SceneObject obj, PixelRect parent, float scale)
    {
        if (!obj.ActiveInHierarchy) return;
        var rect = parent;
        UiButton? button = null;
        // An object that is a canvas or has no UiRect paints nothing itself and hands its parent's
        // rectangle and scale on to its children unchanged.
        if (obj.GetComponent<Canvas>() == null && obj.GetComponent<UiRect>() is { } uiRect)
        {
            rect = uiRect.Resolve(parent, scale);

            // Animators pop and bounce UI elements through the object's scale: the rectangle grows about its pivot,
            // and its text and children grow with it. A scale of 0 hides the element and everything under it.
            var own = obj.Transform.LocalScale;
            if (own.X != 1f || own.Y != 1f)
            {
                // Written as a negated test so that NaN is rejected along with zero and negative
                // scales.
                if (!(own.X > 0f && own.Y > 0f)) return;
                rect = ScaleAbout(rect, uiRect.Pivot, own.X, own.Y);
                // Fonts, borders and radii take a single scale, so the two axes are averaged: a
                // stretch of (2, 1) doubles the width but enlarges text by 1.5.
                scale *= (own.X + own.Y) * 0.5f;
            }

            button = obj.GetComponent<UiButton>();
            // Image, slider, label: this order keeps the text above its own background.
            if (obj.GetComponent<UiImage>() is { Enabled: true, Sprite: not null } image) DrawImage(image, button, ToScreen(rect), scale);
            if (obj.GetComponent<UiSlider>() is { } slider) DrawSlider(slider, button, rect, scale);
            if (obj.GetComponent<TextLabel>() is { } label) DrawLabel(label, ToScreen(rect), scale);
        }

        for (var i = 0; i < obj.ChildCount; i++) DrawNode(obj.GetChild(i), rect, scale);

        // The ring goes over the button's own label and icon.
        if (button is { IsFocused: true }) DrawFocusRing(ToScreen(rect), scale);
    }

    // ---- the engine's notice to the player -----------------------------------------------------------------

    // A dark band below the HUD rows, over everything, wrapped to the window; it fades in its last half second or so.
    // Notices are rare, so the wrapping may allocate.
    private void DrawNotice(string text, float progress, int width, int height)
    {
        // A thirtieth of the window's height within 14 to 30 pixels: 720 gives 24, while 1080
        // would give 36 and is held at 30.
        var size = Math.Clamp(height / 30f, 14f, 30f);
        var pad = size * 0.6f;
        var maxLine = width * 0.9f - 2f * pad;
        var lines = new List<string>();
        var line = new StringBuilder();
        // Greedy wrapping: words join the line until the next would exceed maxLine, then that word
        // starts a new one.
        foreach (var word in text.Split(' '))
        {
            var tried = line.Length == 0 ? word : line + " " + word;
            // The length test lets a single word wider than maxLine stand on its own line instead
            // of pushing out an empty line first.
            if (line.Length > 0 && MeasureTextEx(regular, tried, size, 0f).X > maxLine)
            {
                lines.Add(line.ToString());
                line.Clear().Append(word);
            }
            else
            {
                line.Clear().Append(tried);
            }
        }

        if (line.Length > 0) lines.Add(line.ToString());
        var textWidth = 0f;
        foreach (var l in lines) textWidth = Math.Max(textWidth, MeasureTextEx(regular, l, size, 0f).X);
        var lineHeight = size * 1.25f;
        // The last line needs no gap beneath it, so one gap is taken off. At size 20 with two
        // lines: 2 * 25 + 2 * 12 - 5 = 69.
        var boxHeight = lines.Count * lineHeight + 2f * pad - (lineHeight - size);

        // Along the bottom edge, where it covers only road: up top it would hide the score or the run-over title.
        var box = new Rectangle((width - textWidth) / 2f - pad, height - boxHeight - pad, textWidth + 2f * pad, boxHeight);
        // Opaque until progress reaches 11/12, then falls linearly to 0 at 1; a progress of 0.95
        // gives 0.6.
        var alpha = Math.Clamp((1f - progress) * 12f, 0f, 1f);
        DrawRectangleRounded(box, 0.25f, 8, new RlColor((byte)20, (byte)20, (byte)28, (byte)(220 * alpha)));
        DrawRectangleRoundedLinesEx(box, 0.25f, 8, 2f, new RlColor((byte)255, (byte)196, (byte)64, (byte)(255 * alpha)));
        for (var i = 0; i < lines.Count; i++)
        {
            var w = MeasureTextEx(regular, lines[i], size, 0f).X;
            DrawTextEx(regular, lines[i], new Vector2((width - w) / 2f, box.Y + pad + i * lineHeight), size, 0f, new RlColor((byte)255, (byte)255, (byte)255, (byte)(255 * alpha)));
        }
    }

    // ---- images ----------------------------------------------------------------------------------------

    private void DrawImage(UiImage image, UiButton? button, Rectangle r, float scale)
    {
        // DrawNode calls this only for an image whose sprite is not null.
        var sprite = image.Sprite!;
        var tint = button == null ? image.Tint : image.Tint * button.CurrentTint;
        // The uncut rectangle is kept because an aspect fit must be worked out before the fill; r
        // is a copy, so narrowing it does not affect the caller.
        var full = r;
        r.Width *= image.FillAmount;
        if (r.Width <= 0f || r.Height <= 0f) return;
        switch (sprite.Shape)
        {
            case SpriteShape.Texture:
                DrawTextured(sprite, image, full, r, tint);
                break;
            case SpriteShape.RoundedPanel:
                DrawPanel(sprite, r, tint, scale, button);
                break;
            case SpriteShape.Circle:
                DrawOrb(sprite, r, tint, scale);
                break;
            case SpriteShape.Icon:
                DrawIcon(sprite.Glyph, r, ToRl(tint), scale);
                break;
        }
    }

    private void DrawTextured(Sprite sprite, UiImage image, Rectangle full, Rectangle r, EngineColor tint)
    {
        var texture = textures.GetTexture(sprite.Texture!);
        // The source is cut by the same fraction as the destination, so a partial fill reveals the
        // left part of the picture instead of squeezing all of it.
        var src = new Rectangle(sprite.Source.X, sprite.Source.Y, sprite.Source.Width * image.FillAmount, sprite.Source.Height);
        var dest = r;
        if (image.PreserveAspect && sprite.Source.Height > 0f)
        {
            // Fit inside the full rectangle, centred, then cut by the fill.
            var aspect = sprite.Source.Width / sprite.Source.Height;
            // The largest width that fits both ways. A 200x100 source in a 100x100 rectangle has
            // aspect 2, so w = min(100, 200) = 100, h = 50, and 25 pixels stay free above and
            // below.
            var w = MathF.Min(full.Width, full.Height * aspect);
            var h = w / aspect;
            dest = new Rectangle(full.X + (full.Width - w) * 0.5f, full.Y + (full.Height - h) * 0.5f, w * image.FillAmount, h);
        }

        DrawTexturePro(texture, src, dest, Vector2.Zero, 0f, ToRl(tint));
    }

    private static void DrawPanel(Sprite sprite, Rectangle r, EngineColor tint, float scale, UiButton? button)
    {
        var radius = sprite.CornerRadius * scale;
        // Corner smoothness follows the radius: 20 pixels gives 10 segments, with at least 4 for
        // small corners and at most 16 for large ones.
        var segments = Math.Clamp((int)(radius * 0.5f), 4, 16);
        if (button != null)
        {
            // A soft drop shadow lifts a button off the panel behind it; pressed, it sinks onto it.
            var lift = (button.IsPressed ? 1f : 4f) * scale;
            DrawRectangleRounded(new Rectangle(r.X, r.Y + lift, r.Width, r.Height), Roundness(radius, r), segments, new RlColor(0, 0, 0, (int)(70 * tint.A)));
        }

        var border = sprite.BorderWidth * scale;
        if (border > 0f)
        {
            // The border is a full panel in a darker tint; the face is then painted over it, inset
            // by the border's width.
            DrawRectangleRounded(r, Roundness(radius, r), segments, ToRl(tint.Scaled(0.55f)));
            r = Inset(r, border);
            // Taking the border off the radius keeps the inner and outer corners concentric:
            // radius 12 with border 3 leaves 9.
            radius = MathF.Max(0f, radius - border);
        }

        DrawRectangleRounded(r, Roundness(radius, r), segments, ToRl(tint));
        if (button != null)
        {
            // A lighter top half reads as a raised, pressable face.
            var face = new Rectangle(r.X, r.Y, r.Width, r.Height * 0.5f);
            DrawRectangleRounded(face, Roundness(radius, face), segments, new RlColor(255, 255, 255, (int)(button.IsPressed ? 10 : 34 * tint.A)));
        }
    }

    private static void DrawOrb(Sprite sprite, Rectangle r, EngineColor tint, float scale)
    {
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        // The disc fits the shorter side, so it stays round and centred in an oblong rectangle.
        var radius = MathF.Min(r.Width, r.Height) * 0.5f;
        var border = sprite.BorderWidth * scale;
        if (border > 0f)
        {
            DrawCircleV(centre, radius, ToRl(tint.Scaled(0.55f)));
            radius -= border;
        }

        DrawCircleV(centre, radius, ToRl(tint));
        // A small glint makes a flat disc read as an orb.
        DrawCircleV(centre - new Vector2(radius * 0.42f, radius * 0.42f), radius * 0.2f, new RlColor(255, 255, 255, (int)(70 * tint.A)));
    }

    /// <summary>
    /// Builds each glyph from primitives around the centre c, in units of s, half the shorter side,
    /// so icons keep their proportions at any size. Offsets are in screen space, where positive y
    /// points down.
    /// </summary>
    private static void DrawIcon(IconGlyph glyph, Rectangle r, RlColor color, float scale)
    {
        var s = MathF.Min(r.Width, r.Height) * 0.5f;
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        // Strokes grow with the icon but keep at least 2 pixels, a floor that applies when s is
        // below about 9.
        var thick = MathF.Max(2f, s * 0.22f);
        switch (glyph)
        {
            case IconGlyph.Play:
                // Raylib wants triangles counter-clockwise on the screen.
                DrawTriangle(c + new Vector2(-0.45f * s, -0.6f * s), c + new Vector2(-0.45f * s, 0.6f * s), c + new Vector2(0.65f * s, 0f), color);
                break;
            case IconGlyph.Pause:
                DrawRectangleRec(new Rectangle(c.X - 0.5f * s, c.Y - 0.6f * s, 0.35f * s, 1.2f * s), color);
                DrawRectangleRec(new Rectangle(c.X + 0.15f * s, c.Y - 0.6f * s, 0.35f * s, 1.2f * s), color);
                break;
            case IconGlyph.Close:
                DrawLineEx(c + new Vector2(-0.55f * s, -0.55f * s), c + new Vector2(0.55f * s, 0.55f * s), thick, color);
                DrawLineEx(c + new Vector2(-0.55f * s, 0.55f * s), c + new Vector2(0.55f * s, -0.55f * s), thick, color);
                break;
            case IconGlyph.ArrowLeft:
                // The vertex order matters in both arrows: each runs counter-clockwise on the
                // screen, and a reversed triangle would be culled and not appear.
                DrawTriangle(c + new Vector2(-0.65f * s, 0f), c + new Vector2(0.45f * s, 0.6f * s), c + new Vector2(0.45f * s, -0.6f * s), color);
                break;
            case IconGlyph.ArrowRight:
                DrawTriangle(c + new Vector2(0.65f * s, 0f), c + new Vector2(-0.45f * s, -0.6f * s), c + new Vector2(-0.45f * s, 0.6f * s), color);
                break;
            case IconGlyph.Star:
                DrawStar(c, s * 0.75f, color);
                break;
        }

        _ = scale;
    }

    /// <summary>
    /// Draws five points as two triangles each, meeting at the centre. The inner corners lie 36
    /// degrees either side of a tip, at 0.45 of the outer radius.
    /// </summary>
    private static void DrawStar(Vector2 c, float outer, RlColor color)
    {
        var inner = outer * 0.45f;
        for (var i = 0; i < 5; i++)
        {
            // Starting at minus a quarter turn puts the first tip straight up, as y grows
            // downward; further tips follow every 72 degrees.
            var a0 = -MathF.PI / 2f + i * MathF.Tau / 5f;
            var a1 = a0 + MathF.Tau / 10f;
            var a2 = a0 - MathF.Tau / 10f;
            var tip = c + outer * new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var right = c + inner * new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            var left = c + inner * new Vector2(MathF.Cos(a2), MathF.Sin(a2));
            // The left and right halves list the centre in different places so that both wind
            // counter-clockwise.
            DrawTriangle(tip, left, c, color);
            DrawTriangle(tip, c, right, color);
        }
    }

    // A rounded bar a third of the height, filled up to the knob, and a round knob with a dark rim and a soft shadow.
    private void DrawSlider(UiSlider slider, UiButton? button, PixelRect rect, float scale)
    {
        var r = ToScreen(rect);
        // Takes the engine rectangle, yet its x limits serve on the screen as they are, because
        // ToScreen changes only y.
        var (left, right) = UiSlider.KnobTravel(rect);
        // Value interpolates along the travel: from 20 to 220, a value of 0.25 puts the knob's
        // centre at 70.
        var knobX = left + (right - left) * slider.Value;
        var radius = r.Height * 0.5f;
        var barHeight = MathF.Max(4f, r.Height * 0.34f);
        var bar = new Rectangle(r.X + radius * 0.5f, r.Y + (r.Height - barHeight) * 0.5f, MathF.Max(0f, r.Width - radius), barHeight);
        var tint = button?.CurrentTint ?? EngineColor.White;
        DrawRectangleRounded(bar, 1f, 12, ToRl(slider.TrackColor * tint));
        // The fill stops at the knob's centre, so its rounded end is hidden under the knob drawn
        // later.
        var fill = bar with { Width = MathF.Max(0f, knobX - bar.X) };
        if (fill.Width > 0f) DrawRectangleRounded(fill, 1f, 12, ToRl(slider.FillColor * tint));
        var centre = new Vector2(knobX, r.Y + r.Height * 0.5f);
        DrawCircleV(centre + new Vector2(0f, 2f * scale), radius * 0.9f, new RlColor(0, 0, 0, 80));
        // The rim is this darker disc showing around the smaller one painted over it.
        DrawCircleV(centre, radius * 0.9f, ToRl((slider.KnobColor * tint).Scaled(0.55f)));
        DrawCircleV(centre, radius * 0.9f - MathF.Max(2f, 3f * scale), ToRl(slider.KnobColor * tint));
    }

    private static void DrawFocusRing(Rectangle r, float scale)
    {
        var pad = 5f * scale;
        // Grown by the padding on each side, so the ring surrounds the button without covering its
        // edge.
        var ring = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad);
        DrawRectangleRoundedLinesEx(ring, Roundness(18f * scale, ring), 12, MathF.Max(2f, 3.5f * scale), focusRing);
    }

    // ---- text ------------------------------------------------------------------------------------------

    private void DrawLabel(TextLabel label, Rectangle r, float scale)
    {
        // Returns before TextOf, so an empty label gets no cache entry.
        if (label.Text.Length == 0) return;
        var font = label.Bold ? bold : regular;
        var text = TextOf(label, font);
        var size = MathF.Max(1f, label.FontSize * scale);
        // With zero letter spacing the width is proportional to the font size, so one measurement
        // serves every scale: 320 pixels at 64 becomes 100 at size 20.
        var measured = text.Size * (size / FontAtlasSize);
        // Alignment is read as a three-by-three grid, the remainder giving the column and the
        // quotient the row, left to right and top to bottom: 5 is column 2, row 1, so right and
        // vertically centred.
        var x = ((int)label.Alignment % 3) switch { 0 => r.X, 1 => r.X + (r.Width - measured.X) * 0.5f, _ => r.X + r.Width - measured.X };
        var y = ((int)label.Alignment / 3) switch { 0 => r.Y, 1 => r.Y + (r.Height - measured.Y) * 0.5f, _ => r.Y + r.Height - measured.Y };

        // Whole pixels keep the glyphs sharp.
        var at = new Vector2(MathF.Round(x), MathF.Round(y));
        // Pins the array so the garbage collector cannot move it while Raylib reads through the
        // pointer.
        fixed (byte* bytes = text.Bytes)
        {
            var s = (sbyte*)bytes;
            if (label.Outline)
            {
                var outline = ToRl(label.OutlineColor);
                // Offsets are whole pixels, at least 1, and grow with the text: size 20 gives an
                // outline of 1 and a shadow of 2, size 64 gives 3 and 5.
                var o = MathF.Max(1f, MathF.Round(size * 0.05f));
                var shadow = MathF.Max(1f, MathF.Round(size * 0.08f));
                DrawTextEx(font, s, at + new Vector2(shadow * 0.5f, shadow), size, 0f, new RlColor(outline.R, outline.G, outline.B, (byte)(outline.A * 0.6f)));
                // The outline is the text repeated at the eight neighbouring offsets. With the
                // shadow before and the face after, an outlined label costs ten text draws.
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        if (dx != 0 || dy != 0) DrawTextEx(font, s, at + new Vector2(dx * o, dy * o), size, 0f, outline);
                    }
                }
            }

            DrawTextEx(font, s, at, size, 0f, ToRl(label.Color));
        }
    }

    /// <summary>
    /// Returns the label's encoded text and measurement, rebuilding them when the text version or
    /// boldness differs. Font size is no part of the check, so an animated scale still hits the
    /// cache.
    /// </summary>
    private LabelText TextOf(TextLabel label, Font font)
    {
        if (texts.TryGetValue(label, out var cached) && cached.Version == label.TextVersion && cached.Bold == label.Bold)
        {
            cached.LastUsed = frame;
            return cached;
        }

        // A stale entry is refilled in place; only a label not seen before, or evicted since, gets
        // a new object.
        cached ??= new LabelText();
        var count = Encoding.UTF8.GetByteCount(label.Text);
        cached.Bytes = new byte[count + 1]; // null-terminated for Raylib
        Encoding.UTF8.GetBytes(label.Text, cached.Bytes);
        cached.Version = label.TextVersion;
        cached.Bold = label.Bold;
        // Measured with the font matching the label's boldness, which is why a change of Bold
        // invalidates the entry.
        fixed (byte* bytes = cached.Bytes) cached.Size = MeasureTextEx(font, (sbyte*)bytes, FontAtlasSize, 0f);
        cached.LastUsed = frame;
        texts[label] = cached;
        return cached;
    }

    private void EvictStaleTexts()
    {
        // Removing entries while enumerating is allowed for Dictionary in modern .NET; other
        // changes, such as adding, would break the loop.
        foreach (var (label, text) in texts)
        {
            if (frame - text.LastUsed >= EvictAfterFrames) texts.Remove(label);
        }
    }

    /// <summary>
    /// Loads the font at path, or falls back to Raylib's default font when path is null or the load
    /// fails. The flag returned tells the caller whether the font must be unloaded.
    /// </summary>
    private (Font Font, bool Owned) LoadFont(string? path, int[] codepoints, string which)
    {
        if (path != null)
        {
            // Only the code points passed here get glyphs in the atlas, so text outside that set
            // cannot be drawn properly.
            var font = LoadFontEx(path, FontAtlasSize, codepoints, codepoints.Length);
            if (IsFontValid(font))
            {
                // Mipmaps keep small text smooth when the 64 px atlas is drawn at 20 px.
                GenTextureMipmaps(ref font.Texture);
                // Trilinear filtering is what makes the sampler blend between the mipmaps just
                // generated.
                SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return (font, true);
            }
        }

        // Only the regular font warns, since a missing bold one is replaced by the regular font in
        // the constructor.
        if (which == "regular") log.Warning($"No TrueType UI font could be loaded ({path ?? "none found"}); the UI uses Raylib's default font.");
        return (GetFontDefault(), false);
    }

    // ---- helpers ---------------------------------------------------------------------------------------

    /// <summary><paramref name="rect"/> scaled by (<paramref name="sx"/>, <paramref name="sy"/>) about its <paramref name="pivot"/> (0..1 each way).</summary>
    internal static PixelRect ScaleAbout(PixelRect rect, Vector2 pivot, float sx, float sy)
    {
        // The pivot point is found first and stays put while the size changes around it. A 200x100
        // rectangle at (100, 50) scaled by 1.5 about its centre (200, 100) becomes 300x150 at (50,
        // 25).
        var px = rect.X + rect.Width * pivot.X;
        var py = rect.Y + rect.Height * pivot.Y;
        var width = rect.Width * sx;
        var height = rect.Height * sy;
        return new PixelRect(px - width * pivot.X, py - height * pivot.Y, width, height);
    }

    // Engine rectangles have y up from the bottom; Raylib's grow down from the top.
    private Rectangle ToScreen(PixelRect r) => new(r.X, screenHeight - r.Top, r.Width, r.Height);

    /// <summary>
    /// Converts a corner radius in pixels to Raylib's roundness, the fraction of half the shorter
    /// side: radius 10 on a 100x40 rectangle gives 2 * 10 / 40 = 0.5. A radius beyond half the side
    /// is held at 1, and an empty rectangle returns 0 before the division.
    /// </summary>
    private static float Roundness(float radius, Rectangle r)
    {
        var shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }

    /// <summary>
    /// Shrinks the rectangle on all sides; one narrower than twice the inset ends with size 0, not
    /// a negative one.
    /// </summary>
    private static Rectangle Inset(Rectangle r, float by) =>
        new(r.X + by, r.Y + by, MathF.Max(0f, r.Width - 2f * by), MathF.Max(0f, r.Height - 2f * by));

    private static RlColor ToRl(EngineColor c) =>
        new(EngineColor.ToByte(c.R), EngineColor.ToByte(c.G), EngineColor.ToByte(c.B), EngineColor.ToByte(c.A));

    /// <summary>
    /// A class, not a struct, so that TextOf can update LastUsed on the stored entry without
    /// writing it back to the dictionary.
    /// </summary>
    private sealed class LabelText
    {
        public byte[] Bytes = [0];
        public int Version = -1;
        public bool Bold;
        /// <summary>
        /// In pixels at FontAtlasSize, not at the size the label is drawn.
        /// </summary>
        public Vector2 Size;
        public long LastUsed;
    }
}
