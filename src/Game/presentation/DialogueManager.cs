using System.Collections;
using Koril.Platform.Animation;
using Koril.Platform.Input;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Presentation;

/// <summary>
/// The scene's dialogue box: opens it with a speaker's name, types each sentence one character per rendered frame
/// (so it types while the game is paused) and closes it after the last, letting the game run again. While it is
/// open the game stays paused. A click on the box (its continue button), Enter, Space or the gamepad's A advances,
/// unless another button has the focus (the pause panel's): then that button takes the press.
/// </summary>
public sealed class DialogueManager : Behaviour
{
    /// <summary>The box animator's bool that shows it.</summary>
    public const string OpenParameter = "Open";

    // ---- configured ----------------------------------------------------------------------------------

    public SceneObject? nameText;
    public SceneObject? dialogueText;
    public Animator? anim;

    // ---- state ---------------------------------------------------------------------------------------

    /// <summary>Sentences still to show. Made with the manager, so a dialogue started from any begin hook finds it.</summary>
    public readonly Queue<string> sentences = new();

    /// <summary>True from the start of a dialogue until it closes.</summary>
    public bool isOpen;

    /// <summary>True while a sentence is still being typed.</summary>
    public bool typing;

    // What follows the open dialogue, and, once it closed, what waits for the hands to be free.
    private SceneObject? after;
    private SceneObject? pendingAfter;
    private long openedFrame = -1;

    protected override void OnFrame()
    {
        if (isOpen)
        {
            // Whatever restarted the clock (a pause panel's Resume), the game waits for the reader.
            if (Time.Scale != 0f) Time.Scale = 0f;
            // The press that opened the box is not also its first advance.
            if (Time.FrameCount != openedFrame && W.Ui.FocusedButton == null && (Input.GetKeyDown(Key.Space) || Input.GetButtonDown("Submit")))
            {
                DisplayNextSentence();
            }
        }

        // The next thing comes once no touch of the closing press is left, so a key's gesture that closed the
        // box is not read as the first move of what follows.
        if (!isOpen && pendingAfter != null && Input.TouchCount == 0)
        {
            var next = pendingAfter;
            pendingAfter = null;
            next.SetActive(true);
        }
    }

    // ---- operations ----------------------------------------------------------------------------------

    /// <summary>Opens the box with <paramref name="dialogue"/>, dropping whatever was still to come, and shows its first sentence.</summary>
    public void StartDialogue(Dialogue dialogue) => StartDialogue(dialogue, null);

    /// <summary>As <see cref="StartDialogue(Dialogue)"/>; <paramref name="then"/> is shown once the dialogue has closed.</summary>
    public void StartDialogue(Dialogue dialogue, SceneObject? then)
    {
        Time.Scale = 0f;
        SetOpen(true);
        if (Label(nameText, "nameText") is { } name) name.Text = dialogue.name;
        sentences.Clear();
        foreach (var sentence in dialogue.sentences) sentences.Enqueue(sentence);
        isOpen = true;
        openedFrame = Time.FrameCount;
        after = then;
        DisplayNextSentence();
    }

    /// <summary>Types the next sentence from an empty line, cutting short one still being typed; after the last, closes the box.</summary>
    public void DisplayNextSentence()
    {
        if (sentences.Count == 0)
        {
            EndDialogue();
            return;
        }

        var sentence = sentences.Dequeue();
        StopAllSequences();
        typing = false;
        Run(TypeSentence(sentence));
    }

    /// <summary>Closes the box and lets the game run at its normal pace, even if something else had paused it.</summary>
    public void EndDialogue()
    {
        StopAllSequences();
        typing = false;
        SetOpen(false);
        Time.Scale = 1f;
        if (isOpen && after != null) pendingAfter = after;
        after = null;
        isOpen = false;
    }

    /// <summary>Types <paramref name="sentence"/> into the text label, one character a frame.</summary>
    public IEnumerator TypeSentence(string sentence)
    {
        var label = Label(dialogueText, "dialogueText");
        if (label == null) yield break;
        label.Text = "";
        var letters = sentence.ToCharArray();
        typing = letters.Length > 0;
        for (var i = 0; i < letters.Length; i++)
        {
            label.Text += letters[i];
            if (i == letters.Length - 1) typing = false;
            yield return Wait.Frame;
        }
    }

    private void SetOpen(bool open)
    {
        if (anim != null) anim.SetBool(OpenParameter, open);
        else WarnOnce("anim", $"DialogueManager on '{Object.Name}': no animator set as anim; the box is not shown.");
    }

    private TextLabel? Label(SceneObject? holder, string field)
    {
        var label = holder?.GetComponent<TextLabel>();
        if (label == null) WarnOnce(field, $"DialogueManager on '{Object.Name}': {field} has no text label; it is not shown.");
        return label;
    }
}
