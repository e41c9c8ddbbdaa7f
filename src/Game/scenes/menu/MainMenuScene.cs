using System.Numerics;
using Koril.Game.Art;
using Koril.Game.Economy;
using Koril.Game.Persistence;
using Koril.Game.Presentation;
using Koril.Game.Scenes.Modes;
using Koril.Game.Scenes.Templates;
using Koril.Game.Sound;
using Koril.Platform;
using Koril.Platform.Audio;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Scenes.Menu;

/// <summary>
/// The front door: the title and the buttons down the left, the purse top right, and on the right a lit corner of
/// the world at dusk where the ninja turns slowly on a stone plinth. Play opens the endless run, each other mode
/// shows its highscore, Tutorial waits greyed out until there is one; every way into a run passes the loading
/// scene. Arrows or Tab move the focus, Enter presses, Escape asks before quitting.
/// </summary>
public static class MainMenuScene
{
    public const string Name = SceneNames.MainMenu;

    public const string TitleText = "KORIL";
    public const string TaglineText = "Three lanes. One ninja. No stopping.";
    public const string PlayText = "Play";
    public const string TutorialText = "Tutorial";
    public const string SoonText = "Soon";
    public const string DoneText = "Done \u2713";
    public const string BestPrefix = "Best ";
    public const string SettingsText = "Settings";
    public const string ShopText = "Shop";
    public const string QuitText = "Quit";
    public const string QuitQuestion = "Leave the game?";
    public const string StayText = "Stay";
    public const string KeysHint = "\u2191 \u2193  choose     Enter  press     Esc  quit";

    /// <summary>A button's press sounds before the loading scene comes in.</summary>
    public const float LeaveWait = 0.25f;

    /// <summary>The run modes besides Endless, in menu order: the scene, and where its highscore is kept (none: no score).</summary>
    public static readonly (string Scene, int? HighIndex, string Note)[] Modes =
    [
        (BackupScene.Name, ModeIndices.Backup, ""),
        (GauntletScene.Name, ModeIndices.Gauntlet, ""),
        (SprintScene.Name, ModeIndices.Sprint, ""),
        (PracticeScene.Name, null, "Walk it"),
    ];

    /// <summary>
    /// What opens each mode: a highscore above the threshold in another mode. Backup comes within a newcomer's first
    /// few runs; Gauntlet asks for a steady Backup; Sprint, one life and no stock, asks for a long Endless run.
    /// </summary>
    public static readonly (int Mode, int From, int Above)[] UnlockRules =
    [
        (ModeIndices.Backup, ModeIndices.Endless, 499),
        (ModeIndices.Gauntlet, ModeIndices.Backup, 999),
        (ModeIndices.Sprint, ModeIndices.Endless, 2999),
    ];

    public const string LockedPrefix = "Score ";

    // The corner: the plinth and the ninja at the origin, the camera in front, a little above.
    public const float PlinthRadius = 1.25f;
    public const float PlinthHeight = 0.7f;
    public const float TurnSpeed = 22f;
    private static readonly Vector3 CameraAt = new(7.6f, 2.6f, -1.6f);
    private static readonly Vector3 CameraLooksAt = new(0f, 1.35f, -2.9f);

    // The left column, at the 1280x720 reference, from the top left.
    private const float ColumnX = 64f;
    private const float ColumnWidth = 440f;
    private const float PlayHeight = 84f;
    private const float RowHeight = 54f;
    private const float RowGap = 10f;
    private const float FirstRowY = -206f;

    public static void Build(World world)
    {
        ProgressObjects.Ensure(world);
        world.Create("Authenticator").Add(new AuthenticatorKoril()); // signs in as the game opens; the log says how it went
        SoundLibrary.Register(world);
        world.Create("Frame Rate").Add(new TargetFrameRate());
        // The sounds are made on a worker while the first frames draw; they join the menu when ready.
        var sounds = world.Create("Sounds");
        var smanager = sounds.Add(new Smanager { audioSrc = sounds.Add(new AudioSource()), soundsPending = true });
        var musicObject = world.Create("Music");
        var music = musicObject.Add(new AudioSource { Loop = true, Volume = 0.4f, IsMusic = true });
        musicObject.Add(new MusicMute { AC = music, liveMode = true }); // the settings panel opens over the menu
        var synthesis = BuildSteps.SynthesiseMenuSounds();
        sounds.Add(new SoundsWhenReady { work = synthesis, smanager = smanager, music = music });

        // Then the run's pictures, ready by the time Play is pressed: after the sounds, so the worker does not race
        // this build for the art both use and hold up the menu's first frame.
        _ = synthesis.ContinueWith(static _ => BuildSteps.WarmRunArt(), TaskScheduler.Default);
        var hero = Corner(world);
        var browser = ShopPanel.Browser(hero.Model);

        var canvas = world.Add(HudWidgets.Canvas(null, "Menu"));
        var buttonSound = canvas.Add(new ButtonSound { Smanager = smanager });
        var loader = canvas.Add(new LoadScene());

        HudWidgets.Label(canvas, "Title", TitleText, TopLeft(new Vector2(ColumnX - 4f, -24f), new Vector2(640f, 132f)), 128f, Palette.Text, TextAlignment.MiddleLeft, bold: true);
        HudWidgets.Label(canvas, "Tagline", TaglineText, TopLeft(new Vector2(ColumnX, -150f), new Vector2(640f, 40f)), 28f, Palette.HighText, TextAlignment.MiddleLeft, bold: true);

        var column = canvas.CreateChild("Buttons");
        column.Add(TopLeft(new Vector2(ColumnX - 20f, FirstRowY + 20f), new Vector2(ColumnWidth + 40f, 2f * RowGap + PlayHeight + (Modes.Length + 2) * (RowHeight + RowGap) + 16f)));
        column.Add(new UiImage { Sprite = Sprite.Panel(28f), Tint = Palette.PanelFill.WithAlpha(0.55f) });

        var buttons = new List<UiButton>();
        var y = FirstRowY;
        var play = Button(canvas, "Play", PlayText, new Vector2(ColumnX, y), new Vector2(ColumnWidth, PlayHeight), Palette.ButtonPlay, 48f);
        Icon(play, IconGlyph.Play, PlayHeight);
        play.AddClick(loader.SceneLoader2, LeaveWait);
        buttons.Add(play);
        y -= PlayHeight + RowGap;

        var tutorial = Button(canvas, "Tutorial", TutorialText, new Vector2(ColumnX, y), new Vector2(ColumnWidth, RowHeight), Palette.ButtonMode, 32f);
        if (world.Scenes.Contains(SceneNames.Tutorial))
        {
            tutorial.AddClick(loader.SceneLoader0, LeaveWait);
            if (world.Prefs.GetInt(SettingKeys.TutorialDone, 0) == 1) Side(tutorial, "Done", DoneText, Palette.TextDark);
        }
        else
        {
            tutorial.Interactable = false;
            Side(tutorial, "Soon", SoonText, Palette.TextDark);
        }

        buttons.Add(tutorial);
        y -= RowHeight + RowGap;

        foreach (var (scene, highIndex, note) in Modes)
        {
            var mode = Button(canvas, scene, LoadingBar.NiceName(scene), new Vector2(ColumnX, y), new Vector2(ColumnWidth, RowHeight), Palette.ButtonMode, 32f);
            mode.AddClick(() => loader.SceneLoaderTo(scene, LeaveWait));
            var side = Side(mode, "Best", note, Palette.TextDark);
            if (highIndex is { } index)
            {
                mode.Object.Add(new ModeHigh { highText = side, levelIndex = index, prefix = BestPrefix });
                Lock(world, mode, index);
            }
            buttons.Add(mode);
            y -= RowHeight + RowGap;
        }

        var half = (ColumnWidth - RowGap) * 0.5f;
        var settings = Button(canvas, "Settings", SettingsText, new Vector2(ColumnX, y), new Vector2(half, RowHeight), Palette.ButtonQuiet, 30f);
        var quit = Button(canvas, "Quit", QuitText, new Vector2(ColumnX + half + RowGap, y), new Vector2(half, RowHeight), Palette.ButtonQuit, 30f);
        buttons.Add(settings);
        buttons.Add(quit);
        foreach (var b in buttons) b.AddClick(buttonSound.SoundPressed, SoundNames.Button);

        Purse(canvas);
        var (share, sharePanel) = ShareKit.Build(world, canvas);
        TermsNotice.Build(canvas);
        HudWidgets.Label(canvas, "Keys", KeysHint, UiRect.At(new Vector2(1f, 0f), new Vector2(-36f, 26f), new Vector2(640f, 34f)), 22f, Palette.Text.WithAlpha(0.85f), TextAlignment.MiddleRight, bold: false);

        // Panels over the menu sit on canvases of their own, so Tab and the mouse reach only them while they are open.
        var settingsCanvas = world.Add(HudWidgets.Canvas(null, "Settings"));
        settingsCanvas.GetComponent<Canvas>()!.SortOrder = 10;
        var settingsShade = Shade(settingsCanvas, "Settings Shade");
        var settingsPanel = SettingsPanel.Build(world, settingsCanvas);
        settingsCanvas.Add(new ShadeBehind { panel = settingsPanel, shade = settingsShade });
        settingsShade.SetActive(false);
        settings.AddClick(() => Open(world, settingsPanel));

        var (prompt, stay, leave) = QuitPanel(world);
        var quitPrompt = canvas.Add(new QuitPrompt { panel = prompt, stay = stay, otherPanels = [settingsPanel, sharePanel] });
        quit.AddClick(quitPrompt.Ask);
        var helpButton = HelpBook.MenuButton(world, canvas);
        stay.AddClick(quitPrompt.Cancel);
        leave.AddClick(quitPrompt.Confirm);
        foreach (var b in new[] { stay, leave }) b.AddClick(buttonSound.SoundPressed, SoundNames.Button);
        prompt.Add(new MenuFocus { buttons = [stay, leave] });

        var (skinPanel, modePanel, announce) = Announcer(world, smanager, buttonSound, play);

        var shopButton = Button(canvas, "Shop", ShopText, UiRect.At(new Vector2(1f, 1f), new Vector2(-36f, -112f), new Vector2(230f, 62f)), Palette.BannerFill, 32f);
        shopButton.Object.GetComponent<UiRect>()!.Pivot = new Vector2(1f, 1f);
        shopButton.AddClick(buttonSound.SoundPressed, SoundNames.Button);
        buttons.Insert(1, shopButton);
        var boards = LeaderboardPanel.Build(world, canvas, buttonSound);
        buttons.Insert(2, boards.Button);
        quitPrompt.otherPanels.Add(boards.Panel);
        var focus = canvas.Add(new MenuFocus { buttons = [.. buttons, share], panels = [settingsPanel, prompt, skinPanel, modePanel, sharePanel, boards.Panel] });

        // The help book and the shop are not in the first picture: they are built in the frames after it, the menu
        // showing sooner by the few hundred milliseconds they take (or at once, should the shop be asked for first).
        ShopPanel.Parts? shop = null;
        ShopPanel.Parts Shop()
        {
            if (shop != null) return shop;
            // The shop over the menu, and over the announcer the card that spins a mystery skin.
            var shopCanvas = world.Add(HudWidgets.Canvas(null, "Shop"));
            shopCanvas.GetComponent<Canvas>()!.SortOrder = 10;
            var revealCanvas = world.Add(HudWidgets.Canvas(null, "Reveal"));
            revealCanvas.GetComponent<Canvas>()!.SortOrder = 16;
            shop = ShopPanel.Build(world, shopCanvas, revealCanvas, browser, smanager, buttonSound, announce);
            quitPrompt.otherPanels.AddRange([shop.Panel, shop.Reveal]);
            focus.panels.AddRange([shop.Panel, shop.Reveal]);
            return shop;
        }

        shopButton.AddClick(() =>
        {
            var open = Shop();
            open.Panel.SetActive(true);
            world.Ui.FocusedButton = open.FirstSlot;
        });
        var later = world.Create("Build Later").Add(new BuildLater());
        // Escape that closes the book only closes that.
        later.steps.Add(() => quitPrompt.otherPanels.Add(HelpBook.Build(world, helpButton, buttonSound).Book));
        later.steps.Add(() => Shop());
    }

    // The announcer's two messages, on a canvas over everything but the quit prompt; each closes on any press.
    private static (SceneObject Skin, SceneObject Mode, UnlockedAnnounce Announce) Announcer(World world, Smanager sounds, ButtonSound buttonSound, UiButton home)
    {
        var canvas = world.Add(HudWidgets.Canvas(null, "Announce"));
        canvas.GetComponent<Canvas>()!.SortOrder = 15;
        var skin = AnnouncePanel(canvas, "announceS", out var skinHolder);
        skinHolder.Add(new UiImage { PreserveAspect = true });
        var mode = AnnouncePanel(canvas, "announceL", out var modeHolder);
        modeHolder.Add(new UiImage { Sprite = Sprite.Panel(20f), Tint = Palette.ButtonMode });
        var name = modeHolder.CreateChild("Name");
        name.Add(UiRect.Fill());
        name.Add(new TextLabel { Text = "", FontSize = 30f, Bold = true, Color = Palette.TextDark, Outline = false });

        var names = new string[UnlockRules.Max(r => r.Mode) + 1];
        foreach (var (target, _, _) in UnlockRules) names[target] = ModeName(target);
        var announce = canvas.Add(new UnlockedAnnounce { Smanager = sounds, announceS = skin, announceL = mode, levelName = names });
        var skinButton = skin.GetComponentInChildren<UiButton>(includeInactive: true)!;
        var modeButton = mode.GetComponentInChildren<UiButton>(includeInactive: true)!;
        canvas.Add(new AnnounceDismiss { announce = announce, panels = [skinButton, modeButton], home = home });
        foreach (var b in new[] { skinButton, modeButton }) b.AddClick(buttonSound.SoundPressed, SoundNames.Button);
        skin.SetActive(false);
        mode.SetActive(false);
        return (skin, mode, announce);
    }

    public const string AnnounceHint = "Click or press Enter";

    // A shade over the screen, and on it a card: the card (0), the picture (1), the title (2), the detail (3), and over them the screen-wide button (4).
    private static SceneObject AnnouncePanel(SceneObject canvas, string name, out SceneObject holder)
    {
        var panel = Shade(canvas, name);
        var card = panel.CreateChild("Card");
        card.Add(UiRect.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880f, 500f)));
        card.Add(new UiImage { Sprite = Sprite.Panel(28f, 4f), Tint = Palette.PanelFill });
        HudWidgets.Label(card, "Hint", AnnounceHint, UiRect.At(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(560f, 32f)), 24f, Palette.Text.WithAlpha(0.7f), TextAlignment.MiddleCenter, bold: false);
        holder = panel.CreateChild("Picture");
        holder.Add(UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(0f, 70f), new Vector2(150f, 150f)));
        HudWidgets.Label(panel, "Title", "", UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(0f, 195f), new Vector2(660f, 70f)), 56f, Palette.HighText, TextAlignment.MiddleCenter, bold: true);
        HudWidgets.Label(panel, "Detail", "", UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(0f, -110f), new Vector2(840f, 150f)), 40f, Palette.Text, TextAlignment.MiddleCenter, bold: true);

        // Over it all, the whole screen is the button: drawn as nothing, so the shade stays flat.
        var dismiss = panel.CreateChild("Dismiss");
        dismiss.Add(UiRect.Fill());
        dismiss.Add(new UiButton());
        return panel;
    }

    // A mode with a rule gets the rule on the menu and a cover on its button that says what opens it.
    private static void Lock(World world, UiButton button, int mode)
    {
        foreach (var (target, from, above) in UnlockRules)
        {
            if (target != mode) continue;
            world.Create("Unlock " + button.Object.Name).Add(new LevelUnlockSystem { level = from, targetHigh = above, unlockLevel = mode });
            var cover = button.Object.CreateChild("Cover");
            cover.Add(UiRect.Fill());
            cover.Add(new UiImage { Sprite = Sprite.Panel(18f, 3f), Tint = Palette.PanelFill.WithAlpha(0.82f), BlocksPointer = true });
            var hint = cover.CreateChild("Hint");
            hint.Add(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Pivot = new Vector2(1f, 0.5f), AnchoredPosition = new Vector2(-22f, 0f), Size = new Vector2(-44f, 0f) });
            hint.Add(new TextLabel { Text = LockedText(from, above), FontSize = 22f, Bold = true, Color = Palette.HighText, Alignment = TextAlignment.MiddleRight, Outline = false });
            var name = cover.CreateChild("Name");
            name.Add(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Pivot = new Vector2(0f, 0.5f), AnchoredPosition = new Vector2(26f, 0f), Size = new Vector2(-52f, 0f) });
            name.Add(new TextLabel { Text = LoadingBar.NiceName(button.Object.Name), FontSize = 32f, Bold = true, Color = Palette.Text.WithAlpha(0.55f), Alignment = TextAlignment.MiddleLeft, Outline = false });
            cover.Add(new LevelUnlockChecker { levelId = mode });
            button.Object.Add(new ModeCover { button = button, cover = cover, levelId = mode });
            button.Interactable = false;
            return;
        }
    }

    /// <summary>What the cover of a locked mode says, e.g. "Score 500 in Endless" (the rule wants more than its threshold, so the score shown is the first that opens it).</summary>
    public static string LockedText(int from, int above) =>
        LockedPrefix + (above + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " in " + ModeName(from);

    private static string ModeName(int mode) => mode switch
    {
        ModeIndices.Endless => SceneNames.Endless,
        ModeIndices.Backup => BackupScene.Name,
        ModeIndices.Gauntlet => GauntletScene.Name,
        ModeIndices.Sprint => SprintScene.Name,
        _ => "mode " + mode.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    // ---- the corner of the world ------------------------------------------------------------------------

    private static CharacterTemplate Corner(World world)
    {
        var sun = world.Create("Sun", null, new Vector3(10f, 14f, 9f));
        sun.Transform.LookAt(new Vector3(0f, 0f, 0f));
        sun.Add(new DirectionalLight { Color = Palette.MenuSun, Intensity = 1.15f, AmbientColor = Palette.MenuAmbient });

        var ground = world.Create("Ground");
        ground.Add(new MeshRenderer(MeshFactory.Plane(90f, 90f), new Material(Palette.GrassDark.Scaled(0.8f), GameArt.NeutralNoise, "Menu grass") { Tiling = new Vector2(12f, 12f) }) { CastShadow = false });
        var yard = world.Create("Yard", null, new Vector3(0f, 0.03f, 0f));
        yard.Add(new MeshRenderer(MeshFactory.Cylinder(3.4f, 0.06f, 40), new Material(Palette.RockDark, GameArt.NeutralNoise, "Yard stone")) { CastShadow = false });

        // Two lanterns light the corner; their glow is what the bloom picks up.
        var lanternGlow = new Material(Palette.Lantern, null, "Lantern") { Emission = Palette.Lantern.Scaled(0.9f) };
        var post = new Material(Palette.Trunk, GameArt.NeutralNoise, "Lantern post");
        foreach (var at in new[] { new Vector3(-1.6f, 0f, 3.0f), new Vector3(-2.4f, 0f, -3.4f) })
        {
            var lantern = world.Create("Lantern", null, at);
            world.Create("Post", lantern, new Vector3(0f, 1.1f, 0f)).Add(new MeshRenderer(MeshFactory.Box(new Vector3(0.16f, 2.2f, 0.16f)), post));
            world.Create("Light", lantern, new Vector3(0f, 2.35f, 0f)).Add(new MeshRenderer(MeshFactory.RoundedBox(new Vector3(0.5f, 0.6f, 0.5f), 0.12f), lanternGlow) { CastShadow = false });
            world.Create("Cap", lantern, new Vector3(0f, 2.72f, 0f)).Add(new MeshRenderer(MeshFactory.Cone(0.45f, 0.3f, 12), post) { CastShadow = false });
        }

        // Centred meshes: each part stands at half its height.
        var plinth = world.Create("Plinth", null, new Vector3(0f, 0.125f, 0f));
        plinth.Add(new MeshRenderer(MeshFactory.Cylinder(PlinthRadius + 0.25f, 0.25f, 32), new Material(Palette.PlinthDark, GameArt.NeutralNoise, "Plinth base")));
        var top = world.Create("Plinth Top", plinth, new Vector3(0f, 0.125f + (PlinthHeight - 0.25f) * 0.5f, 0f));
        top.Add(new MeshRenderer(MeshFactory.Cylinder(PlinthRadius, PlinthHeight - 0.25f, 32), new Material(Palette.Plinth, GameArt.NeutralNoise, "Plinth")));

        var hero = CharacterTemplate.Build("Player");
        hero.Body.IsKinematic = true;
        hero.Body.UseGravity = false;
        hero.Root.Transform.LocalPosition = new Vector3(0f, PlinthHeight + CharacterTemplate.ColliderRadius, 0f);
        hero.Root.Transform.Rotation = MathEx.FromEulerDegrees(0f, -120f, 0f);
        hero.Model.Animator.SetBool(CharacterAnimations.RunningFlag, false);
        hero.Root.Add(new Turntable { degreesPerSecond = TurnSpeed });
        hero.Model.Animator.Object.Add(new MovementAnimation()); // hold up or down and the ninja runs on the spot
        world.Add(hero.Root);

        // Behind the plinth, bamboo, pines and rocks close the corner in; the path runs off to the left.
        for (var i = 0; i < 5; i++)
        {
            world.Clone(TrackPieces.Scenery(i), new Vector3(-14f + i * 0.5f, 0f, -22f + i * 11f), MathEx.FromEulerDegrees(0f, 90f, 0f));
        }

        for (var i = 0; i < 3; i++)
        {
            world.Clone(TrackPieces.Scenery(i + 2), new Vector3(-6f - i * 10f, 0f, -14f), Quaternion.Identity);
        }

        var camera = world.Create("Main Camera", null, CameraAt);
        camera.Transform.LookAt(CameraLooksAt);
        camera.Add(new Camera
        {
            FieldOfView = 44f,
            Near = 0.3f,
            Far = 200f,
            SkyTop = Palette.MenuSkyTop,
            SkyHorizon = Palette.MenuSkyHorizon,
            FogColor = Palette.MenuSkyHorizon,
            FogDensity = 0.02f,
        });
        camera.Add(new PostProcessing { Bloom = 0.25f, Vignette = 0.35f });
        camera.Add(new EffectMute());
        return hero;
    }

    // ---- pieces of the UI -------------------------------------------------------------------------------

    private static UiRect TopLeft(Vector2 at, Vector2 size) =>
        new() { AnchorMin = new Vector2(0f, 1f), AnchorMax = new Vector2(0f, 1f), Pivot = new Vector2(0f, 1f), AnchoredPosition = at, Size = size };

    private static UiButton Button(SceneObject parent, string name, string text, Vector2 at, Vector2 size, Color color, float fontSize) =>
        Button(parent, name, text, TopLeft(at, size), color, fontSize);

    private static UiButton Button(SceneObject parent, string name, string text, UiRect rect, Color color, float fontSize)
    {
        var obj = parent.CreateChild(name);
        obj.Add(rect);
        obj.Add(new UiImage { Sprite = Sprite.Panel(18f, 3f), Tint = color });
        var button = obj.Add(new UiButton());
        var caption = obj.CreateChild("Caption");
        caption.Add(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Pivot = new Vector2(0f, 0.5f), AnchoredPosition = new Vector2(26f, 0f), Size = new Vector2(-52f, 0f) });
        caption.Add(new TextLabel { Text = text, FontSize = fontSize, Bold = true, Color = Palette.TextDark, Alignment = TextAlignment.MiddleLeft, Outline = false });
        return button;
    }

    // A second line on the button's right: a highscore, a note.
    private static TextLabel Side(UiButton button, string name, string text, Color color)
    {
        var obj = button.Object.CreateChild(name);
        obj.Add(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Pivot = new Vector2(1f, 0.5f), AnchoredPosition = new Vector2(-22f, 0f), Size = new Vector2(-44f, 0f) });
        return obj.Add(new TextLabel { Text = text, FontSize = 26f, Bold = false, Color = color.WithAlpha(0.75f), Alignment = TextAlignment.MiddleRight, Outline = false });
    }

    private static void Icon(UiButton button, IconGlyph glyph, float height)
    {
        var obj = button.Object.CreateChild("Icon");
        obj.Add(new UiRect { AnchorMin = new Vector2(1f, 0.5f), AnchorMax = new Vector2(1f, 0.5f), Pivot = new Vector2(1f, 0.5f), AnchoredPosition = new Vector2(-22f, 0f), Size = new Vector2(height * 0.5f, height * 0.5f) });
        obj.Add(new UiImage { Sprite = Sprite.Icon(glyph), Tint = Palette.TextDark });
    }

    private static void Purse(SceneObject canvas)
    {
        var purse = canvas.CreateChild("Purse");
        purse.Add(UiRect.At(new Vector2(1f, 1f), new Vector2(-36f, -30f), new Vector2(230f, 68f)));
        purse.Add(new UiImage { Sprite = Sprite.Panel(20f), Tint = Palette.PanelFill.WithAlpha(0.8f) });
        var coin = purse.CreateChild("Coin");
        coin.Add(new UiRect { AnchorMin = new Vector2(0f, 0.5f), AnchorMax = new Vector2(0f, 0.5f), Pivot = new Vector2(0f, 0.5f), AnchoredPosition = new Vector2(14f, 0f), Size = new Vector2(46f, 46f) });
        coin.Add(new UiImage { Sprite = CoinArt.Icon, PreserveAspect = true });
        var text = purse.CreateChild("GoldText");
        text.Add(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Pivot = new Vector2(0f, 0.5f), AnchoredPosition = new Vector2(72f, 0f), Size = new Vector2(-86f, 0f) });
        text.Add(new TextLabel { Text = "x0", FontSize = 38f, Bold = true, Color = Palette.HighText, Alignment = TextAlignment.MiddleLeft, Outline = false });
        purse.Add(new ShopGold { goldText = text });
    }

    private static SceneObject Shade(SceneObject canvas, string name)
    {
        var shade = canvas.CreateChild(name);
        shade.Add(UiRect.Fill());
        shade.Add(new UiImage { Sprite = Sprite.Panel(0f), Tint = new Color(0.02f, 0.03f, 0.08f, 0.6f), BlocksPointer = true });
        return shade;
    }

    private static (SceneObject Prompt, UiButton Stay, UiButton Quit) QuitPanel(World world)
    {
        var canvas = world.Add(HudWidgets.Canvas(null, "Quit"));
        canvas.GetComponent<Canvas>()!.SortOrder = 20;
        var prompt = Shade(canvas, "Quit Prompt");
        var panel = prompt.CreateChild("Panel");
        panel.Add(UiRect.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540f, 250f)));
        panel.Add(new UiImage { Sprite = Sprite.Panel(28f, 4f), Tint = Palette.PanelFill, BlocksPointer = true });
        HudWidgets.Label(panel, "Question", QuitQuestion, UiRect.At(new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(500f, 64f)), 46f, Palette.Text, TextAlignment.MiddleCenter, bold: true);
        var stay = PromptButton(panel, "Stay", StayText, new Vector2(-125f, 40f), Palette.ButtonRunAgain);
        var quit = PromptButton(panel, "Quit", QuitText, new Vector2(125f, 40f), Palette.ButtonQuit);
        prompt.SetActive(false);
        return (prompt, stay, quit);
    }

    private static UiButton PromptButton(SceneObject panel, string name, string text, Vector2 at, Color color)
    {
        var obj = panel.CreateChild(name);
        obj.Add(new UiRect { AnchorMin = new Vector2(0.5f, 0f), AnchorMax = new Vector2(0.5f, 0f), Pivot = new Vector2(0.5f, 0f), AnchoredPosition = at, Size = new Vector2(210f, 66f) });
        obj.Add(new UiImage { Sprite = Sprite.Panel(18f, 3f), Tint = color });
        var button = obj.Add(new UiButton());
        var caption = obj.CreateChild("Caption");
        caption.Add(UiRect.Fill());
        caption.Add(new TextLabel { Text = text, FontSize = 34f, Bold = true, Color = Palette.TextDark, Outline = false });
        return button;
    }

    // Opens a panel built elsewhere with the focus on its first button, so the keyboard carries on inside it.
    private static void Open(World world, SceneObject panel)
    {
        panel.SetActive(true);
        foreach (var b in panel.GetComponentsInChildren<UiButton>())
        {
            if (!b.Interactable) continue;
            world.Ui.FocusedButton = b;
            break;
        }
    }
}
