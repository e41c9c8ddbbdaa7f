using System.Numerics;
using Koril.Game.Art;
using Koril.Game.Presentation;
using Koril.Platform;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// A reminder of the pause keys under the HUD's pause button, shown once the run is under way (a gate a little
/// past the start shows it as the character runs through) and gone for good the first time the player pauses or
/// the run ends.
/// </summary>
public static class PauseHint
{
    public const string Text = "Esc / P";

    /// <summary>How far past the start the gate stands: the count is over and the first steps are run.</summary>
    public const float GateDistance = 24f;

    /// <summary>Builds the hint (hidden) under the pause button's canvas, and the gate that shows it.</summary>
    public static SceneObject Build(World world, UiButton pauseButton, SceneObject? pausePanel, SceneObject? runOver)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(pauseButton);
        var canvas = pauseButton.Object.Parent ?? pauseButton.Object;
        var hint = HudWidgets.Label(canvas, "Pause Hint", Text, UiRect.At(new Vector2(1f, 1f), new Vector2(-14f, -92f), new Vector2(92f, 30f)), 22f, Palette.Text.WithAlpha(0.85f), TextAlignment.MiddleCenter, bold: true).Object;
        hint.SetActive(false);

        var gate = world.Create("Pause Hint Gate", null, new Vector3(GateDistance, 2f, 0f));
        gate.Add(new BoxCollider { Size = new Vector3(1f, 30f, 30f), IsTrigger = true });
        gate.Add(new Presentation.Activator { detectTag = Tags.Player, target = [hint] });
        foreach (var panel in new[] { pausePanel, runOver })
        {
            panel?.Add(new DeActivator { target = [hint] });
        }

        return hint;
    }
}
