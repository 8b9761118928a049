/*
 * Tests how the player's best solo drive on a level is kept as a ghost file and raced again later.
 * Some tests play whole runs through GhostLevelRun, where reaching the results stores the drive;
 * others call PersonalBestGhosts directly to reach failed writes, older files and damaged ones. A
 * race against the best begins with a static request that the next load of the level consumes, so
 * the request and the game mode have to be set before that load. The expected file contents are
 * often read straight from disk, past the loader under test.
 */
using ZelvonDrift.Car;
using ZelvonDrift.Ghosts;
using ZelvonDrift.Progression;
using ZelvonDrift.Session;
using ZelvonDrift.Game.Tests.Session;

namespace ZelvonDrift.Game.Tests.Ghosts;

/// <summary>
/// The tests work on one level, whose build index is 2, as the expected messages and file names
/// spell out.
/// </summary>
public sealed class PersonalBestGhostsTests
{
    private const int Level = GhostLevelRun.Level;

    /// <summary>Plays a short solo run on the level that banks <paramref name="score"/>, up to the results.</summary>
    private static void SoloRun(GhostLevelRun run, int score)
    {
        // The run must be freshly loaded, which is why callers load the level again between two
        // runs. The score is set once play has begun, so the result is an exact number that does
        // not depend on the driving.
        run.RunUntilInGame();
        run.Step(30);
        run.Player.GetComponent<ZelvonDrift.Scoring.CarScoreController>()!.savedScore = score;
        run.RunUntil(() => run.Session.GameState == GameState.InResults, 30f);
    }

    /// <summary>
    /// Parses the file without going through PersonalBestGhosts.Load, so none of the loader's
    /// checks or substitutions can colour what was written. It throws when the level has no file.
    /// </summary>
    private static PersonalBestGhosts.BestGhostFile Stored() => JsonUtility.FromJson<PersonalBestGhosts.BestGhostFile>(File.ReadAllText(PersonalBestGhosts.PathFor(Level)));

    [Fact]
    public void A_solo_run_is_kept_as_the_levels_best_ghost_only_when_it_beats_the_stored_best()
    {
        using var run = new GhostLevelRun(GameMode.SinglePlayer, gameTimer: 2f);
        Assert.False(PersonalBestGhosts.Exists(Level));
        SoloRun(run, 500);

        var first = Stored();
        Assert.Equal((PersonalBestGhosts.FormatVersion, Level, 500f), (first.formatVersion, first.levelIndex, first.score));
        var car = run.Player.GetComponent<CarAttributes>()!;
        Assert.Equal((car.CarIndex, car.GetUpgrades()), (first.carIndex, first.upgrades));
        var recording = first.recording!;
        // Two seconds of driving at 50 steps a second; the drive ends where the tyres popped.
        Assert.InRange(recording.recordLength, 95, 106);
        Assert.Equal(recording.recordLength, recording.tirePopFrame);
        Assert.Null(recording.Problem(CarsHolderScriptable.Instance.cars.Count, b => b == Level));
        // The best is the sole file in the folder, so no temporary file is left behind by the
        // write.
        Assert.Equal([Path.GetFileName(PersonalBestGhosts.PathFor(Level))], Directory.GetFiles(PersonalBestGhosts.Folder).Select(Path.GetFileName));
        // The shared store of opponents never sees the player's own drives.
        Assert.Empty(GhostsHolder.instance?.ghosts ?? []);

        // The bytes are compared after an equal score of 500 and a lower one of 400. A tie
        // therefore keeps the older drive, and the file is not even rewritten with different
        // content.
        var bytes = File.ReadAllBytes(PersonalBestGhosts.PathFor(Level));
        run.Load();
        SoloRun(run, 500);
        run.Load();
        SoloRun(run, 400);
        Assert.Equal(bytes, File.ReadAllBytes(PersonalBestGhosts.PathFor(Level)));

        run.Load();
        SoloRun(run, 501);
        // One point more is enough to replace the best, and the new drive takes over the same file
        // instead of adding a second.
        Assert.Equal(501f, Stored().score);
        Assert.Single(Directory.GetFiles(PersonalBestGhosts.Folder));
    }

    [Fact]
    public void A_best_set_in_a_bought_upgraded_car_names_that_car_and_its_upgrades()
    {
        using var run = new GhostLevelRun(GameMode.SinglePlayer, gameTimer: 2f, save: s =>
        {
            s.ownedCars.Add(new CarSaveData { carIndex = 1, upgrades = 3 });
            // Both indices are set so that the run is driven in car 1, the car just added with
            // upgrades 3.
            s.currentValidCarIndex = s.selectedCarIndex = 1;
        });
        SoloRun(run, 500);
        var best = Stored();
        Assert.Equal((1, 3), (best.carIndex, best.upgrades));
        // The car is stored twice, beside the recording and inside it, and the two must agree.
        Assert.Equal((1, 3), (best.recording!.carData.carIndex, best.recording.carData.upgrades));
    }

    [Fact]
    public void A_write_that_fails_leaves_the_old_best_whole_and_the_game_going()
    {
        using var host = new GameTestHost();
        // The arguments are the number of recorded steps and the recording's own score. That score
        // is 0 here, while the score to beat is passed to SaveIfBetter separately.
        var recording = GhostLevelRun.Straight(60, 0f);
        using var log = Debug.Capture();

        // A data folder where the ghosts folder cannot be: nothing is written, one error, no exception.
        File.WriteAllText(PersonalBestGhosts.Folder, "");
        Assert.False(PersonalBestGhosts.SaveIfBetter(Level, recording, 300));
        Assert.Contains("could not write", Assert.Single(log.Errors).Message);
        Assert.False(PersonalBestGhosts.Exists(Level));
        File.Delete(PersonalBestGhosts.Folder);
        // Emptied so that the next failure can again be counted as exactly one error.
        log.Clear();

        Assert.True(PersonalBestGhosts.SaveIfBetter(Level, recording, 300));
        var before = File.ReadAllBytes(PersonalBestGhosts.PathFor(Level));
        // The temporary file cannot be made: the rename never happens.
        Directory.CreateDirectory(PersonalBestGhosts.PathFor(Level) + ".tmp");
        // 900 would beat the stored 300, so the refusal can come only from the failed write. The
        // 80 steps, against 60 in the old drive, show below which recording survived.
        Assert.False(PersonalBestGhosts.SaveIfBetter(Level, GhostLevelRun.Straight(80, 0f), 900));
        Assert.Contains("could not write", Assert.Single(log.Errors).Message);
        Assert.Equal(before, File.ReadAllBytes(PersonalBestGhosts.PathFor(Level)));
        Assert.Equal(60, PersonalBestGhosts.Load(Level)!.recordLength);
    }

    [Fact]
    public void A_file_from_before_versions_loads_with_the_recordings_own_car()
    {
        using var host = new GameTestHost();
        var recording = GhostLevelRun.Straight(60, 640f);
        recording.carData = new CarSaveData { carIndex = 1, upgrades = 3 };
        Directory.CreateDirectory(PersonalBestGhosts.Folder);
        // The wrapper holds nothing but the recording: no version, level, score or car beside it.
        // Loading has to take car 1, upgrades 3 and score 640 from the recording itself.
        File.WriteAllText(PersonalBestGhosts.PathFor(Level), "{\"recording\":" + JsonUtility.ToJson(recording) + "}");
        using var log = Debug.Capture();

        var loaded = PersonalBestGhosts.Load(Level)!;
        Assert.Equal((1, 3, 640f, Level, 60), (loaded.carData.carIndex, loaded.carData.upgrades, loaded.score, loaded.levelIndex, loaded.recordLength));
        Assert.True(PersonalBestGhosts.Exists(Level));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("newer", "formatVersion 99 is newer")]
    [InlineData("not json", "it is not a ghost file")]
    [InlineData("short lists", "recording.rotations holds 11 of the 12")]
    [InlineData("other level", "levelIndex 3 is not the level 2")]
    [InlineData("wrong kind", "score")]
    public void A_file_that_cannot_be_raced_is_set_aside_with_one_error_and_the_level_has_no_best(string breakage, string problem)
    {
        using var host = new GameTestHost();
        var recording = GhostLevelRun.Straight(60, 0f);
        Assert.True(PersonalBestGhosts.SaveIfBetter(Level, recording, 300));
        var path = PersonalBestGhosts.PathFor(Level);
        var text = File.ReadAllText(path);
        // Each case spoils one thing in a valid file: the version, the syntax by cutting the text
        // in half, the length of a list, the level, or the type of the score.
        text = breakage switch
        {
            "newer" => text.Replace("\"formatVersion\":1", "\"formatVersion\":99"),
            "not json" => text[..(text.Length / 2)],
            "short lists" => JsonUtility.ToJson(Shortened(JsonUtility.FromJson<PersonalBestGhosts.BestGhostFile>(text))),
            "other level" => text.Replace("\"levelIndex\":2", "\"levelIndex\":3"),
            _ => text.Replace("\"score\":300", "\"score\":\"lots\""),
        };
        // The replacements depend on the exact spelling of the JSON. If that changed, they would
        // match nothing and leave the file intact, and this line would say so.
        Assert.NotEqual(File.ReadAllText(path), text);
        File.WriteAllText(path, text);
        using var log = Debug.Capture();

        Assert.Null(PersonalBestGhosts.Load(Level));
        var error = Assert.Single(log.Errors).Message;
        Assert.Contains(path, error);
        Assert.Contains(problem, error);
        Assert.False(File.Exists(path));
        // The spoiled text is kept unchanged under a new name, so setting a file aside loses no
        // data.
        Assert.Equal(text, File.ReadAllText(Path.Combine(PersonalBestGhosts.Folder, "best-level-2.aside-1.json")));
        Assert.False(PersonalBestGhosts.Exists(Level));
        Assert.Single(log.Errors);

        // The next best is written as usual.
        Assert.True(PersonalBestGhosts.SaveIfBetter(Level, recording, 10));
        // The score of 10 is far below the earlier 300 and is still accepted, because a file set
        // aside no longer counts as a best.
        Assert.Equal(10f, PersonalBestGhosts.BestScore(Level));
    }

    private static PersonalBestGhosts.BestGhostFile Shortened(PersonalBestGhosts.BestGhostFile file)
    {
        // The 60-step recording carries 12 rotations, so dropping one gives the "11 of the 12" in
        // the expected message.
        file.recording!.rotations.RemoveAt(0);
        return file;
    }

    [Fact]
    public void Race_your_best_on_the_results_starts_a_free_ghost_match_against_the_own_best_drive()
    {
        using var run = new GhostLevelRun(GameMode.SinglePlayer, gameTimer: 2f, save: s => s.coins = 100);
        var raceButton = run.Session.raceYourBestButton!;
        SoloRun(run, 500);
        Assert.True(raceButton.activeInHierarchy);
        var best = PersonalBestGhosts.Load(Level)!;
        // The button is clicked only after the ad has ended, so the click meets the results screen
        // itself.
        run.RunUntil(() => !run.Session.isWatchingAd, 5f);
        var coinsWon = run.Save.coinsGainedAndNotClaimed;
        Assert.Equal(50, coinsWon);
        // The streak is set to 2 in passing, a value that both a counted win and a counted loss
        // would be expected to disturb.
        var (matches, streak) = (run.Save.ghostMatchesPlayed, run.Save.winsInRow = 2);
        var skips = run.Save.watchAdSkips;

        run.Host.Input.Click(SessionFixture.ScreenCentre((RectTransform)raceButton.transform));
        run.Step(3);
        // Leaving for the race passes the ad offer by, as continuing does, and the banked coins are on disk at once.
        Assert.Equal(skips + 1, run.Save.watchAdSkips);
        var stored = JsonUtility.FromJson<SaveData>(PlayerPrefs.GetString(PersistedKeys.SaveData));
        // The 50 coins won join the 100 from the start, giving 150 stored and nothing left
        // unclaimed.
        Assert.Equal((100 + coinsWon, 0), (stored.coins, stored.coinsGainedAndNotClaimed));

        Assert.Equal(Level, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(GameMode.Ghosts, GameManager.GameMode);
        // The request is used up by the load, so a later ghost match does not inherit it.
        Assert.Null(GhostsManager.ownBestRequest);
        Assert.True(GhostsManager.Instance!.racingOwnBest);
        var ghost = run.Ghost!;
        Assert.Equal(best.positions, ghost.data!.positions);
        Assert.Equal(best.carData.carIndex, ghost.GetComponent<CarAttributes>()!.CarIndex);
        // The run's coins were banked; the match takes no fee and counts as no ghost match.
        Assert.Equal(100 + coinsWon, run.Save.coins);
        Assert.Equal(matches, run.Save.ghostMatchesPlayed);

        run.RunUntil(() => run.Session.GameState == GameState.InResults, 30f);
        Assert.Equal(500, ghost.carScoreController!.GetSavedScore());
        Assert.Equal(streak, run.Save.winsInRow);
        // Still 150 after the match, so neither a fee nor a prize has touched the balance.
        Assert.Equal(100 + coinsWon, run.Save.coins);
    }

    [Fact]
    public void With_no_best_on_the_level_the_results_offer_no_race_and_a_stale_request_drives_alone()
    {
        using var run = new GhostLevelRun(GameMode.SinglePlayer, gameTimer: 2f);
        // A score of 0 is not kept even where no best exists, which leaves the level without a
        // ghost.
        SoloRun(run, 0);
        Assert.False(run.Session.raceYourBestButton!.activeSelf);
        Assert.False(PersonalBestGhosts.Exists(Level));

        using var log = Debug.Capture();
        GhostsManager.RequestOwnBest(Level);
        GameManager.GameMode = GameMode.Ghosts;
        run.Load();
        Assert.Contains("no own best ghost of level 2", Assert.Single(log.Errors).Message);
        // With nothing to race, the mode falls back to single player and the request is cleared,
        // so the failure is not repeated on the next load.
        Assert.Equal(GameMode.SinglePlayer, GameManager.GameMode);
        Assert.Null(run.Ghost);
        Assert.Null(GhostsManager.ownBestRequest);
    }

    [Fact]
    public void The_own_best_ghost_drives_the_players_recorded_run_closely_and_banks_its_score()
    {
        using var run = new GhostLevelRun(GameMode.SinglePlayer, gameTimer: 12f, autopilot: true);
        run.RunUntilInGame();
        run.RunUntil(() => run.Session.GameState == GameState.InResults, 40f);
        var banked = run.Player.GetComponent<ZelvonDrift.Scoring.CarScoreController>()!.GetSavedScore();
        Assert.True(banked > 0, "the autopilot scored nothing");
        Assert.Equal(banked, PersonalBestGhosts.BestScore(Level));

        GhostsManager.RequestOwnBest(Level);
        GameManager.GameMode = GameMode.Ghosts;
        run.Load();
        var ghost = run.Ghost!;
        // Held separately because the ghost lets go of its data when the replay ends, while the
        // final index is still needed afterwards.
        var recording = ghost.data!;
        var worst = (distance: 0f, step: -1);
        run.RunUntilInGame();
        run.RunUntil(() => ghost.data is null, 40f, () =>
        {
            // The index points at the next record, so the one before it is the step the ghost has
            // just been given. It is -1 before the first step, and that case is skipped.
            var i = recording.currentRecordIndex - 1;
            if (i < 0 || ghost.data is null) return;
            var p = ghost.transform.position;
            // Recorded positions are flat, with the world's z in their second component; height
            // plays no part in the distance.
            var d = Vector2.Distance(recording.positions[i], new Vector2(p.X, p.Z));
            if (d > worst.distance) worst = (d, i);
        });
        Assert.True(worst.distance < 1f, $"the ghost strayed {worst.distance} m from the recording at step {worst.step} of {recording.recordLength}");
        // The index ends at the record count, so the replay went through the whole drive and the
        // distance check did not pass on a shortened one.
        Assert.Equal(recording.recordLength, recording.currentRecordIndex);
        Assert.Equal(banked, ghost.carScoreController!.GetSavedScore());
    }
}
