using Koril.Game;
using Koril.Game.Economy;
using Koril.Game.Persistence;
using Koril.Game.Scenes;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Diagnostics;
using Koril.Platform.Input;
using Koril.Platform.Storage;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

/// <summary>The loop a player lives: gold from a run, a skin from the shop, and both still there in the next game.</summary>
[Collection(GameCollection.Name)]
public class ShopRestartTests
{
    [Fact]
    public void Gold_earned_in_a_run_buys_a_skin_that_the_next_game_finds_owned_and_worn()
    {
        var data = Directory.CreateTempSubdirectory("koril-shop-").FullName;
        try
        {
            // 1. Runs the program plays with its bot put their gold in the purse, until it buys the cheapest skin.
            var cheapest = SkinCatalog.Skins.Where(s => s.price > 0).Min(s => s.price);
            int code;
            string stderr;
            for (var run = 0; run < 20 && PurseIn(data) < cheapest; run++)
            {
                string summary;
                (code, summary, stderr) = ProgramProcess.Run(["--headless", "--bot", "--seconds", "30", "--seed", "7", "--data-dir", data]);
                Assert.True(code == 0, $"exit {code}: {stderr}");
                Assert.EndsWith("exceptions=0", summary.Trim());
            }

            // 2. The menu on that data folder: the dearest skin the purse can pay for, bought in the shop.
            int bought;
            int goldLeft;
            using (var log = new Log(data, writeToStderr: false))
            using (var world = new World(new WorldOptions { Seed = 3, Log = log, Prefs = new Preferences(data, log), Scenes = GameScenes.CreateRegistry() }))
            {
                world.BuildScene(SceneNames.MainMenu);
                world.Run(3);
                var record = GameInfoKoril.Instance!;
                var gold = record.theGold;
                Assert.True(gold >= cheapest, $"twenty runs paid only {gold} gold");
                bought = Enumerable.Range(1, SkinCatalog.Count - 1)
                    .Where(i => SkinCatalog.Looks[i].ForGold && SkinCatalog.Skins[i].price <= gold && !record.SkinOwned(i))
                    .MaxBy(i => SkinCatalog.Skins[i].price);

                Click(world, world.Objects.First(o => o.Name == "Shop" && o.GetComponent<UiButton>() != null).GetComponent<UiButton>()!);
                var shop = world.FindComponent<ShopView>()!.Object;
                UiButton ShopButton(string name) => shop.GetComponentsInChildren<UiButton>(includeInactive: true).First(b => b.Object.Name == name);
                Click(world, ShopButton("Slot " + bought));
                Click(world, ShopButton("Buy"));
                world.Input.KeyPressed(Key.Enter); // the "New Skin!" message
                world.Run(1);
                world.Input.KeyReleased(Key.Enter);
                world.Run(2);
                Click(world, ShopButton("Back"));
                goldLeft = record.theGold;
                Assert.Equal(gold - SkinCatalog.Skins[bought].price, goldLeft);
            }

            // 3. A new game on the same folder: the run's character wears it, and the purse is as the shop left it.
            (code, _, stderr) = ProgramProcess.Run(["--headless", "--seconds", "1", "--seed", "8", "--data-dir", data]);
            Assert.True(code == 0, $"exit {code}: {stderr}");
            Assert.Contains(File.ReadLines(Path.Combine(data, "koril.log")), l => l.Contains($"wears skin {bought}", StringComparison.Ordinal));

            using var check = new World(new WorldOptions { Seed = 4, Prefs = new Preferences(data, Log.InMemory()), Scenes = GameScenes.CreateRegistry() });
            check.BuildScene(SceneNames.MainMenu);
            check.Run(2);
            Assert.Equal(1, GameInfoKoril.Instance!.SkinState(bought));
            Assert.Equal(bought, GameInfoKoril.Instance.theSkins);
            Assert.True(GameInfoKoril.Instance.theGold >= goldLeft);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // The gold in the folder's saved progress: the first field of the progress string.
    private static int PurseIn(string data)
    {
        var prefs = Path.Combine(data, "prefs.json");
        if (!File.Exists(prefs)) return 0;
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(prefs));
        return json.RootElement.GetProperty("strings").TryGetProperty("Law", out var law)
            ? int.Parse(law.GetString()!.Split('A')[0], System.Globalization.CultureInfo.InvariantCulture)
            : 0;
    }

    private static void Click(World world, UiButton button)
    {
        world.Press(UiScenes.CenterOf(world, button));
        world.Run(2);
    }
}
