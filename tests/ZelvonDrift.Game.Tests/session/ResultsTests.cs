/*
 * Checks what happens between the end of a run and the next scene: the coins paid, the count-up,
 * the ad offer, the saved record and the reported events. Many tests start from ToResults, which
 * plays a half-second run with a planted score, and then read the manager's texts, the save data
 * and the calls recorded by the scripted services. Others call the coin arithmetic directly
 * without an interface, or set up a ghost or recording session themselves. The manager's
 * isWatchingAd flag is true during the count-up as well as during an ad, so waiting for it to fall
 * is how a test finds the end of the count-up.
 */
using ZelvonDrift.Content;
using ZelvonDrift.Ghosts;
using ZelvonDrift.Progression;
using ZelvonDrift.Session;
using ZelvonDrift.Visuals;
using ZelvonTools;

namespace ZelvonDrift.Game.Tests.Session;

public sealed class ResultsTests
{
    /// <summary>Runs a short single-player run banking <paramref name="score"/> to the results screen.</summary>
    private static SessionFixture ToResults(int score, bool withAds = true, Action<SaveData>? save = null, GameMode mode = GameMode.SinglePlayer, Action<SessionFixture>? inGame = null)
    {
        var s = new SessionFixture(mode, withAds: withAds, gameTimer: 0.5f, save: save);
        // The rewarded ad is loaded before the run begins, so one is ready when the results decide
        // whether to offer it.
        if (withAds) s.Ads.RewardedLoads(SessionFixture.Rewarded);
        s.RunUntilInGame();
        // The score is planted once play has begun, and inGame runs after it, so a test's own
        // changes are the last ones made before the timer ends the run. The limit of 10 s leaves
        // room for the wait on popped tyres that precedes the results.
        s.Scorer.savedScore = score;
        inGame?.Invoke(s);
        s.RunUntil(() => s.Manager.GameState == GameState.InResults, 10f);
        return s;
    }

    private static RectTransform Rect(GameObject? go) => (RectTransform)go!.transform;

    /// <summary>
    /// The order of doubling and truncating shows in the odd cases: 12345 × 0.1 × 2 is 2469, while
    /// truncating first would give 1234 × 2 = 2468. Likewise 15 gives 3 and not 2, and 9 gives 0.9,
    /// which pays nothing.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 12345, false, 1234)]
    [InlineData(0.1f, 12345, true, 2469)]
    [InlineData(0.1f, 15, true, 3)]
    [InlineData(0.1f, 9, false, 0)]
    [InlineData(0.7f, 10, false, 7)] // 0.7 as a float is a hair under 0.7: the ratio counts as written
    public void Coins_are_the_ratio_times_the_banked_score_doubled_by_double_cash_before_truncating(float ratio, int score, bool doubled, int coins)
    {
        using var s = new SessionFixture(withUi: false);
        s.Manager.coinsPerScoreRatio = ratio;
        s.Scorer.savedScore = score;
        s.Manager.SetX2CashActive(doubled);
        Assert.Equal(coins, s.Manager.GetCoinsGained(s.Scorer));
    }

    /// <summary>
    /// Converting NaN or infinity to an int has no dependable result in C#, so these ratios need a
    /// defined answer of 0.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_coin_ratio_that_is_not_a_number_pays_no_coins(float ratio)
    {
        using var s = new SessionFixture(withUi: false);
        s.Manager.coinsPerScoreRatio = ratio;
        s.Scorer.savedScore = 1000;
        Assert.Equal(0, s.Manager.GetCoinsGained(s.Scorer));
    }

    /// <summary>
    /// The number of skips is the index into the table, held within its ends: 1 skip gives 3, and
    /// -4 falls back to the first entry, 2. An empty or null table leaves the coins as they are,
    /// with a factor of 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 3, 5 }, 0, 2)]
    [InlineData(new[] { 2, 3, 5 }, 1, 3)]
    [InlineData(new[] { 2, 3, 5 }, -4, 2)]
    [InlineData(new int[0], 3, 1)]
    [InlineData(null, 3, 1)]
    public void The_ad_multiplier_follows_the_skips_in_a_row_up_to_the_tables_end_and_is_one_without_a_table(int[]? table, int skips, int multiplier)
    {
        using var s = new SessionFixture(withUi: false, save: save => save.watchAdSkips = skips);
        s.Manager.coinsMultiplierBasedOnAdSkips = table!;
        Assert.Equal(multiplier, s.Manager.GetCoinsMultiplierValue());
    }

    /// <summary>
    /// The rows cover a beaten best, an equalled best, which is no record, and a best out of reach.
    /// In the last row the score of 15 shows 2 × (int)1.5 = 2 coins while counting, but the final
    /// sum is (int)(1.5 × 2) = 3.
    /// </summary>
    [Theory]
    [InlineData(5000, 12345, false, true)]
    [InlineData(12345, 12345, true, false)]
    [InlineData(20000, 12345, false, false)]
    [InlineData(0, 15, true, true)] // doubled per shown step 2 × 1, the final sum 3
    public void During_the_count_up_the_coins_follow_the_shown_score_and_the_best_follows_it_only_once_passed(int best, int score, bool doubled, bool newBest)
    {
        // The saved highscore is already raised when the results open, so the count-up has to
        // compare against the best from before the run, which is the value planted here.
        using var s = ToResults(score, save: save => save.highscore = best, inGame: f =>
        {
            f.Manager.SetX2CashActive(doubled);
            f.Manager.watchAdButton!.SetActive(true); // left on by the level: the count-up hides it
        });
        var m = s.Manager;
        s.Step();
        var frames = 0;
        // The callback runs after the condition is tested and before the next frame, so it sees
        // only frames in which the count-up is still going.
        s.RunUntil(() => !m.isWatchingAd, 3f, () =>
        {
            Assert.False(m.watchAdButton!.activeSelf);
            // The text is formatted for the current culture and may hold group separators, so it
            // is parsed under the same culture with thousands allowed.
            var shown = int.Parse(m.totalScoreText!.text, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.CurrentCulture);
            Assert.Equal(((doubled ? 2 : 1) * (int)(0.1 * shown)).ConvertToCurrency(), m.totalCoinsGainedText!.text);
            Assert.Equal(Math.Max(best, shown).ConvertToCurrency(), m.highscoreText!.text);
            Assert.Equal(shown > best, m.newHighscoreBadge!.activeSelf);
            frames++;
        });
        // Without this a count-up that ended at once would pass, because the checks in the
        // callback would never have run.
        Assert.True(frames > 30, $"{frames} frames of count-up");
        Assert.Equal(newBest, m.newHighscoreBadge!.activeSelf);
        // Decimal arithmetic keeps 0.1 exact, so the expected sum is truncated from the true
        // product.
        Assert.Equal(((int)(0.1m * score * (doubled ? 2 : 1))).ConvertToCurrency(), m.totalCoinsGainedText!.text);
        Assert.Equal(Math.Max(best, score).ConvertToCurrency(), m.highscoreText!.text);
    }

    [Fact]
    public void Pressing_the_ad_offer_during_the_count_up_shows_no_ad()
    {
        using var s = ToResults(12345);
        s.Run(0.2f);
        // ToResults has loaded a rewarded ad, so it is the running count-up, not a missing ad,
        // that must turn this press away.
        s.Manager.BUTTON_WatchAdCoinsMultiplier();
        Assert.DoesNotContain("show rewarded " + SessionFixture.Rewarded, s.Ads.Calls);
        Assert.True(s.Manager.isWatchingAd); // still counting
    }

    [Fact]
    public void A_touch_after_half_a_second_skips_the_count_up_like_a_click()
    {
        using var s = ToResults(12345);
        s.Run(0.6f);
        s.Input.BeginTouch(0, SessionFixture.ScreenCentre(Rect(s.Ui!.resultsUI)));
        s.Step();
        // A null sequence is the sign that the count-up was cut short. The full score must be on
        // screen in the same frame.
        Assert.Null(s.Manager.resultsScreenSequence);
        Assert.Equal(12345.ConvertToCurrency(), s.Manager.totalScoreText!.text);
        // Lifting the finger that skipped the count-up must not count as a tap to continue, so the
        // level is still the active scene afterwards.
        s.Input.EndTouch(0);
        s.Step(3);
        Assert.Equal(SessionFixture.LevelBuildIndex, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void The_results_slow_the_world_count_the_score_up_then_offer_the_ad_at_the_skips_multiplier_and_a_watched_ad_multiplies_the_coins()
    {
        // The seeds make each effect visible: seven skips run past the multiplier table's end, a
        // best of 5000 is passed midway through the count, and 100 coins show that the payout is
        // added and does not replace the balance.
        using var s = ToResults(12345, save: save =>
        {
            save.watchAdSkips = 7;
            save.highscore = 5000;
            save.coins = 100;
        });
        var ui = s.Ui!;
        Assert.True(ui.resultsUI.activeSelf);
        Assert.False(ui.gameUI.activeSelf);
        Assert.False(s.Manager.watchAdButton!.activeSelf);
        Assert.Equal("X5", s.Manager.coinsMultiplierText!.text); // [2, 3, 5] with seven skips in a row
        // The coins are set aside as unclaimed and written to PlayerPrefs as soon as the results
        // open, before the count-up ends. They join the balance only on leaving the screen.
        Assert.Equal(1234, s.Save.coinsGainedAndNotClaimed);
        Assert.Equal(12345, s.Save.highscore);
        Assert.Contains("\"coinsGainedAndNotClaimed\":1234", PlayerPrefs.GetString(PersistedKeys.SaveData));
        Assert.Contains("show banner 00000000000000c3", s.Ads.Calls);
        var finish = Assert.Single(s.Reporting.Sent, e => e.Name == "level_finish");
        Assert.Equal(["level_number", "level_name", "level_count", "game_mode"], finish.Keys);
        Assert.Equal("SinglePlayer", finish["game_mode"]);

        s.Run(0.3f);
        Assert.Equal(GameManager.SlowMotionScale, Time.timeScale, 4);
        // The fixed step shrinks by the same factor as the clock, so physics keeps its number of
        // steps per real second.
        Assert.Equal(GameManager.FixedStep * GameManager.SlowMotionScale, Time.fixedDeltaTime, 5);
        s.Run(0.3f);
        var counting = int.Parse(s.Manager.totalScoreText!.text, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.CurrentCulture);
        // At about 0.6 s the count has passed the old best of 5000, hence the badge below, but has
        // not reached the final score.
        Assert.InRange(counting, 5001, 12344);
        Assert.True(s.Manager.newHighscoreBadge!.activeSelf);
        Assert.True(s.Manager.isWatchingAd);
        Assert.True(s.Manager.loadingAdText!.activeSelf);

        s.RunUntil(() => !s.Manager.isWatchingAd, 3f);
        Assert.Equal(12345.ConvertToCurrency(), s.Manager.totalScoreText.text);
        Assert.Equal(1234.ConvertToCurrency(), s.Manager.totalCoinsGainedText!.text);
        Assert.Equal(12345.ConvertToCurrency(), s.Manager.highscoreText!.text);
        Assert.True(s.Manager.watchAdButton.activeSelf);
        Assert.False(s.Manager.loadingAdText.activeSelf);
        Assert.True(s.Manager.tapToContinueText!.activeSelf);
        Assert.Equal(1, s.Save.adsPlayed); // the interstitial was asked for (a new player's first is skipped)

        s.Click(Rect(s.Manager.watchAdButton));
        s.Step(2);
        Assert.True(s.Manager.isWatchingAd);
        Assert.Contains("show rewarded " + SessionFixture.Rewarded, s.Ads.Calls);
        // No frame is stepped after this call, so the reward must be applied within the callback
        // itself: 1234 × 5 = 6170.
        s.Ads.RewardIsGranted(SessionFixture.Rewarded);
        Assert.False(s.Manager.isWatchingAd);
        Assert.Equal(1234 * 5, s.Save.coinsGainedAndNotClaimed);
        Assert.Equal((1234 * 5).ConvertToCurrency(), s.Manager.totalCoinsGainedText.text);
        Assert.Equal(0, s.Save.watchAdSkips);
        Assert.False(s.Manager.watchAdButton.activeSelf);

        s.Click(Rect(ui.resultsUI));
        s.Step(3);
        // The 6170 unclaimed coins join the 100 held, giving 6270. Leaving after a watched ad
        // keeps the skip count at 0.
        Assert.Equal(100 + 1234 * 5, s.Save.coins);
        Assert.Equal(0, s.Save.coinsGainedAndNotClaimed);
        Assert.Equal(0, s.Save.watchAdSkips);
        Assert.Equal(GameScenes.MenuBuildIndex, SceneManager.GetActiveScene().buildIndex);
        Assert.Contains($"\"coins\":{100 + 1234 * 5}", PlayerPrefs.GetString(PersistedKeys.SaveData));
    }

    /// <summary>
    /// From one skip in a row both paths lead to two: an ad that fails to show neither multiplies
    /// the 1234 coins nor clears the count.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_without_a_watched_ad_counts_one_more_skip_also_after_a_failed_ad(bool adFails)
    {
        using var s = ToResults(12345, save: save => save.watchAdSkips = 1);
        s.RunUntil(() => !s.Manager.isWatchingAd, 3f);
        if (adFails)
        {
            s.Click(Rect(s.Manager.watchAdButton));
            s.Step(2);
            s.Ads.RewardedFailsToShow(SessionFixture.Rewarded, 7);
            Assert.False(s.Manager.isWatchingAd);
            Assert.Equal(1234, s.Save.coinsGainedAndNotClaimed);
            Assert.True(s.Manager.watchAdButton!.activeSelf); // the offer stays
        }
        s.Click(Rect(s.Ui!.resultsUI));
        s.Step(3);
        Assert.Equal(2, s.Save.watchAdSkips);
        Assert.Equal(1234, s.Save.coins);
        Assert.Equal(GameScenes.MenuBuildIndex, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void With_no_rewarded_ad_ready_the_offer_stays_hidden_and_a_stray_press_of_it_cannot_hold_the_screen()
    {
        // Without ads the fixture creates no ads manager, so no rewarded ad can be ready. The
        // score of 500 is worth 50 coins.
        using var s = ToResults(500, withAds: false);
        s.RunUntil(() => !s.Manager.isWatchingAd, 3f);
        Assert.False(s.Manager.watchAdButton!.activeSelf);
        s.Manager.watchAdButton.SetActive(true); // an offer left up from an ad that has gone since hides on the press
        s.Manager.BUTTON_WatchAdCoinsMultiplier();
        Assert.False(s.Manager.watchAdButton.activeSelf);
        Assert.False(s.Manager.isWatchingAd);
        // Both taps come with no frame between them, so the second arrives before the scene can
        // change. The skip and the coins must be counted once.
        s.Manager.BUTTON_TapToContinue();
        s.Manager.BUTTON_TapToContinue();
        Assert.Equal(1, s.Save.watchAdSkips); // a second tap before the menu loads counts nothing twice
        Assert.Equal(50, s.Save.coins);
    }

    [Fact]
    public void The_count_up_ignores_presses_for_half_a_second_then_a_press_skips_it_and_only_a_new_tap_continues()
    {
        using var s = ToResults(12345);
        var area = Rect(s.Ui!.resultsUI);
        s.Run(0.3f);
        s.Click(area);
        s.Step(3);
        Assert.True(s.Manager.isWatchingAd);
        Assert.NotNull(s.Manager.resultsScreenSequence);

        // This brings the count-up to about 0.65 s with the three frames above, just past the half
        // second in which presses are ignored.
        s.Run(0.3f);
        s.Click(area);
        s.Step();
        Assert.False(s.Manager.isWatchingAd);
        Assert.Null(s.Manager.resultsScreenSequence);
        Assert.Equal(12345.ConvertToCurrency(), s.Manager.totalScoreText!.text);
        s.Step(5); // the skipping press is let go over the tap area: that is not a tap to continue
        Assert.Equal(SessionFixture.LevelBuildIndex, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(0, s.Save.coins);

        s.Click(area);
        s.Step(3);
        Assert.Equal(GameScenes.MenuBuildIndex, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(1234, s.Save.coins);
    }

    /// <summary>
    /// In the first row the last three scores give (300 + 400 + 600) / 3 = 433 after truncation,
    /// and all five give 1600 / 5 = 320. With only two scores there is no mean of three to report.
    /// The number in each name is the count of matches including this one, and the order of the
    /// events is checked too.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100, 200, 300, 400 }, 600, new[] { "Avg3Scores_5 433", "Score_5 600", "AvgScore_5 320" })]
    [InlineData(new[] { 10 }, 20, new[] { "Score_2 20", "AvgScore_2 15" })]
    [InlineData(new[] { -10, -20 }, 0, new[] { "Avg3Scores_3 -10", "Score_3 0", "AvgScore_3 -10" })]
    public void The_runs_score_joins_the_record_and_is_reported_with_the_mean_of_the_last_three_and_of_all(int[] before, int score, string[] events)
    {
        using var s = ToResults(score, withAds: false, save: save =>
        {
            save.scores.AddRange(before);
            save.matchesPlayed = before.Length;
        });
        Assert.Equal(before.Append(score), s.Save.scores);
        var reported = s.Progressions.Where(e => (string?)e["status"] == "Complete").Select(e => $"{e["progression01"]} {e["score"]}");
        Assert.Equal(events, reported);
    }

    /// <summary>
    /// A tie at 900 loses and 901 wins. A win raises the streak from 3 to 4, a loss sets it to 0.
    /// The last row uses another match entry, so the fee and prize are seen to follow matchIndex.
    /// </summary>
    [Theory]
    [InlineData(900, 900, false, 0)]
    [InlineData(901, 900, true, 0)]
    [InlineData(100, 900, false, 3)]
    public void A_ghost_match_is_won_only_by_beating_the_ghost_and_its_outcome_is_handed_to_the_match_results_after_the_fade(int p1, int p2, bool won, int matchIndex)
    {
        using var s = new SessionFixture(GameMode.Ghosts, gameTimer: 0.5f, save: save =>
        {
            save.winsInRow = 3;
            save.highscore = 500;
        });
        MultiplayerManager.matchIndex = matchIndex;
        var ghost = SessionFixture.MakeCar("Ghost", player: false);
        var presenter = new GameObject("Match Results").AddComponent<RecordingPresenter>();
        // The presenter is inactive, so the session has to find it among hidden objects as well.
        presenter.gameObject.SetActive(false);
        var follow = new GameObject("Follow Camera", typeof(Camera)).AddComponent<CameraController>();
        var (results, matchResults) = (0, 0);
        s.Manager.OnResultsScreen.AddListener(() => results++);
        s.Manager.OnMultiplayerResultsScreen.AddListener(() => matchResults++);
        s.RunUntilInGame();
        s.Scorer.savedScore = p1;
        ghost.GetComponent<ZelvonDrift.Scoring.CarScoreController>()!.savedScore = p2;
        s.RunUntil(() => s.Manager.GameState == GameState.InResults, 10f);

        Assert.Equal(won ? 4 : 0, s.Save.winsInRow);
        Assert.Equal(Math.Max(500, p1), s.Save.highscore);
        var outcome = Assert.Single(s.Progressions, e => (string?)e["progression01"] == "Multiplayer" && (string?)e["status"] != "Start");
        Assert.Equal(won ? "Complete" : "Fail", outcome["status"]);
        Assert.Equal(["Multiplayer", "Level_2", p1.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            new[] { outcome["progression01"], outcome["progression02"], outcome["score"] }.Select(v => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)));
        var finish = Assert.Single(s.Reporting.Sent, e => e.Name == "level_finish");
        Assert.Equal(["level_number", "level_name", "level_count", "game_mode", "multiplayer_fee", "result"], finish.Keys);
        var match = GameBalance.Instance.MultiplayerData.availableMatches[matchIndex];
        Assert.Equal(match.fee, finish["multiplayer_fee"]);
        Assert.Equal(won, finish["result"]);
        Assert.True(s.Ui!.multiplayerResultsUI.activeSelf);
        Assert.False(s.Ui.gameUI.activeSelf);
        // The outcome is saved and reported on entering the results, but the presenter must not be
        // called until the screen has gone dark.
        Assert.Empty(presenter.shown);
        Assert.Equal((0, 1), (results, matchResults));

        s.Run(0.3f);
        Assert.Equal(GameManager.SlowMotionScale, Time.timeScale, 4);
        // The match results come up behind the black screen, which then clears.
        s.RunUntil(() => presenter.shown.Count > 0, 2f);
        Assert.True(s.Ui.fader.color.a > 0.9f, $"fader alpha {s.Ui.fader.color.a}");
        s.Run(0.9f);
        // The prize after the house's cut, halves to even: 150 × 0.75 = 112.5 gives 112.
        var prize = (int)Math.Round(0.75 * match.reward, MidpointRounding.ToEven);
        // Comparing the whole list also proves that the presenter was called exactly once.
        Assert.Equal([(p1, p2, match.fee, prize)], presenter.shown);
        Assert.False(follow.gameObject.activeSelf);
        Assert.Equal(0f, s.Ui.fader.color.a, 3);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(GameManager.FixedStep, Time.fixedDeltaTime);
    }

    [Fact]
    public void A_ghost_match_with_no_match_results_screen_logs_one_error_and_goes_back_to_the_menu()
    {
        using var s = new SessionFixture(GameMode.Ghosts, gameTimer: 0.5f);
        s.RunUntilInGame();
        // Capturing starts once play has begun, so only errors logged from here on are counted.
        using var log = Debug.Capture();
        s.RunUntil(() => s.Manager.GameState == GameState.InResults, 10f);
        s.Run(2.5f);
        var error = Assert.Single(log.Errors);
        Assert.Contains("no match results screen", error.Message);
        Assert.Equal(GameScenes.MenuBuildIndex, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void A_recording_run_tells_its_listeners_and_reports_the_score_but_opens_no_results()
    {
        using var s = new SessionFixture(GameMode.RecordGhosts, gameTimer: 0.5f);
        var results = 0;
        var matchResults = 0;
        s.Manager.OnResultsScreen.AddListener(() => results++);
        s.Manager.OnMultiplayerResultsScreen.AddListener(() => matchResults++);
        s.RunUntilInGame();
        s.Scorer.savedScore = 321;
        s.RunUntil(() => s.Manager.GameState == GameState.InResults, 10f);
        s.Run(1f);

        // A recording run raises the ordinary results event and not the match one, while both
        // panels stay closed and the clock keeps its normal speed.
        Assert.Equal((1, 0), (results, matchResults));
        Assert.False(s.Ui!.resultsUI.activeSelf);
        Assert.False(s.Ui.multiplayerResultsUI.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Contains(s.Progressions, e => (string?)e["progression01"] == "Score_1" && (int?)e["score"] == 321);
        Assert.Equal([321], s.Save.scores);
        Assert.Equal(["level_number", "level_name", "level_count", "game_mode"], Assert.Single(s.Reporting.Sent, e => e.Name == "level_finish").Keys);
    }

    /// <summary>
    /// Stands in for the match results screen and keeps the arguments of each call in order, so a
    /// test can check both the values and the moment of the call.
    /// </summary>
    private sealed class RecordingPresenter : MonoBehaviour, IMatchResultsPresenter
    {
        public readonly List<(int, int, int, int)> shown = new();

        public void ShowResults(int p1Score, int p2Score, int fee, int reward) => shown.Add((p1Score, p2Score, fee, reward));
    }
}
