/*
 * Checks what GhostsHolder keeps when it loads the ghost store: playable recordings stay in order,
 * and unplayable ones are dropped with one error each. Root copies the shipped resources into the
 * host's data folder, writes a store of the test's own there and points Resources.Root at it. The
 * store is read when GhostsHolder.Instance is first used, so each test sets up the folder first,
 * then captures the log, and only then touches the instance. The last test carries the same folder
 * over into a whole level run, where a level left without ghosts becomes a solo run.
 */
using ZelvonDrift.Ghosts;
using ZelvonDrift.Progression;
using ZelvonDrift.Session;

namespace ZelvonDrift.Game.Tests.Ghosts;

public sealed class GhostsHolderTests
{
    /// <summary>
    /// A recording that passes the checks. Its 26 steps need 26 positions, 6 rotations and 2
    /// scores, as the messages in Breakages say, so taking a single entry away already makes a list
    /// too short.
    /// </summary>
    private static GhostData Valid(float score, int steps = 26, int level = 2)
    {
        var data = new GhostData { levelIndex = level, score = score, carData = new CarSaveData { carIndex = 1, upgrades = 2 } };
        for (var k = 0; k < steps; k++) data.Record(new Vector2(k, 0f), 0f, Vector2.UnitY, 0f, 0f, k, false);
        return data;
    }

    /// <summary>A resources folder with the shipped assets and the given ghost store.</summary>
    private static string Root(GameTestHost host, IEnumerable<GhostData?> ghosts)
    {
        var root = Path.Combine(host.DataFolder, "Resources");
        // Read before Resources.Root is changed below, since it is the source of the copy.
        var shipped = Resources.Root;
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            // File.Copy throws when the target exists, so Root can run only once for a data
            // folder.
            File.Copy(file, to);
        }
        var store = ScriptableObject.CreateInstance<GhostsHolder>();
        store.ghosts = ghosts.ToList()!;
        // Overwrites the copied store, so the loader finds the test's ghosts under the usual
        // resource name.
        File.WriteAllText(Path.Combine(root, GhostsHolder.ResourcePath + ".json"), JsonUtility.ToJson(store));
        Resources.Root = root;
        return root;
    }

    public static TheoryData<string, string> Breakages() => new()
    {
        { "short rotations", "rotations holds 5 of the 6 values 26 steps need" },
        { "short positions", "positions holds 25 of the 26" },
        { "no scores", "scores holds 0 of the 2" },
        { "NaN position", "positions[3] is (NaN, 0)" },
        { "infinite steering", "steeringInput[2] is ∞" },
        { "infinite score", "score is -∞" },
        { "unknown car", "carData.carIndex 9 is not a car of the catalogue" },
        { "car one past the catalogue", "is not a car of the catalogue" },
        { "six upgrades", "carData.upgrades 6 is outside 0..5" },
        { "menu as level", "levelIndex 1 is not a level of the level catalogue" },
        { "empty", "recordLength is 0: the recording is empty" },
        { "null entry", "recordLength is 0" },
    };

    /// <summary>
    /// Each row names a way to break a recording and a part of the message it must cause. The
    /// breakage is applied to a valid recording, so nothing else is wrong with it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_recording_that_cannot_be_played_is_left_out_with_one_error_naming_the_file_its_place_and_the_field(string breakage, string problem)
    {
        using var host = new GameTestHost();
        var broken = Valid(200f);
        switch (breakage)
        {
            case "short rotations": broken.rotations.RemoveAt(5); break;
            case "short positions": broken.positions.RemoveAt(25); break;
            case "no scores": broken.scores.Clear(); break;
            case "NaN position": broken.positions[3] = new Vector2(float.NaN, 0f); break;
            case "infinite steering": broken.steeringInput[2] = float.PositiveInfinity; break;
            case "infinite score": broken.score = float.NegativeInfinity; break;
            case "unknown car": broken.carData.carIndex = 9; break;
            // Valid indexes end at Count - 1, which makes Count itself the first one to be
            // refused.
            case "car one past the catalogue": broken.carData.carIndex = CarsHolderScriptable.Instance.cars.Count; break;
            case "six upgrades": broken.carData.upgrades = CarSaveData.MaxUpgrades + 1; break;
            case "menu as level": broken.levelIndex = 1; break;
            case "empty": broken = new GhostData { levelIndex = 2 }; break;
            // A null entry is expected to fail with the message of an empty recording,
            // recordLength 0, rather than stop the load.
            case "null entry": broken = null!; break;
        }
        // The broken recording stands between two good ones, so the error must name ghosts[1] and
        // the good ones after it must still be read.
        var root = Root(host, [Valid(100f), broken, Valid(300f, steps: 60)]);
        using var log = Debug.Capture();

        // This first use of Instance loads the store, which is why the log is captured before it.
        Assert.Equal([100f, 300f], GhostsHolder.Instance.ghosts.Select(g => g.score));
        Assert.Equal((true, false), (GhostsManager.HasRecording(2), GhostsManager.HasRecording(3)));
        var error = Assert.Single(log.Errors).Message;
        Assert.Contains(Path.Combine(root, "Ghosts Holder.json"), error);
        Assert.Contains("ghosts[1]", error);
        // Depending on the culture, .NET writes an infinite float as a word or as the sign, so
        // both forms are brought to the sign before comparing.
        Assert.Contains(problem, error.Replace("Infinity", "∞"));
    }

    /// <summary>
    /// The first text is JSON cut off in the middle; null stands for deleting the file.
    /// </summary>
    [Theory]
    [InlineData("{\"ghosts\":[{\"score\":1", "could not be read")]
    [InlineData(null, "no ghost store")]
    public void A_store_file_that_is_broken_or_missing_gives_one_error_and_no_ghosts(string? text, string problem)
    {
        using var host = new GameTestHost();
        var root = Root(host, []);
        var file = Path.Combine(root, GhostsHolder.ResourcePath + ".json");
        if (text is null) File.Delete(file);
        else File.WriteAllText(file, text);
        using var log = Debug.Capture();
        Assert.Empty(GhostsHolder.Instance.ghosts);
        var error = Assert.Single(log.Errors).Message;
        Assert.Contains("Ghosts Holder", error);
        Assert.Contains(problem, error);
    }

    [Fact]
    public void The_last_car_of_the_catalogue_fully_upgraded_is_a_playable_ghost()
    {
        using var host = new GameTestHost();
        var top = Valid(100f);
        // The upper limit of both ranges at once: the last car index and MaxUpgrades are still
        // allowed.
        top.carData = new CarSaveData { carIndex = CarsHolderScriptable.Instance.cars.Count - 1, upgrades = CarSaveData.MaxUpgrades };
        Root(host, [top]);
        using var log = Debug.Capture();
        Assert.Single(GhostsHolder.Instance.ghosts);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_recording_with_longer_lists_than_needed_still_plays()
    {
        using var host = new GameTestHost();
        var extra = Valid(100f);
        // Makes 7 rotations where 6 are needed: the lengths are checked as minimums, not as exact
        // counts.
        extra.rotations.Add(0f);
        Root(host, [extra]);
        using var log = Debug.Capture();
        Assert.Single(GhostsHolder.Instance.ghosts);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_store_whose_ghosts_of_a_level_are_all_broken_gives_a_solo_run_on_it_with_a_message()
    {
        GhostData Broken(float score)
        {
            var g = GhostLevelRun.Straight(100, score);
            // 100 steps need 10 velocities, so removing the last one leaves the 9 that the message
            // reports.
            g.velocities.RemoveAt(9);
            return g;
        }
        var dataFolder = GameTestHost.NewDataFolder();
        try
        {
            // This host only prepares the folder and is disposed at once. The level 3 recording is
            // intact, so the store as a whole is not empty, only level 2 is.
            using (var prepare = new GameTestHost(dataFolder: dataFolder)) Root(prepare, [Broken(100f), Broken(200f), GhostLevelRun.Straight(100, 300f, level: 3)]);
            var root = Path.Combine(dataFolder, "Resources");
            using var log = Debug.Capture();
            // With ghosts null the run takes its recordings from the store on disk, and the
            // callback points the new host at the prepared folder.
            using var run = new GhostLevelRun(GameMode.Ghosts, ghosts: null, dataFolder: dataFolder, save: _ => Resources.Root = root);

            // Two errors come from loading the broken recordings and the third from the level that
            // finds none left.
            Assert.Equal(3, log.Errors.Count);
            Assert.Contains("ghosts[0]", log.Errors[0].Message);
            Assert.Contains("ghosts[1]", log.Errors[1].Message);
            Assert.Contains("velocities holds 9 of the 10", log.Errors[1].Message);
            Assert.Contains("no playable recording of level 2", log.Errors[2].Message);
            Assert.Equal(GameMode.SinglePlayer, GameManager.GameMode);
            Assert.True(run.Session.noGhostNotice!.activeSelf);
            run.RunUntilInGame();
        }
        finally
        {
            // The run and the log are disposed at the end of the try block, so nothing of theirs
            // is still open when the folder goes.
            Directory.Delete(dataFolder, recursive: true);
        }
    }
}
