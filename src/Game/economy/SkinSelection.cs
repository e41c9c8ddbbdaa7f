using Koril.Game.Persistence;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Economy;

/// <summary>
/// The shop's skin browser: dresses the character's material and the menu model in the worn skin and keeps the slot
/// grid tinted by rarity with the selected slot framed.
/// </summary>
public sealed class SkinSelection : Behaviour
{
    public const int Basic = 0;

    public static SkinSelection? Instance;

    public Sprite? unSelected;
    public Sprite? selected;
    public UiImage?[] skins = [];
    public int selectedSkin;
    public Material? player;
    public MeshRenderer? player2Head;
    public MeshRenderer? player2Lhand;
    public MeshRenderer? player2Rhand;
    public MeshRenderer? player2Lleg;
    public MeshRenderer? player2Rleg;
    public MeshRenderer? Headmesh;
    public MeshRenderer? rhandmesh;
    public MeshRenderer? lhandmesh;
    public MeshRenderer? rlegmesh;
    public MeshRenderer? llegmesh;
    public KorilSkin?[] korilSkins = [];
    public Material? KorilBasic;
    public Color[] RarityColor = [];

    /// <summary>When set the slot grid is left alone each frame.</summary>
    public bool LoaderMode;

    protected override void OnBegin()
    {
        Instance = this;
        changeSkin();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnFrame()
    {
        if (LoaderMode) return;
        for (int i = 0; i < skins.Length; i++)
        {
            var slot = skins[i];
            if (slot == null) continue;
            int rank = Rarity(i < korilSkins.Length ? korilSkins[i]?.rarity : null);
            if (rank < RarityColor.Length) slot.Tint = RarityColor[rank];
            slot.Sprite = i == selectedSkin ? selected : unSelected;
        }
    }

    /// <summary>The skin at <paramref name="index"/>, or null when the list has no such entry.</summary>
    public KorilSkin? SkinAt(int index) => (uint)index < (uint)korilSkins.Length ? korilSkins[index] : null;

    /// <summary>Dresses the models in the record's worn skin (a locked one too: that is the shop's preview).</summary>
    public void changeSkin()
    {
        var record = GameInfoKoril.Instance;
        if (record == null)
        {
            WarnOnce("record", $"SkinSelection on '{Object.Name}': no progress record; the models are not dressed.");
            return;
        }

        selectedSkin = record.theSkins;
        var skin = SkinAt(selectedSkin);
        if (skin == null)
        {
            // A damaged or foreign save can name a skin this list does not have: wear the basic one instead.
            WarnOnce("index", $"SkinSelection on '{Object.Name}': no skin {selectedSkin} in a list of {korilSkins.Length}; the basic skin is worn.");
            selectedSkin = Basic;
            skin = SkinAt(Basic);
            if (skin == null) return;
        }

        Put(Headmesh, skin.head);
        Put(rhandmesh, skin.rhand);
        Put(lhandmesh, skin.lhand);
        Put(rlegmesh, skin.rleg);
        Put(llegmesh, skin.lleg);
        if (player != null) player.MainTexture = skin.skinsPool;

        Dress(player2Head, KorilBasic, skin.skinsPool2);
        Dress(player2Rhand, KorilBasic, skin.skinsPool2);
        Dress(player2Rleg, KorilBasic, skin.skinsPool2);
        Dress(player2Lleg, KorilBasic, skin.skinsPool2);

        // The left hand's mesh has its two parts the other way round.
        Dress(player2Lhand, skin.skinsPool2, KorilBasic);
    }

    /// <summary>The rank of a rarity, for the slot colours: Common 0, Uncommon 1, Rare 2, Legend 3, anything else 0.</summary>
    public int Rarity(string? rarity) => rarity switch
    {
        "Uncommon" => 1,
        "Rare" => 2,
        "Legend" => 3,
        _ => 0,
    };

    /// <summary>Reloads the stored progress and dresses the models in its worn skin, undoing an unsaved preview.</summary>
    public void loadData()
    {
        var record = GameInfoKoril.Instance;
        if (record == null)
        {
            WarnOnce("record", $"SkinSelection on '{Object.Name}': no progress record; the models are not dressed.");
            return;
        }

        record.Load();
        changeSkin();
    }

    private static void Put(MeshRenderer? holder, Mesh? mesh)
    {
        if (holder != null) holder.Mesh = mesh;
    }

    private void Dress(MeshRenderer? part, Material? first, Material? second)
    {
        if (part == null) return;
        if (first == null || second == null)
        {
            // One slot alone would paint the other part of the mesh with it.
            WarnOnce("material", $"SkinSelection on '{Object.Name}': KorilBasic or a skin's menu material is not set; the menu model keeps its materials.");
            return;
        }

        var materials = part.Materials;
        materials.Clear();
        materials.Add(first);
        materials.Add(second);
    }
}
