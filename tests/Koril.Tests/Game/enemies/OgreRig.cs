using System.Numerics;
using Koril.Game.Presentation;
using Koril.Game.Run;
using Koril.Platform;
using Koril.Platform.Animation;
using Koril.Platform.Audio;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Enemies;

/// <summary>
/// A bare ogre for the zone tests: its animator on the root, its body "Red" with a facing and a switched-off box
/// collider, the named sounds, and trigger zones and kinematic movers that tests place by hand.
/// </summary>
public sealed class OgreRig : IDisposable
{
    public static readonly Vector3 Inside = Vector3.Zero;
    public static readonly Vector3 Outside = new(10f, 0f, 0f);

    private OgreRig(World world)
    {
        World = world;
        Ogre = world.Create("Ogre", localPosition: new Vector3(0f, 0f, 20f));
        Anim = Ogre.Add(new Animator());
        Red = world.Create("Red", Ogre);
        Body = Red.Add(new BoxCollider { Size = new Vector3(2f, 3f, 2f), Enabled = false });
        Look = Red.Add(new lookAt());
        var sound = world.Create("Sound");
        Sounds = sound.Add(new Smanager
        {
            OgreCharge = Clip("OgreCharge"),
            OgreAttack = Clip("OgreAttack"),
            OgreStun = Clip("OgreStun"),
            OgreStun2 = Clip("OgreStun2"),
            audioSrc = sound.Add(new AudioSource()),
        });
    }

    public World World { get; }

    public SceneObject Ogre { get; }

    public Animator Anim { get; }

    public SceneObject Red { get; }

    public BoxCollider Body { get; }

    public lookAt Look { get; }

    public Smanager Sounds { get; }

    /// <summary>A fresh world whose fixed step is <paramref name="step"/>; each <see cref="Steps"/> frame runs exactly one.</summary>
    public static OgreRig New(ulong seed = 1, float step = 0.02f)
    {
        var world = Worlds.New(seed);
        world.Time.FixedDelta = step;
        world.Time.MaxFrameDelta = MathF.Max(step, world.Time.MaxFrameDelta);
        return new OgreRig(world);
    }

    /// <summary>A trigger box carrying <paramref name="zone"/>, round <see cref="Inside"/> unless put on <paramref name="parent"/>.</summary>
    public T Zone<T>(T zone, string name = "Zone", SceneObject? parent = null, Vector3? at = null) where T : Behaviour
    {
        var obj = World.Create(name, parent, at ?? Inside);
        obj.Add(new BoxCollider { Size = new Vector3(2f, 2f, 2f), IsTrigger = true });
        return obj.Add(zone);
    }

    /// <summary>A still kinematic sphere, tagged <paramref name="tag"/>, that tests move in and out by hand.</summary>
    public SceneObject Mover(string tag, Vector3? at = null, string name = "Mover")
    {
        var mover = World.Create(name, localPosition: at ?? Inside);
        mover.Tag = tag;
        mover.Add(new Body { IsKinematic = true, UseGravity = false });
        mover.Add(new SphereCollider { Radius = 0.4f });
        return mover;
    }

    public void Steps(int count = 1)
    {
        for (var i = 0; i < count; i++) World.Tick(World.Time.FixedDelta);
    }

    /// <summary>Whether <paramref name="trigger"/> was fired since the last look, which takes it back.</summary>
    public bool Fired(string trigger)
    {
        var set = Anim.IsTriggerSet(trigger);
        Anim.ResetTrigger(trigger);
        return set;
    }

    private static AudioClip Clip(string name) => new(name, new float[64]);

    public void Dispose() => World.Dispose();
}
