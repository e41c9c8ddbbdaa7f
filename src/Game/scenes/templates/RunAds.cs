using System.Numerics;
using Koril.Game.Art;
using Koril.Game.Services;
using Koril.Platform;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// The ads of a run scene: the ad manager with the run-over panel's revive button (a rewarded clip brings the
/// character back once), its "No Connection" line, the break that counts the run and shows the interstitial due on
/// the way out, and the house ads' screen. The double-gold side is wired by <see cref="DoubleGold"/> where the gold is.
/// </summary>
public static class RunAds
{
    // The ad network's identifiers: settings of this build, all the house network's own.
    public const string AppId = "koril-house";
    public const string RewardedUnit = "house-rewarded";
    public const string InterstitialUnit = "house-between-runs";
    public const string TestDevice = "house-test-device";

    /// <summary>Real seconds the way out of a run waits for its interstitial to load.</summary>
    public const float LoadWaitSeconds = 2.5f;

    /// <summary>Builds the ads into the run scene and wires the revive button; returns the manager and the break.</summary>
    public static (AdManager Ads, AdBreak Break) Build(World world, EndRunPanel panel)
    {
        AdScreenLayout.Ensure(world);
        var obj = world.Create("Ads");
        var revive = panel.Revive.Object;
        PlayMark(revive, 12f, 24f);
        // In the button's right end, clear of its centred caption.
        var debug = NoConnectionLabel(revive, UiRect.At(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(140f, 26f)), TextAlignment.MiddleRight, Palette.DangerDark, 18f);
        var ads = obj.Add(new AdManager
        {
            appID = AppId,
            rewardedUnitId = RewardedUnit,
            interstitialUnitId = InterstitialUnit,
            testDevice = TestDevice,
            debug = debug,
            destroyTarget1 = revive,
            destroyTarget2 = debug.Object,
            runOver = panel.Panel,
        });
        panel.Revive.AddClick(ads.DisplayRewardRevive);
        var adBreak = obj.Add(new AdBreak
        {
            adManager = ads,
            loadWaitSeconds = LoadWaitSeconds,
            buttons = [panel.SaveHighscore, panel.Revive, panel.Retry, panel.MainMenu],
        });
        return (ads, adBreak);
    }

    /// <summary>The double-gold button asks for a rewarded clip; its "No Connection" line sits under it, and both go once it has paid.</summary>
    public static void DoubleGold(AdManager ads, GoldHud gold)
    {
        var button = gold.Double.Object;
        PlayMark(button, 5f, 14f);
        ads.debug2 = NoConnectionLabel(button, new UiRect { AnchorMin = new Vector2(0.5f, 0f), AnchorMax = new Vector2(0.5f, 0f), Pivot = new Vector2(0.5f, 1f), AnchoredPosition = new Vector2(0f, -2f), Size = new Vector2(204f, 28f) }, TextAlignment.MiddleCenter, Palette.DangerRed, 22f);
        ads.destroyTarget3 = button;
        ads.doubleGoldButton = gold.Double;
        gold.Double.AddClick(ads.DoubleGoldReward);
    }

    // A play mark at the button's left end: this button plays a clip.
    private static void PlayMark(SceneObject button, float inset, float size)
    {
        var mark = button.CreateChild("Clip Mark");
        mark.Add(UiRect.At(new Vector2(0f, 0.5f), new Vector2(inset, 0f), new Vector2(size, size)));
        mark.Add(new UiImage { Sprite = Sprite.Icon(IconGlyph.Play), Tint = Palette.TextDark });
    }

    private static TextLabel NoConnectionLabel(SceneObject parent, UiRect rect, TextAlignment alignment, Koril.Platform.Rendering.Color color, float size)
    {
        var obj = parent.CreateChild("No Connection");
        obj.Add(rect);
        return obj.Add(new TextLabel { Text = "", FontSize = size, Bold = true, Color = color, Alignment = alignment, Outline = false });
    }
}
