/*
 * Builds the skin shop in two stages and connects the components that run it. Browser comes first
 * and puts a SkinSelection on the hero; Build then takes that browser, makes the slots and hands
 * them over to it. Slot clicks go to SkinSelect, Buy, Claim and Back to ShopView, and the mystery
 * button to SkinReveal, which sits on the reveal canvas. Slots, claims, looks, prices and hints
 * are all arrays indexed by a skin's position in SkinCatalog.Skins, so that order ties everything
 * together. The remaining methods each build one piece of the layout.
 */
using System.Globalization;
using System.Numerics;
using Koril.Game.Art;
using Koril.Game.Economy;
using Koril.Game.Presentation;
using Koril.Platform;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// The shop, a panel over the menu: on the left a card with the 32 skin slots tinted by rarity, the selected one
/// framed and the locked ones under a padlock, and below them the chosen skin's name, rarity and Buy (or Worn, or
/// Claim for a skin a highscore opens); on the right, beside the ninja on the plinth who wears whatever is chosen,
/// the mystery skin with its odds. Built inactive; <c>SetActive(true)</c> opens it, Back or Escape closes it.
/// </summary>
public static class ShopPanel
{
    public const string TitleText = "Shop";
    public const string BackText = "Back";
    public const string BuyText = "Buy";
    public const string WornText = "Worn";
    public const string ClaimText = "Claim";
    public const string ShortText = "Not enough gold";
    public const string MysteryText = "Mystery skin";
    public const string MysteryHint = "One you own pays back half its price";
    public const string RevealTitle = "Mystery skin";

    /// <summary>The random purchase's price: a little under what a draw is worth on average, so it feels a good gamble.</summary>
    public const int MysteryPrice = 450;

    /// <summary>
    /// Eight columns put the 32 skins in four rows. The grid's height in Build is written for four,
    /// and a fifth row would run into the box with the chosen skin.
    /// </summary>
    private const int Columns = 8;
    private const float SlotSize = 84f;
    private const float SlotGap = 9f;
    /// <summary>
    /// The card hangs from the top left corner, and TopLeft counts downwards as negative, so this
    /// is 40 in and 40 down.
    /// </summary>
    private static readonly Vector2 CardAt = new(40f, -40f);
    private static readonly Vector2 CardSize = new(800f, 640f);

    /// <summary>What the menu needs of the shop: the panel to open, its buttons for the focus, and the reveal card.</summary>
    public sealed record Parts(SceneObject Panel, SceneObject Reveal, UiButton Back, UiButton FirstSlot);

    /// <summary>
    /// Makes <paramref name="hero"/> the model that wears the chosen skin: the skin browser the shop's slots and the
    /// announcer use. Built with the menu, so the ninja is dressed in the first picture; the slots come with <see cref="Build"/>.
    /// </summary>
    public static SkinSelection Browser(CharacterModel hero)
    {
        // Checked before the icon drawing starts, so a null hero sets no work going.
        ArgumentNullException.ThrowIfNull(hero);
        // The icons are drawn on a worker; until they arrive, slots and announcements show the rarity colour alone.
        hero.Root.Add(new IconsWhenReady { work = SkinCatalog.DrawIcons(), targets = SkinCatalog.Skins.Select(s => s.skinsIcon?.Texture).ToArray() });
        // The body is dressed through its material, and the head, hands and legs through their
        // mesh renderers. The skins field is not set here, because the slot images do not exist
        // until Build runs.
        return hero.Root.Add(new SkinSelection
        {
            korilSkins = SkinCatalog.Skins,
            selected = ShopArt.SelectedSlot,
            unSelected = ShopArt.Slot,
            RarityColor = ShopArt.RarityColors,
            player = hero.BodyMaterial,
            Headmesh = hero.Head.GetComponent<MeshRenderer>(),
            lhandmesh = hero.HandL.GetComponent<MeshRenderer>(),
            rhandmesh = hero.HandR.GetComponent<MeshRenderer>(),
            llegmesh = hero.LegL.GetComponent<MeshRenderer>(),
            rlegmesh = hero.LegR.GetComponent<MeshRenderer>(),
        });
    }

    /// <summary>
    /// Builds the shop on <paramref name="canvas"/> and its reveal card on <paramref name="revealCanvas"/> (over the
    /// announcer's), its slots shown by <paramref name="browser"/>.
    /// </summary>
    public static Parts Build(World world, SceneObject canvas, SceneObject revealCanvas, SkinSelection browser, Smanager smanager, ButtonSound sound, UnlockedAnnounce announce)
    {
        ArgumentNullException.ThrowIfNull(browser);
        ArgumentNullException.ThrowIfNull(world);
        var skins = SkinCatalog.Skins;
        var panel = canvas.CreateChild("Shop");
        panel.Add(UiRect.Fill());
        // A light shade: the ninja on the right stays in view as the preview.
        panel.Add(new UiImage { Sprite = Sprite.Panel(0f), Tint = new Color(0.02f, 0.03f, 0.08f, 0.35f), BlocksPointer = true });

        var card = panel.CreateChild("Card");
        card.Add(TopLeft(CardAt, CardSize));
        card.Add(new UiImage { Sprite = Sprite.Panel(28f, 4f), Tint = Palette.PanelFill, BlocksPointer = true });
        HudWidgets.Label(card, "Title", TitleText, TopLeft(new Vector2(32f, -18f), new Vector2(300f, 64f)), 52f, Palette.Text, TextAlignment.MiddleLeft, bold: true);
        Purse(card);
        var back = Button(card, "Back", BackText, UiRect.At(new Vector2(1f, 1f), new Vector2(-28f, -22f), new Vector2(150f, 56f)), Palette.ButtonQuiet, 30f);
        // With the pivot in the button's own top right corner, the offset is the gap from the
        // card's corner: 28 in and 22 down. Purse counts on this, ending at 196 from the right, 18
        // short of this button.
        back.Object.GetComponent<UiRect>()!.Pivot = new Vector2(1f, 1f);

        // Made before the grid because the slot buttons are wired to select inside the loop; buy
        // is finished further down, when the reveal picture exists.
        var buy = panel.Add(new BuySkin());
        var select = panel.Add(new SkinSelect { smanager = smanager });
        var slots = new UiImage?[skins.Length];
        var slotButtons = new List<UiButton>();
        var claims = new HighscoreUnlock?[skins.Length];
        var grid = card.CreateChild("Slots");
        // 8 × 84 + 7 × 9 = 735, since there is one gap fewer than columns. Centred on the 800 wide
        // card, the grid starts 32.5 from its left edge.
        var gridWidth = Columns * SlotSize + (Columns - 1) * SlotGap;
        // Four rows of 93 make 372, so the grid ends 472 below the card's top. The box with the
        // chosen skin begins at 640 - 26 - 140 = 474.
        grid.Add(TopLeft(new Vector2((CardSize.X - gridWidth) * 0.5f, -100f), new Vector2(gridWidth, 4 * (SlotSize + SlotGap))));
        for (var i = 0; i < skins.Length; i++)
        {
            // The remainder gives the column and the quotient the row, with rows going down. Slot
            // 10 is column 2 of row 1, at (186, -93).
            var at = new Vector2(i % Columns * (SlotSize + SlotGap), -(i / Columns) * (SlotSize + SlotGap));
            var (image, button) = Slot(grid, i, skins[i], at);
            slots[i] = image;
            slotButtons.Add(button);
            // The catalogue index goes along with the click and is the only thing that tells
            // SelectSkin which slot it was.
            button.AddClick(select.SelectSkin, i);
            var look = SkinCatalog.Looks[i];
            // A negative mode means that no highscore opens this skin. Its entry in claims stays
            // null, so readers of the array have to allow for that.
            if (look.HighscoreMode >= 0)
            {
                claims[i] = button.Object.Add(new HighscoreUnlock { TheLevelIndex = look.HighscoreMode, TheHighValue = look.HighscoreAbove });
            }
        }

        // Completes the browser made earlier by Browser. From here on it holds the face image of
        // each slot, in catalogue order.
        browser.skins = slots;

        // The chosen skin: its name, rarity and what can be done about it.
        var info = card.CreateChild("Choice");
        info.Add(UiRect.At(new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(CardSize.X - 56f, 140f)));
        info.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0f);
        info.Add(new UiImage { Sprite = Sprite.Panel(20f), Tint = new Color(1f, 1f, 1f, 0.06f) });
        // Name, rarity and hint are built empty, as they depend on the chosen skin. SkinConfirm
        // gets the name's object and ShopView the other two labels.
        var name = HudWidgets.Label(info, "Name", "", TopLeft(new Vector2(24f, -14f), new Vector2(440f, 56f)), 44f, Palette.Text, TextAlignment.MiddleLeft, bold: true);
        var rarity = HudWidgets.Label(info, "Rarity", "", TopLeft(new Vector2(26f, -70f), new Vector2(300f, 30f)), 26f, Palette.Text, TextAlignment.MiddleLeft, bold: true);
        var hint = HudWidgets.Label(info, "Hint", "", TopLeft(new Vector2(26f, -102f), new Vector2(480f, 28f)), 22f, Palette.Text.WithAlpha(0.8f), TextAlignment.MiddleLeft, bold: false);

        var actions = info.CreateChild("Actions");
        actions.Add(new UiRect { AnchorMin = new Vector2(1f, 0.5f), AnchorMax = new Vector2(1f, 0.5f), Pivot = new Vector2(1f, 0.5f), AnchoredPosition = new Vector2(-22f, 0f), Size = new Vector2(250f, 96f) });

        // Buy, Worn and Claim each fill the same 250 by 96 area, so only one of them can usefully
        // be visible at a time. ShopView receives all three.
        var buyButton = Button(actions, "Buy", BuyText, UiRect.Fill(), Palette.ButtonPlay, 34f);
        var price = buyButton.Object.CreateChild("Price");
        price.Add(new UiRect { AnchorMin = new Vector2(0f, 0f), AnchorMax = new Vector2(1f, 0.5f), Pivot = new Vector2(0.5f, 0f), AnchoredPosition = new Vector2(16f, 10f), Size = Vector2.Zero });
        price.Add(new TextLabel { Text = "", FontSize = 28f, Bold = true, Color = Palette.TextDark, Outline = false });
        Coin(price, new Vector2(-56f, 0f));
        // Raises the caption's lower edge to 45 percent of the button to make room for the price
        // below. The price has a label too, so this relies on the caption, which TextButton made
        // earlier, being the first one found.
        buyButton.Object.GetComponentInChildren<TextLabel>()!.Object.GetComponent<UiRect>()!.AnchorMin = new Vector2(0f, 0.45f);
        // Added after the price and its coin so that it lies over both. It is a child of the
        // button, so it comes and goes with it.
        var buyBlocker = Blocker(buyButton.Object, ShortText);
        // No amount is given here, since the price changes with the chosen skin; the mystery
        // button's checker gets a fixed one.
        var blocker = buyBlocker.Add(new MoneyBlockCheker { SkinSelect = true });
        panel.Add(new SkinConfirm { SkinNameText = name.Object, SkinPriceText = price });

        var worn = actions.CreateChild("Worn");
        worn.Add(UiRect.Fill());
        worn.Add(new UiImage { Sprite = Sprite.Panel(18f, 3f), Tint = Palette.ButtonSoft.WithAlpha(0.25f) });
        HudWidgets.Label(worn, "Caption", WornText, UiRect.Fill(), 34f, Palette.Text, TextAlignment.MiddleCenter, bold: true);

        var claimButton = Button(actions, "Claim", ClaimText, UiRect.Fill(), Palette.BannerFill, 34f);
        // The click sound is attached in one place for the buttons made so far. The mystery button
        // does not exist yet and gets the same handler further down.
        foreach (var b in slotButtons.Append(buyButton).Append(claimButton).Append(back)) b.AddClick(sound.SoundPressed, SoundNames.Button);

        // The mystery skin, under the plinth on the right.
        var mystery = panel.CreateChild("Mystery");
        mystery.Add(UiRect.At(new Vector2(1f, 0f), new Vector2(-30f, 40f), new Vector2(400f, 250f)));
        mystery.GetComponent<UiRect>()!.Pivot = new Vector2(1f, 0f);
        mystery.Add(new UiImage { Sprite = Sprite.Panel(24f, 4f), Tint = Palette.PanelFill, BlocksPointer = true });
        var random = Button(mystery, "Random", MysteryText, UiRect.At(new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(340f, 84f)), ShopArt.RarityColors[2], 32f);
        random.Object.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 1f);
        var box = random.Object.CreateChild("Box");
        box.Add(new UiRect { AnchorMin = new Vector2(0f, 0.5f), AnchorMax = new Vector2(0f, 0.5f), Pivot = new Vector2(0f, 0.5f), AnchoredPosition = new Vector2(14f, 0f), Size = new Vector2(62f, 62f) });
        box.Add(new UiImage { Sprite = ShopArt.MysteryBox, PreserveAspect = true });
        // Looked up before the price and the blocker are added, while the caption is the button's
        // only label.
        var caption = random.Object.GetComponentInChildren<TextLabel>()!;
        caption.Alignment = TextAlignment.MiddleLeft;
        var captionRect = caption.Object.GetComponent<UiRect>()!;
        captionRect.AnchorMin = new Vector2(0f, 0.45f);
        captionRect.Pivot = new Vector2(1f, 0.5f);
        // On stretched anchors the size is added to the parent's, so the caption is 92 narrower
        // than the button and, with its pivot at the right, leaves the left side to the box, which
        // reaches 14 + 62 = 76.
        captionRect.Size = new Vector2(-92f, 0f);
        var cost = random.Object.CreateChild("Price");
        // Uses the same idea with 128, to leave room for the coin as well. The coin's centre is 34
        // left of this label, at 94, so it covers 80 to 108 and clears the box.
        cost.Add(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1f, 0.5f), Pivot = new Vector2(1f, 0.5f), AnchoredPosition = new Vector2(0f, 6f), Size = new Vector2(-128f, 0f) });
        cost.Add(new TextLabel { Text = "x" + MysteryPrice.ToString(CultureInfo.InvariantCulture), FontSize = 26f, Bold = true, Color = Palette.TextDark, Alignment = TextAlignment.MiddleLeft, Outline = false });
        Coin(cost, new Vector2(-34f, 0f), anchorLeft: true);
        // Has to be the same amount as on the label and in SkinReveal, or the button would open at
        // a different sum from the one charged. All three read MysteryPrice.
        var randomBlocker = Blocker(random.Object, ShortText).Add(new MoneyBlockCheker { requereGold = MysteryPrice });
        Odds(mystery, skins);
        HudWidgets.Label(mystery, "Note", MysteryHint, UiRect.At(new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(350f, 44f)), 17f, Palette.Text.WithAlpha(0.7f), TextAlignment.MiddleCenter, bold: false);
        random.AddClick(sound.SoundPressed, SoundNames.Button);

        var (reveal, picture) = RevealCard(revealCanvas);
        // BuySkin and SkinReveal share this one image, the picture on the reveal card.
        buy.ui = picture;
        // Kept inactive and handed to SkinReveal as its gain object.
        var gain = panel.CreateChild("Gain");
        gain.Add(new skinGain());
        gain.SetActive(false);
        var spender = panel.Add(new MoneySpender());
        // Lives on the reveal canvas, so closing the shop panel does not switch it off. Its icons
        // start at PoolStart, not at 0: icons[0] belongs to skin PoolStart, and PoolEnd itself is
        // excluded.
        var revealer = revealCanvas.Add(new SkinReveal
        {
            price = MysteryPrice,
            spender = spender,
            buy = buy,
            gain = gain,
            panel = reveal,
            picture = picture,
            announce = announce,
            icons = skins.Skip(SkinCatalog.PoolStart).Take(SkinCatalog.PoolEnd - SkinCatalog.PoolStart).Select(s => s.skinsIcon).ToArray(),
        });
        random.AddClick(revealer.Purchase);

        // Gets its parts last, when the buttons, blockers, claims and revealer all exist. Prices,
        // hints and claims are parallel arrays with one entry for each skin, null in claims where
        // there is no highscore.
        var view = panel.Add(new ShopView
        {
            buy = buyButton.Object,
            buyBlocker = blocker,
            worn = worn,
            claim = claimButton.Object,
            claimButton = claimButton,
            rarityText = rarity,
            hintText = hint,
            randomBlocker = randomBlocker,
            forGold = SkinCatalog.Looks.Select(l => l.ForGold).ToArray(),
            hints = SkinCatalog.Looks.Select(l => l.Hint).ToArray(),
            highscoreSkins = claims,
            rarityColors = ShopArt.RarityColors,
            announce = announce,
            reveal = revealer,
        });
        buyButton.AddClick(view.Buy);
        claimButton.AddClick(view.Claim);
        back.AddClick(view.Close);

        panel.SetActive(false);
        // The first slot is returned as a starting point for the menu's focus, which requires at
        // least one skin in the catalogue.
        return new Parts(panel, reveal, back, slotButtons[0]);
    }

    // A slot: the rarity-tinted face, the icon, the frame when chosen, and the lock cover while not owned.
    private static (UiImage Face, UiButton Button) Slot(SceneObject grid, int index, KorilSkin skin, Vector2 at)
    {
        var slot = grid.CreateChild("Slot " + index.ToString(CultureInfo.InvariantCulture));
        slot.Add(TopLeft(at, new Vector2(SlotSize, SlotSize)));
        // Each face starts in the first rarity's colour, whatever the skin. The image is returned
        // so that the browser, which holds the rarity colours, can work on it.
        var face = slot.Add(new UiImage { Sprite = ShopArt.Slot, Tint = ShopArt.RarityColors[0] });
        var button = slot.Add(new UiButton());
        var icon = slot.CreateChild("Icon");
        icon.Add(UiRect.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SlotSize - 10f, SlotSize - 10f)));
        icon.Add(new UiImage { Sprite = skin.skinsIcon, PreserveAspect = true });
        // Created after the icon so that it lies over it, and it carries the padlock as a child,
        // so hiding the cover hides both.
        var cover = slot.CreateChild("Black");
        cover.Add(UiRect.Fill());
        cover.Add(new UiImage { Sprite = Sprite.Panel(14f), Tint = ShopArt.CoverFill });
        var padlock = cover.CreateChild("Padlock");
        padlock.Add(UiRect.At(new Vector2(1f, 0f), new Vector2(-16f, 16f), new Vector2(26f, 26f)));
        padlock.Add(new UiImage { Sprite = ShopArt.Padlock, PreserveAspect = true });
        // Put on the slot and not on the cover it controls, so it stays active when the cover is
        // switched off. The skin's number is its catalogue index.
        slot.Add(new UnlockSystem { skinID = index, Black = cover });
        return (face, button);
    }

    // The chance of each rarity, worked out from the pool and the weights the draw uses.
    private static void Odds(SceneObject mystery, KorilSkin[] skins)
    {
        // Takes the same pool bounds as the icons given to SkinReveal, so the odds shown and the
        // pictures refer to the same skins.
        var odds = BuySkin.Odds(skins, SkinCatalog.PoolStart, SkinCatalog.PoolEnd);
        var row = mystery.CreateChild("Odds");
        row.Add(UiRect.At(new Vector2(0.5f, 0f), new Vector2(0f, 66f), new Vector2(376f, 80f)));
        row.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0f);
        // The cells divide the row evenly: four rarities would get 94 each. With an empty list the
        // loop does not run and the width goes unused.
        var width = 376f / odds.Count;
        for (var k = 0; k < odds.Count; k++)
        {
            var (rarity, chance) = odds[k];
            var cell = row.CreateChild(rarity);
            cell.Add(new UiRect { AnchorMin = new Vector2(0f, 0f), AnchorMax = new Vector2(0f, 1f), Pivot = new Vector2(0f, 0.5f), AnchoredPosition = new Vector2(k * width, 0f), Size = new Vector2(width, 0f) });
            // The colour is chosen by position, not by the rarity's name, so the list must come in
            // the order of RarityColors and be no longer than it.
            HudWidgets.Label(cell, "Rarity", rarity, new UiRect { AnchorMin = new Vector2(0f, 0.6f), AnchorMax = Vector2.One }, 17f, ShopArt.RarityColors[k], TextAlignment.MiddleCenter, bold: true);
            HudWidgets.Label(cell, "Chance", Percent(chance), new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1f, 0.6f) }, 30f, Palette.Text, TextAlignment.MiddleCenter, bold: true);
        }
    }

    /// <summary>A chance as the shop shows it: whole percents, and "&lt;1%" rather than a 0 that is not true.</summary>
    public static string Percent(double chance) =>
        chance <= 0 ? "0%" : chance < 0.005 ? "<1%" : Math.Round(chance * 100).ToString(CultureInfo.InvariantCulture) + "%";

    private static (SceneObject Reveal, UiImage Picture) RevealCard(SceneObject canvas)
    {
        var reveal = canvas.CreateChild("Reveal");
        reveal.Add(UiRect.Fill());
        // Darker than the shop's own shade, 0.7 against 0.35, since here nothing behind the card
        // needs to stay in view.
        reveal.Add(new UiImage { Sprite = Sprite.Panel(0f), Tint = new Color(0.02f, 0.03f, 0.08f, 0.7f), BlocksPointer = true });
        var card = reveal.CreateChild("Card");
        card.Add(UiRect.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460f, 460f)));
        card.Add(new UiImage { Sprite = Sprite.Panel(32f, 6f), Tint = ShopArt.RarityColors[2] });
        HudWidgets.Label(card, "Title", RevealTitle, UiRect.At(new Vector2(0.5f, 1f), new Vector2(0f, -46f), new Vector2(420f, 60f)), 44f, Palette.Text, TextAlignment.MiddleCenter, bold: true);
        var picture = card.CreateChild("Picture");
        picture.Add(UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(0f, -24f), new Vector2(300f, 300f)));
        // Has no sprite until a skin is drawn. The image is returned next to the card because the
        // two are passed on separately.
        var image = picture.Add(new UiImage { PreserveAspect = true });
        reveal.SetActive(false);
        return (reveal, image);
    }

    private static void Purse(SceneObject card)
    {
        var purse = card.CreateChild("Purse");
        purse.Add(new UiRect { AnchorMin = new Vector2(1f, 1f), AnchorMax = new Vector2(1f, 1f), Pivot = new Vector2(1f, 1f), AnchoredPosition = new Vector2(-196f, -22f), Size = new Vector2(200f, 56f) });
        purse.Add(new UiImage { Sprite = Sprite.Panel(18f), Tint = new Color(1f, 1f, 1f, 0.08f) });
        var coin = purse.CreateChild("Coin");
        coin.Add(new UiRect { AnchorMin = new Vector2(0f, 0.5f), AnchorMax = new Vector2(0f, 0.5f), Pivot = new Vector2(0f, 0.5f), AnchoredPosition = new Vector2(10f, 0f), Size = new Vector2(40f, 40f) });
        coin.Add(new UiImage { Sprite = CoinArt.Icon, PreserveAspect = true });
        var text = purse.CreateChild("GoldText");
        // The text fills the purse less 70: it starts at 60, past the coin that ends at 10 + 40 =
        // 50, and stops 10 short of the right edge.
        text.Add(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Pivot = new Vector2(0f, 0.5f), AnchoredPosition = new Vector2(60f, 0f), Size = new Vector2(-70f, 0f) });
        text.Add(new TextLabel { Text = "x0", FontSize = 32f, Bold = true, Color = Palette.HighText, Alignment = TextAlignment.MiddleLeft, Outline = false });
        // The gold amount is not read here; the label says "x0" until this component, which holds
        // the text object, changes it.
        purse.Add(new ShopGold { goldText = text });
    }

    private static void Coin(SceneObject label, Vector2 offset, bool anchorLeft = false)
    {
        var coin = label.CreateChild("Coin");
        // The offset is measured from the label's middle by default, which suits the centred price
        // on Buy. The mystery price is left aligned, so its coin is placed from the left edge.
        var anchor = anchorLeft ? new Vector2(0f, 0.5f) : new Vector2(0.5f, 0.5f);
        coin.Add(new UiRect { AnchorMin = anchor, AnchorMax = anchor, Pivot = new Vector2(0.5f, 0.5f), AnchoredPosition = offset, Size = new Vector2(28f, 28f) });
        coin.Add(new UiImage { Sprite = CoinArt.Icon, PreserveAspect = true });
    }

    // An overlay that takes the clicks of the button it covers, saying why it can't be pressed.
    private static SceneObject Blocker(SceneObject button, string text)
    {
        var blocker = button.CreateChild("Blocker");
        blocker.Add(UiRect.Fill());
        // Nearly opaque, so the caption below does not show through, and blocking the pointer is
        // what keeps clicks from reaching the button.
        blocker.Add(new UiImage { Sprite = Sprite.Panel(18f, 3f), Tint = new Color(0.16f, 0.17f, 0.24f, 0.94f), BlocksPointer = true });
        HudWidgets.Label(blocker, "Caption", text, UiRect.Fill(), 24f, Palette.Text.WithAlpha(0.8f), TextAlignment.MiddleCenter, bold: true);
        return blocker;
    }

    private static UiButton Button(SceneObject parent, string name, string text, UiRect rect, Color color, float fontSize) =>
        HudWidgets.TextButton(parent, name, text, rect, color, fontSize);

    /// <summary>
    /// Anchor and pivot are both the top left corner, so at is the distance between the two
    /// corners, and a negative y goes down.
    /// </summary>
    private static UiRect TopLeft(Vector2 at, Vector2 size) =>
        new() { AnchorMin = new Vector2(0f, 1f), AnchorMax = new Vector2(0f, 1f), Pivot = new Vector2(0f, 1f), AnchoredPosition = at, Size = size };
}
