/*
 * Checks the settings control that turns a folder path on the clipboard into the place where saves
 * go. UseCopiedFolder reads the clipboard and starts a sign-in, and the path ends up in the
 * preferences under SettingKeys.CloudFolder, which is where SavedGamesFolder looks it up. The note
 * label tells the player the state. Sign-in takes some frames, so the tests run the world before
 * they read the result.
 */
using Koril.Game;
using Koril.Game.Persistence;
using Koril.Game.Presentation;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Diagnostics;
using Koril.Platform.Services;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Presentation;

[Collection(GameCollection.Name)]
public sealed class CloudFolderChoiceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one has its own folder on
    /// disk, and Dispose removes it with whatever was saved there.
    /// </summary>
    private readonly string saves = Directory.CreateTempSubdirectory("koril-choice-").FullName;

    public void Dispose() => Directory.Delete(saves, recursive: true);

    private static (World World, CloudFolderChoice Choice, TextLabel Note) Settings()
    {
        var log = Log.InMemory();
        var prefs = Koril.Platform.Storage.Preferences.InMemory(log);
        // The folder is passed as a function, so a path stored or removed later is seen without
        // building the service again.
        var cloud = new SavedGamesFolder(log, () => prefs.GetString(SettingKeys.CloudFolder), "desk");
        var world = new World(new WorldOptions { Log = log, Prefs = prefs, Services = GameServicesSet.Offline(log) with { GameServices = cloud } });
        ProgressObjects.Ensure(world);
        var note = world.Create("Note").Add(new TextLabel());
        var choice = world.Create("Cloud").Add(new CloudFolderChoice { note = note });
        // These frames let the progress object and the choice begin, so the note already shows its
        // state when a test starts.
        world.Run(3);
        return (world, choice, note);
    }

    [Fact]
    public void Pasting_a_copied_folder_signs_in_to_it_keeps_the_choice_and_saves_go_there()
    {
        var (world, choice, note) = Settings();
        using var _w = world;
        Assert.Equal(CloudFolderChoice.OffText, note.Text);

        // Spaces, quotes, a trailing slash and a line break surround the path, and the stored
        // value must still equal the plain path.
        world.Services.Clipboard.SetText("  \"" + saves + "/\"\n");
        choice.UseCopiedFolder();
        Assert.Equal(CloudFolderChoice.SigningInText, note.Text);
        world.Run(4);

        Assert.True(world.Services.GameServices.IsSignedIn);
        Assert.Equal(saves, world.Prefs.GetString(SettingKeys.CloudFolder));
        Assert.StartsWith(CloudFolderChoice.OnPrefix, note.Text);
        GameInfoKoril.Instance!.SandL = 1;
        world.Run(3);
        Assert.Single(Directory.GetFiles(saves, "Law.*.ksave"));
    }

    [Fact]
    public void Off_signs_out_at_once_and_forgets_the_folder()
    {
        var (world, choice, note) = Settings();
        using var _w = world;
        // The folder comes as a file URI this time, which has to be turned back into a local path.
        world.Services.Clipboard.SetText(new Uri(saves).AbsoluteUri);
        choice.UseCopiedFolder();
        world.Run(4);
        Assert.True(world.Services.GameServices.IsSignedIn);

        choice.SignOut();

        // No frame runs after SignOut, so all three results must hold by the time the call
        // returns.
        Assert.False(world.Services.GameServices.IsSignedIn);
        Assert.False(world.Prefs.HasKey(SettingKeys.CloudFolder));
        Assert.Equal(CloudFolderChoice.OffText, note.Text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("saves/relative")]
    [InlineData("/no/such/folder/anywhere")]
    [InlineData("http://example.com/saves")]
    [InlineData("file://server/share")]
    public void Copied_text_that_names_no_folder_is_refused_and_the_choice_stays(string copied)
    {
        var (world, choice, note) = Settings();
        using var _w = world;
        world.Services.Clipboard.SetText(copied);

        choice.UseCopiedFolder();
        world.Run(2);

        Assert.False(world.Prefs.HasKey(SettingKeys.CloudFolder));
        Assert.False(world.Services.GameServices.IsSignedIn);
        Assert.Equal(CloudFolderChoice.NotAFolderText, note.Text);
    }

    [Fact]
    public void A_chosen_folder_that_went_away_shows_as_not_found()
    {
        var (world, choice, note) = Settings();
        using var _w = world;
        // A subfolder is used because it gets deleted below, while Dispose needs saves itself to
        // exist: Directory.Delete throws on a missing folder.
        string gone = Directory.CreateDirectory(Path.Combine(saves, "drive")).FullName;
        world.Services.Clipboard.SetText(gone);
        choice.UseCopiedFolder();
        world.Run(4);
        Directory.Delete(gone);

        // The stored path still names the deleted folder, and this new sign-in is what finds it
        // missing.
        PlayGamesScript.Instance!.SignIn();
        world.Run(2);

        Assert.StartsWith(CloudFolderChoice.MissingPrefix, note.Text);
    }
}
