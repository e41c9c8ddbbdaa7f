using Koril.Platform.Animation;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Scenes.Templates;

/// <summary>Everything <see cref="HudWidgets.RunHud"/> built, for the scene to wire into the run's behaviours.</summary>
public sealed class RunHud
{
    internal RunHud(SceneObject canvas, TextLabel score, TextLabel high, OrbRow mana, OrbRow shuriken, TextLabel wave, Animator newHigh, EndRunPanel endPanel)
    {
        Canvas = canvas;
        Score = score;
        High = high;
        Mana = mana;
        Shuriken = shuriken;
        Wave = wave;
        NewHigh = newHigh;
        EndPanel = endPanel;
    }

    public SceneObject Canvas { get; }

    /// <summary>`theScore`.</summary>
    public TextLabel Score { get; }

    /// <summary>`theHighScore`.</summary>
    public TextLabel High { get; }

    public OrbRow Mana { get; }

    public OrbRow Shuriken { get; }

    /// <summary>An empty slot for a wave or mode line; blank until something writes to it.</summary>
    public TextLabel Wave { get; }

    /// <summary>The controller's `newHigh`: the banner's animator, driven by "Enable".</summary>
    public Animator NewHigh { get; }

    public EndRunPanel EndPanel { get; }
}
