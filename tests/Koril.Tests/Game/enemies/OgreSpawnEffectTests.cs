/*
 * Checks that spawnEffect leaves one loose copy of its template at the zone's world position for
 * the configured tag, and none for another.
 */
using System.Numerics;
using Koril.Game.Enemies;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Enemies;

[Collection(GameCollection.Name)]
public sealed class OgreSpawnEffectTests
{
    private static readonly Quaternion TemplateTurn = MathEx.FromEulerDegrees(0f, 30f, 0f);

    [Theory]
    [InlineData("Ground", "Ground", 1)]
    [InlineData("Ground", "Player", 0)]
    [InlineData("Player", "Player", 1)]
    public void Only_the_configured_tag_leaves_an_effect_where_the_zone_stands_turned_as_the_template_and_loose(string place, string tag, int effects)
    {
        using var rig = OgreRig.New();
        // The template is not in the rig's world, so the search by name below finds only copies.
        // Its far position shows that a copy does not keep the template's place.
        var effect = new SceneObject("Splash");
        effect.Transform.LocalPosition = new Vector3(50f, 50f, 50f);
        effect.Transform.LocalRotation = TemplateTurn;
        // The zone sits on the turned ogre, away from the origin.
        rig.Ogre.Transform.LocalRotation = MathEx.FromEulerDegrees(0f, 90f, 0f);
        var zone = rig.Zone(new spawnEffect { theEffect = effect, place = place }, parent: rig.Ogre, at: new Vector3(2f, 1f, 0f));
        var where = zone.Transform.Position;
        rig.Mover(tag, where);

        rig.Steps(5);

        var spawned = rig.World.Objects.Where(o => o.Name == "Splash").ToList();
        Assert.Equal(effects, spawned.Count);
        foreach (var s in spawned)
        {
            Assert.Null(s.Parent);
            Assert.True(Vector3.Distance(where, s.Transform.Position) < 1e-5f);
            // Abs, because q and -q are the same rotation. A copy turned with the ogre's 90
            // degrees instead of 30 would give cos(30) = 0.87 and fail.
            Assert.True(MathF.Abs(Quaternion.Dot(TemplateTurn, s.Transform.Rotation)) > 0.99999f);
        }
    }
}
