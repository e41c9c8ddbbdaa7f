using System.Numerics;
using Koril.Game.Art;
using Koril.Game.Track;
using Koril.Platform.Animation;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// The run's gold in the HUD: the `Gold` panel (a coin and its "x0" label) under the highscore line, the coin icon
/// template `goldUI` that flies from that panel to the purse on the end-of-run panel while the count goes down,
/// `goldPos` (a layer over everything that the icons are cloned into), the purse label, and the end panel's two
/// gold buttons. Clicks are the scene's to wire: "Collect gold" to `GoldAnimate`, "Double gold" to `DoubleGold`.
/// </summary>
public sealed class GoldHud
{
    public const string CollectText = "Collect gold";
    public const string DoubleText = "Double gold";

    /// <summary>How long an icon flies; it is gone a little after.</summary>
    public const float FlightSeconds = 0.6f;

    // Canvas positions from its top-left corner, reference pixels, y up.
    private static readonly Vector2 PanelAt = new(36f, -140f);
    private static readonly Vector2 IconSize = new(44f, 44f);
    private static readonly Vector2 FlightStart = PanelAt + new Vector2(IconSize.X * 0.5f, -IconSize.Y * 0.5f - 4f);

    // The end panel grows by a row for the gold buttons; its purse sits on a tab above its top right corner.
    private const float PanelGrowth = 84f;
    private const float PanelLift = 20f;
    private static readonly Vector2 PurseSize = new(170f, 48f);

    private GoldHud(SceneObject gold, SceneObject goldText, SceneObject goldUI, Transform goldPos, UiButton collect, UiButton doubleGold, SceneObject purseText)
    {
        Gold = gold;
        GoldText = goldText;
        this.goldUI = goldUI;
        this.goldPos = goldPos;
        Collect = collect;
        Double = doubleGold;
        PurseText = purseText;
    }

    /// <summary>`Gold`: the panel, hidden by the gold keeper when the count is, or reaches, 0 at collection.</summary>
    public SceneObject Gold { get; }

    /// <summary>`GoldText`: the object whose label reads "x" and the run's gold.</summary>
    public SceneObject GoldText { get; }

    /// <summary>`goldUI`: the flying icon template (kept out of the scene).</summary>
    public SceneObject goldUI { get; }

    /// <summary>`goldPos`: where the icons are cloned under.</summary>
    public Transform goldPos { get; }

    public UiButton Collect { get; }

    public UiButton Double { get; }

    /// <summary>The end panel's purse label (`GoldManager.purseText`): "x" and the purse, this run's gold counted in.</summary>
    public SceneObject PurseText { get; }

    /// <summary>Builds the gold HUD under <paramref name="canvas"/> and adds its buttons and purse to <paramref name="endPanel"/>.</summary>
    public static GoldHud Build(SceneObject canvas, SceneObject endPanel)
    {
        var gold = canvas.CreateChild("Gold");
        gold.Add(UiRect.At(new Vector2(0f, 1f), PanelAt, new Vector2(240f, IconSize.Y + 8f)));
        var coin = gold.CreateChild("Coin");
        coin.Add(new UiRect { AnchorMin = new Vector2(0f, 0.5f), AnchorMax = new Vector2(0f, 0.5f), Pivot = new Vector2(0f, 0.5f), Size = IconSize });
        coin.Add(new UiImage { Sprite = CoinArt.Icon, PreserveAspect = true });
        var goldText = gold.CreateChild("GoldText");
        goldText.Add(new UiRect { AnchorMin = new Vector2(0f, 0.5f), AnchorMax = new Vector2(0f, 0.5f), Pivot = new Vector2(0f, 0.5f), AnchoredPosition = new Vector2(IconSize.X + 10f, 0f), Size = new Vector2(180f, 48f) });
        goldText.Add(new TextLabel { Text = "x0", FontSize = 38f, Bold = true, Color = Palette.HighText, Alignment = TextAlignment.MiddleLeft, Outline = true });

        var (purse, purseText) = Purse(endPanel);
        var (collect, doubleGold) = Buttons(endPanel);

        // Over everything, the end panel included, so the icons fly in front of it.
        var layer = canvas.CreateChild("Gold Icons");
        layer.Add(UiRect.Fill());
        var target = PurseTarget(endPanel, purse);
        var icon = Icon(FlightStart, target);
        return new GoldHud(gold, goldText, icon, layer.Transform, collect, doubleGold, purseText);
    }

    private static (SceneObject Purse, SceneObject Text) Purse(SceneObject endPanel)
    {
        var purse = endPanel.CreateChild("Purse");
        // A tab under the panel's bottom right corner, clear of the title and of the new-highscore banner.
        purse.Add(new UiRect { AnchorMin = new Vector2(1f, 0f), AnchorMax = new Vector2(1f, 0f), Pivot = new Vector2(1f, 1f), AnchoredPosition = new Vector2(-12f, -8f), Size = PurseSize });
        purse.Add(new UiImage { Sprite = Sprite.Panel(16f, 0f), Tint = Palette.PanelFill });
        var coin = purse.CreateChild("Coin");
        coin.Add(new UiRect { AnchorMin = new Vector2(0f, 0.5f), AnchorMax = new Vector2(0f, 0.5f), Pivot = new Vector2(0f, 0.5f), AnchoredPosition = new Vector2(8f, 0f), Size = new Vector2(36f, 36f) });
        coin.Add(new UiImage { Sprite = CoinArt.Icon, PreserveAspect = true });
        var text = purse.CreateChild("PurseText");
        text.Add(new UiRect { AnchorMin = new Vector2(0f, 0.5f), AnchorMax = new Vector2(0f, 0.5f), Pivot = new Vector2(0f, 0.5f), AnchoredPosition = new Vector2(50f, 0f), Size = new Vector2(PurseSize.X - 56f, 40f) });
        text.Add(new TextLabel { Text = "x0", FontSize = 30f, Bold = true, Color = Palette.HighText, Alignment = TextAlignment.MiddleLeft, Outline = false });
        return (purse, text);
    }

    // A row of two half-width buttons under the panel's own three, the panel grown to hold it.
    private static (UiButton Collect, UiButton Double) Buttons(SceneObject endPanel)
    {
        // Children hang from the panel's top, so growing it (and lifting it a little to stay on screen) keeps them put.
        if (endPanel.GetComponent<UiRect>() is { } rect)
        {
            rect.Size += new Vector2(0f, PanelGrowth);
            rect.AnchoredPosition += new Vector2(0f, PanelLift);
        }

        const float bottom = -380f - 76f;
        var collect = Button(endPanel, "Collect Gold", CollectText, new Vector2(-106f, bottom), Palette.ButtonSave);
        var doubleGold = Button(endPanel, "Double Gold", DoubleText, new Vector2(106f, bottom), Palette.ButtonRevive);
        return (collect, doubleGold);
    }

    private static UiButton Button(SceneObject panel, string name, string text, Vector2 at, Koril.Platform.Rendering.Color color) =>
        HudWidgets.TextButton(panel, name, text, UiRect.At(new Vector2(0.5f, 1f), at, new Vector2(204f, 64f)), color, 28f);

    // The purse's coin in canvas coordinates from the top-left corner, worked out from the end panel's placement
    // on the 1280x720 reference canvas (the panel is centred, the purse on a tab above its top right corner).
    private static Vector2 PurseTarget(SceneObject endPanel, SceneObject purse)
    {
        var rect = endPanel.GetComponent<UiRect>();
        var size = rect?.Size ?? new Vector2(560f, 470f);
        var centre = new Vector2(640f, -360f) + (rect?.AnchoredPosition ?? Vector2.Zero);
        var topRight = centre + new Vector2(size.X * 0.5f, size.Y * 0.5f);
        var purseRect = purse.GetComponent<UiRect>()!;
        return topRight + purseRect.AnchoredPosition + new Vector2(-PurseSize.X + 26f, PurseSize.Y * 0.5f);
    }

    // A coin that leaves the panel, swells, arcs up and over to the purse, shrinking as it lands, and is then removed.
    private static SceneObject Icon(Vector2 from, Vector2 to)
    {
        var icon = new SceneObject("Gold Icon");
        icon.Add(new UiRect { AnchorMin = new Vector2(0f, 1f), AnchorMax = new Vector2(0f, 1f), Pivot = new Vector2(0.5f, 0.5f), AnchoredPosition = from, Size = IconSize });
        icon.Add(new UiImage { Sprite = CoinArt.Icon, PreserveAspect = true });
        icon.Add(new Animator { Controller = FlightController(from, to) });
        icon.Add(new Autodes { desTime = FlightSeconds + 0.1f });
        return icon;
    }

    private static AnimatorController FlightController(Vector2 from, Vector2 to)
    {
        var clip = new AnimationClip("Gold icon flight", FlightSeconds);
        clip.Track("").Smooth().Scale(0f, 0.6f).Scale(FlightSeconds * 0.2f, 1.35f).Scale(FlightSeconds * 0.75f, 0.8f).Scale(FlightSeconds, 0.3f);
        clip.AddCurve((animator, time) =>
        {
            var rect = animator.Object.GetComponent<UiRect>();
            if (rect == null) return;
            var t = Math.Clamp(time / FlightSeconds, 0f, 1f);
            var eased = t * t * (3f - 2f * t);
            var lift = 4f * t * (1f - t) * 90f;
            rect.AnchoredPosition = Vector2.Lerp(from, to, eased) + new Vector2(0f, lift);
        });
        var c = new AnimatorController("Gold icon");
        c.AddState("Fly", clip, loop: false);
        return c;
    }
}
