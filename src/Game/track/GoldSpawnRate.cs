using Koril.Platform.Scenes;

namespace Koril.Game.Track;

/// <summary>Keeps a gold pickup with a chance of 1 in (<see cref="rate"/> + 1), decided once in the object's life.</summary>
public sealed class GoldSpawnRate : Behaviour
{
    public int rate;

    // ---- set on create ---------------------------------------------------------------------------------

    public int RandomNum;

    protected override void OnCreate() => RandomNum = Random.Range(0, rate + 1);

    protected override void OnBegin() => Object.SetActive(RandomNum == rate);
}
