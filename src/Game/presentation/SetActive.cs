using System.Collections;
using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>
/// Shows and hides groups of objects from buttons, at once or after a delay. The delays are game time: a paused game
/// (time scale 0) holds them until it runs again.
/// </summary>
public sealed class SetActive : Behaviour
{
    /// <summary>Hidden by <see cref="setDisable"/>.</summary>
    public SceneObject?[] gj = [];

    /// <summary>Shown by <see cref="setEnable"/>.</summary>
    public SceneObject?[] gj2 = [];

    /// <summary>Hidden after the delay of <see cref="SetDeActiveDelay"/>.</summary>
    public SceneObject?[] gj3 = [];

    /// <summary>Shown after the delay of <see cref="SetActiveDelay"/>.</summary>
    public SceneObject?[] gj4 = [];

    public void setDisable() => Switch(gj, false);

    public void setEnable() => Switch(gj2, true);

    public void SetDeActiveDelay(float time) => Run(Later(time, gj3, false));

    public void SetActiveDelay(float time) => Run(Later(time, gj4, true));

    private static IEnumerator Later(float time, SceneObject?[] objects, bool active)
    {
        yield return Wait.Seconds(time);
        Switch(objects, active);
    }

    private static void Switch(SceneObject?[] objects, bool active)
    {
        foreach (var o in objects)
        {
            if (o != null && !o.IsDestroyed) o.SetActive(active);
        }
    }
}
