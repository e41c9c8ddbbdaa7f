using Koril.Game.Economy;
using Koril.Game.Persistence;
using Koril.Platform;
using Koril.Platform.Rendering;
using Koril.Platform.UI;

namespace Koril.Tests.Game.Economy;

/// <summary>A shop without its art: a skin list with a texture, a menu material and a mesh of its own per skin.</summary>
internal static class SkinFixture
{
    public static KorilSkin[] Skins(int count, Func<int, string>? rarity = null, Func<int, int>? price = null) =>
        Enumerable.Range(0, count).Select(i => new KorilSkin
        {
            name = "Skin" + i,
            price = price?.Invoke(i) ?? 10 * i,
            rarity = rarity?.Invoke(i) ?? "Common",
            head = MeshFactory.Box(),
            skinsPool = new Texture(1, 1, "Body" + i),
            skinsPool2 = new Material("Menu" + i),
            skinsIcon = Sprite.Circle(i),
        }).ToArray();

    /// <summary>A browser on <paramref name="skins"/> (32 skins priced 10 × index by default), begun once.</summary>
    public static SkinSelection Browser(World world, KorilSkin[]? skins = null)
    {
        var browser = world.Create("Shop").Add(new SkinSelection
        {
            korilSkins = skins ?? Skins(32),
            player = new Material("Player"),
            KorilBasic = new Material("Basic"),
            Headmesh = world.Create("Head").Add(new MeshRenderer()),
            player2Head = world.Create("MenuHead").Add(new MeshRenderer()),
            player2Lhand = world.Create("MenuLhand").Add(new MeshRenderer()),
        });
        world.Tick(1f / 60f);
        return browser;
    }

    /// <summary>A record that does not save or load by itself, with skin 0 owned and the given states after it.</summary>
    public static GameInfoKoril Record(World world, int gold = 0, int worn = 0, params int[] states)
    {
        var record = Koril.Tests.Game.Persistence.ProgressFixture.StillRecord(world, gold);
        record.theSkins = worn;
        record.theSkinsUnlock[0] = 1;
        states.CopyTo(record.theSkinsUnlock, 1);
        return record;
    }
}
