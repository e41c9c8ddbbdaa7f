using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>Opens the scene's dialogue box with <see cref="dialogue"/> as soon as its object begins.</summary>
public sealed class StartDialogue : Behaviour
{
    public Dialogue dialogue = new();

    /// <summary>Optional: shown once the dialogue has closed (the lesson the talk explains).</summary>
    public SceneObject? then;

    protected override void OnBegin()
    {
        var manager = W.FindComponent<DialogueManager>(static m => m.Enabled);
        if (manager != null) manager.StartDialogue(dialogue, then);
        else WarnOnce("manager", $"StartDialogue on '{Object.Name}': no DialogueManager in the scene; nothing is said.");
    }
}
