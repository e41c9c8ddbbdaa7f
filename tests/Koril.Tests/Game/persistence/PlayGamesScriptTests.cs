/*
 * Checks the bridge that turns the progress record into the stored string and sets up progress at
 * the start. Most tests let ProgressObjects.Ensure create record and bridge, run a frame so that
 * both begin, and then call the bridge directly or request a save through SandL. The results are
 * read from the text, from the preferences "Law" and "IsFirstTime", and from a fake cloud. The
 * record and the bridge are both found through static Instance members, which refer to the world
 * begun last.
 */
using System.Globalization;
using Koril.Game.Persistence;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Diagnostics;
using Koril.Platform.Services;
using Koril.Platform.Storage;
using Koril.Tests.Harness;
using static Koril.Tests.Game.Persistence.ProgressFixture;

namespace Koril.Tests.Game.Persistence;

[Collection(GameCollection.Name)]
public sealed class PlayGamesScriptTests
{

    [Fact]
    public void A_fresh_record_writes_five_sections_of_6003_characters()
    {
        using var world = Worlds.New();
        ProgressObjects.Ensure(world);
        world.Run(1);

        string text = PlayGamesScript.Instance!.GameDataToString();

        // Gold and worn skin take one character each. Each list takes 1000 digits and 999 bars,
        // 1999 in all, so three take 5997. With the four "A" separators that makes 2 + 5997 + 4 =
        // 6003.
        Assert.Equal(6003, text.Length);
        string[] sections = text.Split('A');
        Assert.Equal(["0", "0"], sections[..2]);
        Assert.Equal(5, sections.Length);
        foreach (var (list, first) in new[] { (sections[2], "1"), (sections[3], "0"), (sections[4], "0") })
        {
            string[] entries = list.Split('|');
            Assert.Equal(1000, entries.Length);
            Assert.Equal(first, entries[0]);
            Assert.All(entries[1..], e => Assert.Equal("0", e));
        }

        Assert.Equal(Fresh, text);
    }

    [Fact]
    public void The_starting_skin_is_written_as_owned_and_negatives_with_a_plain_minus_in_any_culture()
    {
        using var world = Worlds.New();
        ProgressObjects.Ensure(world);
        world.Run(1);
        var record = GameInfoKoril.Instance!;
        // Cleared on purpose: the text must still start its skins with 1.
        record.theSkinsUnlock[0] = 0;
        record.theSkinsUnlock[1] = 3;
        record.theGold = -40;
        record.theHigh[999] = int.MinValue;

        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // If the numbers followed the current culture, -40 would come out as ~40, which a load
        // could not read.
        culture.NumberFormat.NegativeSign = "~";
        var before = CultureInfo.CurrentCulture;
        string text;
        try
        {
            CultureInfo.CurrentCulture = culture;
            text = PlayGamesScript.Instance!.GameDataToString();
        }
        finally
        {
            // The culture belongs to the thread and would otherwise carry over into later code on
            // it, even after a failure.
            CultureInfo.CurrentCulture = before;
        }

        string[] sections = text.Split('A');
        Assert.Equal("-40", sections[0]);
        Assert.StartsWith("1|3|0|", sections[2]);
        Assert.EndsWith("|-2147483648", sections[3]);
        // Nothing but digits, the two separators and the minus may appear, so no group sign or
        // space either.
        Assert.Matches("^[0-9|A-]+$", text);
    }

    /// <summary>
    /// The name must match exactly, including case, so "thehigh" gives an empty text. So does
    /// "theGold", which is a field but not a list.
    /// </summary>
    [Theory]
    [InlineData("theSkinsUnlock", "1|5|0")]
    [InlineData("theHigh", "4|0|0")]
    [InlineData("theLevel", "2|0|0")]
    [InlineData("theGold", "")]
    [InlineData("thehigh", "")]
    [InlineData("", "")]
    public void One_list_is_written_by_its_array_name(string name, string start)
    {
        using var world = Worlds.New();
        ProgressObjects.Ensure(world);
        world.Run(1);
        var record = GameInfoKoril.Instance!;
        record.theSkinsUnlock[1] = 5;
        record.theHigh[0] = 4;
        record.theLevel[0] = 2;

        string list = PlayGamesScript.Instance!.GameInfoDataToStringConverter(name);

        if (start == "")
        {
            Assert.Equal("", list);
            return;
        }

        Assert.StartsWith(start + "|", list);
        Assert.Equal(1000, list.Split('|').Length);
    }

    [Fact]
    public void Writing_the_string_allocates_little_more_than_the_string_itself()
    {
        using var world = Worlds.New();
        ProgressObjects.Ensure(world);
        world.Run(1);
        // int.MinValue has the longest text of any int, 11 characters, so the string is about as
        // long as it can get.
        Fill(GameInfoKoril.Instance!, int.MinValue);
        var bridge = PlayGamesScript.Instance!;
        // Called once before measuring, so that one-time costs do not count against the second
        // call.
        string text = bridge.GameDataToString();

        long allocated = Allocations.In(() => text = bridge.GameDataToString());

        // The string and one builder buffer of the same size; anything that grows or concatenates costs far more.
        Assert.InRange(allocated, 0, 5L * text.Length);
    }

    /// <summary>
    /// A null storedGold stands for a first start with an empty store. Record and bridge depend on
    /// each other at the start, so each case runs with both orders.
    /// </summary>
    [Theory]
    [InlineData(true, null)]
    [InlineData(false, null)]
    [InlineData(true, 500)]
    [InlineData(false, 500)]
    public void The_record_shows_the_stored_progress_whichever_of_record_and_bridge_begins_first(bool recordFirst, int? storedGold)
    {
        using var world = Worlds.New();
        if (storedGold is int gold) world.Prefs.SetString("Law", Of(gold, 0, "0|1", "0", "0"));
        var progress = world.Create("Progress");
        // Small counts suffice: the stored skins "0|1" have a 0 for the starting skin, which must
        // load as 1, and a 1 at index 1 that tells a real load from defaults.
        var record = new GameInfoKoril { maxSkins = 4, maxHigh = 3, maxLevel = 3 };
        var bridge = new PlayGamesScript();
        if (recordFirst)
        {
            progress.Add(record);
            progress.Add(bridge);
        }
        else
        {
            progress.Add(bridge);
            progress.Add(record);
        }

        world.Run(1);

        Assert.Same(bridge, PlayGamesScript.Instance);
        Assert.Equal(storedGold ?? 0, record.theGold);
        Assert.Equal(1, record.theSkinsUnlock[0]);
        Assert.Equal(storedGold is null ? 0 : 1, record.theSkinsUnlock[1]);
        if (storedGold is null) Assert.Equal(Fresh, world.Prefs.GetString("Law"));
        Assert.Equal(1, world.Prefs.GetInt("IsFirstTime"));
    }

    [Fact]
    public void The_first_start_without_sign_in_creates_the_progress_and_owns_the_starting_skin()
    {
        using var world = Worlds.New();
        ProgressObjects.Ensure(world);
        world.Run(2);
        var record = GameInfoKoril.Instance!;

        Assert.Equal(Fresh, world.Prefs.GetString("Law"));
        Assert.Equal(1, world.Prefs.GetInt("IsFirstTime"));
        Assert.Equal(0, record.theGold);
        Assert.Equal(0, record.theSkins);
        Assert.Equal(1, record.theSkinsUnlock[0]);
        // Failed sign-in is logged once and does not keep the local progress from being created.
        Assert.Equal(1, world.Log.Count("sign-in failed"));
    }

    [Fact]
    public void An_earlier_first_time_mark_is_left_alone()
    {
        using var world = Worlds.New();
        // The start writes 1 when there is no mark, so 7 can remain only if an existing mark is
        // not overwritten.
        world.Prefs.SetInt("IsFirstTime", 7);
        ProgressObjects.Ensure(world);
        world.Run(1);

        Assert.Equal(7, world.Prefs.GetInt("IsFirstTime"));
    }

    [Fact]
    public void A_save_while_not_signed_in_writes_the_store_and_nothing_to_the_cloud()
    {
        var log = Log.InMemory();
        var cloud = new FakeGameServices { SignInResult = false };
        using var world = new World(new WorldOptions { Log = log, Services = GameServicesSet.Offline(log) with { GameServices = cloud } });
        ProgressObjects.Ensure(world);
        world.Run(1);

        GameInfoKoril.Instance!.theGold = 42;
        GameInfoKoril.Instance.SandL = 1;
        world.Run(1);

        // The one attempt was made at the start; the save does not make another.
        Assert.Equal(1, cloud.SignInCalls);
        // Gold 42, worn skin 0, then the skins with the starting one owned.
        Assert.StartsWith("42A0A1|", world.Prefs.GetString("Law"));
        Assert.Equal(0, cloud.CommitCalls);
        Assert.Empty(cloud.SavedGames);
    }

    [Fact]
    public void A_highscore_saved_survives_a_restart()
    {
        // A fresh name for each run, so leftovers or parallel runs cannot supply the values.
        string folder = Path.Combine(Path.GetTempPath(), "koril-progress-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var first = new World(new WorldOptions { Prefs = new Preferences(folder, Log.InMemory()) });
            ProgressObjects.Ensure(first);
            first.Run(1);
            GameInfoKoril.Instance!.theHigh[2] = 1234;
            GameInfoKoril.Instance.theGold = 60;
            GameInfoKoril.Instance.SandL = 1;
            first.Run(1);
            // Checked before the world is disposed, so the save itself must have written the file.
            Assert.True(File.Exists(Path.Combine(folder, Preferences.FileName)));

            // Ends the first world before the second opens the same folder, as a restart would.
            // The using disposes it again at the end of the block, so Dispose has to accept a
            // second call.
            first.Dispose();
            using var second = new World(new WorldOptions { Prefs = new Preferences(folder, Log.InMemory()) });
            ProgressObjects.Ensure(second);
            second.Run(1);

            // Instance is now the second world's record, which could get these values only from
            // the folder.
            Assert.Equal(1234, GameInfoKoril.Instance!.theHigh[2]);
            Assert.Equal(60, GameInfoKoril.Instance.theGold);
        }
        finally
        {
            // Both worlds are declared inside the try block, so they are disposed before the
            // folder is deleted.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
