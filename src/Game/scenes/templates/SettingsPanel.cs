/*
 * Builds a tree of scene objects and wires it up, keeping no state of its own: whatever happens
 * later is left to the components attached here. Build makes the panel and its SettingsMenu first,
 * then the left column from the offsets Row gives, the key list on the right, Back, and the
 * account form. The row builders share RowObject, Caption and CheckBox, and hand the images,
 * labels and sliders they make to the component that works them. Cloud and Controls each return a
 * component, which Build stores on the menu before it switches the panel off and returns it.
 */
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
/// The settings panel, for any scene: built inactive under a canvas; <c>SetActive(true)</c> opens it, its Back
/// button and Escape close it (<see cref="SettingsMenu.HoldsEscape"/> tells the opener an Escape was the panel's).
/// Sound and display on the left (the "Music" and "Effect" toggles, the two volumes, fullscreen, vsync, the 3D
/// view's resolution), the controls on the right (two keys for each gesture, click one and press the new key;
/// reset to the defaults).
/// Build it on a canvas drawn over the rest of the scene: it blocks the pointer to what lies beneath.
/// </summary>
public static class SettingsPanel
{
    /// <summary>
    /// These are captions only. The scene objects get literal names of their own in Build, and the
    /// two can differ: the row object "Effect Volume" reads "Sound volume".
    /// </summary>
    public const string Title = "Settings";
    public const string BackText = "Back";
    public const string MusicText = "Music";
    public const string EffectText = "Screen effects";
    public const string EffectNote = "from the next scene";
    public const string MusicVolumeText = "Music volume";
    public const string EffectVolumeText = "Sound volume";
    public const string FullscreenText = "Fullscreen";
    public const string VSyncText = "VSync";
    public const string RenderScaleText = "3D resolution";
    public const string ControlsText = "Controls";
    public const string ResetText = "Reset controls";
    public const string CloudText = "Cloud saves";
    public const string PasteText = "Paste";
    public const string CloudOffText = "Off";
    public const string BackupText = "Backup";

    private static readonly Vector2 PanelSize = new(1120f, 700f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Color RowFill = new(1f, 1f, 1f, 0.06f);
    private static readonly Color KeyFill = Color.FromHex("#3a4060");

    /// <summary>
    /// The columns and their margins fill the panel's width: 40 + 500 + 40 + 500 + 40 = 1120.
    /// Changing one of these, or PanelSize.X, means adjusting the others.
    /// </summary>
    private const float ColumnWidth = 500f;
    private const float LeftX = 40f;
    private const float RightX = 580f;
    /// <summary>
    /// Offsets run downwards from the panel's top, so they are negative. A step of 66 with a height
    /// of 60 leaves 6 between rows.
    /// </summary>
    private const float FirstRow = -120f;
    private const float RowStep = 66f;
    private const float RowHeight = 60f;
    private const float TextSize = 30f;

    /// <summary>Builds the panel under <paramref name="canvas"/>, inactive, and returns its object.</summary>
    public static SceneObject Build(World world, SceneObject canvas)
    {
        // Checked before the first child is made, so a null argument leaves the canvas as it was.
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(canvas);
        var panel = canvas.CreateChild("Settings Panel");
        panel.Add(UiRect.At(new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize));
        panel.Add(new UiImage { Sprite = Sprite.Panel(28f, 4f), Tint = Palette.PanelFill, BlocksPointer = true });
        // Added early because Back is wired to its Close. Its cloudBackup and rebinder are filled
        // in further down, once the builders that make them have run.
        var menu = panel.Add(new SettingsMenu());
        // Unscaled time lets the opening pop play while game time is stopped, and the reset on
        // enable starts it afresh at each opening.
        panel.Add(new Animator { Controller = UiMotion.Pop, UnscaledTime = true, ResetOnEnable = true });

        HudWidgets.Label(panel, "Title", Title, UiRect.At(Top, new Vector2(0f, -18f), new Vector2(600f, 64f)), 52f, Palette.Text, TextAlignment.MiddleCenter, bold: true);

        // The number given to Row is the place from the top, so a new setting needs a free index,
        // and the account form further down is also placed from Row(6).
        SettingToggle(panel, "Music", MusicText, null, Row(0), music: true);
        SettingToggle(panel, "Effect", EffectText, EffectNote, Row(1), music: false);
        Volume(panel, "Music Volume", MusicVolumeText, Row(2), SettingKeys.MusicVolume, music: true);
        Volume(panel, "Effect Volume", EffectVolumeText, Row(3), SettingKeys.EffectVolume, music: false);
        Display(panel, "Fullscreen", FullscreenText, Row(4), fullscreen: true);
        Display(panel, "VSync", VSyncText, Row(5), fullscreen: false);
        RenderScale(panel, Row(6));
        menu.cloudBackup = Cloud(world, panel, Row(7));

        menu.rebinder = Controls(panel);

        // Anchored to the bottom right corner, under the controls, so adding rows on the left does
        // not move it.
        var back = WideButton(panel, "Back", BackText, UiRect.At(new Vector2(1f, 0f), new Vector2(-80f, 30f), new Vector2(320f, 64f)), Palette.ButtonRunAgain);
        back.AddClick(menu.Close);

        // Beside the folder, under the controls: the online service is the other place progress can live. Built
        // last, so its form draws over the whole panel.
        OnlineAccountForm.Build(panel, UiRect.At(TopLeft, new Vector2(RightX, Row(6) - 44f + RowHeight * 0.5f), new Vector2(ColumnWidth, RowHeight)));

        // Switched off last, when the whole tree is in place, so the caller receives it closed and
        // one SetActive(true) shows everything.
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Row 0 lies at -120, row 1 at -186 and row 7, the cloud row, at -582.
    /// </summary>
    private static float Row(int i) => FirstRow - i * RowStep;

    // A whole row is the button, so the caption takes the click as well as the box.
    private static void SettingToggle(SceneObject panel, string name, string text, string? note, float y, bool music)
    {
        var row = RowObject(panel, name, LeftX, y, ColumnWidth);
        var button = row.Add(new UiButton());
        Caption(row, text, note);
        var check = CheckBox(row);
        // Both toggles use this one component. The flag sends the check image to either uiM or uiE
        // and leaves the other null, and it has to agree with the click handler chosen below.
        var toggle = row.Add(new ToggleSpriteBut
        {
            isChecked = SettingsArt.Checked,
            isUnchecked = SettingsArt.Unchecked,
            M = music,
            E = !music,
            image = check,
            uiM = music ? check : null,
            uiE = music ? null : check,
        });
        // The companion component and the click handler are picked together, so a row never mixes
        // the two settings. The check image travels with the click as the handler's argument.
        if (music)
        {
            row.Add(new musicSettingCheck());
            button.AddClick(toggle.SetMusic, check);
        }
        else
        {
            row.Add(new effectSettingChecker());
            button.AddClick(toggle.SetEffect, check);
        }
    }

    private static void Display(SceneObject panel, string name, string text, float y, bool fullscreen)
    {
        var row = RowObject(panel, name, LeftX, y, ColumnWidth);
        var button = row.Add(new UiButton());
        Caption(row, text, null);
        var check = CheckBox(row);
        // One component serves both display rows: fullscreen is true for the Fullscreen row and
        // false for VSync. Toggle takes no argument, so the image must be set here, unlike in
        // SettingToggle.
        var toggle = row.Add(new DisplayToggle { fullscreen = fullscreen, image = check, isChecked = SettingsArt.Checked, isUnchecked = SettingsArt.Unchecked });
        button.AddClick(toggle.Toggle);
    }

    private static void Volume(SceneObject panel, string name, string text, float y, string key, bool music)
    {
        var row = RowObject(panel, name, LeftX, y, ColumnWidth);
        // The widths share out the 500 of the row: the caption takes 16 + 210 = 226, where the
        // slider starts, and the slider ends at 226 + 180 = 406, which leaves 94 for the 80 wide
        // value and its inset of 14.
        Caption(row, text, null, width: 210f);
        var value = HudWidgets.Label(row, "Value", "100%", UiRect.At(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(80f, RowHeight)), TextSize, Palette.HighText, TextAlignment.MiddleRight, bold: true);
        var bar = row.CreateChild("Slider");
        bar.Add(UiRect.At(new Vector2(0f, 0.5f), new Vector2(226f, 0f), new Vector2(180f, 40f)));
        // The button goes on the bar and not on the row, so here the caption is no click target as
        // it is in the toggle rows.
        bar.Add(new UiButton());
        // A twentieth of the travel per step, half the stride of the resolution slider.
        var slider = bar.Add(new UiSlider { Step = 0.05f });
        // The key names the stored setting and the flag tells music from effects. The "100%" above
        // is only the text the label is built with; this component holds the label and the slider
        // together.
        row.Add(new VolumeSetting { slider = slider, valueLabel = value, key = key, music = music });
    }

    // Signing in to cloud saves is choosing their folder: Paste takes a copied folder path, Off forgets it; Backup
    // opens the panel that saves and loads a copy of the progress by hand.
    private static CloudBackupMenu Cloud(World world, SceneObject panel, float y)
    {
        var row = RowObject(panel, "Cloud", LeftX, y, ColumnWidth);
        HudWidgets.Label(row, "Caption", CloudText, UiRect.At(new Vector2(0f, 0.5f), new Vector2(16f, 10f), new Vector2(300f, 36f)), TextSize, Palette.Text, TextAlignment.MiddleLeft, bold: true);
        // Starts with the text for no folder. CloudFolderChoice gets this label, so it can be
        // changed when Paste or Off is clicked.
        var note = HudWidgets.Label(row, "Note", CloudFolderChoice.OffText, UiRect.At(new Vector2(0f, 0.5f), new Vector2(16f, -16f), new Vector2(240f, 22f)), 16f, Palette.HighText, TextAlignment.MiddleLeft, bold: false);
        var choice = row.Add(new CloudFolderChoice { note = note });
        // Measured from the row's right edge, Backup covers 8 to 100, Off 106 to 158 and Paste 162
        // to 240. That leaves 260 on the left, just enough for the note, which ends at 16 + 240 =
        // 256.
        var paste = WideButton(row, "Paste", PasteText, UiRect.At(new Vector2(1f, 0.5f), new Vector2(-162f, 0f), new Vector2(78f, 44f)), Palette.ButtonSave, 22f);
        var off = WideButton(row, "Off", CloudOffText, UiRect.At(new Vector2(1f, 0.5f), new Vector2(-106f, 0f), new Vector2(52f, 44f)), Palette.ButtonQuiet, 22f);
        var backup = WideButton(row, "Backup", BackupText, UiRect.At(new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(92f, 44f)), Palette.ButtonSoft, 22f);
        paste.AddClick(choice.UseCopiedFolder);
        off.AddClick(choice.SignOut);
        // The Backup button gets no click handler here: it is handed to the panel's builder
        // instead. Of what that returns, only the menu goes back to Build.
        return CloudBackupPanel.Build(world, panel, backup).Menu;
    }

    // Sliders step a tenth of their travel: 5 percent of the window between 50 and 100.
    private static void RenderScale(SceneObject panel, float y)
    {
        var row = RowObject(panel, "Render Scale", LeftX, y, ColumnWidth);
        // Same measures as in Volume, so the sliders and values of the three rows line up. Change
        // them in both places.
        Caption(row, RenderScaleText, null, width: 210f);
        var value = HudWidgets.Label(row, "Value", "100%", UiRect.At(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(80f, RowHeight)), TextSize, Palette.HighText, TextAlignment.MiddleRight, bold: true);
        var bar = row.CreateChild("Slider");
        bar.Add(UiRect.At(new Vector2(0f, 0.5f), new Vector2(226f, 0f), new Vector2(180f, 40f)));
        bar.Add(new UiButton());
        var slider = bar.Add(new UiSlider { Step = 0.1f });
        row.Add(new RenderScaleSetting { slider = slider, valueLabel = value });
    }

    private static KeyRebinder Controls(SceneObject panel)
    {
        var list = panel.CreateChild("Controls");
        // Starts at FirstRow plus half a row, -90, the same height at which RowObject places the
        // first row on the left.
        list.Add(UiRect.At(TopLeft, new Vector2(RightX, FirstRow + RowHeight * 0.5f), new Vector2(ColumnWidth, RowStep * 6f)));
        HudWidgets.Label(list, "Heading", ControlsText, UiRect.At(TopLeft, new Vector2(0f, 0f), new Vector2(ColumnWidth, 44f)), 34f, Palette.HighText, TextAlignment.MiddleLeft, bold: true);

        var gestures = KeyBindingTable.Gestures;
        // Labels and buttons are flat arrays over gesture and slot, with the same index in both.
        // The loops below fill every entry.
        var labels = new TextLabel?[gestures.Length * KeyBindingTable.SlotsPerGesture];
        var buttons = new UiButton[labels.Length];
        for (var g = 0; g < gestures.Length; g++)
        {
            // 52 clears the heading, which is 44 high. Gesture 0 is at -52 and gesture 1 at -108,
            // with 8 between keys 48 high.
            var y = -52f - g * 56f;
            HudWidgets.Label(list, KeyBindings.ActionName(gestures[g]), KeyBindings.ActionName(gestures[g]), UiRect.At(TopLeft, new Vector2(10f, y), new Vector2(180f, 48f)), TextSize, Palette.Text, TextAlignment.MiddleLeft, bold: false);
            for (var slot = 0; slot < KeyBindingTable.SlotsPerGesture; slot++)
            {
                // With two slots a gesture, gesture 2 has the indices 4 and 5. KeyRebinder.Listen
                // is given this same number, so the order of keyLabels must not change on its own.
                var index = g * KeyBindingTable.SlotsPerGesture + slot;
                var key = list.CreateChild($"{gestures[g]} {slot + 1}");
                // Slot 0 covers 200 to 340 and slot 1 covers 350 to 490, inside the column's 500.
                // A third slot would not fit at this width.
                key.Add(UiRect.At(TopLeft, new Vector2(200f + slot * 150f, y), new Vector2(140f, 48f)));
                key.Add(new UiImage { Sprite = Sprite.Panel(12f, 2f), Tint = KeyFill });
                buttons[index] = key.Add(new UiButton());
                var caption = key.CreateChild("Key");
                caption.Add(UiRect.Fill(4f));
                // Built empty: the key names are not known here, and KeyRebinder receives the
                // labels through keyLabels.
                labels[index] = caption.Add(new TextLabel { Text = "", FontSize = 26f, Bold = true, Color = Palette.Text, Outline = false });
            }
        }

        // Takes the place one row past the last gesture, so the hint and the reset button 44 below
        // it move down by 56 for each gesture added.
        var hint = HudWidgets.Label(list, "Hint", KeyRebinder.HintText, UiRect.At(TopLeft, new Vector2(10f, -52f - gestures.Length * 56f), new Vector2(ColumnWidth - 10f, 36f)), 24f, Palette.HighText, TextAlignment.MiddleLeft, bold: false);
        var reset = WideButton(list, "Reset", ResetText, UiRect.At(TopLeft, new Vector2(10f, -96f - gestures.Length * 56f), new Vector2(300f, 54f)), Palette.ButtonSave);
        var rebinder = list.Add(new KeyRebinder { keyLabels = labels, hint = hint });
        // The handlers can be attached only now, since the rebinder needs the finished labels
        // first. The index is passed by value, so each button keeps its own number and not the
        // loop's last one.
        for (var i = 0; i < buttons.Length; i++) buttons[i].AddClick(rebinder.Listen, i);
        reset.AddClick(rebinder.ResetDefaults);
        // A second handler on the same button, for the flash. The inner Add runs first, so the
        // animator is already on the list when the component that refers to it is created.
        reset.AddClick(list.Add(new ButtonAnimateSingle { anim = list.Add(new Animator { Controller = UiMotion.Flash, UnscaledTime = true }), animation1 = UiParameters.Flash }).ActiveAnimate);
        return rebinder;
    }

    private static SceneObject RowObject(SceneObject panel, string name, float x, float y, float width)
    {
        var row = panel.CreateChild(name);
        // Callers give the middle of the row. Half the height is added to get its top edge, so row
        // 0, at -120, is placed at -90.
        row.Add(UiRect.At(TopLeft, new Vector2(x, y + RowHeight * 0.5f), new Vector2(width, RowHeight)));
        row.Add(new UiImage { Sprite = Sprite.Panel(14f), Tint = RowFill });
        return row;
    }

    private static void Caption(SceneObject row, string text, string? note, float width = 400f)
    {
        // Without a note the caption sits on the row's middle line. With one it moves up by 9 and
        // the note goes 17 below the line, so the pair spans 29 up to 29 down and stays inside the
        // 60 high row.
        var rect = UiRect.At(new Vector2(0f, 0.5f), new Vector2(16f, note == null ? 0f : 9f), new Vector2(width, 40f));
        HudWidgets.Label(row, "Caption", text, rect, TextSize, Palette.Text, TextAlignment.MiddleLeft, bold: true);
        if (note != null) HudWidgets.Label(row, "Note", note, UiRect.At(new Vector2(0f, 0.5f), new Vector2(16f, -17f), new Vector2(width, 24f)), 20f, Palette.HighText, TextAlignment.MiddleLeft, bold: false);
    }

    private static UiImage CheckBox(SceneObject row)
    {
        var box = row.CreateChild("Check");
        box.Add(UiRect.At(new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(48f, 48f)));
        // Built ticked whatever the setting is. The returned image goes to the row's toggle
        // component, which also holds both sprites.
        return box.Add(new UiImage { Sprite = SettingsArt.Checked, PreserveAspect = true });
    }

    private static UiButton WideButton(SceneObject parent, string name, string text, UiRect rect, Color color, float fontSize = 32f) =>
        HudWidgets.TextButton(parent, name, text, rect, color, fontSize);
}
