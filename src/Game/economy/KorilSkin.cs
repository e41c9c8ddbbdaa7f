using Koril.Platform.Rendering;
using Koril.Platform.UI;

namespace Koril.Game.Economy;

/// <summary>One skin of the list: its body-part meshes, looks, name, price and rarity.</summary>
public sealed class KorilSkin
{
    public string name = "";
    public Mesh? head;
    public Mesh? lhand;
    public Mesh? rhand;
    public Mesh? lleg;
    public Mesh? rleg;
    public int price;

    /// <summary>"Common", "Uncommon", "Rare" or "Legend"; any other text counts as common.</summary>
    public string rarity = "Common";

    /// <summary>Body texture for the character's material.</summary>
    public Texture? skinsPool;

    /// <summary>The menu model's skin material.</summary>
    public Material? skinsPool2;

    public Sprite? skinsIcon;
}
