/*
 * Checks the weakPoint zone: every shuriken hit stuns and cries out, and the first also scores 30
 * and shows its points. Hit moves a mover into the zone for one step and out for one, so a call
 * counts as one entry, provided the mover starts outside. The tests then read the score, the
 * animator trigger, the world's objects or the played sounds.
 */
using System.Numerics;
using Koril.Game.Enemies;
using Koril.Game.Run;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Enemies;

[Collection(GameCollection.Name)]
public sealed class OgreWeakPointTests
{
    [Fact]
    public void Only_the_first_shuriken_hit_scores_thirty_and_shows_its_points_on_the_spot_every_hit_stuns()
    {
        using var rig = OgreRig.New();
        var score = rig.World.Create("Score").Add(new Score());
        var points = new SceneObject("Points");
        var spot = rig.Zone(new weakPoint { Smanager = rig.Sounds, anim = rig.Anim, floatingText = points }, "Spot");
        // A turned, offset spot, so "at the spot, unrotated" shows in the clone.
        spot.Transform.Position = new Vector3(0f, 2f, 0f);
        spot.Transform.LocalRotation = MathEx.FromEulerDegrees(0f, 90f, 0f);
        var shuriken = rig.Mover("Proj", OgreRig.Outside);

        Hit(rig, shuriken, new Vector3(0f, 2f, 0f));
        Assert.Equal(30, score.hitScore);
        Assert.True(rig.Fired("Stunning"));
        var shown = Assert.Single(rig.World.Objects, o => o.Name == "Points");
        Assert.Same(spot.Object, shown.Parent);
        Assert.True(Vector3.Distance(new Vector3(0f, 2f, 0f), shown.Transform.Position) < 1e-5f);
        // The spot is turned 90 degrees, so points that inherited its turn would give cos(45) =
        // 0.71 here. Abs accepts -q, the same rotation as q.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, shown.Transform.Rotation)) > 0.99999f);

        for (var i = 0; i < 3; i++)
        {
            Hit(rig, shuriken, new Vector3(0f, 2f, 0f));
            Assert.True(rig.Fired("Stunning"));
        }

        Assert.Equal(30, score.hitScore);
        Assert.Single(rig.World.Objects, o => o.Name == "Points");
        // One hit before the loop and three in it, each with exactly one of the two sounds.
        Assert.Equal(4, rig.World.Audio.CountPlayed("OgreStun") + rig.World.Audio.CountPlayed("OgreStun2"));
    }

    [Fact]
    public void Hits_cry_out_with_either_stun_sound_one_each()
    {
        using var rig = OgreRig.New(seed: 3);
        // With firstHit off no hit scores or shows points, so neither a Score nor a floatingText
        // is needed.
        rig.Zone(new weakPoint { Smanager = rig.Sounds, anim = rig.Anim, firstHit = false });
        var shuriken = rig.Mover("Proj", OgreRig.Outside);

        for (var i = 0; i < 40; i++) Hit(rig, shuriken, OgreRig.Inside);

        var first = rig.World.Audio.CountPlayed("OgreStun");
        var second = rig.World.Audio.CountPlayed("OgreStun2");
        Assert.Equal(40, first + second);
        // An even draw gives about 20 of 40; the wide range only rules out one sound taking nearly
        // all hits.
        Assert.InRange(first, 8, 32);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Slash")]
    public void Nothing_but_a_shuriken_stuns_the_ogre(string tag)
    {
        using var rig = OgreRig.New();
        var score = rig.World.Create("Score").Add(new Score());
        rig.Zone(new weakPoint { Smanager = rig.Sounds, anim = rig.Anim, floatingText = new SceneObject("Points") });
        var mover = rig.Mover(tag, OgreRig.Outside);

        Hit(rig, mover, OgreRig.Inside);

        Assert.Equal(0, score.hitScore);
        Assert.False(rig.Fired("Stunning"));
        Assert.DoesNotContain(rig.World.Objects, o => o.Name == "Points");
        Assert.Empty(rig.World.Audio.Played);
    }

    // In for one step, out for one step: one entry.
    private static void Hit(OgreRig rig, SceneObject mover, Vector3 spot)
    {
        mover.Transform.Position = spot;
        rig.Steps();
        mover.Transform.Position = OgreRig.Outside;
        rig.Steps();
    }
}
