using ZelvonDrift.Content;
using ZelvonDrift.Content.Menu;
using ZelvonDrift.Ghosts;
using ZelvonDrift.Platform;
using ZelvonDrift.Platform.Analytics;
using ZelvonDrift.Progression;
using ZelvonDrift.Session;

namespace ZelvonDrift.Game.Tests.Content.Menu;

/// <summary>The menu autopilot's shopping, through the menu's own buttons, from a save record with a given balance.</summary>
public sealed class MenuAutopilotTests : IDisposable
{
    private readonly GameTestHost host = new(scenes: GameScenes.Catalog().WithOptions(MainMenuScene.Name, new MenuOptions(Autopilot: true)));
    private readonly ScriptedAnalytics analytics = new();
    private readonly LogCapture log = Debug.Capture();

    public MenuAutopilotTests() => PlatformServices.Analytics = analytics;

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    public enum Purse
    {
        FirstUpgrade,
        SecondCar,
        FourthCar,
        TooFew,
    }

    [Theory]
    // Exactly the displayed car's next upgrade: it upgrades that car.
    [InlineData(Purse.FirstUpgrade, 0, 1, "UpgradedCar_0")]
    // A car's price: it browses to it and buys it, even though the upgrade is cheaper.
    [InlineData(Purse.SecondCar, 1, 0, "PurchasedCar_1")]
    // Enough for two cars: the dearest, reached the short way round with the previous arrow.
    [InlineData(Purse.FourthCar, 3, 0, "PurchasedCar_3")]
    // Less than anything costs: straight to a level.
    [InlineData(Purse.TooFew, 0, 0, null)]
    public void The_autopilot_spends_what_the_balance_covers_then_starts_an_owned_level_in_single_player(Purse purse, int car, int upgrades, string? reported)
    {
        var cars = GameBalance.Instance.CarsData;
        var coins = purse switch
        {
            Purse.FirstUpgrade => cars[0].upgradePrices[0],
            Purse.SecondCar => cars[1].carPrice,
            Purse.FourthCar => cars[3].carPrice,
            _ => cars[0].upgradePrices[0] - 1,
        };
        Assert.True(cars[0].upgradePrices[0] < cars[1].carPrice && cars[1].carPrice < cars[3].carPrice && cars[3].carPrice < cars[4].carPrice, "the catalogue's prices no longer fit these cases");
        var save = SaveDataManager.SaveData;
        save.coins = coins;
        SaveDataManager.Save();
        GameManager.GameMode = GameMode.Ghosts;

        host.Host.LoadFirstScene(MainMenuScene.Name);
        var level = LevelsHolder.Instance.levels[0].buildIndex;
        Assert.True(host.Host.StepUntil(() => SceneManager.GetActiveScene().buildIndex == level, 900), "no level started");

        var spent = purse == Purse.TooFew ? 0 : coins;
        Assert.Equal(coins - spent, save.coins);
        Assert.Equal(car, save.currentValidCarIndex);
        Assert.Equal(upgrades, save.ownedCars.Single(c => c.carIndex == car).upgrades);
        Assert.Equal(purse is Purse.SecondCar or Purse.FourthCar ? 2 : 1, save.ownedCars.Count);
        Assert.Equal(GameMode.SinglePlayer, GameManager.GameMode);
        var design = analytics.Events.Where(e => e.Kind == "design").Select(e => e["event"] as string).ToArray();
        Assert.Equal(reported is null ? [] : [reported], design);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    [Theory]
    // Half of 600 covers the 250 stake: the lobby opens on 500 and the autopilot pages back one.
    [InlineData(600, 1, 350)]
    // No stake at half of 150: the dearest it covers, 100.
    [InlineData(150, 0, 50)]
    // Nothing to stake: the lobby is closed again and a single-player level starts.
    [InlineData(50, -1, 50)]
    public void On_a_lobby_visit_the_autopilot_pays_a_stake_it_can_afford_and_the_found_match_loads_the_first_level(int coins, int stake, int left)
    {
        var save = SaveDataManager.SaveData;
        save.coins = coins;
        SaveDataManager.Save();
        var fees = GameBalance.Instance.MultiplayerData.availableMatches.Select(m => m.fee).Take(3).ToArray();
        Assert.Equal([100, 250, 500], fees);

        host.Host.LoadFirstScene(MainMenuScene.Name, new MenuOptions(Autopilot: true, LobbyVisits: [0]));
        Assert.True(Object.FindObjectOfType<MenuAutopilot>()!.GhostMatch);
        var level = LevelsHolder.Instance.levels[0].buildIndex;
        var loaded = host.Host.StepUntil(() => SceneManager.GetActiveScene().buildIndex == level, 1200);
        var errorsBeforeLevel = log.Errors.ToArray();
        Assert.True(loaded, "no level started");

        Assert.Empty(errorsBeforeLevel);
        Assert.Equal(left, save.coins);
        Assert.Single(save.ownedCars);
        Assert.Equal(stake >= 0 ? GameMode.Ghosts : GameMode.SinglePlayer, GameManager.GameMode);
        var matches = analytics.Events.Where(e => e.Kind == "progression" && Equals(e["progression01"], "Multiplayer") && e["progression02"] is string p && p.StartsWith("Fee_", StringComparison.Ordinal)).ToArray();
        if (stake < 0)
        {
            Assert.Empty(matches);
            return;
        }
        Assert.Equal(stake, MultiplayerManager.matchIndex);
        Assert.Equal($"Fee_{stake}", Assert.Single(matches)["progression02"]);
    }
}
