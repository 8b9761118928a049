/*
 * Plays runs on a fixture level and checks how the game manager counts, starts, times and ends
 * them. A normal run goes from PreGame to InGame, to PoppedTires when the timer reaches zero, and
 * to InResults once the car has settled, where the result is saved and reported. The fixture steps
 * frames until a state is reached, and short game timers keep that quick. Tests that listen to the
 * static state event remove their handler again, since it would otherwise outlive the session.
 */
using ZelvonDrift.Car;
using ZelvonDrift.Content;
using ZelvonDrift.Ghosts;
using ZelvonDrift.Progression;
using ZelvonDrift.Session;

namespace ZelvonDrift.Game.Tests.Session;

public sealed class GameManagerTests
{
    [Theory]
    [InlineData(GameMode.SinglePlayer, true)]
    [InlineData(GameMode.Ghosts, false)]
    [InlineData(GameMode.RecordGhosts, false)]
    public void The_run_lasts_the_balance_time_and_the_tyres_chosen_before_it_and_only_single_player_adds_the_cars_extra_time(GameMode mode, bool carBonus)
    {
        using var s = new SessionFixture(mode, powerupsHeld: 1, save: save => save.ownedCars[0].upgrades = 3);
        var attributes = s.Car.GetComponent<CarAttributes>()!;
        attributes.CarIndex = 0;
        attributes.upgrades = 3;
        using var log = Debug.Capture();
        // The card can only be picked while the offer's timer runs, so the tap waits for that and
        // comes before the run starts.
        s.RunUntil(() => s.Powerups.runTimer, 10f);
        s.Input.Tap("2"); // the tyres' card
        s.RunUntilInGame();

        // Balance time, plus the car's bonus in single player only, plus 10 seconds from the
        // tyres' card. extraTime holds the card's part alone.
        var expected = GameBalance.Instance.GameData.gameTimer + (carBonus ? attributes.GetExtraTime() : 0) + 10f;
        Assert.Equal(expected, s.Manager.startTimer);
        Assert.Equal(10f, s.Manager.extraTime);
        var errors = log.Errors.Select(e => e.Message).ToArray();
        // This level has no ghost car, so Ghosts mode logs that one error; any other error in any
        // mode fails the test.
        Assert.Equal(mode == GameMode.Ghosts ? 1 : 0, errors.Length);
        if (mode == GameMode.Ghosts) Assert.Contains("no ghost opponent", errors[0]);
    }

    [Theory]
    [InlineData(GameMode.SinglePlayer, 1, 0, 0)]
    [InlineData(GameMode.RecordGhosts, 1, 0, 0)]
    [InlineData(GameMode.Ghosts, 0, 1, 0)]
    [InlineData(GameMode.MultiPlayer, 0, 0, 1)]
    public void The_first_frame_counts_the_mode_and_sends_level_start_with_the_count_already_raised(GameMode mode, int matches, int ghostMatches, int multiplayerMatches)
    {
        using var s = new SessionFixture(mode, save: save =>
        {
            save.matchesPlayed = 7;
            save.ghostMatchesPlayed = 4;
            save.multiplayerMatchesPlayed = 2;
            // Each stored number is different, so a value read from the wrong place shows: car 3
            // appears in the design event and the 5 below as level_number.
            save.selectedCarIndex = 3;
        });
        PlayerPrefs.SetInt(PersistedKeys.LevelWatchAd(SessionFixture.LevelBuildIndex), 5);
        // The index counts from zero but is reported from one, so 1 becomes "Level_2".
        MultiplayerManager.matchIndex = 1;
        s.Step();

        Assert.Equal(7 + matches, s.Save.matchesPlayed);
        Assert.Equal(4 + ghostMatches, s.Save.ghostMatchesPlayed);
        Assert.Equal(2 + multiplayerMatches, s.Save.multiplayerMatchesPlayed);

        var start = Assert.Single(s.Reporting.Sent, e => e.Name == "level_start");
        var match = mode is GameMode.Ghosts or GameMode.MultiPlayer;
        // The fee is sent only in the two match modes, and the keys are compared in order.
        string[] keys = match
            ? ["level_number", "level_name", "level_count", "game_mode", "multiplayer_fee"]
            : ["level_number", "level_name", "level_count", "game_mode"];
        Assert.Equal(keys, start.Keys);
        Assert.Equal(5, start["level_number"]);
        Assert.Equal(SessionFixture.LevelName, start["level_name"]);
        // The count comes from matchesPlayed in every mode: single player sends 8, the value
        // already raised, while Ghosts and MultiPlayer raise their own counters and send 7.
        Assert.Equal(7 + matches, start["level_count"]);
        Assert.Equal(mode.ToString(), start["game_mode"]);
        if (match) Assert.Equal(250, start["multiplayer_fee"]);

        // Order matters here: the car's design event goes out first, the mode's progression event
        // second.
        Assert.Equal(AnalyticsEvent("design", "PlayedCar_3"), Describe(s.Analytics.Events[0]));
        Assert.Equal(AnalyticsEvent("progression", "Start GameMode_" + mode), Describe(s.Analytics.Events[1]));
        var multiplayerStart = s.Progressions.Where(e => (string?)e["progression01"] == "Multiplayer").Select(Describe);
        Assert.Equal(match ? [AnalyticsEvent("progression", "Start Multiplayer Level_2")] : [], multiplayerStart);
    }

    [Fact]
    public void A_multiplayer_start_counts_and_reports_but_starts_no_run()
    {
        using var s = new SessionFixture(GameMode.MultiPlayer);
        s.Run(6f);
        Assert.Equal(GameState.PreGame, s.Manager.GameState);
        Assert.False(s.Powerups.runTimer);
        Assert.False(s.Car.m_CarValuesData.IsActive);
    }

    [Fact]
    public void Starting_the_run_shows_the_game_interface_switches_every_car_on_then_raises_the_start_before_the_state()
    {
        using var s = new SessionFixture();
        var ghost = SessionFixture.MakeCar("Ghost", player: false);
        var order = new List<string>();
        // The text is built at the moment the event fires, so it records whether both cars and the
        // interface were already on, not how they ended up.
        s.Manager.OnStartGame.AddListener(() => order.Add($"start cars:{s.Car.m_CarValuesData.IsActive},{ghost.m_CarValuesData.IsActive} ui:{s.Ui!.gameUI.activeSelf}"));
        void Changed(GameState state) => order.Add("state " + state);
        GameManager.OnGameStateChanged += Changed;
        s.RunUntilInGame();
        GameManager.OnGameStateChanged -= Changed;
        Assert.Equal(["start cars:True,True ui:True", "state InGame"], order);
    }

    /// <summary>
    /// The wait is not the slide plus a constant: 0 s gives 1.5, 2 s gives 3.5 and 5 s gives 6,
    /// each within 0.05 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f)]
    [InlineData(2f, 3.5f)]
    [InlineData(5f, 6f)]
    public void After_the_tyres_pop_the_results_wait_half_a_second_then_for_the_car_to_rest_and_one_second_more(float slideSeconds, float expectedWait)
    {
        using var s = new SessionFixture(withUi: false, gameTimer: 1f);
        s.RunUntilInGame();
        float? popped = null;
        s.RunUntil(() => s.Manager.GameState == GameState.InResults, 20f, () =>
        {
            // Runs on every frame of the wait. The car is held at speed 5 until slideSeconds after
            // the pop, then set to rest; with 0 it rests from the very frame the pop is noticed.
            if (popped is null && s.Manager.GameState == GameState.PoppedTires) popped = Time.time;
            var sliding = popped is null || Time.time - popped < slideSeconds;
            s.Body.velocity = sliding ? new Vector3(5f, 0f, 0f) : Vector3.Zero;
        });
        Assert.InRange(Time.time - popped!.Value, expectedWait - 0.05f, expectedWait + 0.05f);

        // The run is over for every car: scoring and the stuck guard off, the car frozen but for falling.
        Assert.False(s.Car.m_CarValuesData.IsActive);
        Assert.False(s.Scorer.enabled);
        Assert.False(s.Car.GetComponent<CarStuckController>()!.enabled);
        Assert.Equal(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation, s.Body.constraints);
        Assert.Equal(1, GameManager.gamesPlayedInOneSession);
    }

    [Fact]
    public void The_timer_stops_when_the_tyres_pop_and_pops_them_only_once()
    {
        using var s = new SessionFixture(withUi: false, gameTimer: 1f);
        var states = new List<GameState>();
        GameManager.OnGameStateChanged += states.Add;
        s.RunUntil(() => s.Manager.GameState == GameState.InResults, 10f);
        // Removing states.Add works although it is a new delegate, because delegates with the same
        // target and method are equal.
        GameManager.OnGameStateChanged -= states.Add;
        Assert.Equal([GameState.InGame, GameState.PoppedTires, GameState.InResults], states);
        Assert.Equal(0f, s.Manager.timer);
        Assert.True(s.Car.m_VehicleEngineData.throttleCut);
        Assert.True(s.Car.m_VehiclePhysicsData.throttleCut);
    }

    [Fact]
    public void A_drift_still_running_when_the_time_runs_out_is_banked_at_its_combo()
    {
        using var s = new SessionFixture(withUi: false);
        s.RunUntilInGame();
        // Banking multiplies the running drift by its combo and adds what was saved: 100 × 2 + 50
        // = 250.
        s.Scorer.SetData(100f, 50f, 2, 0);
        s.Manager.PopTires();
        Assert.Equal(250f, s.Scorer.savedScore);
        Assert.Equal(0f, s.Scorer.liveScore);
    }

    [Theory]
    [InlineData("countdown", "no match countdown")]
    [InlineData("powerup offer", "no powerup offer")]
    [InlineData("car", "no player car")]
    public void A_level_missing_a_part_logs_an_error_naming_it_and_the_run_still_reaches_the_results(string missing, string error)
    {
        // A fixture without interface has no match countdown, which Ghosts mode needs, so that
        // case comes from the mode alone. The other two remove their object by hand.
        using var s = new SessionFixture(missing == "countdown" ? GameMode.Ghosts : GameMode.SinglePlayer, withUi: false, gameTimer: 0.5f);
        // Removed immediately so that it is gone before the first frame; the car is destroyed only
        // once the run is going.
        if (missing == "powerup offer") Object.DestroyImmediate(s.Powerups.gameObject);
        using var log = Debug.Capture();
        s.RunUntilInGame();
        if (missing == "car") Object.Destroy(s.Car.gameObject);
        s.RunUntil(() => s.Manager.GameState == GameState.InResults, 5f);
        Assert.Contains(log.Errors, e => e.Message.Contains(error, StringComparison.Ordinal));
        Assert.Single(s.Reported("level_finish"));
    }

    [Fact]
    public void Leaving_the_level_while_the_tyres_are_popped_records_no_result()
    {
        using var s = new SessionFixture(withUi: false, gameTimer: 0.5f);
        s.RunUntil(() => s.Manager.GameState == GameState.PoppedTires, 5f);
        // At rest the results would be due about 1.5 seconds after the pop, so the 3 seconds run
        // below would show a result if destroying the manager did not cancel it.
        s.Body.velocity = Vector3.Zero;
        Object.Destroy(s.Manager.gameObject);
        s.Run(3f);
        Assert.Empty(s.Save.scores);
        Assert.Empty(s.Reported("level_finish"));
        Assert.Equal(0, GameManager.gamesPlayedInOneSession);
    }

    [Fact]
    public void A_second_game_over_records_the_run_only_once()
    {
        using var s = new SessionFixture(withUi: false, gameTimer: 0.5f);
        s.RunUntil(() => s.Manager.GameState == GameState.InResults, 5f);
        // The run has already ended by itself, so this call must leave the saved score, the report
        // and the session count at one.
        s.Manager.GameOver();
        Assert.Single(s.Save.scores);
        Assert.Single(s.Reported("level_finish"));
        Assert.Equal(1, GameManager.gamesPlayedInOneSession);
    }

    [Fact]
    public void Half_way_through_a_60_second_run_the_bar_is_half_full_and_shows_the_gradients_middle_colour()
    {
        // RecordGhosts adds no extra time for the car, so the run is exactly 60 seconds and 30 of
        // them are half the bar.
        using var s = new SessionFixture(GameMode.RecordGhosts, gameTimer: 60f);
        s.RunUntilInGame();
        Assert.Equal(60f, s.Manager.startTimer);
        s.Run(30f);
        var bar = s.Ui!.timerBar;
        Assert.Equal(0.5f, bar.fillAmount, 2);
        var c = bar.color;
        var mid = SessionUi.TimerHalf;
        Assert.True(MathF.Abs(c.r - mid.r) < 0.01f && MathF.Abs(c.g - mid.g) < 0.01f && MathF.Abs(c.b - mid.b) < 0.01f, $"colour {c}, middle {mid}");
        // The seconds still to go, counted up: 30.000x reads 31 until it is below 30.
        Assert.Equal(((int)MathF.Ceiling(s.Manager.timer)).ToString(System.Globalization.CultureInfo.InvariantCulture), s.Ui.timerLabel.text);
        Assert.InRange(s.Manager.timer, 29.98f, 30.02f);
    }

    [Fact]
    public void Setting_the_state_it_already_has_still_raises_the_change()
    {
        using var s = new SessionFixture(withUi: false);
        var seen = new List<GameState>();
        GameManager.OnGameStateChanged += seen.Add;
        // The session is already in PreGame, so neither assignment changes anything, yet both
        // raise the event. Listeners have to cope with repeated states.
        s.Manager.GameState = GameState.PreGame;
        s.Manager.GameState = GameState.PreGame;
        GameManager.OnGameStateChanged -= seen.Add;
        Assert.Equal([GameState.PreGame, GameState.PreGame], seen);
    }

    [Fact]
    public void The_session_is_the_cars_session_and_the_scenes_instance_until_it_is_destroyed()
    {
        using var s = new SessionFixture(withUi: false);
        Assert.Same(s.Manager, GameManager.Instance);
        Assert.Same(s.Manager, CarSession.Current);
        Object.Destroy(s.Manager.gameObject);
        // The step lets the destruction happen; after it both static references must be cleared,
        // or a later scene would find a dead session.
        s.Step();
        Assert.Null(GameManager.Instance);
        Assert.Null(CarSession.Current);
    }

    private static string AnalyticsEvent(string kind, string text) => kind + ": " + text;

    /// <summary>
    /// Joins the kind and the field values without their names, for example "progression: Start
    /// GameMode_Ghosts". A null value leaves an empty place, so the extra space makes the
    /// comparison fail.
    /// </summary>
    private static string Describe(ZelvonDrift.Platform.Analytics.AnalyticsEvent e) =>
        e.Kind + ": " + string.Join(" ", e.Fields.Select(f => f.Value?.ToString()));
}
