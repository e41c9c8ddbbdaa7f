/*
 * Builds a small world around one ad manager and steps it frame by frame for the ad tests. The
 * constructor wires the manager to its labels, targets and the given network, then runs one tick,
 * so a test begins with the first frame already behind it. Tests call the manager through Ads,
 * advance time with Frames and read the outcome from the player, the gold and the targets.
 * Disposing the rig disposes the world but not the network, which stays with its creator.
 */
using Koril.Game.Economy;
using Koril.Game.Run;
using Koril.Game.Services;
using Koril.Platform;
using Koril.Platform.Diagnostics;
using Koril.Platform.Services;
using Koril.Platform.Scenes;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Services;

/// <summary>
/// A run-over moment for the ad manager: a bare player controller (only its revive flag is read), the run's gold, the
/// two "No Connection" labels, the three objects a reward removes, and an ad network of the test's choosing.
/// </summary>
public sealed class AdRig : IDisposable
{
    public readonly World World;
    public readonly IAdNetwork Network;
    public readonly PlayerController Player;
    public readonly GoldManager Gold;
    public readonly AdManager Ads;
    public readonly TextLabel Debug;
    public readonly TextLabel Debug2;
    public readonly SceneObject Target1;
    public readonly SceneObject Target2;
    public readonly SceneObject Target3;

    public AdRig(IAdNetwork network, int gold = 10, SceneObject? runOver = null, Log? log = null)
    {
        Network = network;
        log ??= Log.InMemory();
        // The world and its offline services write to the same log, so a test can search one
        // place.
        World = new World(new WorldOptions { Log = log, Services = GameServicesSet.Offline(log) with { AdNetwork = network } });
        Player = World.Create("Player").Add(new PlayerController());
        Gold = World.Create("Gold").Add(new GoldManager { goldEarned = gold });
        Debug = World.Create("Debug").Add(new TextLabel());
        Debug2 = World.Create("Debug2").Add(new TextLabel());
        Target1 = World.Create("Revive Button");
        Target2 = World.Create("Revive Line");
        Target3 = World.Create("Double Gold Button");
        // The initializer finishes before Add is called, so the manager has all its references
        // when it joins the world.
        Ads = World.Create("Ads").Add(new AdManager
        {
            debug = Debug,
            debug2 = Debug2,
            destroyTarget1 = Target1,
            destroyTarget2 = Target2,
            destroyTarget3 = Target3,
            rewardedUnitId = "rewarded",
            interstitialUnitId = "between",
            testDevice = "test-device",
            runOver = runOver,
        });
        World.Tick(1f / 60f);
    }

    public AdRig(int gold = 10) : this(new FakeAdNetwork(), gold)
    {
    }

    /// <summary>
    /// Throws InvalidCastException when the rig was built on another kind of network, so only tests
    /// using the fake may read it.
    /// </summary>
    public FakeAdNetwork Fake => (FakeAdNetwork)Network;

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) World.Tick(1f / 60f);
    }

    public bool Revived => Player.revive;

    public static bool Gone(SceneObject obj) => obj.IsDestroyed;

    public void Dispose() => World.Dispose();
}
