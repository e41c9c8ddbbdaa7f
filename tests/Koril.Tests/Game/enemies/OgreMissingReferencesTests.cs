using System.Numerics;
using Koril.Game.Enemies;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Enemies;

/// <summary>A zone built with nothing configured still plays: each missing piece is said once and skipped.</summary>
[Collection(GameCollection.Name)]
public sealed class OgreMissingReferencesTests
{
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
            visitor.Transform.Position = OgreRig.Inside;
            rig.Steps(6);
            visitor.Transform.Position = OgreRig.Outside;
            rig.Steps();
        }

        Assert.Equal(0, rig.World.ExceptionCount);
        var lines = rig.World.Log.Lines.Where(l => l.Contains($"{kind} on 'Bare'", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(lines);
        Assert.Equal(lines.Distinct().Count(), lines.Count);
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
            var runner = world.Create("Runner", localPosition: new Vector3(0f, 0f, i - 1f));
            runner.Tag = "Player";
            runner.Add(new Body { UseGravity = false, FreezeRotation = true }).Velocity = new Vector3(8f, 0f, 0f);
            runner.Add(new SphereCollider { Radius = 0.3f });
        }

        world.Run(60, world.Time.FixedDelta);

        Assert.Equal(0, world.ExceptionCount);
        Assert.Equal(1, world.Log.Count("killDetect on 'Bare'"));
    }
}
