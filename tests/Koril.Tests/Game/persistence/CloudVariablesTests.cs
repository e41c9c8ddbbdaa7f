/*
 * Checks how progress moves between the in-memory record and a cloud saved game, against a fake
 * service that can refuse a sign-in or fail an open, a read or a commit. Game builds a world whose
 * progress objects have begun, and Bridge adds the disconnect panel and the component under test
 * to it. Tests then call OpenSave, where true saves and false loads, or hand text straight to
 * StringToGameData, and read the outcome from the status label, the record and the fake's stores.
 * The last test covers the component that signs in on begin.
 */
using System.Text;
using Koril.Game.Persistence;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Diagnostics;
using Koril.Platform.Scenes;
using Koril.Platform.Services;
using Koril.Platform.UI;
using Koril.Tests.Harness;
using static Koril.Tests.Game.Persistence.ProgressFixture;

namespace Koril.Tests.Game.Persistence;

/// <summary>
/// The record, the bridge and the authenticator are reached through static members, so these
/// classes share one xUnit collection, whose tests do not run in parallel with each other.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class CloudVariablesTests
{
    /// <summary>
    /// One flag sets both the current state and the answer to later sign-in attempts, so a
    /// signed-out world stays so until a test changes SignInResult. The frame run here lets the
    /// progress objects begin before a test uses GameInfoKoril.Instance. The caller owns the world
    /// and disposes it.
    /// </summary>
    private static (World World, FakeGameServices Cloud) Game(bool signedIn)
    {
        var log = Log.InMemory();
        var cloud = new FakeGameServices { IsSignedIn = signedIn, SignInResult = signedIn };
        var world = new World(new WorldOptions { Log = log, Services = GameServicesSet.Offline(log) with { GameServices = cloud } });
        ProgressObjects.Ensure(world);
        world.Run(1);
        return (world, cloud);
    }

    // The panel as the bridge expects it: the status label is child 0 of child 1.
    private static (CloudVariables Bridge, SceneObject Panel, TextLabel Status) Bridge(World world)
    {
        var panel = world.Create("Disconnect");
        // Created before the holder so that it takes child index 0 and the holder index 1, where
        // the bridge looks for the label.
        world.Create("Button", panel);
        var holder = world.Create("Holder", panel);
        var status = world.Create("Status", holder).Add(new TextLabel { Text = "" });
        var bridge = world.Create("Cloud").Add(new CloudVariables { disconnect = panel });
        return (bridge, panel, status);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_disconnect_panel_is_hidden_on_create_exactly_when_signed_in(bool signedIn)
    {
        var (world, _) = Game(signedIn);
        // Deconstructed variables cannot be declared with using, so this second name is what
        // disposes the world when the test ends.
        using var _w = world;

        var (_, panel, _) = Bridge(world);

        // No frame has run since the bridge was added, so the panel must already have been set
        // while the component was being created.
        Assert.Equal(!signedIn, panel.ActiveSelf);
    }

    [Fact]
    public void Connecting_hides_the_panel_and_opening_while_signed_out_says_so()
    {
        var (world, cloud) = Game(signedIn: false);
        using var _w = world;
        var (bridge, panel, status) = Bridge(world);

        bridge.OpenSave(true);
        Assert.Equal(CloudVariables.NotAuthenticatedText, status.Text);
        Assert.Empty(cloud.SavedGames);

        // Only the answer to the next attempt turns to success; IsSignedIn is not touched by the
        // test.
        cloud.SignInResult = true;
        bridge.OnConnectClick();
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Saving_then_loading_gives_back_the_record_with_its_own_first_skin_entry_and_a_dated_description()
    {
        var (world, cloud) = Game(signedIn: true);
        using var _w = world;
        var (bridge, _, status) = Bridge(world);
        var record = GameInfoKoril.Instance!;
        record.theGold = 321;
        record.theSkins = 4;
        // A local save writes this entry as 1 whatever it holds. Getting 0 back below shows that
        // the cloud text keeps the record's own value.
        record.theSkinsUnlock[0] = 0;
        record.theSkinsUnlock[999] = 2;
        record.theHigh[5] = 4000;
        record.theLevel[1] = 1;

        bridge.OpenSave(true);
        Assert.Equal("Success", status.Text);
        Assert.StartsWith(CloudVariables.DescriptionPrefix, cloud.Descriptions["Koril"]);
        // "Law" is the key of the local store; the cloud copy goes under "Koril" only.
        Assert.False(cloud.SavedGames.ContainsKey("Law"));

        // Wipes the record, so 321, 4, 2, 4000 and 1 can come back only from the cloud.
        Fill(record, 0);
        bridge.OpenSave(false);

        Assert.Equal((321, 4, 0, 2, 4000, 1), (record.theGold, record.theSkins, record.theSkinsUnlock[0], record.theSkinsUnlock[999], record.theHigh[5], record.theLevel[1]));
        // After a load the label shows the loaded text itself, not a status name as after a save.
        Assert.Equal(Encoding.ASCII.GetString(cloud.SavedGames["Koril"]), status.Text);
        // A cloud load leaves no local save or load request pending.
        Assert.Equal(0, record.SandL);
    }

    [Theory]
    [InlineData(GameServicesStatus.TimeoutError, "TimeoutError")]
    [InlineData(GameServicesStatus.InternalError, "InternalError")]
    [InlineData(GameServicesStatus.AuthenticationError, "AuthenticationError")]
    [InlineData(GameServicesStatus.BadInputError, "BadInputError")]
    public void A_commit_or_an_open_shows_how_it_failed_by_the_status_name(GameServicesStatus failure, string shown)
    {
        var (world, cloud) = Game(signedIn: true);
        using var _w = world;
        var (bridge, _, status) = Bridge(world);

        cloud.CommitFailure = failure;
        bridge.OpenSave(true);
        Assert.Equal(shown, status.Text);

        // Emptied so that the second check cannot pass on the text left by the failed commit. With
        // CommitFailure cleared, the open is the one step left to fail.
        status.Text = "";
        cloud.CommitFailure = null;
        cloud.OpenFailure = failure;
        bridge.OpenSave(true);
        Assert.Equal(shown, status.Text);
        Assert.Empty(cloud.SavedGames);
    }

    /// <summary>
    /// Unlike a failed open or commit, a failed read shows no status name, so the marker text and
    /// the 12 gold must both survive.
    /// </summary>
    [Fact]
    public void A_failed_read_leaves_the_label_and_the_record_alone()
    {
        var (world, cloud) = Game(signedIn: true);
        using var _w = world;
        var (bridge, _, status) = Bridge(world);
        GameInfoKoril.Instance!.theGold = 12;
        cloud.ReadFailure = GameServicesStatus.InternalError;
        status.Text = "before";

        bridge.OpenSave(false);

        Assert.Equal("before", status.Text);
        Assert.Equal(12, GameInfoKoril.Instance.theGold);
    }

    [Fact]
    public void A_highs_list_shorter_than_the_array_loads_up_to_its_end_and_leaves_the_rest_and_the_modes_alone()
    {
        var (world, _) = Game(signedIn: true);
        using var _w = world;
        var record = GameInfoKoril.Instance!;
        Fill(record, 9);
        // A full list of skins, so the load gets past them and meets the short highs list.
        string skins = string.Join("|", Enumerable.Repeat(3, GameInfoKoril.Entries));

        CloudVariables.StringToGameData(Of(50, 2, skins, List(7, 8), List(1, 1)));

        Assert.Equal((50, 2), (record.theGold, record.theSkins));
        Assert.All(record.theSkinsUnlock, s => Assert.Equal(3, s));
        // The stored 7 and 8 replace indexes 0 and 1, and index 2 onward keeps the 9 from Fill. A
        // local load differs: it fills missing entries with zero.
        Assert.Equal([7, 8, 9, 9], record.theHigh[..4]);
        // Levels follow highs in the string, and the stored 1s are not applied once the highs run
        // short. With full lists they are, as the round trip above shows.
        Assert.All(record.theLevel, l => Assert.Equal(9, l));
    }

    [Fact]
    public void An_empty_saved_game_resets_the_record_in_memory_only()
    {
        var (world, _) = Game(signedIn: true);
        using var _w = world;
        var record = GameInfoKoril.Instance!;
        Fill(record, 5);
        // Taken before the call, to show that the reset does not reach the local store.
        string stored = world.Prefs.GetString("Law");

        CloudVariables.StringToGameData("");

        Assert.Equal((0, 0, 1), (record.theGold, record.theSkins, record.theSkinsUnlock[0]));
        Assert.All(record.theSkinsUnlock[1..], s => Assert.Equal(0, s));
        Assert.All(record.theHigh, h => Assert.Equal(0, h));
        Assert.Equal(stored, world.Prefs.GetString("Law"));
        Assert.Equal(0, record.SandL);
    }

    [Theory]
    [InlineData(true, "sucess logged")]
    [InlineData(false, "Failed load")]
    public void The_authenticator_signs_in_on_begin_and_logs_the_outcome(bool success, string line)
    {
        // Built without Game because the progress objects make a sign-in attempt of their own,
        // which would add to SignInCalls.
        var log = Log.InMemory();
        var cloud = new FakeGameServices { SignInResult = success };
        using var world = new World(new WorldOptions { Log = log, Services = GameServicesSet.Offline(log) with { GameServices = cloud } });
        world.Create("Auth").Add(new AuthenticatorKoril());
        world.Run(1);

        Assert.Same(cloud, AuthenticatorKoril.platform);
        Assert.Equal(1, cloud.SignInCalls);
        Assert.Equal(1, log.Count(line));
    }
}
