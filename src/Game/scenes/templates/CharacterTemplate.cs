using System.Numerics;
using Koril.Game.Art;
using Koril.Platform.Animation;
using Koril.Platform.Physics;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// The run character without its behaviours: a root tagged "Player" on the character layer with a body and a sphere
/// collider (the controller's `rb` and `groundCheck`), the "Koril" model with the sensor enemies feel for, a point ahead of the chest where
/// shuriken appear, and the invincibility bubble, hidden. The scene adds the controller to <see cref="Root"/>.
/// </summary>
public sealed class CharacterTemplate
{
    public const string PlayerTag = Tags.Player;
    public const string ShootPosName = "ShootPos";
    public const string ShieldName = "Invincibility";

    /// <summary>The sphere collider's radius; the model's soles sit this far below the root.</summary>
    public const float ColliderRadius = -CharacterModel.FeetY;

    /// <summary>Where thrown shuriken appear, from the root: ahead of the chest, clear of the character's own sphere
    /// (a shuriken born touching it would count that as its hit and fall short).</summary>
    public static readonly Vector3 ShootOffset = new(1.5f, 0.25f, 0f);

    private CharacterTemplate(SceneObject root, CharacterModel model, Body body, SphereCollider collider, SceneObject shootPos, SceneObject shield)
    {
        Root = root;
        Model = model;
        Body = body;
        Collider = collider;
        ShootPos = shootPos;
        Shield = shield;
    }

    public SceneObject Root { get; }

    public CharacterModel Model { get; }

    public Body Body { get; }

    public SphereCollider Collider { get; }

    /// <summary>The controller's `shootPos`.</summary>
    public SceneObject ShootPos { get; }

    /// <summary>The invincibility marker, the controller's `target3`; starts hidden.</summary>
    public SceneObject Shield { get; }

    /// <summary>The animator the controller finds on "Koril".</summary>
    public Animator Animator => Model.Animator;

    /// <summary>The scarf's own material, for the colour cycler.</summary>
    public Material ScarfMaterial => Model.ScarfMaterial;

    /// <summary>Builds a fresh character tree, outside any scene, named <paramref name="name"/>.</summary>
    public static CharacterTemplate Build(string name = "Player")
    {
        var root = new SceneObject(name) { Tag = PlayerTag, Layer = Layers.Character };
        var body = root.Add(new Body { Mass = 1f, FreezeRotation = true });
        var collider = root.Add(new SphereCollider { Radius = ColliderRadius });
        var model = CharacterModel.BuildModel(root);

        // What enemies feel for: a sensor on "Koril" that only their volumes meet.
        model.Root.Layer = Layers.Sense;
        model.Root.Add(new SphereCollider { Radius = ColliderRadius, IsTrigger = true });

        var shootPos = root.CreateChild(ShootPosName, ShootOffset);
        var shield = root.CreateChild(ShieldName, new Vector3(0f, 0.15f, 0f));
        shield.Add(new MeshRenderer(ShieldArt.Mesh, GameArt.Shield) { CastShadow = false });
        shield.Add(new Animator { Controller = ShieldArt.Controller });
        shield.SetActive(false);
        return new CharacterTemplate(root, model, body, collider, shootPos, shield);
    }
}
