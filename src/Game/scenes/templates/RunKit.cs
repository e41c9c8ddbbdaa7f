using System.Numerics;
using Koril.Game.Persistence;
using Koril.Game.Presentation;
using Koril.Game.Run;
using Koril.Game.Art;
using Koril.Game.Sound;
using Koril.Platform;
using Koril.Platform.Animation;
using Koril.Platform.Audio;
using Koril.Platform.Physics;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// Everything a run scene needs besides its track: the progress record, sounds and music, light and camera, the
/// character with its controller, the track clearer, an empty holder for the generators, and the HUD with the
/// score, orb rows, new-highscore banner and end-of-run screen, all wired together.
/// </summary>
public sealed class RunKit
{
    /// <summary>Physics steps at the display's pace, so the run moves smoothly on a 60 Hz screen.</summary>
    public const float StepSeconds = 1f / 60f;

    // Where the cranes fly: ahead of the character, high and a little to the left, spread a few units apart.
    private static readonly Vector3 FlockLead = new(52f, 13f, 7f);
    private const float FlockDistance = 4f;
    private const float FlockSpacing = 5f;

    // The floor of the chasm under the track: deep below the lowest piece and longer than any run.
    private const float VoidDepth = -60f;
    private const float VoidLength = 4_000_000f;

    public static class Run
    {
        public const float Speed = 40f;
        public const float JumpForce = 15f;
        public const float GravityMultiplier = 2f;
        public const float CheckRadius = 0.3f;
        public const float SwipeThreshold = 50f;
        public const float DashSpeed = 150f;
        public const int ManaMax = 3;
        public const int ManaRegen = 4;
        public const int ShurikenMax = 5;
        public const int ShurikenRegen = 5;
        public const float ShurikenSpeed = 70f;
        public const float ShurikenLifetime = 1.5f;
    }

    private RunKit(PlayerController controller, CharacterTemplate character, RunHud hud, SceneObject generator, SceneObject destroyer, Smanager sounds, Score score)
    {
        Controller = controller;
        Character = character;
        Hud = hud;
        Generator = generator;
        Destroyer = destroyer;
        Sounds = sounds;
        Score = score;
    }

    public PlayerController Controller { get; }

    public CharacterTemplate Character { get; }

    public RunHud Hud { get; }

    /// <summary>The holder of the track generators: the controller hides it on death and shows it on revive.</summary>
    public SceneObject Generator { get; }

    /// <summary>The track clearer, tagged "Destroyer", that trails the character.</summary>
    public SceneObject Destroyer { get; }

    public Smanager Sounds { get; }

    public Score Score { get; }

    /// <summary>The run's ad manager: the run-over panel's rewarded clips and the interstitial on the way out.</summary>
    public Koril.Game.Services.AdManager? Ads { get; private init; }

    /// <summary>Builds the kit into <paramref name="world"/>; <paramref name="sceneName"/> is what "Run again" loads.</summary>
    public static RunKit Build(World world, string sceneName, int levelIndex)
    {
        var built = new Built<RunKit>();
        BuildSteps.RunAll(BuildInChunks(world, sceneName, levelIndex, built));
        return built.Value!;
    }

    /// <summary><see cref="Build"/> in chunks, yielding its progress (0..1) between them; the kit lands in <paramref name="built"/>.</summary>
    public static IEnumerable<float> BuildInChunks(World world, string sceneName, int levelIndex, Built<RunKit> built)
    {
        world.Time.FixedDelta = StepSeconds;
        Layers.ConfigureSensing(world.Physics);
        ProgressObjects.Ensure(world);
        SoundLibrary.Register(world);
        var synthesis = BuildSteps.SynthesiseSounds();

        // The templates stay outside the scene, so building them while the sounds are made changes no object's place in it.
        var character = CharacterTemplate.Build("Player");
        character.Root.Transform.LocalPosition = new Vector3(0f, CharacterTemplate.ColliderRadius + 0.05f, 0f);
        yield return 0.2f;
        var shuriken = ShurikenTemplate();
        foreach (var p in BuildSteps.Await(synthesis, 0.25f)) yield return p;

        var sounds = BuildSounds(world);
        BuildMusic(world);
        BuildLight(world);

        var start = world.Create("Start");
        yield return 0.4f;

        var generator = world.Create("Generators");
        var destroyer = world.Create("Destroyer", null, new Vector3(-30f, 2f, 0f));
        destroyer.Tag = Tags.Destroyer;
        // Tall enough to reach the beam of a gate standing on raised ground.
        destroyer.Add(new BoxCollider { Size = new Vector3(2f, 30f, 30f), IsTrigger = true });

        // Far under the track, a clearer for whatever falls off it (a minion pushed over the edge), however long the run.
        var chasm = world.Create("Chasm Floor", null, new Vector3(VoidLength * 0.5f - 1000f, VoidDepth, 0f));
        chasm.Tag = Tags.Destroyer;
        chasm.Add(new BoxCollider { Size = new Vector3(VoidLength, 4f, 400f), IsTrigger = true });

        yield return 0.45f;

        var canvas = HudWidgets.Canvas();
        world.Add(canvas);
        yield return 0.5f;
        var hud = HudWidgets.RunHud(canvas, Run.ManaMax, Run.ShurikenMax);
        yield return 0.55f;
        hud.EndPanel.Panel.SetActive(false);
        var notReady = NotReadyCue(world, hud);

        yield return 0.6f;

        var controller = new PlayerController
        {
            Smanager = sounds,
            levelIndex = levelIndex,
            generator = generator,
            target = hud.EndPanel.Panel,
            destroyer = destroyer,
            target3 = character.Shield,
            Proj = shuriken,
            shootPos = character.ShootPos.Transform,
            newHigh = hud.NewHigh,
            speed = Run.Speed,
            jumpForce = Run.JumpForce,
            gravityMultyplier = Run.GravityMultiplier,
            checkRadius = Run.CheckRadius,
            whatIsGround = Layers.GroundMask,
            screenSen = Run.SwipeThreshold,
            speedDash = Run.DashSpeed,
            manaRegen = Run.ManaRegen,
            manaMax = Run.ManaMax,
            shurikenRegen = Run.ShurikenRegen,
            shurikenMax = Run.ShurikenMax,
            notReady = notReady,
        };
        character.Root.Add(controller);
        SkinCatalog.Dress(character);
        world.Add(character.Root);

        var slash = world.Create("Slash", character.Root, new Vector3(1.6f, 0.2f, 0f));
        slash.Tag = Tags.Slash;
        slash.Layer = Layers.Slash;
        slash.Add(new BoxCollider { Size = new Vector3(2.4f, 2.6f, 2.6f), IsTrigger = true });
        slash.Add(new SlashSystem { anim = character.Animator });
        slash.SetActive(false);
        character.Root.Add(new DashSlashWindow { controller = controller, slashVolume = slash });

        // Feelers a lane to each side, just under the soles, that tell the controller where ground lies beside it.
        // Their layer meets only the ground, so nothing else they brush is taken for the character's own contact.
        foreach (var left in new[] { true, false })
        {
            var side = world.Create(left ? "Ground Left" : "Ground Right", character.Root, new Vector3(0f, -CharacterTemplate.ColliderRadius, left ? PieceSizes.LaneWidth : -PieceSizes.LaneWidth));
            side.Layer = Layers.Feeler;
            side.Add(new BoxCollider { Size = new Vector3(1f, 0.4f, 1f), IsTrigger = true });
            side.Add(new LeftRightDetect { leftT = left, rightT = !left });
        }

        yield return 0.7f;

        destroyer.Add(new FollowTarget { target = character.Root.Transform, offsetX = -30f });
        BuildFlock(world, character.Root.Transform);
        BuildCamera(world, character.Root.Transform);
        yield return 0.8f;

        var score = canvas.Add(new Score
        {
            theScore = hud.Score,
            theScore2 = hud.EndPanel.Score,
            theHighScore = hud.High,
            theHighScore2 = hud.EndPanel.High,
            playerPos = character.Root.Transform,
            startPos = start.Transform,
            highLevel = levelIndex,
        });
        yield return 0.85f;
        canvas.Add(new ManaSystem
        {
            manaOrb = hud.Mana.Images,
            fullMana = HudArt.FullMana,
            emptyMana = HudArt.EmptyMana,
            manaAmount = Run.ManaMax,
        });
        canvas.Add(new ShurikenSystem
        {
            theShuriken = hud.Shuriken.Images,
            reloaded = HudArt.Reloaded,
            reloading = HudArt.Reloading,
            shurikenAmount = Run.ShurikenMax,
        });
        canvas.Add(new ColorChanger
        {
            Colors = [Palette.Scarf, Color.FromHex("#ff5a7a"), Color.FromHex("#ffd23f"), Color.FromHex("#7cff6b")],
            material = character.ScarfMaterial,
            Speed = 5f,
        });

        yield return 0.9f;

        var buttonSound = canvas.Add(new ButtonSound { Smanager = sounds });
        var loader = canvas.Add(new LoadScene());
        hud.EndPanel.Panel.Add(new RunOverPanel { firstFocus = hud.EndPanel.Retry });
        hud.EndPanel.SaveHighscore.AddClick(score.SaveHigh);
        // The revive is a rewarded clip's; the ways out count the run and take the interstitial that is due.
        var (ads, adBreak) = RunAds.Build(world, hud.EndPanel);
        hud.EndPanel.Retry.AddClick(() => adBreak.Leave(() => world.LoadScene(sceneName)));
        hud.EndPanel.MainMenu.AddClick(() => adBreak.Leave(() => loader.SceneLoader(LeaveSeconds)));
        foreach (var button in new[] { hud.EndPanel.SaveHighscore, hud.EndPanel.Revive, hud.EndPanel.Retry, hud.EndPanel.MainMenu })
        {
            button.AddClick(buttonSound.SoundPressed, SoundNames.Button);
        }

        yield return 0.93f;
        var (pause, pauseButton) = BuildPause(world, canvas, buttonSound, loader, hud.EndPanel.Panel);
        yield return 0.96f;
        pause.ready = BuildReady(world, canvas, pause);
        PauseHint.Build(world, pauseButton, pause.panel, hud.EndPanel.Panel);

        // The run-over panel reaches over the shuriken row's caption, and has its own way out: the captions and the
        // pause button step aside while it is up.
        canvas.Add(new HiddenUnder { cover = hud.EndPanel.Panel, hidden = [hud.Mana.Caption?.Object, hud.Shuriken.Caption?.Object, pauseButton.Object] });

        built.Value = new RunKit(controller, character, hud, generator, destroyer, sounds, score) { Ads = ads };
        yield return 1f;
    }

    /// <summary>Seconds of game time between a press of the run-over panel's Main menu and the loading scene: the click is heard.</summary>
    public const float LeaveSeconds = 0.25f;

    /// <summary>
    /// The pause: the HUD's pause button, and the pause menu over the HUD with Resume, Restart, Settings and Main
    /// menu (straight to the loading scene: a paused game's clock would never end a wait), the keys, and the pause
    /// on losing the window's focus.
    /// </summary>
    internal static (PauseToggle Pause, UiButton HudButton) BuildPause(World world, SceneObject canvas, ButtonSound sound, LoadScene loader, SceneObject? runOver)
    {
        var menu = PauseMenu.Build(world);
        var hudButton = PauseMenu.HudButton(canvas);
        var pause = canvas.Add(new PauseToggle
        {
            panel = menu.Panel,
            runOver = runOver,
            settings = menu.Settings,
            firstFocus = menu.Resume,
            settingsButton = menu.SettingsButton,
        });
        hudButton.AddClick(pause.Pause);
        menu.Resume.AddClick(pause.Resume);
        menu.Restart.AddClick(pause.Restart);
        menu.SettingsButton.AddClick(pause.OpenSettings);
        menu.MainMenu.AddClick(loader.SceneLoader, 0f);
        foreach (var button in new[] { hudButton, menu.Resume, menu.Restart, menu.SettingsButton, menu.MainMenu })
        {
            button.AddClick(sound.SoundPressed, SoundNames.Button);
        }

        return (pause, hudButton);
    }

    // The count that holds the run at its start, with the controls card under it.
    private static RunReady BuildReady(World world, SceneObject canvas, PauseToggle pause)
    {
        var card = ReadyCard.Build(canvas);
        var obj = world.Create("Ready Moment");
        return obj.Add(new RunReady
        {
            pause = pause,
            panel = card.Panel,
            controls = card.ControlsCard,
            countText = card.Count,
            audioSrc = obj.Add(new AudioSource()),
            beat = GameSounds.CountBeat,
            go = GameSounds.CountGo,
            beats = 3,
            beatSeconds = 0.8f,
            goSeconds = 0.7f,
        });
    }

    // The blink and the dull knock for a dash or throw with its row empty.
    private static NotReadyCue NotReadyCue(World world, RunHud hud)
    {
        var obj = world.Create("Not Ready");
        return obj.Add(new NotReadyCue
        {
            manaOrb = hud.Mana.Images,
            theShuriken = hud.Shuriken.Images,
            manaLabel = hud.Mana.Caption,
            shurikenLabel = hud.Shuriken.Caption,
            manaRow = hud.Mana.Root.GetComponent<UiRect>(),
            shurikenRow = hud.Shuriken.Root.GetComponent<UiRect>(),
            audioSrc = obj.Add(new AudioSource()),
            clip = GameSounds.NotReady,
        });
    }

    internal static Smanager BuildSounds(World world)
    {
        var obj = world.Create("Sounds");
        var source = obj.Add(new AudioSource());
        var smanager = obj.Add(new Smanager { audioSrc = source });
        SoundLibrary.ConfigureSmanager(smanager, world.Audio.Resources);
        return smanager;
    }

    internal static void BuildMusic(World world)
    {
        var obj = world.Create("Music");
        var music = obj.Add(new AudioSource { Clip = world.Audio.Resources.Load(SoundLibrary.MusicPath), Loop = true, Volume = 0.45f, PlayOnBegin = true, IsMusic = true });
        // Live: the settings panel can switch the music while the run is paused.
        obj.Add(new MusicMute { AC = music, liveMode = true });
    }

    internal static void BuildLight(World world)
    {
        var sun = world.Create("Sun", null, new Vector3(0f, 30f, 0f));
        sun.Transform.LookAt(new Vector3(12f, 0f, -9f));
        sun.Add(new DirectionalLight { Intensity = 1.05f });
    }

    // Three cranes in a V high over the track ahead, each holding its distance behind a lead that keeps ahead of the
    // character; when the character stops, the lead stops, and the cranes overtake it and fly off into the haze.
    private static void BuildFlock(World world, Transform character)
    {
        var lead = world.Create("Flock Lead", null, character.Position + FlockLead);
        lead.Add(new FollowTarget { target = character, followAll = true, offset = FlockLead });
        for (var i = 0; i < 3; i++)
        {
            var side = i == 0 ? 0f : i == 1 ? 1f : -1f;
            var at = character.Position + FlockLead + new Vector3(-FlockSpacing * Math.Abs(side) - FlockDistance, -Math.Abs(side) * 0.6f, side * FlockSpacing);
            var crane = world.Create("Crane", null, at);
            crane.Transform.LocalScale = new Vector3(1.8f);
            crane.Add(new MeshRenderer(BirdArt.Body, GameArt.VertexLit) { CastShadow = false });
            world.Create(BirdArt.WingLName, crane, new Vector3(0.1f, 0.05f, 0.2f)).Add(new MeshRenderer(BirdArt.WingL, GameArt.VertexLit) { CastShadow = false });
            world.Create(BirdArt.WingRName, crane, new Vector3(0.1f, 0.05f, -0.2f)).Add(new MeshRenderer(BirdArt.WingR, GameArt.VertexLit) { CastShadow = false });
            crane.Add(new Animator { Controller = BirdArt.Controller });
            crane.Add(new MoveAlong { capRange = true, target = lead.Transform, capDis = FlockDistance + FlockSpacing * Math.Abs(side) * 1.2f });
        }
    }

    internal static void BuildCamera(World world, Transform target)
    {
        var camera = world.Create("Main Camera", null, new Vector3(-11f, 7f, 0f));
        camera.Add(new Camera
        {
            FieldOfView = 62f,
            Near = 0.3f,
            Far = 260f,
            SkyTop = Palette.SkyTop,
            SkyHorizon = Palette.SkyHorizon,
            FogColor = Palette.SkyHorizon,
            FogDensity = 0.009f,
        });
        camera.Add(new PostProcessing { Bloom = 0.2f, Vignette = 0.3f });
        camera.Add(new EffectMute());
        camera.Add(new CameraFollow { target = target });
    }

    private static SceneObject ShurikenTemplate()
    {
        // Its own layer, so the ogre's wide zones do not count as what it hit and cut its flight short.
        var obj = new SceneObject("Shuriken") { Tag = Tags.Proj, Layer = Layers.Projectile };
        obj.Add(new Body { UseGravity = false, Mass = 0.2f });
        obj.Add(new SphereCollider { Radius = 0.45f, IsTrigger = true });
        obj.Add(new MeshRenderer(MeshKit.Star(4, 0.45f, 0.16f, 0.08f), GameArt.Steel));
        obj.Add(new Projectile { shootSpeed = Run.ShurikenSpeed, right = true, maxLifetime = Run.ShurikenLifetime });
        return obj;
    }
}
