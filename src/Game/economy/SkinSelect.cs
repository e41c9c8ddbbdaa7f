using Koril.Game.Persistence;
using Koril.Game.Presentation;
using Koril.Platform.Scenes;

namespace Koril.Game.Economy;

/// <summary>The skin slots' buttons: choose a skin to wear, or preview a locked one.</summary>
public sealed class SkinSelect : Behaviour
{
    public Smanager? smanager;

    public void SelectSkin(int skinId)
    {
        var record = GameInfoKoril.Instance;
        var browser = SkinSelection.Instance;
        if (record == null || browser == null)
        {
            WarnOnce("browser", $"SkinSelect on '{Object.Name}': {(record == null ? "no progress record" : "no skin browser")}; nothing is selected.");
            return;
        }

        if (browser.SkinAt(skinId) == null)
        {
            WarnOnce("index", $"SkinSelect on '{Object.Name}': no skin {skinId} in a list of {browser.korilSkins.Length}; nothing is selected.");
            return;
        }

        record.theSkins = skinId;
        browser.changeSkin();

        // A locked skin is only previewed: leaving the shop reloads the stored choice.
        if (record.SkinOwned(skinId)) record.SandL = 1;

        if (smanager != null) smanager.PlaySound(SoundNames.Button);
        else WarnOnce("sound", $"SkinSelect on '{Object.Name}': no Smanager; the button sound is skipped.");
    }
}
