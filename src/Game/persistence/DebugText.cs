using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Persistence;

/// <summary>A debug button's label that shows the stored progress string.</summary>
public sealed class DebugText : Behaviour
{
    public TextLabel? tm;

    /// <summary>Shows the text under "Law" in <see cref="tm"/>; empty when nothing is stored.</summary>
    public void saveLocal()
    {
        if (tm == null)
        {
            WarnOnce("tm", "DebugText on '" + Object.Name + "': no label tm to show the progress string in");
            return;
        }

        tm.Text = Prefs.GetString(PlayGamesScript.SAVE_NAME);
    }
}
