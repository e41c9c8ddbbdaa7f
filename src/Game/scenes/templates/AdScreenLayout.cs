using System.Numerics;
using Koril.Game.Art;
using Koril.Game.Services;
using Koril.Platform;
using Koril.Platform.Animation;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// The house ads' screen, over everything: a dark backdrop that takes every touch, the ad's stage in the middle, its
/// count and close button top right and a bar along the bottom. The stages are little animated pieces of the game
/// drawn from its own art: a lap of the Gauntlet seen from above, a skin from the shop, and the moves.
/// </summary>
public static class AdScreenLayout
{
    public const string Name = "Ad Screen";
    public const int SortOrder = 50;
    public const string AdTag = "Ad";
    public const string ModeTitle = "Gauntlet";
    public const string ModeLine = "Rows of blocks drop ahead of you, faster and faster.";
    public const string ModeHint = "Score 1000 in Backup to open it";
    public const string SkinTitle = "New in the shop";
    public const string MovesTitle = "Learn the moves";

    /// <summary>The moves stage: what each gesture does, as the tutorial teaches them.</summary>
    public static readonly (string Arrow, string Action, Vector2 Swipe)[] Moves =
    [
        ("\u2191", "swipe up\nto jump", new Vector2(0f, 1f)),
        ("\u2193", "swipe down\nto dash", new Vector2(0f, -1f)),
        ("\u2190 \u2192", "swipe aside\nto change lane", new Vector2(1f, 0f)),
        ("\u2022", "tap\nto throw", Vector2.Zero),
    ];

    // The lap seen from above: lanes this wide, obstacles and coins sliding down them over this many seconds.
    private const float LaneWidth = 96f;
    private const float RoadHeight = 400f;
    private const float LapSeconds = 3f;

    // How far the pieces slide: from just inside the road's top to just inside its bottom.
    private const float Travel = RoadHeight - 60f;

    /// <summary>The screen's object with its <see cref="AdScreen"/>, made if this world has none; it survives scene loads.</summary>
    public static AdScreen Ensure(World world)
    {
        if (AdScreen.Instance is { } existing && existing.World == world) return existing;

        var root = world.Create(Name);
        world.SurviveSceneLoads(root);
        root.Add(new Canvas { ReferenceResolution = new Vector2(1280f, 720f), Match = 0.5f, SortOrder = SortOrder });

        var screen = root.CreateChild("Ad");
        screen.Add(UiRect.Fill());
        screen.Add(new UiImage { Sprite = Sprite.Panel(0f), Tint = new Color(0.04f, 0.05f, 0.1f, 1f), BlocksPointer = true });

        var stages = new SceneObject?[] { ModeStage(screen), SkinStage(screen), MovesStage(screen) };

        var tag = screen.CreateChild("Ad Tag");
        tag.Add(UiRect.At(new Vector2(0f, 1f), new Vector2(24f, -22f), new Vector2(64f, 36f)));
        tag.Add(new UiImage { Sprite = Sprite.Panel(8f), Tint = Palette.BannerFill });
        Text(tag, "Caption", AdTag, UiRect.Fill(), 24f, Palette.TextDark, outline: false);

        var count = Text(screen, "Countdown", AdScreen.RewardIn + "15", UiRect.At(new Vector2(1f, 1f), new Vector2(-112f, -18f), new Vector2(300f, 48f)), 32f, Palette.Text, alignment: TextAlignment.MiddleRight);

        var close = screen.CreateChild("Close Ad");
        close.Add(UiRect.At(new Vector2(1f, 1f), new Vector2(-24f, -14f), new Vector2(60f, 60f)));
        close.Add(new UiImage { Sprite = Sprite.Circle(3f), Tint = Palette.ButtonSoft });
        var closeButton = close.Add(new UiButton());
        var cross = close.CreateChild("Cross");
        cross.Add(UiRect.Fill(16f));
        cross.Add(new UiImage { Sprite = Sprite.Icon(IconGlyph.Close), Tint = Palette.TextDark });

        var track = screen.CreateChild("Progress Track");
        track.Add(new UiRect { AnchorMin = new Vector2(0f, 0f), AnchorMax = new Vector2(1f, 0f), Pivot = new Vector2(0.5f, 0f), AnchoredPosition = new Vector2(0f, 18f), Size = new Vector2(-48f, 10f) });
        track.Add(new UiImage { Sprite = Sprite.Panel(5f), Tint = Palette.OrbEmpty });
        var bar = track.CreateChild("Progress");
        bar.Add(UiRect.Fill());
        var fill = bar.Add(new UiImage { Sprite = Sprite.Panel(5f), Tint = Palette.HighText, FillAmount = 0f });

        var ads = root.Add(new AdScreen { screen = screen, countdown = count, progress = fill, closeButton = closeButton, stages = stages });
        closeButton.AddClick(ads.Close);
        screen.SetActive(false);
        return ads;
    }

    // A lap of the Gauntlet from above: three lanes, blocks and coins sliding down them, the ninja dodging from lane to lane.
    private static SceneObject ModeStage(SceneObject screen)
    {
        var stage = Stage(screen, "Mode Stage");
        var road = stage.CreateChild("Road");
        road.Add(new UiRect { AnchoredPosition = new Vector2(-320f, -10f), Size = new Vector2(LaneWidth * 3f + 24f, RoadHeight) });
        road.Add(new UiImage { Sprite = Sprite.Panel(12f), Tint = Palette.Kerb });
        for (var lane = 0; lane < 3; lane++)
        {
            var strip = road.CreateChild("Lane " + (lane + 1));
            strip.Add(new UiRect { AnchoredPosition = new Vector2((lane - 1) * LaneWidth, 0f), Size = new Vector2(LaneWidth - 6f, RoadHeight - 12f) });
            strip.Add(new UiImage { Sprite = Sprite.Panel(6f), Tint = Palette.LanePath });
        }

        // Each piece slides from the top to the bottom once a lap, a third of a lap after the one before.
        (int Lane, float Phase, bool Coin)[] pieces = [(0, 0f, false), (2, 0f, false), (1, 0.33f, true), (1, 0.66f, false), (0, 0.66f, true), (2, 0.33f, true)];
        foreach (var (lane, phase, coin) in pieces)
        {
            var piece = road.CreateChild(coin ? "Coin" : "Block");
            piece.Add(new UiRect { AnchoredPosition = new Vector2((lane - 1) * LaneWidth, 0f), Size = coin ? new Vector2(40f, 40f) : new Vector2(LaneWidth - 18f, 34f) });
            piece.Add(coin ? new UiImage { Sprite = CoinArt.Icon, PreserveAspect = true } : new UiImage { Sprite = Sprite.Panel(6f, 3f), Tint = Palette.DangerRed });
            piece.Add(new Animator { Controller = Loop("Slide", LapSeconds, (rect, t) => rect.AnchoredPosition = new Vector2((lane - 1) * LaneWidth, Travel * 0.5f - Fraction(t / LapSeconds + phase) * Travel)) });
        }

        // The ninja: steps into the free lane before each row reaches it.
        var ninja = road.CreateChild("Ninja");
        ninja.Add(new UiRect { AnchoredPosition = new Vector2(0f, -RoadHeight * 0.5f + 60f), Size = new Vector2(52f, 52f) });
        ninja.Add(new UiImage { Sprite = Sprite.Circle(6f), Tint = Palette.NinjaCloth });
        var scarf = ninja.CreateChild("Scarf");
        scarf.Add(new UiRect { AnchoredPosition = new Vector2(0f, -30f), Size = new Vector2(20f, 26f) });
        scarf.Add(new UiImage { Sprite = Sprite.Panel(6f), Tint = Palette.Scarf });
        ninja.Add(new Animator { Controller = Loop("Dodge", LapSeconds, (rect, t) => rect.AnchoredPosition = new Vector2(DodgeX(t / LapSeconds), rect.AnchoredPosition.Y)) });

        Text(stage, "Title", ModeTitle, new UiRect { AnchoredPosition = new Vector2(250f, 120f), Size = new Vector2(600f, 90f) }, 78f, Palette.HighText, bold: true);
        Text(stage, "Line", ModeLine, new UiRect { AnchoredPosition = new Vector2(250f, 30f), Size = new Vector2(600f, 80f) }, 30f, Palette.Text);
        Text(stage, "Hint", ModeHint, new UiRect { AnchoredPosition = new Vector2(250f, -60f), Size = new Vector2(600f, 50f) }, 28f, Palette.ButtonPlay, bold: true);
        return stage;
    }

    // The dearest skin gold buys, its cloth framed and bobbing, with its price.
    private static SceneObject SkinStage(SceneObject screen)
    {
        var stage = Stage(screen, "Skin Stage");
        var skins = SkinCatalog.Skins;
        var best = 0;
        for (var i = 0; i < skins.Length; i++)
        {
            if (SkinCatalog.Looks[i].ForGold && skins[i].price > skins[best].price) best = i;
        }

        var skin = skins[best];
        var swatch = stage.CreateChild("Skin");
        swatch.Add(new UiRect { AnchoredPosition = new Vector2(-250f, -10f), Size = new Vector2(300f, 300f) });
        swatch.Add(new UiImage { Sprite = Sprite.Panel(30f, 6f), Tint = Palette.Plinth });
        var cloth = swatch.CreateChild("Cloth");
        cloth.Add(UiRect.Fill(26f));
        cloth.Add(new UiImage { Sprite = skin.skinsIcon ?? Sprite.Circle(), PreserveAspect = true });
        var bob = new AnimationClip("Bob", 2.4f, loop: true);
        bob.Track("").Smooth().Scale(0f, 1f).Scale(1.2f, 1.08f).Scale(2.4f, 1f);
        var bobbing = new AnimatorController("Skin bob");
        bobbing.AddState("Bob", bob, loop: true);
        swatch.Add(new Animator { Controller = bobbing });

        Text(stage, "Title", SkinTitle, new UiRect { AnchoredPosition = new Vector2(230f, 130f), Size = new Vector2(560f, 70f) }, 56f, Palette.HighText, bold: true);
        Text(stage, "Name", skin.name, new UiRect { AnchoredPosition = new Vector2(230f, 50f), Size = new Vector2(560f, 70f) }, 52f, Palette.Text, bold: true);
        Text(stage, "Rarity", skin.rarity, new UiRect { AnchoredPosition = new Vector2(230f, -10f), Size = new Vector2(560f, 44f) }, 30f, Palette.ButtonSoft);
        var price = stage.CreateChild("Price");
        price.Add(new UiRect { AnchoredPosition = new Vector2(230f, -80f), Size = new Vector2(260f, 56f) });
        var coin = price.CreateChild("Coin");
        coin.Add(new UiRect { AnchorMin = new Vector2(0f, 0.5f), AnchorMax = new Vector2(0f, 0.5f), Pivot = new Vector2(0f, 0.5f), Size = new Vector2(52f, 52f) });
        coin.Add(new UiImage { Sprite = CoinArt.Icon, PreserveAspect = true });
        Text(price, "Amount", skin.price.ToString(System.Globalization.CultureInfo.InvariantCulture), new UiRect { AnchorMin = new Vector2(0f, 0.5f), AnchorMax = new Vector2(0f, 0.5f), Pivot = new Vector2(0f, 0.5f), AnchoredPosition = new Vector2(64f, 0f), Size = new Vector2(190f, 56f) }, 44f, Palette.HighText, bold: true, alignment: TextAlignment.MiddleLeft);
        return stage;
    }

    // The four moves, lit one after another, a finger's dot drawing each swipe.
    private static SceneObject MovesStage(SceneObject screen)
    {
        var stage = Stage(screen, "Moves Stage");
        Text(stage, "Title", MovesTitle, new UiRect { AnchoredPosition = new Vector2(0f, 200f), Size = new Vector2(900f, 80f) }, 64f, Palette.HighText, bold: true);
        const float each = 1.2f;
        var lap = each * Moves.Length;
        for (var i = 0; i < Moves.Length; i++)
        {
            var (arrow, action, swipe) = Moves[i];
            var at = new Vector2((i - 1.5f) * 270f, -10f);
            var card = stage.CreateChild("Move " + (i + 1));
            card.Add(new UiRect { AnchoredPosition = at, Size = new Vector2(240f, 260f) });
            card.Add(new UiImage { Sprite = Sprite.Panel(22f, 3f), Tint = Palette.PanelFill });
            Text(card, "Arrow", arrow, new UiRect { AnchoredPosition = new Vector2(0f, 40f), Size = new Vector2(220f, 120f) }, 96f, Palette.Text, bold: true);
            Text(card, "Action", action, new UiRect { AnchoredPosition = new Vector2(0f, -78f), Size = new Vector2(230f, 70f) }, 26f, Palette.ButtonSoft, bold: true);
            var start = i * each;
            var lit = new AnimationClip("Lit", lap, loop: true);
            lit.Track("").Scale(0f, 1f).Scale(start, 1f).Scale(start + 0.15f, 1.1f).Scale(start + each - 0.1f, 1.1f).Scale(start + each, 1f).Scale(lap, 1f);
            var lighting = new AnimatorController("Move lit");
            lighting.AddState("Lit", lit, loop: true);
            card.Add(new Animator { Controller = lighting });

            var dot = card.CreateChild("Finger");
            dot.Add(new UiRect { AnchoredPosition = new Vector2(0f, 40f), Size = new Vector2(34f, 34f) });
            dot.Add(new UiImage { Sprite = Sprite.Circle(), Tint = Palette.HighText });
            dot.Add(new Animator
            {
                Controller = Loop("Swipe", lap, (rect, t) =>
                {
                    // Out and back along the swipe while this card is lit; resting in the middle otherwise.
                    var local = t - start;
                    var k = local >= 0f && local < each ? MathF.Sin(local / each * MathF.PI) : 0f;
                    rect.AnchoredPosition = new Vector2(0f, 40f) + swipe * (70f * k);
                    rect.Size = new Vector2(34f + (swipe == Vector2.Zero ? 20f * k : 0f));
                }),
            });
        }

        return stage;
    }

    private static SceneObject Stage(SceneObject screen, string name)
    {
        var stage = screen.CreateChild(name);
        stage.Add(UiRect.Fill());
        stage.SetActive(false);
        return stage;
    }

    // A looping clip whose only motion is a curve over the object's own rectangle.
    private static AnimatorController Loop(string name, float seconds, Action<UiRect, float> move)
    {
        var clip = new AnimationClip(name, seconds, loop: true);
        clip.AddCurve((animator, time) =>
        {
            if (animator.Object.GetComponent<UiRect>() is { } rect) move(rect, time % seconds);
        });
        var controller = new AnimatorController(name);
        controller.AddState(name, clip, loop: true);
        return controller;
    }

    // Pieces reach the ninja about 0.91 of a lap after their phase: the middle block at 0.25 (a coin on the left), the coins
    // at 0.58 (one on the right), the outer blocks at 0.91 (the middle is free).
    private static float DodgeX(float lapFraction)
    {
        var f = Fraction(lapFraction);
        var lane = f < 0.08f ? 0f : f < 0.35f ? -1f : f < 0.62f ? 1f : 0f;
        return lane * LaneWidth;
    }

    private static float Fraction(float x) => x - MathF.Floor(x);

    private static TextLabel Text(SceneObject parent, string name, string text, UiRect rect, float size, Color color, bool bold = false, bool outline = true, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var obj = parent.CreateChild(name);
        obj.Add(rect);
        return obj.Add(new TextLabel { Text = text, FontSize = size, Color = color, Bold = bold, Outline = outline, Alignment = alignment });
    }
}
