using Koril.Platform.Scenes;

namespace Koril.Game.Track;

/// <summary>Removes its own object a fixed time after it entered play.</summary>
public sealed class Autodes : Behaviour
{
    public float desTime;

    protected override void OnBegin() => Destroy(Object, desTime);
}
