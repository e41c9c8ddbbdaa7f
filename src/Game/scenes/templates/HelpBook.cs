using System.Numerics;
using Koril.Game.Art;
using Koril.Game.Presentation;
using Koril.Platform;
using Koril.Platform.Animation;
using Koril.Platform.Input;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// The help book over the menu, on a canvas of its own: four illustrated pages (the controls as the player has bound
/// them, the enemies, gold, skins) turned by two arrows that hide at the ends, or by Left and Right; Escape, the pad's
/// B or the cross closes it. It rises into view as it opens, the arrow to the next page nudges a moment later, the
/// key hint at the bottom comes once the book has settled, and each page's picture draws itself the first time
/// the page is turned to.
/// </summary>
public sealed class HelpBook
{
    public const string ButtonText = "Help";
    public const string KeysHint = "\u2190 \u2192  turn pages     Esc  close";
    public const string ControlsTitle = "Controls";
    public const string EnemiesTitle = "Enemies";
    public const string GoldTitle = "Gold";
    public const string SkinsTitle = "Skins";

    /// <summary>The pages' headings, in order.</summary>
    public static readonly string[] Titles = [ControlsTitle, EnemiesTitle, GoldTitle, SkinsTitle];

    /// <summary>What the mouse does for each gesture, in the order of <see cref="KeyBindingTable.Gestures"/>.</summary>
    public static readonly string[] MouseWays = ["drag up", "drag down", "drag left", "drag right", "click"];

    public const string PauseKeys = "Esc / P";
    public const string PadLine = "Gamepad: the d-pad moves, A throws, Start pauses.";
    public const string RebindLine = "Change the keys in Settings.";

    /// <summary>Over the menu, level with the settings panel; the announcements and the quit prompt stay above it.</summary>
    public const int SortOrder = 10;

    /// <summary>Seconds after opening before the arrow nudges and the key hint shows: the book has risen by then.</summary>
    public const float SettleSeconds = 0.45f;

    private static readonly Vector2 BookSize = new(1000f, 600f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private const float TextSize = 28f;

    private HelpBook(SceneObject canvas, SceneObject book, PageFlip flip, UiButton back, UiButton next, UiButton close, SceneObject[] pages, SceneObject keysHint)
    {
        Canvas = canvas;
        Book = book;
        Flip = flip;
        Back = back;
        Next = next;
        Close = close;
        Pages = pages;
        KeysHintLine = keysHint;
    }

    public SceneObject Canvas { get; }

    /// <summary>The book itself, hidden until the Help button opens it.</summary>
    public SceneObject Book { get; }

    public PageFlip Flip { get; }

    public UiButton Back { get; }

    public UiButton Next { get; }

    public UiButton Close { get; }

    public SceneObject[] Pages { get; }

    /// <summary>The line of keys at the foot of the book, shown a moment after it opens.</summary>
    public SceneObject KeysHintLine { get; }

    /// <summary>
    /// The menu's Help button, bottom right above the menu's key hint, with a "?" badge for a player who has never
    /// opened the book (the first opening takes it away for good).
    /// </summary>
    public static UiButton MenuButton(World world, SceneObject menuCanvas)
    {
        var obj = menuCanvas.CreateChild("Help");
        obj.Add(UiRect.At(new Vector2(1f, 1f), new Vector2(-36f, -254f), new Vector2(112f, 56f)));
        obj.Add(new UiImage { Sprite = Sprite.Panel(18f, 3f), Tint = Palette.ButtonQuiet });
        var button = obj.Add(new UiButton());
        obj.Add(new Animator { Controller = UiMotion.Press });
        var caption = obj.CreateChild("Caption");
        caption.Add(UiRect.Fill());
        caption.Add(new TextLabel { Text = ButtonText, FontSize = 30f, Bold = true, Color = Palette.TextDark, Outline = false });
        if (world.Prefs.GetInt(SettingKeys.HelpSeen, 0) != 1)
        {
            var badge = obj.CreateChild("Badge");
            badge.Add(UiRect.At(new Vector2(1f, 1f), new Vector2(12f, 12f), new Vector2(34f, 34f)));
            badge.Add(new UiImage { Sprite = Sprite.Circle(2f), Tint = Palette.HighText });
            var mark = badge.CreateChild("Mark");
            mark.Add(UiRect.Fill());
            mark.Add(new TextLabel { Text = "?", FontSize = 26f, Bold = true, Color = Palette.TextDark, Outline = false });
        }

        return button;
    }

    /// <summary>Builds the book's canvas into <paramref name="world"/>, the book hidden, and makes <paramref name="open"/> open it.</summary>
    public static HelpBook Build(World world, UiButton open, ButtonSound? sound)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(open);
        var canvas = world.Add(HudWidgets.Canvas(null, "Help"));
        canvas.GetComponent<Canvas>()!.SortOrder = SortOrder;
        // The pictures are painted on a worker while the menu draws; the book shows them once they are done.
        canvas.Add(new IconsWhenReady { work = HelpArt.Paint(), targets = HelpArt.Targets });

        var shade = canvas.CreateChild("Help Shade");
        shade.Add(UiRect.Fill());
        shade.Add(new UiImage { Sprite = Sprite.Panel(0f), Tint = Palette.Dim, BlocksPointer = true });

        // Centred on its anchor with no offset, so the rise can lift it into place.
        var book = canvas.CreateChild("Help Book");
        book.Add(UiRect.At(new Vector2(0.5f, 0.5f), Vector2.Zero, BookSize));
        book.Add(new UiImage { Sprite = Sprite.Panel(28f, 4f), Tint = Palette.PanelFill, BlocksPointer = true });
        var bookMotion = book.Add(new Animator { Controller = UiMotion.Rise });
        canvas.Add(new ShadeBehind { panel = book, shade = shade });

        var holder = book.CreateChild("Pages");
        holder.Add(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Size = new Vector2(-150f, -36f) });
        var turn = holder.Add(new Animator { Controller = UiMotion.Turn });
        var pages = new[] { ControlsPage(holder), EnemiesPage(holder), GoldPage(holder), SkinsPage(holder) };
        for (var i = 0; i < pages.Length; i++)
        {
            HudWidgets.Label(pages[i], "Title", Titles[i], UiRect.At(TopLeft, new Vector2(0f, -6f), new Vector2(600f, 64f)), 50f, Palette.HighText, TextAlignment.MiddleLeft, bold: true);
            HudWidgets.Label(pages[i], "Number", $"{i + 1} / {pages.Length}", UiRect.At(new Vector2(0f, 0f), new Vector2(0f, 4f), new Vector2(160f, 34f)), 24f, Palette.Text.WithAlpha(0.7f), TextAlignment.MiddleLeft, bold: false);
            pages[i].SetActive(i == 0);
        }

        var close = RoundButton(book, "Close", IconGlyph.Close, UiRect.At(new Vector2(1f, 1f), new Vector2(-18f, -18f), new Vector2(58f, 58f)), Palette.ButtonSoft, out _);
        var back = RoundButton(book, "Back", IconGlyph.ArrowLeft, UiRect.At(new Vector2(0f, 0.5f), new Vector2(-30f, 0f), new Vector2(84f, 84f)), Palette.ButtonRunAgain, out _);
        var next = RoundButton(book, "Next", IconGlyph.ArrowRight, UiRect.At(new Vector2(1f, 0.5f), new Vector2(30f, 0f), new Vector2(84f, 84f)), Palette.ButtonRunAgain, out var nextIcon);
        var nudge = nextIcon.Add(new Animator { Controller = UiMotion.Nudge });

        var hint = HudWidgets.Label(book, "Keys Hint", KeysHint, UiRect.At(new Vector2(1f, 0f), new Vector2(-75f, 4f), new Vector2(520f, 34f)), 24f, Palette.Text.WithAlpha(0.7f), TextAlignment.MiddleRight, bold: false).Object;
        hint.SetActive(false);

        var flip = book.Add(new PageFlip { Pages = pages, backArrow = back.Object, nextArrow = next.Object, MaxPage = pages.Length - 1 });
        // The arrows start as the first page wants them, before the book's first frame.
        back.Object.SetActive(false);
        foreach (var (button, forward) in new[] { (next, true), (back, false) })
        {
            button.AddClick(forward ? flip.NextPG : flip.PreviousPG);
            button.AddClick(button.Object.Add(new ButtonAnimateSingle { anim = button.Object.GetComponent<Animator>(), animation1 = UiParameters.Press }).ActiveAnimate);
            button.AddClick(button.Object.Add(new ButtonAnimateSingle { anim = turn, animation1 = UiParameters.Turn }).ActiveAnimate);
        }

        var shows = book.Add(new SetActive { gj = [hint], gj2 = [book], gj4 = [hint] });
        close.AddClick(close.Object.Add(new SetActiveButton()).SetDeactive, book);
        close.AddClick(shows.setDisable);
        book.Add(new BookKeys { next = next, back = back, close = close, seenKey = SettingKeys.HelpSeen });

        // The Help button: the book shows and rises, the button gives, the badge goes; then the arrow nudges and the keys show.
        var opener = open.Object.Add(new ButtonAnimator
        {
            anim = bookMotion,
            animation = UiParameters.Open,
            anim2 = open.Object.GetComponent<Animator>(),
            animation2 = UiParameters.Press,
            obj1 = open.Object.Transform.Find("Badge")?.Object,
            anim3 = nudge,
            animation3 = UiParameters.Nudge,
        });
        open.AddClick(shows.setEnable);
        open.AddClick(opener.AnimateButton);
        open.AddClick(opener.DelayAnimate, SettleSeconds);
        open.AddClick(shows.SetActiveDelay, SettleSeconds);
        if (sound != null)
        {
            foreach (var b in new[] { open, close, back, next }) b.AddClick(sound.SoundPressed, SoundNames.Button);
        }

        book.SetActive(false);
        shade.SetActive(false);
        return new HelpBook(canvas, book, flip, back, next, close, pages, hint);
    }

    // ---- the pages ------------------------------------------------------------------------------------------

    private static SceneObject Page(SceneObject holder, string name)
    {
        var page = holder.CreateChild(name);
        page.Add(UiRect.Fill());
        return page;
    }

    // A picture that draws itself up the first time its page shows; a creature's then goes on attacking at its own pace.
    private static UiImage Picture(SceneObject page, string name, Sprite sprite, UiRect rect, float? attackSpeed = null)
    {
        var obj = page.CreateChild(name);
        obj.Add(rect);
        var anim = obj.Add(new Animator { Controller = UiMotion.Draw });
        page.Add(new TriggerSetter { anim = anim, triggerName = UiParameters.Open });
        if (attackSpeed is not { } speed) return obj.Add(new UiImage { Sprite = sprite, PreserveAspect = true });

        var attack = obj.CreateChild("Attack");
        attack.Add(UiRect.Fill());
        attack.Add(new Animator { Controller = UiMotion.Attack });
        attack.Add(new AnimFloatSettter { speed = speed });
        return attack.Add(new UiImage { Sprite = sprite, PreserveAspect = true });
    }

    private static SceneObject ControlsPage(SceneObject holder)
    {
        var page = Page(holder, "Controls Page");
        Picture(page, "Keys Picture", HelpArt.Keys, UiRect.At(TopLeft, new Vector2(0f, -110f), new Vector2(230f, 230f)));

        var gestures = KeyBindingTable.Gestures;
        var keys = new TextLabel?[gestures.Length];
        const float x = 270f;
        const float rowY = -92f;
        const float row = 52f;
        for (var g = 0; g <= gestures.Length; g++)
        {
            var y = rowY - g * row;
            var action = g < gestures.Length ? KeyBindings.ActionName(gestures[g]) : "Pause";
            var way = g < gestures.Length ? MouseWays[g] : "";
            Row(page, g, x, y, row, new Color(1f, 1f, 1f, g % 2 == 0 ? 0.06f : 0.02f));
            HudWidgets.Label(page, "Action " + (g + 1), action, UiRect.At(TopLeft, new Vector2(x + 16f, y), new Vector2(190f, row)), TextSize, Palette.Text, TextAlignment.MiddleLeft, bold: true);
            var keyLabel = HudWidgets.Label(page, "Keys " + (g + 1), g < gestures.Length ? "" : PauseKeys, UiRect.At(TopLeft, new Vector2(x + 210f, y), new Vector2(200f, row)), TextSize, Palette.HighText, TextAlignment.MiddleLeft, bold: true);
            if (g < gestures.Length) keys[g] = keyLabel;
            HudWidgets.Label(page, "Mouse " + (g + 1), way, UiRect.At(TopLeft, new Vector2(x + 410f, y), new Vector2(170f, row)), 26f, Palette.Text.WithAlpha(0.8f), TextAlignment.MiddleLeft, bold: false);
        }

        page.Add(new BindingText { labels = keys });
        var below = rowY - (gestures.Length + 1) * row - 12f;
        HudWidgets.Label(page, "Pad", PadLine, UiRect.At(TopLeft, new Vector2(x, below), new Vector2(580f, 36f)), 24f, Palette.Text, TextAlignment.MiddleLeft, bold: false);
        HudWidgets.Label(page, "Rebind", RebindLine, UiRect.At(TopLeft, new Vector2(x, below - 36f), new Vector2(580f, 36f)), 24f, Palette.Text.WithAlpha(0.75f), TextAlignment.MiddleLeft, bold: false);
        return page;
    }

    private static void Row(SceneObject page, int index, float x, float y, float height, Color fill)
    {
        var obj = page.CreateChild("Row " + (index + 1));
        obj.Add(UiRect.At(TopLeft, new Vector2(x, y), new Vector2(580f, height - 4f)));
        obj.Add(new UiImage { Sprite = Sprite.Panel(10f), Tint = fill });
    }

    private static SceneObject EnemiesPage(SceneObject holder)
    {
        var page = Page(holder, "Enemies Page");
        // Quick jabs from the minion, slow heavy swings from the ogre.
        Picture(page, "Minion Picture", HelpArt.Minion, UiRect.At(TopLeft, new Vector2(110f, -84f), new Vector2(190f, 190f)), attackSpeed: 1.6f);
        Picture(page, "Ogre Picture", HelpArt.Ogre, UiRect.At(TopLeft, new Vector2(540f, -84f), new Vector2(190f, 190f)), attackSpeed: 0.6f);

        Column(page, 0f, "Red minions",
        [
            "They wait, then walk at you",
            "and swipe their claws.",
            "Jump over them, or dash:",
            "a dash bursts them.",
            "Land on a head to daze it.",
        ]);
        Column(page, 430f, "The ogre",
        [
            "It follows your lane and smashes",
            "the ground ahead: change lanes!",
            "Throw shuriken at its three",
            "glowing gems to stun it (+30).",
        ]);
        return page;
    }

    private static void Column(SceneObject page, float x, string heading, string[] lines)
    {
        HudWidgets.Label(page, heading, heading, UiRect.At(TopLeft, new Vector2(x, -284f), new Vector2(410f, 44f)), 34f, Palette.Text, TextAlignment.MiddleCenter, bold: true);
        for (var i = 0; i < lines.Length; i++)
        {
            HudWidgets.Label(page, heading + " " + (i + 1), lines[i], UiRect.At(TopLeft, new Vector2(x, -330f - i * 34f), new Vector2(410f, 34f)), 25f, Palette.Text.WithAlpha(0.9f), TextAlignment.MiddleCenter, bold: false);
        }
    }

    private static SceneObject GoldPage(SceneObject holder)
    {
        var page = Page(holder, "Gold Page");
        Picture(page, "Coin Picture", CoinArt.Icon, UiRect.At(TopLeft, new Vector2(20f, -110f), new Vector2(200f, 200f)));
        // A glint over the coin that catches at the end of each rest.
        var glint = page.CreateChild("Glint");
        glint.Add(UiRect.At(TopLeft, new Vector2(150f, -104f), new Vector2(64f, 64f)));
        glint.Add(new UiImage { Sprite = Sprite.Icon(IconGlyph.Star), Tint = Palette.Text });
        glint.Add(new Animator { Controller = UiMotion.Twinkle });
        glint.Add(new BoolSetter { animbool = UiParameters.Shine, positive = true });

        Lines(page, 280f, -110f,
        [
            "Grab the coins along the track.",
            "When a run ends, its gold goes into",
            "your purse, top right in the menu.",
            "",
            "Double gold on the run-over panel",
            "doubles a run's gold, once a run.",
        ]);

        // The two rows of the run's HUD, which a newcomer meets in the first seconds.
        var orb = page.CreateChild("Orb");
        orb.Add(UiRect.At(TopLeft, new Vector2(60f, -432f), new Vector2(56f, 56f)));
        orb.Add(new UiImage { Sprite = HudArt.FullMana, PreserveAspect = true });
        var star = page.CreateChild("Star");
        star.Add(UiRect.At(TopLeft, new Vector2(130f, -432f), new Vector2(56f, 56f)));
        star.Add(new UiImage { Sprite = HudArt.Reloaded, PreserveAspect = true });
        Lines(page, 280f, -420f,
        [
            "Blue orbs pay for dashes and refill;",
            "stars are your shuriken, back one by one.",
        ]);
        return page;
    }

    private static SceneObject SkinsPage(SceneObject holder)
    {
        var page = Page(holder, "Skins Page");
        for (var i = 0; i < HelpArt.NinjaHeads.Count; i++)
        {
            Picture(page, "Skin " + (i + 1), HelpArt.NinjaHeads[i], UiRect.At(TopLeft, new Vector2(95f + i * 230f, -80f), new Vector2(190f, 190f)));
        }

        Centred(page, -300f,
        [
            "Spend your gold on skins: a chosen one at its price,",
            "or a random one, where the rarer a skin is,",
            "the less often it comes.",
            "Some skins are earned instead, by beating a highscore.",
        ]);
        return page;
    }

    private static void Centred(SceneObject page, float y, string[] lines)
    {
        for (var i = 0; i < lines.Length; i++)
        {
            HudWidgets.Label(page, "Line " + (i + 1), lines[i], UiRect.At(Top, new Vector2(0f, y - i * 40f), new Vector2(850f, 40f)), TextSize, Palette.Text, TextAlignment.MiddleCenter, bold: false);
        }
    }

    private static void Lines(SceneObject page, float x, float y, string[] lines)
    {
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            HudWidgets.Label(page, "Line " + (i + 1), lines[i], UiRect.At(TopLeft, new Vector2(x, y - i * 40f), new Vector2(850f - x, 40f)), TextSize, Palette.Text, TextAlignment.MiddleLeft, bold: false);
        }
    }

    private static UiButton RoundButton(SceneObject parent, string name, IconGlyph glyph, UiRect rect, Color color, out SceneObject icon)
    {
        var obj = parent.CreateChild(name);
        obj.Add(rect);
        obj.Add(new UiImage { Sprite = Sprite.Circle(3f), Tint = color });
        var button = obj.Add(new UiButton());
        obj.Add(new Animator { Controller = UiMotion.Press });
        icon = obj.CreateChild("Icon");
        icon.Add(UiRect.Fill(rect.Size.X * 0.26f));
        icon.Add(new UiImage { Sprite = Sprite.Icon(glyph), Tint = Palette.TextDark });
        return button;
    }
}
