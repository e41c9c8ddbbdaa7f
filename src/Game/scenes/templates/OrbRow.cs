using Koril.Platform.Animation;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Scenes.Templates;

/// <summary>A row of orb icons on the HUD: the images the orb displays draw into, first slot first.</summary>
public sealed class OrbRow
{
    internal OrbRow(SceneObject root, UiImage[] images, Animator?[] animators, TextLabel? caption)
    {
        Root = root;
        Images = images;
        Animators = animators;
        Caption = caption;
    }

    public SceneObject Root { get; }

    /// <summary>`manaOrb` / `theShuriken`.</summary>
    public UiImage[] Images { get; }

    /// <summary>Each image's animator (with the "Mana" trigger), or null in a row built without them.</summary>
    public Animator?[] Animators { get; }

    /// <summary>The word beside the row that says what it holds, or null in a row built without one.</summary>
    public TextLabel? Caption { get; }
}
