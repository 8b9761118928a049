/*
 * Drives the ghost-match lobby through its buttons on the real main menu: choosing a stake,
 * queuing, cancelling, paying and loading the level. OpenLobby loads the menu, replaces the coins
 * and the match table, and opens the lobby the way a player would; the tests then press buttons
 * and step frames until the queue or the load delay has run. The stake index, the game mode and
 * the fee paid are static state that outlives the lobby, so several tests check it after the scene
 * has changed. Log and analytics are captured from the start, because refusals show up there and
 * not as exceptions.
 */
using System.Text.Json;
using ZelvonDrift.Content;
using ZelvonDrift.Content.Menu;
using ZelvonDrift.Ghosts;
using ZelvonDrift.Platform;
using ZelvonDrift.Platform.Analytics;
using ZelvonDrift.Progression;
using ZelvonDrift.Session;
using ZelvonTools;
using static ZelvonDrift.Progression.MultiplayerData;

namespace ZelvonDrift.Game.Tests.Ghosts;

/// <summary>The lobby on the real main menu, with the levels as empty scenes so a found match loads at once.</summary>
public sealed class MultiplayerManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in this order, so the host exists before the log capture begins and
    /// before the constructor body replaces the platform services.
    /// </summary>
    private readonly GameTestHost host = new(scenes: Scenes());
    private readonly ScriptedAnalytics analytics = new();
    private readonly LogCapture log = Debug.Capture();

    public MultiplayerManagerTests()
    {
        // Whatever the environment says: the server-time request must never leave the machine.
        NetworkAccess.Offline = true;
        PlatformServices.Analytics = analytics;
    }

    public void Dispose()
    {
        // Released in the reverse order of creation: the capture ends before the host it listened
        // to is gone.
        log.Dispose();
        host.Dispose();
    }

    private static SceneCatalog Scenes()
    {
        var game = GameScenes.Catalog();
        // The menu keeps its real definition. The levels keep their build index and name, which
        // the tests compare, but build nothing.
        return new SceneCatalog([game.Find(GameScenes.MenuBuildIndex)!, .. GameScenes.Levels.Select(l => new SceneDefinition(l.BuildIndex, l.Name, static _ => { }))]);
    }

    /// <summary>
    /// Shorthand for the table's fees; without arguments it gives the empty table of the
    /// broken-table test.
    /// </summary>
    private static int[] Fees(params int[] fees) => fees;

    // The menu with this table and balance, then the lobby opened by its mode button.
    private MultiplayerManager OpenLobby(int coins, int[] fees, int[]? rewards = null, int ghostMatches = 0, float tax = 0.25f)
    {
        host.Host.LoadFirstScene(MainMenuScene.Name);
        host.Step(20);
        // Save and balance are changed after the menu has loaded and before the button is pressed,
        // because the lobby picks its stake as it opens.
        var save = SaveDataManager.SaveData;
        save.coins = coins;
        save.ghostMatchesPlayed = ghostMatches;
        GameBalance.Instance.MultiplayerData.gameTax = tax;
        // Without rewards of their own, the stakes pay twice the fee before tax.
        GameBalance.Instance.MultiplayerData.availableMatches = fees.Select((f, i) => new MatchRequirements { fee = f, reward = rewards?[i] ?? 2 * f }).ToArray();
        // The coins were changed behind the menu's back, so its display is refreshed by hand.
        MainMenuUI.Instance!.SetCoinsValue(false);
        GameObject.Find(MainMenuScene.GhostModeButtonName)!.GetComponent<Button>()!.onClick.Invoke();
        host.Step();
        var lobby = Object.FindObjectOfType<MultiplayerManager>()!;
        Assert.True(lobby.isActiveAndEnabled, "the ghost-match button did not open the lobby");
        return lobby;
    }

    /// <summary>
    /// The host runs 60 frames a second and the count is rounded: 0.12 s becomes 7 frames.
    /// </summary>
    private void StepSeconds(float seconds) => host.Step((int)MathF.Round(seconds * 60f));

    private int ActiveScene => SceneManager.GetActiveScene().buildIndex;

    /// <summary>
    /// The stakes cost 0, 100 and 500. 300 coins cover the first two and open index 1; 0 coins
    /// still cover the free one, so index 2 falls back to 0.
    /// </summary>
    [Theory]
    [InlineData(300, 0, 1)]
    [InlineData(1000, 0, 2)]
    [InlineData(0, 2, 0)]
    // Nothing affordable: the index the player had stays.
    [InlineData(-1, 1, 1)]
    public void The_lobby_opens_on_the_dearest_stake_the_coins_cover(int coins, int before, int opened)
    {
        MultiplayerManager.matchIndex = before;
        var lobby = OpenLobby(coins, Fees(0, 100, 500));

        Assert.Equal(opened, MultiplayerManager.matchIndex);
        Assert.Same(GameBalance.Instance.MultiplayerData.availableMatches[opened], lobby.matchData);
        Assert.Equal(lobby.matchData!.fee.ConvertToCurrency(), lobby.feeText!.text);
        // An arrow is shown only while there is a stake on its side: none to the left of index 0,
        // none to the right of index 2.
        Assert.Equal(opened > 0, lobby.leftButton!.activeSelf);
        Assert.Equal(opened < 2, lobby.rightButton!.activeSelf);
        Assert.Equal(GameMode.Ghosts, GameManager.GameMode);
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(0.25f, 1000, 750)]
    // Halves go to the even neighbour: 112.5 and 187.5.
    [InlineData(0.25f, 150, 112)]
    [InlineData(0.25f, 250, 188)]
    [InlineData(0.2f, 240, 192)]
    [InlineData(0f, 999, 999)]
    public void The_prize_is_shown_after_the_house_takes_its_share(float tax, int reward, int shown)
    {
        var lobby = OpenLobby(0, Fees(0), [reward], tax: tax);
        Assert.Equal(shown.ConvertToCurrency(), lobby.rewardText!.text);
    }

    [Fact]
    public void Paging_past_the_last_stake_keeps_it_hides_the_right_arrow_and_still_slides()
    {
        // 1000 coins cover all three stakes, so the lobby opens on the last one, index 2.
        var lobby = OpenLobby(1000, Fees(0, 100, 500));
        var holder = (RectTransform)lobby.amountsHolder!.transform;
        Assert.Equal(2, MultiplayerManager.matchIndex);
        Assert.False(lobby.rightButton!.activeSelf);

        lobby.BUTTON_NextMatchData();
        Assert.Equal(2, MultiplayerManager.matchIndex);
        Assert.False(lobby.rightButton.activeSelf);
        Assert.True(lobby.leftButton!.activeSelf);
        // The old amounts leave as a copy; the new ones wait to the right, hidden and shrunk.
        var copy = GameObject.Find(lobby.amountsHolder.name + " Old");
        Assert.NotNull(copy);
        Assert.Equal(0f, lobby.amountsHolder.alpha);
        Assert.Equal(MultiplayerManager.SlideOffset, holder.anchoredPosition.X);
        Assert.Equal(0.9f, holder.localScale.X, 3);

        // Long enough for the copy to be visibly on its way and short enough that it still exists.
        StepSeconds(0.12f);
        Assert.True(((RectTransform)copy.transform).anchoredPosition.X < -50f, "the copy did not slide left");
        StepSeconds(0.3f);
        // The copy is destroyed when its slide ends; otherwise each press would leave one more
        // behind.
        Assert.False(Object.IsAlive(copy));
        Assert.Equal(1f, lobby.amountsHolder.alpha, 3);
        Assert.Equal(0f, holder.anchoredPosition.X, 2);
        Assert.Equal(1f, holder.localScale.X, 3);

        // Back one, then once more at once: the first slide finishes, the amounts end in place and show the first stake.
        lobby.BUTTON_PrevMatchData();
        // Two frames leave the first slide unfinished when the second press comes.
        host.Step(2);
        lobby.BUTTON_PrevMatchData();
        StepSeconds(0.5f);
        // Both presses count, 2 to 1 to 0, although the second one interrupted the slide.
        Assert.Equal(0, MultiplayerManager.matchIndex);
        Assert.Equal(0.ConvertToCurrency(), lobby.feeText!.text);
        Assert.Equal(1f, lobby.amountsHolder.alpha, 3);
        Assert.Equal(0f, holder.anchoredPosition.X, 2);
        Assert.Null(GameObject.Find(lobby.amountsHolder.name + " Old"));
        Assert.False(lobby.leftButton.activeSelf);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Cancelling_half_a_second_into_the_queue_takes_no_fee_and_loads_nothing()
    {
        var lobby = OpenLobby(600, Fees(100, 500));
        lobby.BUTTON_QueueMatch();
        Assert.Equal(MatchState.Queue, lobby.state);
        // The background closes the lobby when pressed, so it is locked for as long as a queue is
        // running.
        Assert.False(lobby.backgroundDiscardButton!.interactable);
        Assert.True(lobby.queueObject!.activeSelf);
        StepSeconds(0.5f);

        lobby.BUTTON_CancelQueue();
        // Longer than any queue can last together with the load delay, so a schedule that survived
        // the cancel would show itself by now.
        StepSeconds(7f);
        Assert.Equal(MatchState.PreMatch, lobby.state);
        Assert.False(lobby.inQueue);
        Assert.True(lobby.backgroundDiscardButton.interactable);
        Assert.True(lobby.matchObject!.activeSelf);
        Assert.False(lobby.queueObject.activeSelf);
        Assert.Equal(600, SaveDataManager.SaveData.coins);
        Assert.Equal(GameScenes.MenuBuildIndex, ActiveScene);
        // The progression event belongs to a match that was found and paid for, so a cancelled
        // queue must not send one.
        Assert.DoesNotContain(analytics.Events, e => e.Kind == "progression");
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_found_match_takes_the_fee_once_stores_it_at_once_and_loads_the_level_a_second_later()
    {
        // The dearest stake that 600 coins cover is 500 at index 2, which leaves 100 after the
        // fee.
        var lobby = OpenLobby(600, Fees(100, 250, 500));
        lobby.BUTTON_QueueMatch();
        Assert.True(host.Host.StepUntil(() => lobby.state == MatchState.Found, 6 * 60), "no match found within 5 s");
        Assert.True(lobby.matchFoundObject!.activeSelf);
        Assert.False(lobby.queueObject!.activeSelf);
        Assert.Equal(100, SaveDataManager.SaveData.coins);
        // Already on disk: quitting now keeps the fee paid, and paid once.
        Assert.Equal(100, StoredCoins());
        // The level hands it back if it has no ghost to race.
        Assert.Equal(500, GhostsManager.matchFeePaid);
        var progression = Assert.Single(analytics.Events, e => e.Kind == "progression");
        Assert.Equal("Start", progression["status"]);
        Assert.Equal("Multiplayer", progression["progression01"]);
        // The stake is reported by its index, counted from 0, not by its price.
        Assert.Equal("Fee_2", progression["progression02"]);

        // A second call (a stray schedule) is refused and takes nothing more.
        lobby.OnMatchFound();
        Assert.Equal(100, SaveDataManager.SaveData.coins);
        Assert.Contains(log.Errors, e => e.Message == "Tried to enter match while not in Queue, MatchState: Found");

        // 0.9 s is just short of the one-second delay and the 0.2 s that follow go just past it,
        // which pins the delay from both sides.
        StepSeconds(0.9f);
        Assert.Equal(GameScenes.MenuBuildIndex, ActiveScene);
        StepSeconds(0.2f);
        // No ghost match has been played yet, so the level is the first of the catalogue and not a
        // random one.
        Assert.Equal(LevelsHolder.Instance.levels[0].buildIndex, ActiveScene);
        Assert.Equal(2, MultiplayerManager.matchIndex);
        Assert.Equal(GameMode.Ghosts, GameManager.GameMode);
        // Loading the level does not charge the fee a second time.
        Assert.Equal(100, SaveDataManager.SaveData.coins);
    }

    [Fact]
    public void The_lobby_offers_a_free_race_against_the_own_best_only_once_one_is_kept()
    {
        var lobby = OpenLobby(600, Fees(100, 250));
        Assert.False(lobby.ownBestButton!.activeSelf);
        // The panel is closed so that it can be opened again below: a best drive saved meanwhile
        // shows only on the next opening.
        lobby.GetComponent<LobbyPanel>()!.Close();

        var level = LevelsHolder.Instance.levels[1];
        var drive = new GhostData { carData = new CarSaveData { carIndex = 0 } };
        for (var k = 0; k < 30; k++) drive.Record(new Vector2(k * 0.3f, 0f), 0f, new Vector2(15f, 0f), 0f, 0f, k * 10f, false);
        // True means the drive was kept. No best exists yet for this level, so the score of 4200
        // has nothing to beat.
        Assert.True(PersonalBestGhosts.SaveIfBetter(level.buildIndex, drive, 4200));
        GameObject.Find(MainMenuScene.GhostModeButtonName)!.GetComponent<Button>()!.onClick.Invoke();
        host.Step();
        Assert.True(lobby.ownBestButton.activeInHierarchy);
        Assert.Equal(level.name, lobby.ownBestLevelText!.text);

        lobby.BUTTON_RaceOwnBest();
        host.Step(2);
        Assert.Equal(level.buildIndex, ActiveScene);
        Assert.Equal(GameMode.Ghosts, GameManager.GameMode);
        // The level learns from this static which kept drive to race; it holds the build index of
        // the level.
        Assert.Equal(level.buildIndex, GhostsManager.ownBestRequest);
        // Free: no queue, no fee.
        Assert.Equal(600, SaveDataManager.SaveData.coins);
        Assert.Equal(0, GhostsManager.matchFeePaid);
    }

    [Fact]
    public void A_found_call_after_a_cancel_is_refused_with_an_error_and_changes_nothing()
    {
        var lobby = OpenLobby(600, Fees(100, 500));
        lobby.BUTTON_QueueMatch();
        host.Step(10);
        lobby.BUTTON_CancelQueue();
        // Called directly, as a schedule that outlived the cancel would do. The state is PreMatch
        // again, so the call must be turned away before it touches the coins.
        lobby.OnMatchFound();
        // Longer than the one-second delay, so a load that was started by mistake would have
        // happened.
        StepSeconds(1.5f);

        var error = Assert.Single(log.Errors);
        Assert.Equal("Tried to enter match while not in Queue, MatchState: PreMatch", error.Message);
        Assert.Equal(MatchState.PreMatch, lobby.state);
        Assert.Equal(600, SaveDataManager.SaveData.coins);
        Assert.Equal(GameScenes.MenuBuildIndex, ActiveScene);
    }

    [Fact]
    public void Too_few_coins_flash_the_balance_and_the_fee_and_the_lobby_stays_on_the_stake()
    {
        // 50 coins cover neither stake, so queuing is refused whichever one the lobby opens on.
        var lobby = OpenLobby(50, Fees(100, 500));
        lobby.BUTTON_QueueMatch();
        host.Step();

        Assert.Equal(MatchState.PreMatch, lobby.state);
        Assert.False(lobby.inQueue);
        // Nothing may be scheduled after a refusal, or a match would still be found seconds later.
        Assert.False(lobby.IsInvoking(nameof(MultiplayerManager.OnMatchFound)));
        Assert.True(lobby.backgroundDiscardButton!.interactable);
        Assert.Contains(log.Entries, e => e.Message == MainMenuUI.NotEnoughMoney);
        var coins = MainMenuUI.Instance!.coinsText!.color;
        // The colours are compared loosely because the flash is caught one frame in, somewhere
        // between two colours.
        Assert.True(coins.r > 0.8f && coins.g < 0.5f, $"the balance is {coins}, not flashing red");
        var fee = lobby.feeBackground!.color;
        Assert.True(fee.r > 0.5f && fee.g < 0.1f, $"the fee is {fee}, not flashing red");
        // The flash changes the colour alone and leaves the opacity at 0.9.
        Assert.Equal(0.9f, fee.a, 3);

        // Five flashes over 0.75 s, then black again.
        StepSeconds(1f);
        Assert.Equal(new Color(0f, 0f, 0f, 0.9f), lobby.feeBackground.color);
        Assert.Equal(50, SaveDataManager.SaveData.coins);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The rows are the first and the third match, the two ends of the range that is tied to the
    /// first level.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_first_three_ghost_matches_are_played_on_the_first_level(int played)
    {
        // Six seeds in a row must give the same level, so a random draw that happened to hit it
        // once is not enough to pass.
        for (var seed = 1; seed <= 6; seed++)
        {
            Assert.Equal(LevelsHolder.Instance.levels[0].buildIndex, FoundLevel(played, seed));
        }
    }

    [Fact]
    public void From_the_fourth_ghost_match_the_level_is_drawn_from_the_catalogue_by_the_shared_random()
    {
        var levels = LevelsHolder.Instance.levels.Select(l => l.buildIndex).ToArray();
        // The count of 3 is the first for which the level is drawn, and each seed runs a whole
        // lobby from menu to level.
        var drawn = Enumerable.Range(1, 8).Select(seed => FoundLevel(3, seed)).ToArray();
        Assert.All(drawn, level => Assert.Contains(level, levels));
        Assert.True(drawn.Distinct().Count() > 1, $"eight seeds all drew level {drawn[0]}");
        // The same seed draws the same level.
        Assert.Equal(drawn[2], FoundLevel(3, 3));
    }

    // The level a found match loads, with the shared random seeded just before queuing.
    private int FoundLevel(int ghostMatchesPlayed, int seed)
    {
        var lobby = OpenLobby(1000, Fees(100), ghostMatches: ghostMatchesPlayed);
        // Seeded after the lobby is open, so random numbers used while the menu was built cannot
        // shift the draws.
        Random.InitState(seed);
        lobby.BUTTON_QueueMatch();
        // Allows for the longest queue and the one-second delay after it.
        Assert.True(host.Host.StepUntil(() => ActiveScene != GameScenes.MenuBuildIndex, 7 * 60), "no level loaded");
        return ActiveScene;
    }

    [Fact]
    public void The_queue_timer_counts_whole_seconds_from_0_00()
    {
        // Looks for a seed whose first draw gives a queue of more than 3.5 s, so that no match is
        // found during the three seconds watched. This relies on the queue length being the first
        // number drawn after queuing.
        var seed = Enumerable.Range(0, 100).First(s =>
        {
            Random.InitState(s);
            return Random.Range(MultiplayerManager.MinQueueSeconds, MultiplayerManager.MaxQueueSeconds) > 3.5f;
        });
        var lobby = OpenLobby(600, Fees(100));
        Random.InitState(seed);
        lobby.BUTTON_QueueMatch();

        var shown = new List<string> { lobby.queueTimerText!.text };
        for (var second = 0; second < 3; second++)
        {
            StepSeconds(1f);
            // One extra frame carries the timer past the whole second, where rounding could still
            // show the one before. Three of them add only 0.05 s, well within the 3.5 s.
            host.Step();
            shown.Add(lobby.queueTimerText.text);
        }
        Assert.Equal(["0:00", "0:01", "0:02", "0:03"], shown);
        Assert.Equal(MatchState.Queue, lobby.state);
    }

    [Fact]
    public void The_players_online_figure_follows_the_time_of_day_and_offline_stays_on_the_device_clock()
    {
        var clock = (ManualClock)host.Host.Clock;
        // 04:30 is 4.5 of 24 hours, so the curve is read at 0.1875 and the result cut to a whole
        // number.
        clock.SetUtcNow(new DateTime(2026, 6, 1, 4, 30, 0, DateTimeKind.Utc));
        var lobby = OpenLobby(0, Fees(0));
        var night = int.Parse(lobby.playersOnlineTexts[0].text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal((int)lobby.fakeOnlinePlayersCurve.Evaluate(4.5f / 24f), night);
        // Half a second later the figure is the same: offline, no server time arrives to replace
        // the device clock.
        host.Step(30);
        Assert.Equal(night.ToString(System.Globalization.CultureInfo.InvariantCulture), lobby.playersOnlineTexts[0].text);

        // Sets the time of day directly, without moving the clock. The evening figure must be more
        // than twice the one at night.
        lobby.SetOnlinePlayersCount(TimeSpan.FromHours(20));
        var evening = int.Parse(lobby.playersOnlineTexts[0].text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(evening > 2 * night, $"{evening} players at 20:00 against {night} at 04:30");
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_balance_swapped_by_the_ab_test_shows_its_stake_and_a_queue_under_the_old_one_pays_nothing(bool queuing)
    {
        // 1000 coins open the lobby on index 2, and the shipped table that is swapped in has a
        // stake at that index too.
        var lobby = OpenLobby(1000, Fees(100, 250, 500));
        if (queuing) lobby.BUTTON_QueueMatch();
        var swapped = GameBalance.Load("Game Balances/Game Balance V2");
        GameBalance.Instance = swapped;
        // The index stays as it was, so the stake expected on screen is the new table's entry at
        // the old position.
        var stake = swapped.MultiplayerData.availableMatches[MultiplayerManager.matchIndex];
        // Without a queue this ends at once. With one, the queue runs out and must end in PreMatch
        // instead of charging a fee the player never agreed to.
        Assert.True(host.Host.StepUntil(() => lobby.state != MatchState.Queue, 6 * 60), "the queue never ended");
        // Gives the lobby a frame to notice the new balance and redraw the stake.
        host.Step();

        Assert.Equal(MatchState.PreMatch, lobby.state);
        // The stake is back on screen and the lobby can be closed again.
        Assert.False(lobby.inQueue);
        Assert.True(lobby.backgroundDiscardButton!.interactable);
        Assert.True(lobby.matchObject!.activeSelf);
        Assert.False(lobby.queueObject!.activeSelf);
        Assert.Same(stake, lobby.matchData);
        Assert.Equal(stake.fee.ConvertToCurrency(), lobby.feeText!.text);
        Assert.Equal(MultiplayerManager.PrizeAfterTax(stake.reward, swapped.MultiplayerData.gameTax).ConvertToCurrency(), lobby.rewardText!.text);
        Assert.Equal(1000, SaveDataManager.SaveData.coins);
        // The warning is for a queue that was called off; a swap while the lobby is idle is taken
        // over silently.
        Assert.Equal(queuing ? 1 : 0, log.Warnings.Count(w => w.Message.Contains("changed while queuing", StringComparison.Ordinal)));
        // Outlasts the one-second load delay, to show that the ended queue left no load behind.
        StepSeconds(1.5f);
        Assert.Equal(GameScenes.MenuBuildIndex, ActiveScene);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The ways in which the stake cannot be used: no entries at all, a fee below zero, or a saved
    /// index beyond the table.
    /// </summary>
    public enum BrokenTable
    {
        Empty,
        NegativeFee,
        IndexPastTheEnd,
    }

    [Theory]
    [InlineData(BrokenTable.Empty, "MultiplayerData.availableMatches is empty")]
    [InlineData(BrokenTable.NegativeFee, "MultiplayerData.availableMatches[0] has fee -100")]
    [InlineData(BrokenTable.IndexPastTheEnd, "MultiplayerData.availableMatches has no match 9")]
    public void A_broken_match_table_logs_one_error_naming_the_field_and_the_lobby_takes_no_coin(BrokenTable broken, string error)
    {
        // Set before the lobby opens. 50 coins cover neither 100 nor 200, so the opening does not
        // move the index and the lobby really meets 9.
        MultiplayerManager.matchIndex = broken == BrokenTable.IndexPastTheEnd ? 9 : 0;
        var fees = broken switch
        {
            BrokenTable.Empty => Fees(),
            BrokenTable.NegativeFee => Fees(-100),
            _ => Fees(100, 200),
        };
        var lobby = OpenLobby(50, fees);
        var panel = lobby.GetComponent<LobbyPanel>()!;
        // The second round repeats the presses and the reopening, so an error logged on each
        // attempt would be counted twice and fail.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            lobby.BUTTON_QueueMatch();
            lobby.BUTTON_NextMatchData();
            lobby.BUTTON_PrevMatchData();
            StepSeconds(0.5f);
            panel.Close();
            panel.Open();
            host.Step();
        }

        var logged = Assert.Single(log.Errors);
        Assert.Contains(error, logged.Message);
        Assert.Contains("Game Balance", logged.Message);
        Assert.Equal(MatchState.PreMatch, lobby.state);
        Assert.Equal(50, SaveDataManager.SaveData.coins);
        Assert.False(lobby.IsInvoking(nameof(MultiplayerManager.OnMatchFound)));
        // After the error the index is put back to 0, which the table does have.
        if (broken == BrokenTable.IndexPastTheEnd) Assert.Equal(0, MultiplayerManager.matchIndex);
    }

    /// <summary>
    /// Reads the coins from the file on disk rather than from memory. The save is a JSON text
    /// stored as a string inside prefs.json, so it is parsed twice.
    /// </summary>
    private int StoredCoins()
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(host.DataFolder, "prefs.json")));
        return JsonUtility.FromJson<SaveData>(prefs.RootElement.GetProperty("strings").GetProperty("SaveData").GetString()!).coins;
    }
}
