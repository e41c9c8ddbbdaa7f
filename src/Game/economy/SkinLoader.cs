using Koril.Game.Persistence;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;

namespace Koril.Game.Economy;

/// <summary>Dresses a scene's character in the worn skin when the scene begins.</summary>
public sealed class SkinLoader : Behaviour
{
    public int selectedSkin;

    /// <summary>The character's body material.</summary>
    public Material? player;

    /// <summary>Body texture per skin index.</summary>
    public Texture?[] skinsPool = [];

    protected override void OnBegin()
    {
        var record = GameInfoKoril.Instance;
        if (record == null || player == null)
        {
            WarnOnce("setup", $"SkinLoader on '{Object.Name}': {(record == null ? "no progress record" : "no player material")}; the character keeps its look.");
            return;
        }

        selectedSkin = record.theSkins;
        if ((uint)selectedSkin >= (uint)skinsPool.Length)
        {
            // A damaged or foreign save can name a skin this list does not have: wear the basic one instead.
            WarnOnce("index", $"SkinLoader on '{Object.Name}': no skin {selectedSkin} among {skinsPool.Length}; the basic skin is worn.");
            selectedSkin = SkinSelection.Basic;
            if (skinsPool.Length == 0) return;
        }

        player.MainTexture = skinsPool[selectedSkin];
        W.Log.Debug($"SkinLoader on '{Object.Name}': wears skin {selectedSkin}");
    }
}
