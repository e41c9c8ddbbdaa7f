using System.Numerics;
using Koril.Game;
using Koril.Game.Persistence;
using Koril.Game.Presentation;
using Koril.Game.Run;
using Koril.Platform;
using Koril.Platform.Animation;
using Koril.Platform.Audio;
using Koril.Platform.Physics;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Tests.Harness;

/// <summary>
/// A small headless run: a long ground box, the character with its controller, body and ground sphere, its model
/// "Koril", the orb displays, the score keeper, the colour cycler, the progress record, the named sounds, the
/// objects the controller shows and hides, and a shuriken template. Fields are public so a test can change scene
/// values before the first frame (the controller reads them from its begin on).
/// Frames are one physics step long (<see cref="Step"/>), so "after n frames" is "after n steps".
/// </summary>
public sealed class RunRig : IDisposable
{
    public const int GroundLayer = 8;
    public const int DeadlyLayer = 10;
    public const float Step = 0.02f;

    public readonly World World;
    public readonly SceneObject Ground;
    public readonly SceneObject Character;
    public readonly PlayerController Player;
    public readonly Body Body;
    public readonly SphereCollider Sphere;
    public readonly Animator Model;
    public readonly SceneObject ShootPoint;
    public readonly ManaSystem Mana;
    public readonly ShurikenSystem Shuriken;
    public readonly UiImage[] ManaImages;
    public readonly UiImage[] ShurikenImages;
    public readonly Sprite FullMana = Sprite.Circle();
    public readonly Sprite EmptyMana = Sprite.Circle(borderWidth: 3f);
    public readonly Sprite Reloaded = Sprite.Icon(IconGlyph.Star);
    public readonly Sprite Reloading = Sprite.Icon(IconGlyph.Close);
    public readonly Score Score;
    public readonly SceneObject StartPoint;
    public readonly TextLabel ScoreLabel;
    public readonly TextLabel ScoreLabel2;
    public readonly TextLabel HighLabel;
    public readonly TextLabel HighLabel2;
    public readonly ColorChanger Colours;
    public readonly Material Material = new(Color.White, name: "Cycled");
    public readonly GameInfoKoril Record;
    public readonly Smanager Sounds;
    public readonly SceneObject Generator;
    public readonly SceneObject Destroyer;
    public readonly SceneObject Target;
    public readonly SceneObject Target3;
    public readonly Animator NewHigh;
    public readonly SceneObject ShurikenTemplate;
    public readonly Projectile ShurikenFlight;

    public RunRig(int orbImages = 5)
    {
        World = Worlds.New();
        World.Time.FixedDelta = Step;

        // A long ground: a few hundred frames at run speed stay on it.
        Ground = World.Create("Ground", localPosition: new Vector3(1500f, -0.5f, 0f));
        Ground.Tag = Tags.Ground;
        Ground.Layer = GroundLayer;
        Ground.Add(new BoxCollider { Size = new Vector3(4000f, 1f, 20f) });

        StartPoint = World.Create("Start");

        // Settled on the ground from the first step: resting contact sits 0.01 into the floor.
        Character = World.Create("Character", localPosition: new Vector3(0f, 0.49f, 0f));
        Character.Tag = Tags.Player;
        Body = Character.Add(new Body { FreezeRotation = true });
        Sphere = Character.Add(new SphereCollider { Radius = 0.5f });
        var model = Character.CreateChild("Koril");
        model.Tag = Tags.Koril;
        Model = model.Add(new Animator());
        ShootPoint = Character.CreateChild("ShootPoint", new Vector3(1f, 0.5f, 0f));

        var canvas = UiScenes.Canvas(World, name: "Hud");
        ManaImages = Images(canvas, "ManaOrb", orbImages, animated: true);
        ShurikenImages = Images(canvas, "ShurikenIcon", orbImages, animated: false);
        Mana = canvas.CreateChild("Mana").Add(new ManaSystem
        {
            manaOrb = ManaImages,
            fullMana = FullMana,
            emptyMana = EmptyMana,
        });
        Shuriken = canvas.CreateChild("Shuriken").Add(new ShurikenSystem
        {
            theShuriken = ShurikenImages,
            reloaded = Reloaded,
            reloading = Reloading,
        });
        ScoreLabel = Label(canvas, "Score");
        ScoreLabel2 = Label(canvas, "Score2");
        HighLabel = Label(canvas, "High");
        HighLabel2 = Label(canvas, "High2");

        // The record is kept still (no load, no save): tests read the flags the run sets on it.
        var record = World.Create("GameInfoKoril");
        Record = record.Add(new GameInfoKoril { Enabled = false });

        Score = World.Create("Score").Add(new Score
        {
            theScore = ScoreLabel,
            theScore2 = ScoreLabel2,
            theHighScore = HighLabel,
            theHighScore2 = HighLabel2,
            playerPos = Character.Transform,
            startPos = StartPoint.Transform,
            highLevel = 0,
        });

        Colours = World.Create("Colours").Add(new ColorChanger
        {
            Colors = new[] { Color.Red, Color.Green, Color.SkyBlue },
            material = Material,
        });

        var sounds = World.Create("Smanager");
        var source = sounds.Add(new AudioSource());
        // Clips named after the effects, so a test counts plays by effect name.
        Sounds = sounds.Add(new Smanager
        {
            audioSrc = source,
            PlayerJump = Clip("KorilJump"),
            DashSound = Clip("Dash"),
            KorilSideDash = Clip("KorilSideDash"),
            ShootSound = Clip("Shoot"),
            PlayerDamaged = Clip("PlayerDamaged"),
            NewHigh = Clip("NewHigh"),
        });

        Generator = World.Create("Generator");
        Destroyer = World.Create("Destroyer");
        Target = World.Create("EndOfRun");
        Target.SetActive(false);
        Target3 = World.Create("Invincible");
        Target3.SetActive(false);
        NewHigh = World.Create("NewHighBanner").Add(new Animator());

        ShurikenTemplate = new SceneObject("Shuriken") { Tag = Tags.Proj };
        ShurikenTemplate.Add(new Body { UseGravity = false, FreezeRotation = true });
        ShurikenTemplate.Add(new SphereCollider { Radius = 0.3f, IsTrigger = true });
        ShurikenFlight = ShurikenTemplate.Add(new Projectile { shootSpeed = 60f, right = true });

        Player = Character.Add(new PlayerController
        {
            Smanager = Sounds,
            levelIndex = 0,
            generator = Generator,
            target = Target,
            destroyer = Destroyer,
            target3 = Target3,
            Proj = ShurikenTemplate,
            shootPos = ShootPoint.Transform,
            newHigh = NewHigh,
            speed = 40f,
            jumpForce = 10f,
            gravityMultyplier = 2f,
            checkRadius = 1f,
            whatIsGround = 1 << GroundLayer,
            screenSen = 30f,
            speedDash = 90f,
            manaRegen = 10,
            manaMax = 3,
            shurikenRegen = 10,
            shurikenMax = 3,
        });
    }

    public Vector3 Position => Character.Transform.Position;

    /// <summary>Ends the rig's world, so every singleton in it lets go of its static.</summary>
    public void Dispose() => World.Dispose();

    /// <summary>Runs <paramref name="frames"/> frames of one physics step each.</summary>
    public void Frames(int frames = 1) => World.Run(frames, Step);

    /// <summary>Keeps the character still and the orbs where a test puts them: no run speed, no regeneration.</summary>
    public RunRig Still()
    {
        Player.speed = 0f;
        Player.manaRegen = 0;
        Player.shurikenRegen = 0;
        return this;
    }

    /// <summary>A touch that begins in one frame and ends <paramref name="dx"/>, <paramref name="dy"/> pixels away in the next.</summary>
    public void Swipe(float dx, float dy)
    {
        var start = new Vector2(640f, 360f);
        World.Input.PointerDown(start);
        Frames();
        World.Input.PointerMove(start + new Vector2(dx, dy));
        World.Input.PointerUp(start + new Vector2(dx, dy));
        Frames();
    }

    public int Played(string effect) => World.Audio.CountPlayed(effect);

    public int Count(string tag) => World.FindAllWithTag(tag).Count;

    /// <summary>A box across all lanes at <paramref name="x"/>, solid or a trigger, with a tag.</summary>
    public SceneObject Obstacle(string tag, float x, bool trigger = false, int layer = DeadlyLayer, float height = 3f)
    {
        var obj = World.Create(tag + "Obstacle", localPosition: new Vector3(x + 0.5f, height * 0.5f, 0f));
        obj.Tag = tag;
        obj.Layer = layer;
        obj.Add(new BoxCollider { Size = new Vector3(1f, height, 20f), IsTrigger = trigger });
        return obj;
    }

    private static UiImage[] Images(SceneObject canvas, string name, int count, bool animated)
    {
        var images = new UiImage[count];
        for (var i = 0; i < count; i++)
        {
            var obj = canvas.CreateChild(name + i);
            obj.Add(new UiRect { AnchoredPosition = new Vector2(-500f + 40f * i, 300f), Size = new Vector2(32f, 32f) });
            images[i] = obj.Add(new UiImage());
            if (animated) obj.Add(new Animator());
        }

        return images;
    }

    private static AudioClip Clip(string effect) => new(effect, new float[64]);

    private static TextLabel Label(SceneObject canvas, string name)
    {
        var obj = canvas.CreateChild(name);
        obj.Add(new UiRect { Size = new Vector2(300f, 40f) });
        return obj.Add(new TextLabel());
    }
}
