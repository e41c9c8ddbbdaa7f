using System.Numerics;
using Koril.Game.Art;
using Koril.Game.Persistence;
using Koril.Game.Presentation;
using Koril.Platform;
using Koril.Platform.Animation;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// The cloud backup, opened from the settings' cloud-saves row: a copy of the progress of its own, the saved game
/// "Koril", which the player saves and loads by hand. On a canvas of its own just over the settings, so Tab and the
/// arrows reach only it while it is open. Signed out it shows why, with Connect; signed in, Save to cloud and Load
/// from cloud, and below them how the last one went. Back or Escape closes it.
/// </summary>
public sealed class CloudBackupPanel
{
    public const string Title = "Cloud backup";
    public const string IntroText = "A copy of your progress of its own, kept in the cloud saves folder";
    public const string ConnectText = "Connect";
    public const string SaveText = "Save to cloud";
    public const string LoadText = "Load from cloud";
    public const string BackText = "Back";

    /// <summary>The object of the game's one <see cref="CloudVariables"/>, made when a panel first opens and kept across scenes.</summary>
    public const string BridgeName = "Cloud Variables";

    private static readonly Vector2 PanelSize = new(760f, 440f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Color RowFill = new(1f, 1f, 1f, 0.06f);

    private const float StatusY = -150f;
    private const float ButtonsY = -240f;

    private CloudBackupPanel(SceneObject canvas, SceneObject panel, CloudBackupMenu menu, UiButton connect, UiButton save, UiButton load, UiButton back)
    {
        Canvas = canvas;
        Panel = panel;
        Menu = menu;
        Connect = connect;
        Save = save;
        Load = load;
        Back = back;
    }

    public SceneObject Canvas { get; }

    /// <summary>The card itself, hidden until <see cref="CloudBackupMenu.Open"/>.</summary>
    public SceneObject Panel { get; }

    public CloudBackupMenu Menu { get; }

    public UiButton Connect { get; }

    public UiButton Save { get; }

    public UiButton Load { get; }

    public UiButton Back { get; }

    /// <summary>
    /// Builds the panel's canvas into <paramref name="world"/> just over <paramref name="settings"/>'s, hidden;
    /// <paramref name="opener"/> opens it.
    /// </summary>
    public static CloudBackupPanel Build(World world, SceneObject settings, UiButton opener)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(opener);
        var canvas = world.Add(HudWidgets.Canvas(null, "Cloud Backup"));
        canvas.GetComponent<Canvas>()!.SortOrder = (settings.GetComponentInParent<Canvas>()?.SortOrder ?? 0) + 1;

        var shade = canvas.CreateChild("Cloud Backup Shade");
        shade.Add(UiRect.Fill());
        shade.Add(new UiImage { Sprite = Sprite.Panel(0f), Tint = Palette.Dim, BlocksPointer = true });

        var panel = canvas.CreateChild("Cloud Backup Panel");
        panel.Add(UiRect.At(new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize));
        panel.Add(new UiImage { Sprite = Sprite.Panel(28f, 4f), Tint = Palette.PanelFill, BlocksPointer = true });
        panel.Add(new Animator { Controller = UiMotion.Pop, UnscaledTime = true, ResetOnEnable = true });
        canvas.Add(new ShadeBehind { panel = panel, shade = shade });

        HudWidgets.Label(panel, "Title", Title, UiRect.At(Top, new Vector2(0f, -18f), new Vector2(600f, 64f)), 52f, Palette.Text, TextAlignment.MiddleCenter, bold: true);
        HudWidgets.Label(panel, "Intro", IntroText, UiRect.At(Top, new Vector2(0f, -88f), new Vector2(700f, 36f)), 22f, Palette.HighText, TextAlignment.MiddleCenter, bold: false);

        // Signed out: Connect, and the status label where it says why (the bridge wants it at child 0 of child 1).
        var disconnect = Half(panel, "Disconnect");
        var connect = Button(disconnect, "Connect", ConnectText, new Vector2(0f, ButtonsY), new Vector2(420f, 64f), Palette.ButtonPlay);
        var status = StatusRow(disconnect, "Status");

        // Signed in: Save and Load side by side, and the same row showing how the last one went.
        var connected = Half(panel, "Connected");
        var save = Button(connected, "Save", SaveText, new Vector2(-165f, ButtonsY), new Vector2(310f, 64f), Palette.ButtonSave);
        var load = Button(connected, "Load", LoadText, new Vector2(165f, ButtonsY), new Vector2(310f, 64f), Palette.ButtonSoft);
        var line = StatusRow(connected, "Line");

        var back = Button(panel, "Back", BackText, new Vector2(0f, -PanelSize.Y + 94f), new Vector2(320f, 64f), Palette.ButtonRunAgain);

        // The game's one bridge is made from this at the first opening; it outlives its scene, and later panels take it over.
        var bridge = new SceneObject(BridgeName);
        bridge.Add(new CloudVariables { disconnect = disconnect });

        var menu = panel.Add(new CloudBackupMenu { bridgeTemplate = bridge, disconnect = disconnect, connected = connected, status = status, line = line, settings = settings, opener = opener });
        connect.AddClick(menu.Connect);
        save.AddClick(menu.OpenSave, true);
        load.AddClick(menu.OpenSave, false);
        back.AddClick(menu.Close);
        opener.AddClick(menu.Open);

        panel.SetActive(false);
        shade.SetActive(false);
        return new CloudBackupPanel(canvas, panel, menu, connect, save, load, back);
    }

    private static SceneObject Half(SceneObject panel, string name)
    {
        var half = panel.CreateChild(name);
        half.Add(UiRect.Fill());
        return half;
    }

    private static TextLabel StatusRow(SceneObject half, string name)
    {
        var row = half.CreateChild(name);
        row.Add(UiRect.At(Top, new Vector2(0f, StatusY), new Vector2(660f, 60f)));
        row.Add(new UiImage { Sprite = Sprite.Panel(14f), Tint = RowFill });
        var text = row.CreateChild("Text");
        text.Add(UiRect.Fill(12f));
        return text.Add(new TextLabel { Text = "", FontSize = 26f, Bold = true, Color = Palette.Text, Outline = false });
    }

    private static UiButton Button(SceneObject parent, string name, string text, Vector2 at, Vector2 size, Color color)
    {
        var obj = parent.CreateChild(name);
        obj.Add(UiRect.At(Top, at, size));
        obj.Add(new UiImage { Sprite = Sprite.Panel(18f, 3f), Tint = color });
        var button = obj.Add(new UiButton());
        var caption = obj.CreateChild("Caption");
        caption.Add(UiRect.Fill());
        caption.Add(new TextLabel { Text = text, FontSize = 30f, Bold = true, Color = Palette.TextDark, Outline = false });
        return button;
    }
}
