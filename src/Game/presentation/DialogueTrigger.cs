using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>A button's way to a dialogue: <see cref="TriggerDialogue"/> opens the scene's dialogue box with <see cref="dialogue"/>.</summary>
public sealed class DialogueTrigger : Behaviour
{
    public Dialogue dialogue = new();

    /// <summary>Optional: shown once the dialogue has closed.</summary>
    public SceneObject? then;

    public void TriggerDialogue()
    {
        var manager = W.FindComponent<DialogueManager>(static m => m.Enabled);
        if (manager != null) manager.StartDialogue(dialogue, then);
        else WarnOnce("manager", $"DialogueTrigger on '{Object.Name}': no DialogueManager in the scene; nothing is said.");
    }
}
