using System.Numerics;
using Koril.Game.Art;
using Koril.Game.Presentation;
using Koril.Game.Run;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Input;
using Koril.Platform.Physics;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Scenes.Tutorial;

/// <summary>
/// The tutorial: a short laid-out course where Master Rin stops the run in front of each obstacle and explains the
/// one move that passes it: a log to jump, two lanes shut on the right and then on the left, a crate to dash
/// through, a target to knock down with a shuriken. Each lesson waits, frozen, for its own gesture. Then every
/// move is open for a free stretch, a last word, and back to the menu, remembered as done.
/// </summary>
public static class TutorialScene
{
    public const string Name = SceneNames.Tutorial;

    /// <summary>The run's highscore slot the tutorial's score would go to; nothing there is shown or saved.</summary>
    public const int LevelIndex = 999;

    public const string Mentor = "Master Rin";
    public const string SkipText = "Skip tutorial";
    public const string AgainText = "?";
    public const string MoreText = "Click, Enter or Space  \u2192";
    public const string FreeText = "All yours: every move is open";

    /// <summary>Where things stand along the course (x): each obstacle, and how far before it its lesson stops the run.</summary>
    public static class Course
    {
        public const float JumpAt = 80f;
        public const float LeftAt = 180f;
        public const float RightAt = 280f;
        public const float DashAt = 380f;
        public const float ThrowAt = 480f;
        public const float FreeHurdleAt = 590f;
        public const float FreePadAt = 640f;
        public const float CloseAt = 700f;
        public const float End = 820f;

        /// <summary>A jump leaves the ground this far before the log and clears it on the way up.</summary>
        public const float JumpLead = 9f;

        /// <summary>A lane change is over within a few units: the wall is well past that.</summary>
        public const float LaneLead = 16f;

        /// <summary>The dash's slash reaches a crate this close almost at once.</summary>
        public const float DashLead = 8f;

        /// <summary>The shuriken, faster than the runner, reaches the target long before the runner does.</summary>
        public const float ThrowLead = 24f;
    }

    /// <summary>What the master says, in order. Sentences are broken into lines here; the box does not wrap.</summary>
    public static class Lines
    {
        public static readonly string[] Intro =
        [
            "Welcome, young runner. I am Rin, and this road\nis where I teach every ninja their moves.",
            "I will stop the road before each obstacle and\nshow you the one move that gets you past it.",
            "Click, or press Enter or Space, when you have\nread a line. Know it all? Skip, top right.",
        ];

        public static readonly string[] Jump =
        [
            "A spiked log lies across your lane.\nTouch it and the run is over.",
            "Swipe up to jump over it. The keys that\ndo the same are written on the card above.",
        ];

        public static readonly string[] Left =
        [
            "Walls! The middle lane and the right one are shut.\nOnly the left lane is free.",
            "Swipe left to change into the lane on your left.",
        ];

        public static readonly string[] Right =
        [
            "Now your lane is blocked, and the middle is clear.",
            "Swipe right to go back one lane to the right.",
        ];

        public static readonly string[] Dash =
        [
            "A crate. Run into it and you fall, but a dash\nslashes straight through it.",
            "Swipe down to dash. Each dash costs one blue orb;\nthey fill again as you run.",
        ];

        public static readonly string[] Throw =
        [
            "A practice target blocks the road.\nKnock it down from afar.",
            "Click, or tap, to throw a shuriken. Each throw\nuses one star; they come back in time.",
        ];

        public static readonly string[] Closing =
        [
            "Well done! You know every move now.",
            "The real roads never end and never wait.\nGo, and may your scarf fly far.",
        ];
    }

    public static void Build(World world) => BuildSteps.RunAll(BuildInChunks(world));

    /// <summary>The scene in chunks with its progress (0..1) between them, for a load in the background.</summary>
    public static IEnumerable<float> BuildInChunks(World world)
    {
        var built = new Built<RunKit>();
        foreach (var p in BuildSteps.Within(RunKit.BuildInChunks(world, Name, LevelIndex, built), 0f, 0.6f)) yield return p;
        var run = built.Value!;
        var pc = Prepare(world, run);
        yield return 0.65f;

        LayTrack(world);
        yield return 0.75f;
        Obstacles(world, run.Sounds);
        yield return 0.85f;

        var loader = run.Hud.Canvas.GetComponent<LoadScene>()!;
        DialogueBox(world, run.Sounds, loader);
        yield return 0.9f;
        Lessons(world, run, pc, loader);
        yield return 1f;
    }

    // The kit's run, made a lesson: gestures read while frozen, every gate shut, a full stock, no count, no score.
    private static PlayerController Prepare(World world, RunKit run)
    {
        var pc = run.Controller;
        pc.tutorialMode = true;
        pc.canJump = pc.canDash = pc.canSwipeL = pc.canSwipeR = pc.canShoot = false;
        pc.manaOrb = RunKit.Run.ManaMax;
        pc.shurikenOrb = RunKit.Run.ShurikenMax;
        if (world.FindComponent<RunReady>() is { } ready) ready.beats = 0;
        run.Hud.Score.Object.SetActive(false);
        run.Hud.High.Object.SetActive(false);
        run.Hud.NewHigh.Object.SetActive(false);
        run.Hud.EndPanel.SaveHighscore.Object.SetActive(false);
        return pc;
    }

    private static void LayTrack(World world)
    {
        const float first = -20f;
        var tiles = (int)MathF.Ceiling((Course.End - first) / PieceSizes.Tile.X);
        for (var i = 0; i < tiles; i++)
        {
            var x = first + i * PieceSizes.Tile.X;
            world.Clone(TrackPieces.GroundTile(), new Vector3(x + PieceSizes.Tile.X * 0.5f, 0f, 0f), Quaternion.Identity);
            foreach (var left in new[] { true, false }) world.Clone(TrackKit.SceneryStrip(i, left), TrackKit.SceneryStart(x, left), Quaternion.Identity);
        }
    }

    private static void Obstacles(World world, Smanager sounds)
    {
        var lane = PieceSizes.LaneZ; // lane 1 (right on screen), 2, 3 (left on screen)
        world.Clone(TrackPieces.Hurdle(), new Vector3(Course.JumpAt, 0f, lane[1]), Quaternion.Identity);
        world.Clone(TrackPieces.Wall(), new Vector3(Course.LeftAt, 0f, lane[0]), Quaternion.Identity);
        world.Clone(TrackPieces.Wall(), new Vector3(Course.LeftAt, 0f, lane[1]), Quaternion.Identity);
        world.Clone(TrackPieces.Wall(), new Vector3(Course.RightAt, 0f, lane[2]), Quaternion.Identity);
        world.Clone(TrackPieces.Wall(), new Vector3(Course.RightAt, 0f, lane[0]), Quaternion.Identity);
        world.Clone(TrackPieces.Crate(), new Vector3(Course.DashAt, 0f, lane[1]), Quaternion.Identity);
        PracticeTarget(world, sounds, new Vector3(Course.ThrowAt, 0f, lane[1]));

        // The free stretch: a log to jump or dodge and a launch pad off to the left, for the fun of it.
        world.Clone(TrackPieces.Hurdle(), new Vector3(Course.FreeHurdleAt, 0f, lane[1]), Quaternion.Identity);
        world.Clone(TrackPieces.LaunchPad(), new Vector3(Course.FreePadAt, 0f, lane[2]), Quaternion.Identity);
    }

    // Deadly to run into; its hit zone, a little in front, meets only shuriken.
    private static void PracticeTarget(World world, Smanager sounds, Vector3 at)
    {
        var target = world.Create("Practice Target", null, at);
        target.Tag = Tags.Death;
        target.Layer = Layers.Deadly;
        target.Add(new MeshRenderer(TutorialArt.Target, GameArt.VertexLit));
        target.Add(new BoxCollider { Size = TutorialArt.TargetSize, Center = new Vector3(0f, TutorialArt.TargetSize.Y * 0.5f, 0f) });
        var zone = world.Create("Hit Zone", target, new Vector3(-1f, 0f, 0f));
        zone.Layer = Layers.WeakSpot;
        zone.Add(new BoxCollider { Size = new Vector3(2f, 8f, 5.6f), Center = new Vector3(0f, 4f, 0f), IsTrigger = true });
        zone.Add(new TutorialTarget { board = target, remnant = TrackPieces.BrokenCrate(), Smanager = sounds });
    }

    // ---- the dialogue box ---------------------------------------------------------------------------

    private static void DialogueBox(World world, Smanager sounds, LoadScene loader)
    {
        // Under the pause panel, over the HUD.
        var canvas = world.Add(HudWidgets.Canvas(null, "Dialogue"));
        canvas.GetComponent<Canvas>()!.SortOrder = 5;
        var anim = canvas.Add(new Koril.Platform.Animation.Animator());

        var panel = canvas.CreateChild("Box");
        panel.Add(new UiRect { AnchorMin = new Vector2(0.5f, 0f), AnchorMax = new Vector2(0.5f, 0f), Pivot = new Vector2(0.5f, 0f), AnchoredPosition = new Vector2(0f, 12f), Size = new Vector2(1100f, 146f) });
        panel.Add(new UiImage { Sprite = Sprite.Panel(30f, 4f), Tint = Palette.PanelFill });
        // The whole box is the continue button: a click anywhere on it reads on.
        var next = panel.Add(new UiButton { HoverTint = new Color(1.06f, 1.06f, 1.06f), PressedTint = new Color(0.9f, 0.9f, 0.9f) });

        var ring = panel.CreateChild("Portrait Ring");
        ring.Add(new UiRect { AnchorMin = new Vector2(0f, 0.5f), AnchorMax = new Vector2(0f, 0.5f), Pivot = new Vector2(0f, 0.5f), AnchoredPosition = new Vector2(16f, 0f), Size = new Vector2(124f, 124f) });
        ring.Add(new UiImage { Sprite = Sprite.Circle(), Tint = Palette.HighText });
        var portrait = ring.CreateChild("Portrait");
        portrait.Add(new UiRect { AnchoredPosition = Vector2.Zero, Size = new Vector2(114f, 114f) });
        portrait.Add(new UiImage { Sprite = TutorialArt.Mentor, PreserveAspect = true });

        var name = HudWidgets.Label(panel, "Name", "", UiRect.At(new Vector2(0f, 1f), new Vector2(162f, -10f), new Vector2(520f, 40f)), 30f, Palette.HighText, TextAlignment.TopLeft, bold: true);
        var text = HudWidgets.Label(panel, "Text", "", UiRect.At(new Vector2(0f, 1f), new Vector2(162f, -50f), new Vector2(900f, 90f)), 29f, Palette.Text, TextAlignment.TopLeft, bold: false);
        var more = HudWidgets.Label(panel, "More", MoreText, UiRect.At(new Vector2(1f, 1f), new Vector2(-24f, -16f), new Vector2(420f, 30f)), 22f, Palette.Text.WithAlpha(0.75f), TextAlignment.MiddleRight, bold: false).Object;

        var skip = panel.CreateChild("Skip");
        skip.Add(new UiRect { AnchorMin = new Vector2(1f, 1f), AnchorMax = new Vector2(1f, 1f), Pivot = new Vector2(1f, 0f), AnchoredPosition = new Vector2(-18f, 10f), Size = new Vector2(220f, 46f) });
        skip.Add(new UiImage { Sprite = Sprite.Panel(16f, 3f), Tint = Palette.ButtonSoft });
        var skipButton = skip.Add(new UiButton());
        var caption = skip.CreateChild("Caption");
        caption.Add(UiRect.Fill());
        caption.Add(new TextLabel { Text = SkipText, FontSize = 26f, Bold = true, Color = Palette.TextDark, Outline = false });

        var manager = canvas.Add(new DialogueManager { nameText = name.Object, dialogueText = text.Object, anim = anim });
        canvas.Add(new DialogueBox { anim = anim, manager = manager, panel = panel, more = more });
        var sound = canvas.Add(new ButtonSound { Smanager = sounds });
        next.AddClick(manager.DisplayNextSentence);
        skipButton.AddClick(loader.SceneLoader, 0f);
        foreach (var b in new[] { next, skipButton }) b.AddClick(sound.SoundPressed, SoundNames.Button);
        panel.SetActive(false);
    }

    // ---- the lessons --------------------------------------------------------------------------------

    private static void Lessons(World world, RunKit run, PlayerController pc, LoadScene loader)
    {
        var player = run.Character.Root.Transform;
        var canvas = run.Hud.Canvas;

        // Shuts every gate while the game runs between the lessons.
        var gatekeeper = world.Create("Gatekeeper");
        gatekeeper.Add(new ControlDisabler { pc = pc });

        // The end, built first so each lesson can point at what follows it.
        var finish = world.Create("Finish");
        finish.Add(new FinishTutorial { loader = loader, wait = 0.5f });
        finish.SetActive(false);
        var freeLabel = HudWidgets.Label(canvas, "Free Run", FreeText, UiRect.At(new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(900f, 56f)), 40f, Palette.HighText, TextAlignment.MiddleCenter, bold: true).Object;
        freeLabel.SetActive(false);
        var closing = Talk(world, "Closing", Lines.Closing, finish);
        var closingCue = Cue(world, "Closing Cue", player, Course.CloseAt, [closing], [freeLabel]);

        var free = world.Create("Free Run");
        free.Add(new DisableTutorial { pc = pc });
        free.SetActive(false);
        // The disabler goes first, so it cannot shut the gates DisableTutorial has just opened.
        var freeCue = Cue(world, "Free Cue", player, float.NegativeInfinity, [free, freeLabel, closingCue], [gatekeeper]);

        var throwCue = Lesson(world, canvas, player, "Throw", Course.ThrowAt - Course.ThrowLead, Lines.Throw, new ShootTutorial(), Gesture.Tap, pc, freeCue);
        var dashCue = Lesson(world, canvas, player, "Dash", Course.DashAt - Course.DashLead, Lines.Dash, new SlashTutorial(), Gesture.SwipeDown, pc, throwCue);
        var rightCue = Lesson(world, canvas, player, "Lane right", Course.RightAt - Course.LaneLead, Lines.Right, new SwipeTutorial { R = false }, Gesture.SwipeRight, pc, dashCue);
        var leftCue = Lesson(world, canvas, player, "Lane left", Course.LeftAt - Course.LaneLead, Lines.Left, new SwipeTutorial { R = true }, Gesture.SwipeLeft, pc, rightCue);
        var jumpCue = Lesson(world, canvas, player, "Jump", Course.JumpAt - Course.JumpLead, Lines.Jump, new JumpTutorial(), Gesture.SwipeUp, pc, leftCue);

        // The welcome starts as the scene begins; the first mark waits for it to close.
        var intro = world.Create("Intro Talk");
        intro.Add(new StartDialogue { dialogue = new Dialogue { name = Mentor, sentences = Lines.Intro }, then = jumpCue });
    }

    // A mark before an obstacle, the master's talk it opens, and the lesson the talk leads to, whose completion
    // shows the mark of the next one. The mark is returned, hidden.
    private static SceneObject Lesson(World world, SceneObject canvas, Transform player, string title, float stopAt, string[] lines, TutorialStep step, Gesture gesture, PlayerController pc, SceneObject next)
    {
        var dialogue = new Dialogue { name = Mentor, sentences = lines };

        // The card over the road while the lesson waits: what to do, and with which keys.
        var card = canvas.CreateChild("Lesson " + title);
        card.Add(UiRect.At(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(600f, 124f)));
        card.Add(new UiImage { Sprite = Sprite.Panel(26f, 4f), Tint = Palette.PanelFill });
        HudWidgets.Label(card, "Title", title, UiRect.At(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(560f, 52f)), 44f, Palette.HighText, TextAlignment.MiddleCenter, bold: true);
        var keys = HudWidgets.Label(card, "Keys", "", UiRect.At(new Vector2(0.5f, 1f), new Vector2(0f, -66f), new Vector2(560f, 44f)), 34f, Palette.Text, TextAlignment.MiddleCenter, bold: true);
        card.Add(new TutorialHint { label = keys, gesture = gesture });

        // "?" says it all again.
        var again = card.CreateChild("Again");
        again.Add(new UiRect { AnchorMin = new Vector2(1f, 0.5f), AnchorMax = new Vector2(1f, 0.5f), Pivot = new Vector2(1f, 0.5f), AnchoredPosition = new Vector2(-14f, 0f), Size = new Vector2(56f, 56f) });
        again.Add(new UiImage { Sprite = Sprite.Circle(), Tint = Palette.ButtonSoft });
        var againButton = again.Add(new UiButton());
        var mark = again.CreateChild("Mark");
        mark.Add(UiRect.Fill());
        mark.Add(new TextLabel { Text = AgainText, FontSize = 36f, Bold = true, Color = Palette.TextDark, Outline = false });
        againButton.AddClick(again.Add(new DialogueTrigger { dialogue = dialogue }).TriggerDialogue);

        step.pc = pc;
        step.screenSen = RunKit.Run.SwipeThreshold;
        step.target = next;
        card.Add(step);
        card.SetActive(false);

        var talk = Talk(world, title, lines, card);
        return Cue(world, title + " Cue", player, stopAt, [talk], []);
    }

    private static SceneObject Talk(World world, string title, string[] lines, SceneObject then)
    {
        var talk = world.Create(title + " Talk");
        talk.Add(new StartDialogue { dialogue = new Dialogue { name = Mentor, sentences = lines }, then = then });
        talk.SetActive(false);
        return talk;
    }

    private static SceneObject Cue(World world, string name, Transform player, float atX, SceneObject[] show, SceneObject[] hide)
    {
        var cue = world.Create(name);
        cue.Add(new TutorialCue { player = player, atX = atX, show = show, hide = hide });
        cue.SetActive(false);
        return cue;
    }
}
