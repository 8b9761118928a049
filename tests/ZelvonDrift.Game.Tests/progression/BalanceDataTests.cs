/*
 * Checks the shipped balances and the car and level catalogues, and the code that loads, renumbers
 * and looks up their entries. The static instances load their asset on first read and then keep
 * it, so a test that needs other data points Resources.Root elsewhere before it touches an
 * instance. Each test case runs under its own GameTestHost, which keeps the static state of one
 * case from reaching the next. The later tests build small records by hand to pin the multiplier,
 * the match lookup and the field defaults.
 */
using ZelvonDrift.Progression;

namespace ZelvonDrift.Game.Tests.Progression;

public sealed class BalanceDataTests : IDisposable
{
    // A new host starts with no balance, catalogue or level list loaded.
    private readonly GameTestHost host = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// the host lives for just one case.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
    }

    [Fact]
    public void The_shipped_balance_has_a_forty_second_run_default_scoring_but_for_cones_and_a_rising_match_table()
    {
        var balance = GameBalance.Instance;
        // A second read has to return the object already loaded, not a fresh copy.
        Assert.Same(balance, GameBalance.Instance);
        Assert.Equal(40f, balance.GameData.gameTimer);
        // Cones pay far less than the record's default, so that a good run earns the price of the next car, not of them all.
        Assert.Equal(500, balance.ScoringData.coneNearMissScore);
        // Comparing the JSON covers all the serialized scoring fields at once, so a change to any
        // other shipped scoring value fails here too.
        Assert.Equal(JsonUtility.ToJson(new ScoringData { coneNearMissScore = 500 }), JsonUtility.ToJson(balance.ScoringData));

        var matches = balance.MultiplayerData.availableMatches;
        Assert.True(matches.Length >= 5);
        // Starts at 1 because each match is compared with the one before it; the comparison is
        // strict, so two equal fees or rewards fail.
        for (var i = 1; i < matches.Length; i++)
        {
            Assert.True(matches[i].fee > matches[i - 1].fee);
            Assert.True(matches[i].reward > matches[i - 1].reward);
        }
        Assert.All(matches, m => Assert.True(m.reward > m.fee));
    }

    /// <summary>
    /// Paths are relative to the resources root and carry no file extension.
    /// </summary>
    public static TheoryData<string> BalancePaths => new() { "Game Balances/Game Balance", "Game Balances/Game Balance V2" };

    [Theory]
    [MemberData(nameof(BalancePaths))]
    public void Every_shipped_balance_prices_every_catalogued_car_for_every_upgrade(string path)
    {
        // The capture has to be open before the load, or messages logged while loading would be
        // missed.
        using var log = Debug.Capture();
        var balance = GameBalance.Load(path);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);

        var cars = balance.CarsData;
        // Equal lengths here, with carIndex equal to the position below, let one index address a
        // car in both the balance and the catalogue.
        Assert.Equal(CarsHolderScriptable.Instance.cars.Count, cars.Length);
        Assert.True(cars.Length >= 5);
        Assert.Single(cars, c => c.followInsta);
        for (var i = 0; i < cars.Length; i++)
        {
            Assert.Equal(i, cars[i].carIndex);
            // Five prices, one for each step from 0 to 5 upgrades, but six extra times, because a
            // car with no upgrades has an entry of its own.
            Assert.Equal(5, cars[i].upgradePrices.Length);
            Assert.Equal(6, cars[i].extraTime.Length);
            Assert.All(cars[i].upgradePrices, p => Assert.True(p > 0));
            Assert.True(cars[i].multiplier > 0);
        }
        Assert.Equal(0, cars[0].carPrice); // the car every new player owns
    }

    [Fact]
    public void The_candidate_balance_differs_from_the_default_economy()
    {
        var v1 = GameBalance.Load("Game Balances/Game Balance");
        var v2 = GameBalance.Load("Game Balances/Game Balance V2");
        Assert.NotEqual(JsonUtility.ToJson(v1.CarsData[1]), JsonUtility.ToJson(v2.CarsData[1]));
        // Compares the price lists element by element; one differing price is enough to pass.
        Assert.NotEqual(v1.CarsData.Select(c => c.carPrice), v2.CarsData.Select(c => c.carPrice));
    }

    [Fact]
    public void Setting_the_active_balance_switches_every_later_reader()
    {
        var v2 = GameBalance.Load("Game Balances/Game Balance V2");
        // Loads the default first, so the assignment below has to replace an instance that is
        // already cached.
        _ = GameBalance.Instance;
        GameBalance.Instance = v2;
        Assert.Same(v2, GameBalance.Instance);
    }

    [Fact]
    public void The_shipped_catalogues_load_with_their_indices_in_place()
    {
        var cars = CarsHolderScriptable.Instance.cars;
        Assert.True(cars.Count >= 5);
        Assert.Equal(Enumerable.Range(0, cars.Count), cars.Select(c => c.CarIndex));
        Assert.All(cars, c => Assert.False(string.IsNullOrWhiteSpace(c.definition)));
        // Duplicates would shrink the distinct count, so equality means each car has its own
        // definition.
        Assert.Equal(cars.Count, cars.Select(c => c.definition).Distinct().Count());

        var levels = LevelsHolder.Instance.levels;
        Assert.True(levels.Length >= 3);
        Assert.Equal(Enumerable.Range(0, levels.Length), levels.Select(l => l.dataIndex));
        Assert.All(levels, l => Assert.True(l.buildIndex >= 2)); // 0 and 1 are the preload and the menu
        Assert.Equal(levels.Length, levels.Select(l => l.buildIndex).Distinct().Count());
        Assert.All(levels, l => Assert.False(string.IsNullOrWhiteSpace(l.name)));
        Assert.Equal(0, levels[0].price);
    }

    [Fact]
    public void Loading_in_a_development_build_renumbers_reordered_assets()
    {
        // The files are written and the root is switched before any instance is read; a catalogue
        // loaded earlier would stay cached and hide them.
        var root = Path.Combine(host.DataFolder, "Resources");
        Directory.CreateDirectory(Path.Combine(root, "Game Balances"));
        File.WriteAllText(Path.Combine(root, "Game Balances", "Game Balance.json"), "{\"CarsData\":[{\"carIndex\":3,\"carPrice\":10},{\"carIndex\":0,\"carPrice\":20}]}");
        File.WriteAllText(Path.Combine(root, "Cars Holder.json"), "{\"cars\":[{\"CarIndex\":1,\"definition\":\"b\"},{\"CarIndex\":1,\"definition\":\"a\"}]}");
        File.WriteAllText(Path.Combine(root, "Levels Holder.json"), "{\"levels\":[{\"dataIndex\":2},{\"dataIndex\":0},{\"dataIndex\":0}]}");
        Resources.Root = root;

        // A release build takes the data as shipped; the data lint keeps the shipped files in order.
        var dev = DataValidation.IsDevelopmentBuild;
        // Renumbering gives each entry its position and does not sort: the entry priced 10 with
        // index 3 stays first and becomes 0.
        Assert.Equal(dev ? [(0, 10), (1, 20)] : [(3, 10), (0, 20)], GameBalance.Instance.CarsData.Select(c => (c.carIndex, c.carPrice)));
        // Both cars carry index 1, so a duplicate is also resolved by position.
        Assert.Equal(dev ? [(0, "b"), (1, "a")] : [(1, "b"), (1, "a")], CarsHolderScriptable.Instance.cars.Select(c => (c.CarIndex, c.definition)));
        Assert.Equal(dev ? [0, 1, 2] : [2, 0, 0], LevelsHolder.Instance.levels.Select(l => l.dataIndex));
    }

    [Fact]
    public void The_validation_step_follows_an_edit_that_reorders_entries()
    {
        var levels = ScriptableObject.CreateInstance<LevelsHolder>();
        levels.levels = [new LevelData { dataIndex = 0, name = "a" }, new LevelData { dataIndex = 1, name = "b" }];
        // Swaps the entries while they keep their old numbers, so b is first with index 1 until
        // OnValidate sets it to 0.
        levels.levels = [levels.levels[1], levels.levels[0]];
        levels.OnValidate();
        Assert.Equal([("b", 0), ("a", 1)], levels.levels.Select(l => (l.name, l.dataIndex)));
    }

    [Fact]
    public void A_missing_asset_is_reported_and_the_game_plays_on_the_defaults()
    {
        Resources.Root = Path.Combine(host.DataFolder, "nothing here");
        using var log = Debug.Capture();
        Assert.Equal(40f, GameBalance.Instance.GameData.gameTimer);
        Assert.Empty(CarsHolderScriptable.Instance.cars);
        Assert.Empty(LevelsHolder.Instance.levels);
        // One error for each of the three missing assets, in the order they were read above, so
        // the balance comes first.
        Assert.Equal(3, log.Errors.Count);
        Assert.Contains("Game Balances/Game Balance", log.Errors[0].Message);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1.2f)]
    [InlineData(3, 1.6f)]
    [InlineData(5, 2f)]
    public void The_multiplier_grows_with_the_owned_cars_upgrades(int upgrades, float expected)
    {
        // The owned car sits at list position 0 with carIndex 2, so the lookup has to match the
        // index, not the position. The result is 1 + 0.2 per upgrade: 3 upgrades give 1.6.
        SaveDataManager.SaveData.ownedCars = [new CarSaveData { carIndex = 2, upgrades = upgrades }];
        Assert.Equal(expected, new CarsBalanceData { carIndex = 2 }.GetMultiplier(), 5);
    }

    [Fact]
    public void A_car_the_player_does_not_own_reports_its_base_multiplier()
    {
        // The save does hold a car with five upgrades, but a different one; its upgrades must not
        // raise car 4 above its own 1.3.
        SaveDataManager.SaveData.ownedCars = [new CarSaveData { carIndex = 0, upgrades = 5 }];
        Assert.Equal(1.3f, new CarsBalanceData { carIndex = 4, multiplier = 1.3f }.GetMultiplier());
    }

    [Fact]
    public void A_match_is_looked_up_by_the_lobbys_index_and_an_unknown_index_is_reported()
    {
        var table = GameBalance.Instance.MultiplayerData;
        Assert.Same(table.availableMatches[2], table.GetMatchData(2));
        using var log = Debug.Capture();
        // The length is the first index past the end and -1 the first before the start; each
        // returns null and logs one error.
        Assert.Null(table.GetMatchData(table.availableMatches.Length));
        Assert.Null(table.GetMatchData(-1));
        Assert.Equal(2, log.Errors.Count);
    }

    [Fact]
    public void New_sections_carry_the_documented_defaults()
    {
        var scoring = new ScoringData();
        Assert.Equal((0.5f, 500f, 0.5f, 20, 100, 25000, 2f, 0.1f, 1.5f),
            (scoring.hitPenaltyTimeout, scoring.donutScorePerSecond, scoring.donutMultiplierIncrementPerRotation, scoring.scorePerSecond.min,
             scoring.scorePerSecond.max, scoring.coneNearMissScore, scoring.scoreTimeout, scoring.perStageIncrementMultiplier, scoring.stageIncrementTime));
        Assert.Equal(0.25f, new MultiplayerData().gameTax);
        var car = new CarsBalanceData();
        Assert.Equal((1f, 0.2f, false), (car.multiplier, car.multiplierIncrements, car.followInsta));
    }
}
