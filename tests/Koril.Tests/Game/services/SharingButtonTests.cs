/*
 * Checks what a click on the share button leads to: a picture with the overlay in it, skin 31
 * granted, and the text offered on the share panel. NewWorld supplies offline services and the
 * test's cache folder; Button adds a sharing button with a hidden overlay and a capture that draws
 * from that overlay's state. Tests click and then run frames, because the overlay is still up when
 * ClickShare returns and is hidden only in the frames after it. xUnit creates a new instance per
 * test, so each has its own cache folder, removed in Dispose.
 */
using Koril.Game.Economy;
using Koril.Game.Persistence;
using Koril.Game.Presentation;
using Koril.Game.Services;
using Koril.Platform;
using Koril.Platform.Audio;
using Koril.Platform.Diagnostics;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform.Services;
using Koril.Platform.UI;
using Koril.Tests.Game.Economy;
using Koril.Tests.Game.Persistence;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Services;

[Collection(GameCollection.Name)]
public sealed class SharingButtonTests : IDisposable
{
    private readonly string cache = Path.Combine(Path.GetTempPath(), "koril-share-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a share without a picture may leave
        // none behind.
        if (Directory.Exists(cache)) Directory.Delete(cache, recursive: true);
    }

    // A drawn frame: red where the overlay is on screen, blue where it is not, so the picture tells which frame it is.
    private sealed class OverlayCapture(SceneObject overlay) : IScreenCapture
    {
        public Texture? ReadPixels()
        {
            var frame = new Texture(4, 2, "Frame");
            for (int y = 0; y < 2; y++)
            {
                // The red is half transparent on purpose: the saved pixel must be 255, 0, 0, which
                // shows that alpha is dropped and not blended in.
                for (int x = 0; x < 4; x++) frame.SetPixel(x, y, overlay.ActiveInHierarchy ? new Color(1f, 0f, 0f, 0.5f) : new Color(0f, 0f, 1f, 1f));
            }

            return frame;
        }

        // As the window's backend does: the drawn frame, as 24-bit RGB.
        public bool SavePng(string path)
        {
            var frame = ReadPixels()!;
            var rgb = new byte[frame.Width * frame.Height * 3];
            // Reads four bytes a pixel and writes three, skipping alpha: the second pixel's bytes
            // 4 to 6 land at 3 to 5. The 4 by 2 frame thus shrinks from 32 bytes to 24.
            for (int i = 0, o = 0; o < rgb.Length; i += 4, o += 3) (rgb[o], rgb[o + 1], rgb[o + 2]) = (frame.Pixels[i], frame.Pixels[i + 1], frame.Pixels[i + 2]);
            return Koril.Desktop.Rendering.RaylibPng.Save(path, frame.Width, frame.Height, rgb, 3);
        }
    }

    private sealed class RecordingFolders : IFolderOpener
    {
        public List<string> Opened { get; } = new();

        public bool Open(string folder)
        {
            // Only notes the folder and reports success, so no file manager opens during a test.
            Opened.Add(folder);
            return true;
        }
    }

    private World NewWorld(RecordingFolders? folders = null)
    {
        var log = Log.InMemory();
        return new World(new WorldOptions { Log = log, CacheFolder = cache, Services = GameServicesSet.Offline(log) with { Folders = folders ?? new RecordingFolders() } });
    }

    private static (SharingButton Button, SceneObject Overlay) Button(World world)
    {
        var overlay = world.Create("Screen Img");
        // Hidden from the start, so red in the picture can only come from the click having shown
        // it.
        overlay.SetActive(false);
        var button = world.Create("Share").Add(new SharingButton { screenImg = overlay });
        world.Screen.Capture = new OverlayCapture(overlay);
        return (button, overlay);
    }

    [Fact]
    public void The_screenshot_holds_the_overlay_as_24_bit_rgb_and_the_overlay_is_hidden_again()
    {
        using var world = NewWorld();
        SkinFixture.Record(world);
        var (button, overlay) = Button(world);

        button.ClickShare();
        Assert.True(overlay.ActiveSelf);
        world.Run(1);

        var image = PngDecoder.Decode(Path.Combine(cache, SharingButton.FileName));
        Assert.Equal((4, 2, 3), (image.Width, image.Height, image.Channels));
        // Offset of column 3 in row 1, the last pixel: (1 * 4 + 3) * 3 = 21, so bytes 21 to 23 are
        // compared.
        var at = (1 * image.Width + 3) * 3;
        Assert.Equal([255, 0, 0], image.Pixels[at..(at + 3)]);
        Assert.False(overlay.ActiveSelf);
        Assert.Empty(Directory.GetFiles(cache, "*.tmp"));
    }

    [Fact]
    public void Every_share_grants_skin_31_again_and_the_announcer_shows_it_as_new_once_more()
    {
        using var world = NewWorld();
        var record = SkinFixture.Record(world);
        SkinFixture.Browser(world);
        var skinPanel = world.Create("AnnounceS");
        // The order of creation sets the child index: Back 0, Icon 1, Title 2, Detail 3.
        // GetChild(3) below therefore reads Detail, and a child added in between would shift it.
        world.Create("Back", skinPanel);
        world.Create("Icon", skinPanel).Add(new UiImage());
        world.Create("Title", skinPanel).Add(new TextLabel());
        world.Create("Detail", skinPanel).Add(new TextLabel());
        skinPanel.SetActive(false);
        var sound = world.Create("Sound");
        var smanager = sound.Add(new Smanager { NewSkinAchieved = new AudioClip("NewSkin", new float[441]), audioSrc = sound.Add(new AudioSource()) });
        var announce = world.Create("Announcer").Add(new UnlockedAnnounce { Smanager = smanager, announceS = skinPanel, announceL = world.Create("AnnounceL"), levelName = [] });
        var (button, _) = Button(world);

        for (int share = 1; share <= 2; share++)
        {
            button.ClickShare();
            world.Run(3);

            Assert.True(skinPanel.ActiveSelf);
            Assert.Equal("Skin31", skinPanel.GetChild(3).GetComponent<TextLabel>()!.Text);
            // One sound per round: the count is 1 after the first share and 2 after the second, so
            // the repeat is announced too, and only once.
            Assert.Equal(share, world.Audio.CountPlayed("NewSkin"));
            // Acknowledging the announcement lets the record settle at 1 before the next share
            // must raise it as new again.
            announce.Checked();
            world.Run(2);
            Assert.Equal(1, record.theSkinsUnlock[31]);
        }
    }

    [Fact]
    public void The_share_panel_shows_the_two_texts_copies_them_and_opens_the_pictures_folder()
    {
        var folders = new RecordingFolders();
        using var world = NewWorld(folders);
        ProgressFixture.StillRecord(world);
        var (button, _) = Button(world);
        var panel = world.Create("Panel");
        var labels = Enumerable.Range(0, 3).Select(i => world.Create("Label" + i, panel).Add(new TextLabel())).ToArray();
        var share = world.Create("Sheet").Add(new SharePanel { panel = panel, subjectLabel = labels[0], textLabel = labels[1], statusLabel = labels[2] });
        // Nothing in the test hides the panel, so adding SharePanel has to do it.
        Assert.False(panel.ActiveSelf);

        button.ClickShare();
        world.Run(2);
        share.CopyText();
        share.OpenFolder();

        Assert.True(panel.ActiveSelf);
        Assert.Equal(("Koril the HARDEST ENDLESS RUN?", "Can you beat me on Koril?"), (labels[0].Text, labels[1].Text));
        // The clipboard gets both texts, the subject first, joined by a single newline.
        Assert.Equal("Koril the HARDEST ENDLESS RUN?\nCan you beat me on Koril?", world.Services.Clipboard.GetText());
        Assert.Equal(SharePanel.CopiedText, labels[2].Text);
        Assert.Equal([cache], folders.Opened);
    }

    [Fact]
    public void Without_a_picture_to_take_the_text_is_shared_alone_and_the_skin_still_granted()
    {
        using var world = NewWorld();
        var record = ProgressFixture.StillRecord(world);
        // Neither an overlay nor a capture is set here, unlike in Button, so there is nothing to
        // take a picture with.
        var button = world.Create("Share").Add(new SharingButton());

        button.ClickShare();
        world.Run(1);

        // The folder is tested first because GetFiles throws when it doesn't exist; a missing or
        // an empty folder will both do.
        Assert.False(Directory.Exists(cache) && Directory.GetFiles(cache).Length > 0);
        // With no announcer in this world the skin stays at 2, where the announced and
        // acknowledged one ends at 1.
        Assert.Equal((2, 1), (record.theSkinsUnlock[31], record.SandL));
        Assert.Equal(1, world.Log.Count("attachment none"));
        Assert.Equal(0, world.ExceptionCount);
    }
}
