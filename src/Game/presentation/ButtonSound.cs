using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>Lets a button play a named effect: the button's click argument is the effect's name.</summary>
public sealed class ButtonSound : Behaviour
{
    public Smanager? Smanager;

    /// <summary>Plays <paramref name="sound"/> through the scene's <see cref="Presentation.Smanager"/>.</summary>
    public void SoundPressed(string sound)
    {
        if (Smanager != null)
        {
            Smanager.PlaySound(sound);
            return;
        }

        WarnOnce("Smanager", $"ButtonSound on '{Object.Name}' has no Smanager; \"{sound}\" is skipped.");
    }
}
