/*
 * Drives DialogueManager on a small canvas that NewBox builds. StartDialogue sets Time.Scale to 0,
 * queues the sentences and types the first; DisplayNextSentence takes the next one, and on an
 * empty queue it closes the box and sets the scale to 1. An object passed to StartDialogue is
 * activated some frames after the close. Typing goes by frames and not by game time, so the tests
 * count frames while the clock stands still.
 */
using System.Numerics;
using Koril.Game.Presentation;
using Koril.Platform;
using Koril.Platform.Animation;
using Koril.Platform.Input;
using Koril.Platform.Scenes;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Presentation;

/// <summary>The dialogue box: typing a character a frame while paused, advancing, closing, and its starters.</summary>
[Collection(GameCollection.Name)]
public sealed class DialogueManagerTests
{
    /// <summary>
    /// Bundles a world with the parts a test reads; disposing the box disposes the world, so a test
    /// needs just one using.
    /// </summary>
    private sealed class Box(World world, DialogueManager manager, TextLabel name, TextLabel text, Animator anim) : IDisposable
    {
        public World World { get; } = world;
        public DialogueManager Manager { get; } = manager;
        public TextLabel Name { get; } = name;
        public TextLabel Text { get; } = text;
        public Animator Anim { get; } = anim;

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// before runs on the new world ahead of the canvas and the manager, for a test that needs an
    /// object created earlier than they are.
    /// </summary>
    private static Box NewBox(Action<World>? before = null)
    {
        var world = Worlds.New();
        before?.Invoke(world);
        var canvas = UiScenes.Canvas(world);
        var name = canvas.CreateChild("Name");
        var nameLabel = name.Add(new TextLabel());
        var text = canvas.CreateChild("Text");
        var textLabel = text.Add(new TextLabel());
        var anim = canvas.CreateChild("Box").Add(new Animator());
        var manager = world.Create("Dialogue").Add(new DialogueManager { nameText = name, dialogueText = text, anim = anim });
        return new Box(world, manager, nameLabel, textLabel, anim);
    }

    private static Dialogue Say(params string[] sentences) => new() { name = "Rin", sentences = sentences };

    [Fact]
    public void A_dialogue_with_no_sentences_opens_and_closes_in_the_one_call_and_leaves_the_game_running()
    {
        using var box = NewBox();
        // The scale starts at 0.5, so the 1 read below shows that closing writes 1 and does not
        // restore the earlier value.
        box.World.Time.Scale = 0.5f;

        box.Manager.StartDialogue(Say());

        // The bool's final value would not show that the box ever opened; the recorded changes do,
        // with 1 for true and 0 for false.
        var opens = box.Anim.RecentParameterChanges.Where(c => c.Name == DialogueManager.OpenParameter).Select(c => c.Value).ToList();
        Assert.Equal([1f, 0f], opens);
        Assert.Equal(1f, box.World.Time.Scale);
        Assert.False(box.Manager.isOpen);
        Assert.Equal("Rin", box.Name.Text);
    }

    [Fact]
    public void Sentences_type_one_character_a_frame_while_the_game_is_paused()
    {
        using var box = NewBox();
        box.Manager.StartDialogue(Say("Hello"));
        Assert.Equal(0f, box.World.Time.Scale);

        // The first letter is there before any tick, so Hello needs four more frames and the last
        // two of the six change nothing.
        var seen = new List<string> { box.Text.Text };
        for (var i = 0; i < 6; i++)
        {
            box.World.Tick(Worlds.Frame);
            seen.Add(box.Text.Text);
        }

        Assert.Equal(["H", "He", "Hel", "Hell", "Hello", "Hello", "Hello"], seen);
        Assert.False(box.Manager.typing);
        Assert.True(box.Anim.GetBool(DialogueManager.OpenParameter));
        Assert.Equal(0f, box.World.Time.Scale);
    }

    [Fact]
    public void Advancing_mid_sentence_drops_the_rest_and_types_the_next_from_an_empty_label()
    {
        using var box = NewBox();
        box.Manager.StartDialogue(Say("A long first line", "Next"));
        // One character from the call and three from the frames make "A lo", the space included.
        box.World.Run(3);
        Assert.Equal("A lo", box.Text.Text);

        box.Manager.DisplayNextSentence();
        Assert.Equal("N", box.Text.Text);
        box.World.Run(10);
        Assert.Equal("Next", box.Text.Text);
    }

    [Fact]
    public void An_empty_sentence_leaves_the_label_empty_and_the_next_advance_closes()
    {
        using var box = NewBox();
        box.Manager.StartDialogue(Say("Hi", ""));
        // Hi is cut short here, and the next sentence has no characters, so the label must be
        // cleared and typing be off when the call returns.
        box.Manager.DisplayNextSentence();
        Assert.Equal("", box.Text.Text);
        Assert.False(box.Manager.typing);

        box.Manager.DisplayNextSentence();
        Assert.False(box.Manager.isOpen);
    }

    [Fact]
    public void Advancing_past_the_last_sentence_runs_the_game_even_if_something_else_had_paused_it()
    {
        using var box = NewBox();
        box.Manager.StartDialogue(Say("One"));
        box.World.Run(3);
        box.World.Time.Scale = 0f; // a pause panel on top

        box.Manager.DisplayNextSentence();

        Assert.Equal(1f, box.World.Time.Scale);
        Assert.False(box.Anim.GetBool(DialogueManager.OpenParameter));
    }

    [Fact]
    public void While_open_the_game_stays_paused_whatever_restarts_the_clock()
    {
        using var box = NewBox();
        box.Manager.StartDialogue(Say("Wait for me"));
        // Something else restarts the clock; one frame must be enough for the manager to set it
        // back to 0.
        box.World.Time.Scale = 1f;
        box.World.Run(1);
        Assert.Equal(0f, box.World.Time.Scale);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void Space_and_Enter_advance_unless_another_button_has_the_focus(Key key)
    {
        using var box = NewBox();
        var other = UiScenes.Button(UiScenes.Canvas(box.World, 5, "Pause"), Vector2.Zero, new Vector2(100f, 50f), "Resume");
        box.Manager.StartDialogue(Say("First", "Second"));
        // Eight frames are more than the five letters of First need, so the key presses meet a
        // finished sentence.
        box.World.Run(8);

        // While another button has the focus the key is left to that button and First stays;
        // without a focused button the same key reaches the dialogue.
        box.World.Ui.FocusedButton = other;
        Tap(box.World, key);
        Assert.Equal("First", box.Text.Text);

        box.World.Ui.FocusedButton = null;
        Tap(box.World, key);
        box.World.Run(8);
        Assert.Equal("Second", box.Text.Text);
    }

    [Fact]
    public void The_pads_A_advances()
    {
        using var box = NewBox();
        box.Manager.StartDialogue(Say("First"));
        box.World.Run(8);

        // First is the only sentence, so a single advance finds the queue empty and closes the
        // box.
        box.World.Input.PadButtonPressed(PadButton.A);
        box.World.Run(1);
        box.World.Input.PadButtonReleased(PadButton.A);
        box.World.Run(1);

        Assert.False(box.Manager.isOpen);
    }

    [Fact]
    public void What_follows_a_dialogue_comes_once_the_closing_press_has_no_touch_left()
    {
        using var box = NewBox();
        var next = box.World.Create("Lesson");
        next.SetActive(false);
        // next is activated after the close, but not at once: the press that closed the box could
        // otherwise count as input to what follows.
        box.Manager.StartDialogue(Say("Go"), next);
        box.World.Run(4);

        // Space closes the box and also makes a tap, which ends a frame later.
        box.World.Input.KeyPressed(Key.Space);
        box.World.Input.QueueGesture(Gesture.Tap);
        // Of the three frames from here, the first closes the box with the tap still down, the
        // second sees the tap end, and the third, with no touch left, activates next.
        box.World.Run(1);
        box.World.Input.KeyReleased(Key.Space);
        Assert.False(box.Manager.isOpen);
        Assert.False(next.ActiveSelf);
        box.World.Run(1);
        Assert.False(next.ActiveSelf); // the tap ends now
        box.World.Run(1);
        Assert.True(next.ActiveSelf);
    }

    [Fact]
    public void StartDialogue_on_begin_finds_the_queue_even_when_it_begins_before_the_manager()
    {
        // Created first, so its begin hook runs before the manager's.
        using var box = NewBox(world => world.Create("Talk").Add(new StartDialogue { dialogue = Say("Welcome", "Two") }));

        box.World.Run(1);

        // The manager's own begin must not wipe what was queued before it: Welcome is being typed,
        // so Two is the one sentence left waiting.
        Assert.True(box.Manager.isOpen);
        Assert.StartsWith("W", box.Text.Text);
        Assert.Equal(["Two"], box.Manager.sentences);
        Assert.Equal(0, box.World.ExceptionCount);
    }

    [Fact]
    public void A_trigger_button_starts_its_dialogue_over_an_open_one()
    {
        using var box = NewBox();
        box.Manager.StartDialogue(Say("Old", "Old two"));
        // The trigger is given no manager, so it has to find the world's own, and it must do so
        // without a frame having run since it was added.
        var trigger = box.World.Create("Again").Add(new DialogueTrigger { dialogue = new Dialogue { name = "Kai", sentences = ["New"] } });

        trigger.TriggerDialogue();

        Assert.Equal("Kai", box.Name.Text);
        // Old two is dropped and not kept behind the new dialogue; New was taken off the queue to
        // be typed, which leaves it empty.
        Assert.Empty(box.Manager.sentences);
        Assert.Equal("N", box.Text.Text);
    }

    /// <summary>
    /// Runs one frame with the key down and one with it up, so that a later Tap counts as a new
    /// press. Both frames also move any typing on.
    /// </summary>
    private static void Tap(World world, Key key)
    {
        world.Input.KeyPressed(key);
        world.Run(1);
        world.Input.KeyReleased(key);
        world.Run(1);
    }
}
