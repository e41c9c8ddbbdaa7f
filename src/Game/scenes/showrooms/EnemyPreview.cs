using System.Numerics;
using Koril.Game.Art;
using Koril.Game.Scenes.Templates;
using Koril.Platform.Animation;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform;

namespace Koril.Game.Scenes.Showrooms;

/// <summary>
/// A showroom of the enemies with their brains asleep: a row of red minions, one in each clip, and the two ogres
/// in their clips further on, so each pose can be judged close up. No behaviours run but the animators.
/// </summary>
public static class EnemyPreview
{
    public const string Name = "EnemyPreview";

    public static readonly string[] MinionStates = [MinionArt.Idle, MinionArt.Walk, MinionArt.Attack, MinionArt.Stun, MinionArt.Rest];
    public static readonly string[] OgreStates = [OgreArt.Idle, OgreArt.Roar, OgreArt.Smash, OgreArt.Stunned, OgreArt.Laugh];

    public static void Build(World world)
    {
        var sun = world.Create("Sun", null, new Vector3(0f, 30f, 0f));
        sun.Transform.LookAt(new Vector3(12f, 0f, -9f));
        sun.Add(new DirectionalLight { Intensity = 1.05f });
        for (var i = 0; i < 6; i++) world.Clone(TrackPieces.GroundTile(), new Vector3(i * PieceSizes.Tile.X, 0f, 0f), Quaternion.Identity);

        // Minions across the track close to the camera, ogres in a row behind them.
        for (var i = 0; i < MinionStates.Length; i++)
        {
            var minion = world.Clone(MinionTemplate.Build(null), new Vector3(8f, 0f, 6f - i * 3f), Quaternion.Identity);
            Pose(minion, MinionStates[i]);
        }

        for (var i = 0; i < OgreStates.Length; i++)
        {
            var ogre = world.Clone(i % 2 == 0 ? OgreTemplate.Build(null) : OgreTemplate.BuildBrute(null), new Vector3(30f, 0f, 12f - i * 6f), Quaternion.Identity);
            Pose(ogre, OgreStates[i]);
        }

        var camera = world.Create("Main Camera", null, new Vector3(-4f, 4.5f, 0f));
        camera.Transform.LookAt(new Vector3(14f, 2.2f, 0f));
        camera.Add(new Camera { FieldOfView = 62f, Near = 0.3f, Far = 260f, SkyTop = Palette.SkyTop, SkyHorizon = Palette.SkyHorizon, FogColor = Palette.SkyHorizon, FogDensity = 0.004f });
    }

    // Behaviours off, the animator held in one state.
    internal static void Pose(SceneObject enemy, string? state = null)
    {
        foreach (var o in enemy.GetComponentsInChildren<Koril.Platform.Scenes.Behaviour>())
        {
            if (o is not Animator) o.Enabled = false;
        }

        var anim = enemy.GetComponentInChildren<Animator>();
        if (state != null) anim?.Play(state);
    }
}
