using Koril.Platform.Rendering;

namespace Koril.Game.Art;

/// <summary>
/// The game's colours in one place. Deadly things own the warm warning colours (red, orange, black and yellow);
/// ground, scenery and everything harmless stay in calm greens, sand, wood and stone, and the character is dark
/// with one bright accent so it reads against both.
/// </summary>
public static class Palette
{
    // The character: a dark ninja with a bright scarf and a pale head band that catch the eye from behind.
    public static readonly Color NinjaCloth = Color.FromHex("#262a40");
    public static readonly Color NinjaClothLight = Color.FromHex("#363b58");
    public static readonly Color HeadBand = Color.FromHex("#f4f1e8");
    public static readonly Color Scarf = Color.FromHex("#19d3c5");
    public static readonly Color Steel = Color.FromHex("#c9d3de");

    /// <summary>Colours for the scarf's colour cycler: bright, cool and clear of the warning colours.</summary>
    public static readonly Color[] ScarfCycle =
    [
        Color.FromHex("#19d3c5"),
        Color.FromHex("#4fb8ff"),
        Color.FromHex("#8a5cff"),
        Color.FromHex("#ff4fd8"),
        Color.FromHex("#9cff4f"),
    ];

    // Ground: grass on top, earth on the sides, a sandy path down each lane.
    public static readonly Color Grass = Color.FromHex("#5cae42");
    public static readonly Color GrassDark = Color.FromHex("#559f3a");
    public static readonly Color Earth = Color.FromHex("#8a5a3b");
    public static readonly Color EarthDark = Color.FromHex("#6b4329");
    public static readonly Color LanePath = Color.FromHex("#cfb47c");
    public static readonly Color LaneLine = Color.FromHex("#fff8e2");
    public static readonly Color Kerb = Color.FromHex("#b9bec4");

    // Danger.
    public static readonly Color WarningYellow = Color.FromHex("#ffcc1a");
    public static readonly Color WarningBlack = Color.FromHex("#1c1c1e");
    public static readonly Color DangerRed = Color.FromHex("#e5322d");
    public static readonly Color DangerDark = Color.FromHex("#7a1414");
    public static readonly Color DangerOrange = Color.FromHex("#ff7a1a");
    public static readonly Color SpikeGlow = new(1f, 0.3f, 0.06f);

    // Breakable wood: lighter and warmer than any scenery trunk.
    public static readonly Color CrateWood = Color.FromHex("#e0ad6a");
    public static readonly Color CrateDark = Color.FromHex("#8c5a2b");

    // The launch pad: harmless, springy, cool colours.
    public static readonly Color Pad = Color.FromHex("#2ec4b6");
    public static readonly Color PadLight = Color.FromHex("#c8fbf3");
    public static readonly Color PadBase = Color.FromHex("#3d4a5c");

    // Scenery.
    public static readonly Color Trunk = Color.FromHex("#7a5233");
    public static readonly Color Pine = Color.FromHex("#2f8f4e");
    public static readonly Color PineLight = Color.FromHex("#46b366");
    public static readonly Color Rock = Color.FromHex("#a3abb3");
    public static readonly Color RockDark = Color.FromHex("#7d858c");
    public static readonly Color Bamboo = Color.FromHex("#93cc4c");
    public static readonly Color BambooJoint = Color.FromHex("#5f9a2e");

    // Sky and fog: the far track fades into the horizon.
    public static readonly Color SkyTop = Color.FromHex("#4a8cf0");
    public static readonly Color SkyHorizon = Color.FromHex("#d2eaff");

    // The menu's corner of the world: an evening sky, warm lantern light.
    public static readonly Color MenuSkyTop = Color.FromHex("#243a7a");
    public static readonly Color MenuSkyHorizon = Color.FromHex("#f0a86a");
    public static readonly Color MenuSun = Color.FromHex("#ffd9a8");
    public static readonly Color MenuAmbient = Color.FromHex("#7f7fa8");
    public static readonly Color Lantern = Color.FromHex("#ffc46b");
    public static readonly Color Plinth = Color.FromHex("#c7bba6");
    public static readonly Color PlinthDark = Color.FromHex("#8f8472");
    public static readonly Color ButtonPlay = Color.FromHex("#37c871");
    public static readonly Color ButtonMode = Color.FromHex("#f4efe4");
    public static readonly Color ButtonQuiet = Color.FromHex("#9aa6c4");
    public static readonly Color ButtonQuit = Color.FromHex("#ff8a70");

    // HUD.
    public static readonly Color Text = Color.White;
    public static readonly Color TextDark = Color.FromHex("#1d1a14");
    public static readonly Color HighText = Color.FromHex("#ffd45c");
    public static readonly Color PanelFill = new(0.09f, 0.1f, 0.17f, 0.93f);
    public static readonly Color BannerFill = Color.FromHex("#ffc23a");
    public static readonly Color ButtonSave = Color.FromHex("#ffc93c");
    public static readonly Color ButtonRevive = Color.FromHex("#37c871");
    public static readonly Color ButtonRunAgain = Color.FromHex("#4fa3ff");
    public static readonly Color ButtonSoft = Color.FromHex("#c9d3e6");

    /// <summary>Laid over the game behind a menu: dark enough that the menu reads, light enough to see where you stopped.</summary>
    public static readonly Color Dim = new(0.02f, 0.03f, 0.07f, 0.55f);
    public static readonly Color ManaFull = Color.FromHex("#3fa9ff");
    public static readonly Color ManaGlow = Color.FromHex("#b8ecff");
    public static readonly Color OrbEmpty = new(0.12f, 0.14f, 0.22f, 0.75f);
    public static readonly Color Shield = new(0.45f, 0.9f, 1f, 0.3f);
}
