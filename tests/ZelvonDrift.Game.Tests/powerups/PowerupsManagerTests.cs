/*
 * Plays the powerup offer shown before a run: it opens if the player holds any, lasts 4 s, and
 * ends by a choice, by skipping or by running out. Most tests start from OfferOpen, act through
 * keys, clicks or BUTTON_SelectPowerup, then check the saved count, the effect on car and manager,
 * and when the run starts. Keys 1 to 3 stand for indices 0 to 2: rewind, tyres, double cash. A
 * choice starts the run 0.7 s later unless the offer ends first, and the run must start just once.
 */
using ZelvonDrift.Game.Tests.Session;
using ZelvonDrift.Powerups;
using ZelvonDrift.Progression;
using ZelvonDrift.Session;

namespace ZelvonDrift.Game.Tests.Powerups;

public sealed class PowerupsManagerTests
{
    /// <summary>
    /// Builds a session and runs it, for at most 5 s, until the offer's countdown is going. At
    /// least one powerup must be held, since with none the offer never opens. The caller disposes
    /// the session.
    /// </summary>
    private static SessionFixture OfferOpen(int held)
    {
        var s = new SessionFixture(powerupsHeld: held);
        s.RunUntil(() => s.Powerups.runTimer, 5f);
        return s;
    }

    [Fact]
    public void Holding_none_the_offer_finishes_at_once_and_shows_nothing()
    {
        using var s = new SessionFixture(powerupsHeld: 0);
        var finished = 0;
        s.Powerups.ShowPowerupSelection(() => finished++);
        Assert.Equal(1, finished);
        Assert.False(s.Powerups.runTimer);
        Assert.False(s.Ui!.powerupsPanel.activeSelf);
        // The callback was used up when the offer finished, so invoking again must not run it a
        // second time.
        s.Powerups.InvokeCallbacks();
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Choosing_the_tyres_spends_the_powerup_reports_it_and_starts_a_run_longer_by_its_time_0_7_s_later()
    {
        using var s = OfferOpen(held: 1);
        Assert.True(s.Ui!.powerupsPanel.activeSelf);
        Assert.Equal("1", s.Powerups.powerupCountText!.text);
        s.Input.Tap("2");
        s.Step(2); // a key clicks its card when let go
        // Read after the key's two steps, when the choice has just been taken, so the 0.7 s wait
        // is measured from about here; the range below leaves room for a few frames.
        var chosenAt = Time.unscaledTime;
        Assert.Equal(0, s.Save.powerups);
        Assert.Equal("0", s.Powerups.powerupCountText.text);
        Assert.True(s.Powerups.minusOnePowerupText!.gameObject.activeInHierarchy);
        Assert.Contains("Powerup_Tires", s.DesignEvents);
        Assert.IsType<Powerup_Tires>(s.Car.GetComponent<PowerupsController>()!.GetPowerup());
        Assert.Equal(GameState.PreGame, s.Manager.GameState);

        s.RunUntilInGame();
        Assert.InRange(Time.unscaledTime - chosenAt, 0.68f, 0.74f);
        // The usual run length includes the car's own extra time, so the 10 s checked next come
        // from the tyres alone.
        var length = GameBalance.Instance.GameData.gameTimer + s.Car.GetComponent<CarAttributes>()!.GetExtraTime();
        Assert.Equal(length + 10f, s.Manager.startTimer);
        Assert.True(s.Ui.powerupsPanel.activeSelf);
        // The panel is still up as the run starts and has to be gone about half a second into it.
        s.Run(0.55f);
        Assert.False(s.Ui.powerupsPanel.activeSelf);
    }

    [Fact]
    public void Letting_the_offer_run_out_hides_it_and_starts_the_run_without_a_powerup_or_spending_one()
    {
        using var s = OfferOpen(held: 2);
        var openedAt = Time.unscaledTime;
        s.Run(2f);
        // 2 s into a 4 s offer, so the fill stands near one half.
        Assert.InRange(s.Powerups.timerFill!.fillAmount, 0.45f, 0.55f);
        s.RunUntilInGame();
        Assert.InRange(Time.unscaledTime - openedAt, 3.95f, 4.05f);
        Assert.False(s.Ui!.powerupsPanel.activeSelf);
        Assert.Equal(2, s.Save.powerups);
        Assert.Null(s.Car.GetComponent<PowerupsController>()!.GetPowerup());
        Assert.Equal(0f, s.Manager.extraTime);
        s.Powerups.BUTTON_SelectPowerup(1); // a card pressed once the offer has closed
        s.Run(1f);
        Assert.Equal(2, s.Save.powerups);
        Assert.Equal(0f, s.Manager.extraTime);
    }

    [Fact]
    public void Choosing_just_before_the_end_starts_the_run_when_the_offer_ends_and_only_once()
    {
        using var s = OfferOpen(held: 2);
        var starts = 0;
        s.Manager.OnStartGame.AddListener(() => starts++);
        var revealed = 0;
        // Index 2 is the event of the third card, double cash, chosen below with key 3.
        s.Powerups.powerupCallbacks[2].AddListener(() => revealed++);
        // At most 0.2 s of the offer is left, less than the 0.7 s a choice waits, so both could
        // start the run and the offer's end comes first.
        s.RunUntil(() => s.Powerups.timer >= 3.8f, 5f);
        s.Input.Tap("3");
        s.Step(2); // a key clicks its card when let go
        Assert.True(s.Manager.x2CashActive);
        s.RunUntilInGame();
        Assert.InRange(s.Powerups.timer, 0f, 0.01f); // the offer's own end started the run
        Assert.Equal(1, starts);
        // Long enough for the choice's own wait to run out as well, which must not start the run
        // again.
        s.Run(1.5f);
        Assert.Equal(1, starts);
        Assert.Equal(1, revealed); // the powerup's scene event still runs after its sequence's wait
        Assert.Equal(1, s.Save.powerups);
    }

    /// <summary>
    /// -1 and 3 lie just outside the valid indices 0 to 2; the last row uses a valid index but
    /// removes the car.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(3, false)]
    [InlineData(1, true)]
    public void A_choice_with_no_card_behind_it_or_no_car_to_take_it_logs_an_error_and_spends_nothing(int index, bool carGone)
    {
        using var s = OfferOpen(held: 2);
        Assert.Equal(3, s.Powerups.powerups.Length);
        if (carGone)
        {
            Object.Destroy(s.Car.gameObject);
            // Destroy takes effect at the end of the frame, so a step is needed before the car is
            // really gone.
            s.Step();
        }
        using var log = Debug.Capture();
        s.Powerups.BUTTON_SelectPowerup(index);
        var error = Assert.Single(log.Errors);
        Assert.Contains(carGone ? "no player car" : $"no powerup at button {index} (the offer has 3)", error.Message);
        Assert.Equal(2, s.Save.powerups);
        Assert.False(s.Powerups.powerupChosen);
        Assert.Equal(0f, s.Manager.extraTime);
    }

    [Fact]
    public void Finishing_the_offers_countdown_from_the_scene_hides_it_without_starting_the_run()
    {
        using var s = OfferOpen(held: 1);
        s.Powerups.FinishTimer();
        // Longer than the whole offer, so a start that was merely late would show up here.
        s.Run(5f);
        Assert.False(s.Powerups.runTimer);
        Assert.False(s.Ui!.powerupsPanel.activeSelf);
        Assert.Equal(GameState.PreGame, s.Manager.GameState);
    }

    [Fact]
    public void A_second_choice_in_the_same_offer_spends_and_applies_nothing_more()
    {
        using var s = OfferOpen(held: 3);
        s.Input.Tap("2");
        s.Step(2); // a key clicks its card when let go
        s.Input.Tap("3");
        s.Step(2); // a key clicks its card when let go
        // Tries the third powerup by direct call, after the second was tried by key. Of 3 held,
        // just the tyres are spent, leaving 2.
        s.Powerups.BUTTON_SelectPowerup(0);
        Assert.Equal(2, s.Save.powerups);
        Assert.False(s.Manager.x2CashActive);
        Assert.Null(s.Car.GetComponent<RewindController>());
        Assert.Equal(10f, s.Manager.extraTime);
    }

    [Fact]
    public void Skipping_closes_the_offer_and_starts_the_run_at_once_and_a_later_choice_is_ignored()
    {
        using var s = OfferOpen(held: 1);
        // Inactive children are searched too, and Single fails the test unless exactly one button
        // has this name.
        var skip = s.Ui!.powerupsPanel.GetComponentsInChildren<Button>(true).Single(b => b.name == "Powerups Skip");
        s.Click((RectTransform)skip.transform);
        s.Step(2);
        Assert.Equal(GameState.InGame, s.Manager.GameState);
        Assert.False(s.Ui.powerupsPanel.activeSelf);
        // The offer is closed, so a direct call must leave the held powerup and the run's length
        // as they are.
        s.Powerups.BUTTON_SelectPowerup(1);
        Assert.Equal(1, s.Save.powerups);
        Assert.Equal(0f, s.Manager.extraTime);
    }

    [Fact]
    public void Choosing_rewind_gives_the_car_its_recorder_and_brings_up_the_rewind_control()
    {
        using var s = OfferOpen(held: 1);
        s.Input.Tap("1");
        s.Step(2); // a key clicks its card when let go
        Assert.NotNull(s.Car.GetComponent<RewindController>());
        Assert.Contains("Powerup_Rewind", s.DesignEvents);
        // The recorder is on the car at once, but its button waits; 0.8 s is enough to pass the
        // 0.7 s before the run.
        Assert.False(s.Ui!.rewindButton.gameObject.activeSelf);
        s.Run(0.8f);
        Assert.True(s.Ui.rewindButton.gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_powerup_applies_its_own_effect_and_reports_it(int index)
    {
        using var s = new SessionFixture(withUi: false);
        var powerup = s.Powerups.powerups[index];
        var controller = s.Car.GetComponent<PowerupsController>()!;
        // Hands the powerup straight to the car's controller, without an offer, so the effect is
        // tested apart from choosing and spending. Each check below also makes sure that the other
        // two effects stay off.
        controller.Initialize(powerup);
        Assert.Same(powerup, controller.GetPowerup());
        Assert.Equal(new[] { "Powerup_Rewind", "Powerup_Tires", "Powerup_X2Cash" }[index], Assert.Single(s.DesignEvents));
        Assert.Equal(index == 0, s.Car.GetComponent<RewindController>() is not null);
        Assert.Equal(index == 1 ? 10f : 0f, s.Manager.extraTime);
        Assert.Equal(index == 2, s.Manager.x2CashActive);
    }
}
