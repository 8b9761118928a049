using System.Text.Json;
using ZelvonDrift.App;
using ZelvonDrift.Content;
using ZelvonDrift.Content.Menu;
using ZelvonDrift.Progression;

namespace ZelvonDrift.Window.Tests;

/// <summary>
/// The whole loop in one process, headless, from a fresh data folder: the preload, then the menu autopilot shops and
/// starts a level, the level autopilot plays it and taps through the results, back to the menu, twice over.
/// </summary>
public class MenuEndToEndTests
{
    private const int MaxFrames = 12000;
    private const int Visits = 3;

    [Fact]
    public void From_a_fresh_start_the_autopilot_shops_by_the_rules_plays_twice_and_every_coin_adds_up()
    {
        using var temp = new TempFolder();
        // The A/B test pinned to the control balance, so every run shops with the same prices.
        File.WriteAllText(temp.File("remote-config.json"), """{ "values": { "game_balance": "0" }, "tests": [ { "id": "balance_test", "variants": [ { "values": { "game_balance": "0" } } ] } ] }""");
        var options = new LaunchOptions { DataDir = temp.Path, Headless = true, Offline = true, Autopilot = true, FixedFrameTime = true };
        List<int> scenes = [];
        List<Visit> visits = [];
        List<int> earned = [];
        using (var host = new DesktopHost(options))
        {
            using var log = Debug.Capture();
            host.LoadFirstScene();
            var save = SaveDataManager.SaveData;
            var startCoins = save.coins;
            var runEarned = 0;
            for (var frame = 0; frame < MaxFrames; frame++)
            {
                host.Engine.Step();
                var active = SceneManager.GetActiveScene().buildIndex;
                if (active > GameScenes.MenuBuildIndex) runEarned = Math.Max(runEarned, save.coinsGainedAndNotClaimed);
                if (scenes.Count > 0 && scenes[^1] == active) continue;
                if (scenes.Count > 0 && scenes[^1] == GameScenes.MenuBuildIndex) visits[^1] = visits[^1] with { Left = Snapshot.Of(save) };
                if (scenes.Count > 0 && scenes[^1] > GameScenes.MenuBuildIndex)
                {
                    earned.Add(runEarned);
                    runEarned = 0;
                }
                scenes.Add(active);
                if (active == GameScenes.MenuBuildIndex) visits.Add(new Visit(Snapshot.Of(save), null));
                if (visits.Count == Visits && active > GameScenes.MenuBuildIndex) break;
            }

            int[] level = [LevelsHolder.Instance.levels[0].buildIndex];
            Assert.Equal([0, 1, .. level, 1, .. level, 1, .. level], scenes);
            Assert.Empty(log.Errors);
            Assert.Equal("Game Balance", GameBalance.Instance.name);
            // Each visit logs its three decisions once: the shopping, the mode and the level.
            Assert.Equal(3 * Visits, log.Entries.Count(e => e.Type == LogType.Log && e.Message.StartsWith("Menu autopilot: ", StringComparison.Ordinal)));

            // A fresh player arrives with nothing to spend; later visits spend by the rules.
            Assert.Equal(0, visits[0].Arrived.Coins);
            var spent = 0;
            foreach (var visit in visits)
                spent += CheckShopping(visit.Arrived, visit.Left!);
            Assert.True(spent > 0, "two runs' coins bought nothing");
            Assert.All(earned, e => Assert.True(e > 0, "a run earned no coins"));
            Assert.Equal(startCoins + earned.Sum() - spent, save.coins);
            Assert.Equal(2, save.matchesPlayed);
            Assert.Equal(2, save.scores.Count);
            Assert.Equal(save.scores.Max(), save.highscore);
            Assert.True(save.highscore > 0);
        }

        // What reached the disk is what the run ended with.
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(temp.Path, "prefs.json")));
        var stored = JsonUtility.FromJson<SaveData>(prefs.RootElement.GetProperty("strings").GetProperty("SaveData").GetString()!);
        Assert.Equal(visits[^1].Left!.Coins, stored.coins);
        Assert.Equal(visits[^1].Left!.Cars, Snapshot.Of(stored).Cars);
        Assert.Equal(2, stored.matchesPlayed);
        Assert.DoesNotContain("[Error]", File.ReadAllText(Path.Combine(temp.Path, "log.txt")));
    }

    [Theory]
    [InlineData(null, true, true)]
    [InlineData("1", true, true)]
    [InlineData("2", true, false)]
    [InlineData(null, false, false)]
    public void The_menu_plays_itself_with_the_autopilot_when_the_run_starts_at_the_start_or_the_menu(string? scene, bool autopilot, bool menuPlays)
    {
        var menu = DesktopHost.Scenes(new LaunchOptions { Scene = scene, Autopilot = autopilot }).Find(GameScenes.MenuBuildIndex)!;
        Assert.Equal(new MenuOptions(menuPlays), menu.DefaultOptions);
    }

    // The shopping a player does with the coins on arrival: the dearest car not owned that they cover, else the
    // next upgrade of the car on display, else nothing. Returns the coins spent.
    private static int CheckShopping(Snapshot arrived, Snapshot left)
    {
        var cars = GameBalance.Instance.CarsData;
        var buy = Enumerable.Range(0, cars.Length)
            .Where(i => !cars[i].followInsta && cars[i].carPrice <= arrived.Coins && !arrived.Cars.ContainsKey(i))
            .OrderByDescending(i => cars[i].carPrice)
            .Select(i => (int?)i)
            .FirstOrDefault();
        var expected = new Dictionary<int, int>(arrived.Cars);
        var price = 0;
        if (buy is { } bought)
        {
            price = cars[bought].carPrice;
            expected[bought] = 0;
            Assert.Equal(bought, left.CurrentCar);
        }
        else
        {
            var shown = arrived.CurrentCar;
            var upgrades = arrived.Cars[shown];
            if (upgrades < CarSaveData.MaxUpgrades && cars[shown].upgradePrices[upgrades] <= arrived.Coins)
            {
                price = cars[shown].upgradePrices[upgrades];
                expected[shown] = upgrades + 1;
            }
        }
        Assert.Equal(expected, left.Cars);
        Assert.Equal(arrived.Coins - price, left.Coins);
        return price;
    }

    private sealed record Visit(Snapshot Arrived, Snapshot? Left);

    private sealed record Snapshot(int Coins, int CurrentCar, Dictionary<int, int> Cars)
    {
        public static Snapshot Of(SaveData save) => new(save.coins, save.currentValidCarIndex, save.ownedCars.ToDictionary(c => c.carIndex, c => c.upgrades));
    }
}
