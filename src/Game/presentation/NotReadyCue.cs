using System.Numerics;
using Koril.Platform.Audio;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Presentation;

/// <summary>
/// Says "not yet" when a dash or a throw has no orb to pay with: the empty row and its caption blink and a short,
/// dull sound plays. A run starts with both rows empty, and a gesture that silently does nothing reads as a broken
/// control.
/// </summary>
public sealed class NotReadyCue : Behaviour
{
    public UiImage?[]? manaOrb;
    public UiImage?[]? theShuriken;
    public TextLabel? manaLabel;
    public TextLabel? shurikenLabel;

    /// <summary>Optional: the rows' holders, which shake while they blink.</summary>
    public UiRect? manaRow;
    public UiRect? shurikenRow;

    public Color flashTint = new(1f, 0.3f, 0.25f);
    public float flashSeconds = 0.45f;
    public int blinks = 3;
    public AudioSource? audioSrc;
    public AudioClip? clip;
    public float volume = 0.9f;

    /// <summary>How far the row shakes to each side, reference pixels: the dark empty slots show a tint only faintly.</summary>
    public float shake = 7f;

    // Each row's blink: seconds left, and the tints, caption colour and row place it goes back to.
    private float manaLeft;
    private Color[] manaTints = [];
    private Color manaCaption;
    private Vector2 manaAt;
    private float shurikenLeft;
    private Color[] shurikenTints = [];
    private Color shurikenCaption;
    private Vector2 shurikenAt;

    private float Length => MathF.Max(flashSeconds, 0.01f);

    protected override void OnFrame()
    {
        // Real time, so the blink ends even while a tutorial holds the clock.
        var dt = Time.UnscaledDelta;
        Blink(ref manaLeft, manaOrb, manaTints, manaLabel, manaCaption, manaRow, manaAt, dt);
        Blink(ref shurikenLeft, theShuriken, shurikenTints, shurikenLabel, shurikenCaption, shurikenRow, shurikenAt, dt);
    }

    /// <summary>A dash was asked for with no mana orb.</summary>
    public void Dash()
    {
        Start(ref manaLeft, manaOrb, ref manaTints, manaLabel, ref manaCaption, manaRow, ref manaAt);
        Sound();
    }

    /// <summary>A throw was asked for with no shuriken.</summary>
    public void Throw()
    {
        Start(ref shurikenLeft, theShuriken, ref shurikenTints, shurikenLabel, ref shurikenCaption, shurikenRow, ref shurikenAt);
        Sound();
    }

    private void Start(ref float left, UiImage?[]? row, ref Color[] tints, TextLabel? caption, ref Color captionColor, UiRect? holder, ref Vector2 rowAt)
    {
        if (row == null) WarnOnce("row", $"NotReadyCue on '{Object.Name}': an orb row is not set; it does not blink.");

        // A blink under way keeps the colours it saved; a fresh one saves them now.
        if (left <= 0f)
        {
            var count = row?.Length ?? 0;
            if (tints.Length != count) tints = new Color[count];
            for (var i = 0; i < count; i++) tints[i] = row![i]?.Tint ?? Color.White;
            if (caption != null) captionColor = caption.Color;
            if (holder != null) rowAt = holder.AnchoredPosition;
        }

        // Lit at once: the frame hooks' order is not promised, and the cue must answer in the frame of the gesture.
        left = Length;
        Blink(ref left, row, tints, caption, captionColor, holder, rowAt, 0f);
    }

    private void Blink(ref float left, UiImage?[]? row, Color[] tints, TextLabel? caption, Color captionColor, UiRect? holder, Vector2 rowAt, float dt)
    {
        if (left <= 0f) return;
        left -= dt;
        var done = left <= 0f;
        var phase = (int)((Length - left) / Length * blinks * 2f);
        var lit = !done && phase % 2 == 0;

        if (row != null)
        {
            for (var i = 0; i < row.Length && i < tints.Length; i++)
            {
                if (row[i] is { } image) image.Tint = lit ? flashTint : tints[i];
            }
        }

        if (caption != null) caption.Color = lit ? flashTint : captionColor;

        // A shake of the head: side to side with each half blink, home when done.
        if (holder != null) holder.AnchoredPosition = rowAt + new Vector2(done ? 0f : lit ? shake : -shake, 0f);
    }

    private void Sound()
    {
        if (audioSrc != null && clip != null) audioSrc.PlayOneShot(clip, volume);
        else WarnOnce("sound", $"NotReadyCue on '{Object.Name}': no audio source or clip; the cue is silent.");
    }
}
