using Koril.Platform.Rendering;
using Koril.Platform.Scenes;

namespace Koril.Game.Run;

/// <summary>
/// Eases one material's colour toward the next colour of a list: on each <see cref="Cycle"/>, or on and on by
/// itself when <see cref="autochange"/> is set.
/// </summary>
public sealed class ColorChanger : Behaviour
{
    // Two colours are the same when their squared difference is below this (the float nearest 1e-10).
    private const float SameColour = 9.99999944e-11f;

    public static ColorChanger? instance;

    public Color[] Colors = Array.Empty<Color>();
    public float Speed = 5f;
    public Material? material;
    public bool autochange;

    public int _currentIndex;
    public bool _shouldChange;
    public Color endColor;

    protected override void OnBegin()
    {
        instance = this;
        _currentIndex = 0;
        if (!Ready()) return;
        material!.Color = Colors[0];
    }

    protected override void OnFrame()
    {
        if (!Ready()) return;

        // 1. A transition asked for by a touch.
        if (_shouldChange && !autochange)
        {
            if (Approach(endColor)) _shouldChange = false;
        }

        // 2. Cycling on its own: a frame's pause after each colour reached, then on to the next.
        if (!autochange) return;
        if (!_shouldChange)
        {
            _shouldChange = true;
            return;
        }

        endColor = Colors[NextIndex(_currentIndex)];
        if (!Approach(endColor)) return;
        _shouldChange = false;
        _currentIndex = NextIndex(_currentIndex);
        _shouldChange = true;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Aims at the next colour of the list (wrapping to the first); a touch mid-way redirects at once.</summary>
    public void Cycle()
    {
        if (Colors.Length == 0) return;
        _shouldChange = true;
        var next = NextIndex(_currentIndex);
        endColor = Colors[next];
        _currentIndex = next;
    }

    private int NextIndex(int index) => index + 1 < Colors.Length ? index + 1 : 0;

    // Covers frame time x Speed of the remaining way; true once the colour counts as reached.
    private bool Approach(Color goal)
    {
        var colour = Color.Lerp(material!.Color, goal, Math.Clamp(Time.FrameDelta * Speed, 0f, 1f));
        material.Color = colour;
        return Same(colour, goal);
    }

    internal static bool Same(Color a, Color b)
    {
        var r = a.R - b.R;
        var g = a.G - b.G;
        var bl = a.B - b.B;
        var al = a.A - b.A;
        return r * r + g * g + bl * bl + al * al < SameColour;
    }

    // Nothing to cycle without colours or a material: say so once and stay still.
    private bool Ready()
    {
        if (Colors is { Length: > 0 } && material != null) return true;
        WarnOnce("colours", $"ColorChanger on '{Object.Name}': no colours or no material set; nothing changes colour.");
        return false;
    }
}
