/*
 * Checks how the ogre's zones and killDetect behave when references are left unset: a log line per
 * missing piece, no exception, and the rest of the work still done. One theory builds zones with
 * no references at all; another takes a Case by name, builds a zone lacking a single reference and
 * runs that case's own StillWorks check. Both drive a mover in and out of the trigger for 40
 * visits, so that repeated entries, random draws and timers would expose a line logged twice. A
 * last test does the same for the body with real collisions.
 */
using System.Numerics;
using Koril.Game;
using Koril.Game.Enemies;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Enemies;

/// <summary>A zone built with nothing configured still plays: each missing piece is said once and skipped.</summary>
[Collection(GameCollection.Name)]
public sealed class OgreMissingReferencesTests
{
    /// <summary>
    /// Pairs each zone class with the tag of the visitor that sets it off; a wrong tag would leave
    /// the zone idle and the log empty.
    /// </summary>
    public static TheoryData<string, string> Zones() => new()
    {
        { nameof(OgreAttack), "Player" },
        { nameof(OgreAttack2), "Player" },
        { nameof(OgreAttack3), "Proj" },
        { nameof(OgreAttack4), "Player" },
        { nameof(weakPoint), "Proj" },
        { nameof(Attack2), "Player" },
        { nameof(attackTrigger), "Player" },
        { nameof(spawnEffect), "Player" },
    };

    [Theory]
    [MemberData(nameof(Zones))]
    public void A_bare_zone_visited_again_and_again_says_what_it_lacks_once_each_and_never_fails(string kind, string tag)
    {
        using var rig = OgreRig.New(step: 0.25f);
        // Only timers and the tag to react to are given. spawnEffect is the default arm, and needs
        // place because it reacts to the tag named there.
        Behaviour zone = kind switch
        {
            nameof(OgreAttack) => new OgreAttack { charge = 1f, charge2 = 2f },
            nameof(OgreAttack2) => new OgreAttack2 { charge = 1f },
            nameof(OgreAttack3) => new OgreAttack3(),
            nameof(OgreAttack4) => new OgreAttack4 { charge = 1f },
            nameof(weakPoint) => new weakPoint(),
            nameof(Attack2) => new Attack2(),
            nameof(attackTrigger) => new attackTrigger(),
            _ => new spawnEffect { place = "Player" },
        };
        rig.Zone(zone, "Bare");
        var visitor = rig.Mover(tag, OgreRig.Outside);

        // Long visits and many entries, so every draw and timer gets its chances.
        for (var i = 0; i < 40; i++)
        {
            // Six steps are 1.5 s, past the 1 s charge. The first step inside is the entry and the
            // other five count as staying, which gives OgreAttack3 200 draws over 40 visits.
            visitor.Transform.Position = OgreRig.Inside;
            rig.Steps(6);
            visitor.Transform.Position = OgreRig.Outside;
            rig.Steps();
        }

        Assert.Equal(0, rig.World.ExceptionCount);
        // Other log lines are left out; only those naming this class on this object count.
        var lines = rig.World.Log.Lines.Where(l => l.Contains($"{kind} on 'Bare'", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(lines);
        // Several different lines are fine, one per missing piece; a repeat makes the distinct
        // count smaller.
        Assert.Equal(lines.Distinct().Count(), lines.Count);
    }

    // One reference left out of an otherwise whole zone: the line it must say, and what must still happen.
    private sealed record Case(Func<OgreRig, Behaviour> Build, string Visitor, string Line, Action<OgreRig> StillWorks);

    /// <summary>
    /// A template outside any world, shared by the weakPoint cases as the object that shows the
    /// points.
    /// </summary>
    private static readonly SceneObject Points = new("Points");

    /// <summary>
    /// The key doubles as the theory's argument. Build and StillWorks are lambdas because they need
    /// the rig, which exists only once the test runs.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["OgreAttack without anim"] = new(r => new OgreAttack { red = r.Red, look = r.Look, atk = "Smash", charge = 1f, charge2 = 2f }, Tags.Player,
            "anim is not set; the attack is not animated", r => Assert.True(r.Body.Enabled, "the strike box stayed off")),
        ["OgreAttack without look"] = new(r => new OgreAttack { red = r.Red, anim = r.Anim, atk = "Smash", charge = 1f, charge2 = 2f }, Tags.Player,
            "look is not set; the ogre's heading is never locked", r =>
            {
                Assert.True(r.Fired("Smash"));
                Assert.True(r.Body.Enabled, "the strike box stayed off");
            }),
        ["OgreAttack2 without Smanager"] = new(r => new OgreAttack2 { red = r.Red, anim = r.Anim, atk = "Roar", charge = 1f }, Tags.Player,
            "Smanager is not set; the charge is silent", r =>
            {
                Assert.True(r.Fired("Roar"));
                // The wind-up turns the facing on, so off at the end shows that the lock came
                // after it.
                Assert.False(r.Look.Enabled, "the heading was never locked");
            }),
        ["OgreAttack4 without anim"] = new(r => new OgreAttack4 { red = r.Red, Smanager = r.Sounds, atk = "Swipe", charge = 1f }, Tags.Player,
            "anim is not set; the charge is not animated", r =>
            {
                Assert.True(r.World.Audio.CountPlayed("OgreCharge") >= 1, "the charge was silent");
                Assert.False(r.Look.Enabled, "the heading was never locked");
            }),
        ["OgreAttack3 without anim"] = new(r => new OgreAttack3 { deflect = "Swat", Smanager = r.Sounds }, Tags.Proj,
            "anim is not set; the swat is not animated", r => Assert.True(r.World.Audio.CountPlayed("OgreAttack") >= 1, "the swat was silent")),
        ["OgreAttack3 without Smanager"] = new(r => new OgreAttack3 { deflect = "Swat", anim = r.Anim }, Tags.Proj,
            "Smanager is not set; the swat is silent", r => Assert.True(r.Fired("Swat"))),
        ["weakPoint without Smanager"] = new(r => new weakPoint { anim = r.Anim, floatingText = Points }, Tags.Proj,
            "Smanager is not set; the stun is silent", r =>
            {
                Assert.True(r.Fired("Stunning"));
                // Still 30 after 40 hits, since only the first one scores.
                Assert.Equal(30, Koril.Game.Run.Score.Instance!.hitScore);
            }),
        ["weakPoint without anim"] = new(r => new weakPoint { Smanager = r.Sounds, floatingText = Points }, Tags.Proj,
            "anim is not set; the stun is not animated", r =>
            {
                // Either of the two stun sounds may be drawn for a hit.
                Assert.True(r.World.Audio.CountPlayed("OgreStun") + r.World.Audio.CountPlayed("OgreStun2") >= 1, "the stun was silent");
                Assert.Equal(30, Koril.Game.Run.Score.Instance!.hitScore);
            }),
        ["weakPoint without floatingText"] = new(r => new weakPoint { Smanager = r.Sounds, anim = r.Anim }, Tags.Proj,
            "floatingText is not set; the points are not shown", r => Assert.Equal(30, Koril.Game.Run.Score.Instance!.hitScore)),
        ["Attack2 without anim"] = new(r => new Attack2 { red = r.Red, atk = "Roar" }, Tags.Player,
            "anim is not set; the attack is not animated", r => Assert.True(r.Look.Enabled, "the ogre did not turn back")),
        ["Attack2 without red"] = new(r => new Attack2 { anim = r.Anim, atk = "Roar" }, Tags.Player,
            "red is not set; the ogre does not turn", r => Assert.True(r.Fired("Roar"))),
        ["attackTrigger without anim"] = new(r => new attackTrigger { red = r.Red, atk = "Smash" }, Tags.Player,
            "anim is not set; the attack is not animated", r => Assert.True(r.Body.Enabled, "the strike box stayed off")),
        ["attackTrigger without red"] = new(r => new attackTrigger { anim = r.Anim, atk = "Smash" }, Tags.Player,
            "red is not set; the attack leaves the body as it is", r => Assert.True(r.Fired("Smash"))),
    };

    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_zone_missing_one_reference_says_so_in_one_line_once_and_does_the_rest(string name)
    {
        var (build, visitor, line, stillWorks) = Cases[name];
        var rig = OgreRig.New(step: 0.25f);
        // The weakPoint checks read the points through this static, so it must be set before they
        // run. Tests in one xUnit collection do not run in parallel, so another class of
        // GameCollection cannot replace it meanwhile.
        Koril.Game.Run.Score.Instance = rig.World.Create("Score").Add(new Koril.Game.Run.Score());
        var zone = build(rig);
        var kind = zone.GetType().Name;
        rig.Zone(zone, "Bare");
        // Looking away at first, so a zone that turns the ogre back shows that it did.
        rig.Look.Enabled = false;
        var mover = rig.Mover(visitor, OgreRig.Outside);
        for (var i = 0; i < 40; i++)
        {
            mover.Transform.Position = OgreRig.Inside;
            rig.Steps(6);
            mover.Transform.Position = OgreRig.Outside;
            rig.Steps();
        }

        Assert.Equal(0, rig.World.ExceptionCount);
        // Single fails on none as well as on two, so this covers a silent zone, a line repeated on
        // a later visit and a complaint about a reference that is set.
        var said = Assert.Single(rig.World.Log.Lines, l => l.Contains($"{kind} on 'Bare'", StringComparison.Ordinal));
        Assert.Contains(line, said);
        stillWorks(rig);
        Koril.Game.Run.Score.Instance = null;
    }

    [Fact]
    public void A_bare_body_hit_by_the_character_says_once_that_it_cannot_show_it()
    {
        using var world = Worlds.New();
        var red = world.Create("Bare", localPosition: new Vector3(3f, 0f, 0f));
        red.Add(new BoxCollider { Size = new Vector3(2f, 3f, 2f) });
        red.Add(new killDetect());
        for (var i = 0; i < 3; i++)
        {
            // Lanes z = -1, 0 and 1 with radius 0.3 keep the runners 0.4 apart, yet all meet the
            // box, which spans z -1 to 1. Three hits must give one line.
            var runner = world.Create("Runner", localPosition: new Vector3(0f, 0f, i - 1f));
            runner.Tag = Tags.Player;
            runner.Add(new Body { UseGravity = false, FreezeRotation = true }).Velocity = new Vector3(8f, 0f, 0f);
            runner.Add(new SphereCollider { Radius = 0.3f });
        }

        world.Run(60, world.Time.FixedDelta);

        Assert.Equal(0, world.ExceptionCount);
        Assert.Equal(1, world.Log.Count("killDetect on 'Bare'"));
    }
}
