using Koril.Platform.Scenes;

namespace Koril.Game.Run;

/// <summary>
/// A mark on the tutorial's course: once the character reaches <see cref="atX"/> it hides <see cref="hide"/>, then
/// shows <see cref="show"/> (a talk before a lesson, the free stretch) and removes itself.
/// </summary>
public sealed class TutorialCue : Behaviour
{
    public Transform? player;
    public float atX;
    public SceneObject[] show = [];
    public SceneObject[] hide = [];

    protected override void OnFrame()
    {
        if (player == null)
        {
            WarnOnce("player", $"TutorialCue on '{Object.Name}': no player set; the mark never fires.");
            return;
        }

        if (player.Position.X < atX) return;

        // Hidden first: what is switched off must be off before what is switched on begins.
        foreach (var obj in hide) obj?.SetActive(false);
        foreach (var obj in show) obj?.SetActive(true);
        Destroy(Object);
    }
}
