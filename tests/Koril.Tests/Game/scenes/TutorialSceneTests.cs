/*
 * Plays the tutorial from start to finish through simulated input, once by keyboard and once by
 * mouse, and checks the return to the menu. Play is the shared loop: it watches the dialogue, the
 * current lesson and the runner, and calls the input actions each test hands in. MenuWithSounds
 * comes before it and AssertFinished after it. The shorter tests cover skipping, a key press
 * carrying over into a lesson, and the key names shown in hints.
 */
using System.Numerics;
using Koril.Game;
using Koril.Game.Presentation;
using Koril.Game.Run;
using Koril.Game.Scenes;
using Koril.Game.Scenes.Tutorial;
using Koril.Platform;
using Koril.Platform.Input;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

/// <summary>The tutorial played from the menu and back, the way a newcomer would: with the keyboard alone, or the mouse alone.</summary>
[Collection(GameCollection.Name)]
public sealed class TutorialSceneTests
{
    /// <summary>
    /// Limits the passes through the loop in Play, so a tutorial that gets stuck ends in a failed
    /// check and not in an endless test.
    /// </summary>
    private const int MaxFrames = 12_000;

    private static World NewWorld() => new(new WorldOptions { Seed = 11, Scenes = GameScenes.CreateRegistry() });

    // What the desktop backend does with a key: the key itself and, if it is bound, its gesture.
    private static void Key(World world, Key key)
    {
        // Press and release each get a frame of their own, so the game sees the key go down before
        // it comes up. One call therefore moves the world on by two frames.
        world.Input.KeyPressed(key);
        if (world.Input.Bindings.TryGetGesture(key, out var gesture)) world.Input.QueueGesture(gesture);
        world.Tick(Worlds.Frame);
        world.Input.KeyReleased(key);
        world.Tick(Worlds.Frame);
    }

    /// <summary>
    /// Takes the first active object of that name that has a UiRect, since the same name may also
    /// belong to hidden or non-UI objects. First throws if there is none.
    /// </summary>
    private static Vector2 Centre(World world, string name) =>
        UiScenes.CenterOf(world, world.Objects.First(o => o.Name == name && o.ActiveInHierarchy && o.GetComponent<UiRect>() != null).GetComponent<UiRect>()!);

    /// <summary>
    /// The more specific swipe case must stand before the general one, which takes the rest; Space
    /// is left for the shooting lesson. The enum is written out in full because inside this class
    /// the bare word Key means the method above.
    /// </summary>
    private static Key KeyFor(TutorialStep step) => step switch
    {
        JumpTutorial => Koril.Platform.Input.Key.Up,
        SlashTutorial => Koril.Platform.Input.Key.Down,
        SwipeTutorial { R: true } => Koril.Platform.Input.Key.Left,
        SwipeTutorial => Koril.Platform.Input.Key.Right,
        _ => Koril.Platform.Input.Key.Space,
    };

    /// <summary>
    /// The mouse counterpart of KeyFor, as an offset in screen units with up positive. Zero means
    /// press and release on one spot, which is a click and answers the shooting lesson.
    /// </summary>
    private static Vector2 SwipeFor(TutorialStep step) => step switch
    {
        JumpTutorial => new Vector2(0f, 200f),
        SlashTutorial => new Vector2(0f, -200f),
        SwipeTutorial { R: true } => new Vector2(-200f, 0f),
        SwipeTutorial => new Vector2(200f, 0f),
        _ => Vector2.Zero,
    };

    /// <summary>
    /// Plays the tutorial to its end: reads each line to its end and goes on, answers each lesson with its gesture,
    /// jumps the log of the free stretch. Returns the lessons in the order they came. The character must never fall.
    /// </summary>
    private static List<string> Play(World world, Action<World> next, Action<World, TutorialStep> answer, Action<World> jump)
    {
        var lessons = new List<string>();
        var jumped = false;
        for (var frame = 0; frame < MaxFrames && world.CurrentScene == SceneNames.Tutorial; frame++)
        {
            // Read again on each pass, because the instance can be missing before the scene is up;
            // the patterns below simply do not match null.
            var pc = PlayerController.Instance;
            Assert.False(pc is { isDead: true }, $"the character fell at x {pc?.Transform.Position.X}");
            var dialogue = world.FindComponent<DialogueManager>();
            var step = world.FindComponent<TutorialStep>();
            // A line is passed on only once it has finished typing; until then the last branch
            // just lets time go by.
            if (dialogue is { isOpen: true, typing: false })
            {
                next(world);
            }
            else if (step != null && world.Time.Scale == 0f && dialogue is { isOpen: false })
            {
                // Reached only with time stopped and the dialogue closed, so the lesson is waiting
                // for input. If an answer failed to end the lesson, the next pass would add it a
                // second time and the exact list in AssertFinished would not match.
                lessons.Add(step.GetType().Name + (step is SwipeTutorial s ? (s.R ? " left" : " right") : ""));
                answer(world, step);
            }
            else if (!jumped && pc is { tutorialMode: false } && pc.Transform.Position.X > TutorialScene.Course.FreeHurdleAt - 10f)
            {
                // The flag allows a single jump, made once the runner is within 10 units of the
                // free hurdle.
                jumped = true;
                jump(world);
            }
            else
            {
                world.Tick(Worlds.Frame);
            }
        }

        return lessons;
    }

    // The menu's sounds are made on a worker; a click before they are in would be a silent one, and says so.
    private static void MenuWithSounds(World world)
    {
        world.BuildScene(SceneNames.MainMenu);
        var sounds = world.Find("Sounds")!.GetComponent<Smanager>()!;
        for (var i = 0; i < 2000 && sounds.ButtonPressed == null; i++)
        {
            // Ticks advance only game time, while the worker needs real time. The sleeps allow it
            // about ten seconds in total before the loop gives up.
            Thread.Sleep(5);
            world.Tick(Worlds.Frame);
        }

        world.Run(2);
    }

    private static void RunUntil(World world, string scene)
    {
        for (var i = 0; i < 900 && world.CurrentScene != scene; i++) world.Tick(Worlds.Frame);
        // Fails here when 900 frames were not enough, so later checks do not run against the wrong
        // scene.
        Assert.Equal(scene, world.CurrentScene);
    }

    private static void AssertFinished(World world, List<string> lessons)
    {
        // Compares names, sides and order, so a lesson that is missing, repeated or out of turn
        // fails.
        Assert.Equal(["JumpTutorial", "SwipeTutorial left", "SwipeTutorial right", "SlashTutorial", "ShootTutorial"], lessons);
        RunUntil(world, SceneNames.MainMenu);
        world.Run(2);
        // The default of 0 stands for a key that was never written, so only a stored 1 passes.
        Assert.Equal(1, world.Prefs.GetInt(SettingKeys.TutorialDone, 0));
        // Looks for the mark by its parent too, so a Done object elsewhere in the menu does not
        // count.
        var done = world.Objects.FirstOrDefault(o => o.Name == "Done" && o.Parent?.Name == "Tutorial");
        Assert.NotNull(done);
        Assert.Equal(0, world.ExceptionCount);
        var complaints = world.Log.Lines.Where(l => l.StartsWith("Warning", StringComparison.Ordinal) || l.StartsWith("Error", StringComparison.Ordinal)).ToList();
        // Joins the lines into the message, so a failure shows what was logged.
        Assert.True(complaints.Count == 0, string.Join("\n", complaints));
    }

    [Fact]
    public void The_keyboard_alone_takes_a_newcomer_from_the_menu_through_every_lesson_and_back()
    {
        using var world = NewWorld();
        MenuWithSounds(world);
        // The mark must be missing beforehand, or finding it at the end would prove nothing.
        Assert.DoesNotContain(world.Objects, o => o.Name == "Done");

        Key(world, Koril.Platform.Input.Key.Down);
        // Confirms the focus before Enter is pressed, so a changed menu order fails here and not
        // by opening another scene.
        Assert.Equal("Tutorial", world.Ui.FocusedButton?.Object.Name);
        Key(world, Koril.Platform.Input.Key.Enter);
        RunUntil(world, SceneNames.Tutorial);

        // Jumps over the free hurdle with W, while the jump lesson is answered with the up arrow,
        // so both bindings get used.
        var lessons = Play(world,
            next: w => Key(w, Koril.Platform.Input.Key.Enter),
            answer: (w, step) => Key(w, KeyFor(step)),
            jump: w => Key(w, Koril.Platform.Input.Key.W));

        AssertFinished(world, lessons);
    }

    [Fact]
    public void The_mouse_alone_takes_a_newcomer_from_the_menu_through_every_lesson_and_back()
    {
        using var world = NewWorld();
        MenuWithSounds(world);

        world.Press(Centre(world, "Tutorial"));
        RunUntil(world, SceneNames.Tutorial);
        var middle = new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.45f);

        // The free jump is dragged slightly to the left, 40 across against 200 up, and must still
        // be read as a swipe up.
        var lessons = Play(world,
            next: w => w.Press(Centre(w, "Box")),
            answer: (w, step) => w.Drag(middle, middle + SwipeFor(step)),
            jump: w => w.Drag(middle, middle + new Vector2(-40f, 200f)));

        AssertFinished(world, lessons);
    }

    [Fact]
    public void Space_reads_on_and_a_lesson_after_it_is_not_passed_by_the_same_press()
    {
        using var world = NewWorld();
        world.BuildScene(SceneNames.Tutorial);
        var dialogue = world.FindComponent<DialogueManager>()!;
        for (var i = 0; i < 3000 && world.FindComponent<TutorialStep>() is not JumpTutorial; i++)
        {
            // Space is also bound to the tap gesture, so the press that closes the last line could
            // reach the lesson that follows.
            if (dialogue is { isOpen: true, typing: false }) Key(world, Koril.Platform.Input.Key.Space);
            else world.Tick(Worlds.Frame);
        }

        var step = world.FindComponent<TutorialStep>();
        Assert.IsType<JumpTutorial>(step);
        // Ten frames give a leftover press time to act; the lesson must still be there with time
        // stopped.
        world.Run(10);
        Assert.False(step.Object.IsDestroyed);
        Assert.Equal(0f, world.Time.Scale);
        Assert.Equal(0, world.Audio.CountPlayed(SoundNames.Shoot)); // the closing Space was no throw either
    }

    [Fact]
    public void Skip_leaves_for_the_menu_at_once_without_counting_as_done()
    {
        using var world = NewWorld();
        world.BuildScene(SceneNames.Tutorial);
        world.Run(5);
        // The tutorial holds time still this early, so Skip has to work while the clock is
        // stopped.
        Assert.Equal(0f, world.Time.Scale);

        world.Press(Centre(world, "Skip"));
        RunUntil(world, SceneNames.MainMenu);

        // Asks whether the key exists at all, so even a stored 0 would fail.
        Assert.False(world.Prefs.HasKey(SettingKeys.TutorialDone));
    }

    [Theory]
    [InlineData(Gesture.SwipeUp, "\u2191 / W / swipe up")]
    [InlineData(Gesture.SwipeLeft, "\u2190 / A / swipe left")]
    [InlineData(Gesture.Tap, "Space / J / click")]
    public void The_hints_name_the_bound_keys_beside_the_mouse(Gesture gesture, string text)
    {
        // The expected text lists the bound keys in slot order and ends with the mouse action.
        Assert.Equal(text, TutorialHint.Text(KeyBindings.Defaults(), gesture));
    }

    [Fact]
    public void A_rebound_key_shows_in_the_lesson_card_at_once()
    {
        using var world = NewWorld();
        var label = world.Create("Keys").Add(new TextLabel());
        world.Create("Hint").Add(new TutorialHint { label = label, gesture = Gesture.SwipeUp });
        world.Run(1);
        Assert.Equal("\u2191 / W / swipe up", label.Text);

        // Slot 1 changes from W to I, and slot 0, the up arrow, is cleared with None. The empty
        // slot must vanish along with its separator, which leaves "I / swipe up".
        world.Input.Bindings.Set(Gesture.SwipeUp, 1, Koril.Platform.Input.Key.I);
        world.Input.Bindings.Set(Gesture.SwipeUp, 0, Koril.Platform.Input.Key.None);
        // A single frame has to be enough, so the hint must pick up the new bindings without being
        // rebuilt.
        world.Run(1);
        Assert.Equal("I / swipe up", label.Text);
    }
}
