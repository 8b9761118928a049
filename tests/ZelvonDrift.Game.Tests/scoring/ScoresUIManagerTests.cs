/*
 * Checks the single-player score display in two ways: through a fixture car whose sliding, speed
 * and banking drive it over stepped frames, and by calling its update methods directly. Each test
 * builds its own ScoringRig, which creates the display, and tests with a scoring car set the
 * static balance before creating that car. Rig.Seconds turns a duration into a rounded number of
 * frames, so the waits are picked a little before or after a limit. Bounces finds the active
 * animated copies of a text, which tells an animated change from a quiet one.
 */
using ZelvonDrift.Content.Hud;
using ZelvonDrift.Scoring;
using ZelvonDrift.Session;
using ZelvonDrift.UI;
using ZelvonTools;
using static ZelvonDrift.Game.Tests.Scoring.ScoringRig;

namespace ZelvonDrift.Game.Tests.Scoring;

/// <summary>The built score display as the player's car and the cones drive it.</summary>
public sealed class ScoresUIManagerTests
{
    [Fact]
    public void The_built_display_is_wired_registered_and_starts_with_the_chain_hidden()
    {
        using var rig = new ScoringRig();
        var ui = rig.Display!;
        Assert.Same(ui, ScoresUIManager.Instance);
        Assert.All(new Object?[] { ui.driftingDataGroup, ui.savedScoreText, ui.liveScoreText, ui.liveStageText, ui.comboText, ui.coneRewardText,
            ui.scoreTimeoutTimerFill, ui.hitScreenEffect, ui.coneRewardAnimator, ui.spScoreboard }, Assert.NotNull);
        Assert.True(ui.stages.Length >= 4);
        // Blank and repeated names drop out of the count, so it equals the length only when every
        // stage has a name of its own.
        Assert.Equal(ui.stages.Length, ui.stages.Distinct().Count(s => !string.IsNullOrWhiteSpace(s)));
        Assert.False(ui.driftingDataGroup!.gameObject.activeSelf);
        Assert.False(ui.coneRewardAnimator!.activeSelf);
        Assert.Equal(0f, ui.hitScreenEffect!.color.a);
        // It only shows: nothing in it takes a touch meant for the controls.
        Assert.All(ui.GetComponentsInChildren<Graphic>(true), g => Assert.False(g.raycastTarget, g.name));
    }

    [Theory]
    [InlineData(GameMode.SinglePlayer, true)]
    [InlineData(GameMode.RecordGhosts, true)]
    [InlineData(GameMode.Ghosts, false)]
    [InlineData(GameMode.MultiPlayer, false)]
    public void The_single_player_score_shows_only_in_modes_without_a_match_scoreboard(GameMode mode, bool shown)
    {
        using var rig = new ScoringRig();
        // The mode changes after the display was built, so the result shows that visibility
        // follows the mode from frame to frame and is not settled at build time.
        GameManager.GameMode = mode;
        rig.Step();
        Assert.Equal(shown, rig.Display!.spScoreboard!.activeSelf);
    }

    [Fact]
    public void A_drift_shows_the_chain_and_combo_with_a_bounce_and_banking_hides_it_and_resets_the_combo_quietly()
    {
        using var rig = new ScoringRig();
        Balance();
        var ui = rig.Display!;
        var car = FixtureCar("Car", mine: true, Vector3.Zero);
        // The car faces +z and moves along +x, so it travels fully sideways to its heading.
        Move(car, new Vector3(10f, 0f, 0f));
        Slide(car, true);
        rig.Seconds(0.2f);
        Assert.True(ui.driftingDataGroup!.gameObject.activeSelf);
        Assert.Equal(1f, ui.driftingDataGroup.alpha);
        // The timer stays full while the wheels slide; it starts to run down once the slide ends.
        Assert.Equal(1f, ui.scoreTimeoutTimerFill!.fillAmount);
        Assert.Equal(((int)car.liveScore).ConvertToCurrency(), ui.liveScoreText!.text);

        // This drift and one more, each over a second: the combo reaches 3.
        rig.Seconds(1f);
        Slide(car, false);
        rig.Seconds(0.5f);
        // Half a second without sliding uses about a quarter of the bar, which fits a timeout near
        // two seconds: 1 - 0.5 / 2 = 0.75.
        Assert.InRange(ui.scoreTimeoutTimerFill.fillAmount, 0.7f, 0.8f);
        Slide(car, true);
        // Only just over a second, so that the bounce for the new combo is still under way when it
        // is inspected below.
        rig.Seconds(1.05f);
        Assert.Equal("X3", ui.comboText!.text);
        var bounce = Bounces(ui.comboText);
        Assert.Single(bounce);
        Assert.Equal("X3", bounce[0].text);
        Assert.True(bounce[0].transform.localScale.X > 1.1f);
        Assert.True(bounce[0].color.a < 0.95f);
        // The animation runs on a copy; the real text keeps scale one and full alpha, so the
        // number stays readable throughout.
        Assert.Equal((Vector3.One, 1f), (ui.comboText.transform.localScale, ui.comboText.color.a));
        rig.Seconds(0.35f);
        Assert.Empty(Bounces(ui.comboText));

        Slide(car, false);
        // Just past the timeout: the chain is banked and the combo is back at X1, while the panel
        // may still be fading.
        rig.Seconds(2.05f);
        Assert.Equal("X1", ui.comboText.text);
        rig.Seconds(0.15f); // the panel fades out
        Assert.Equal("X1", ui.comboText.text);
        // Going back to X1 changes the text as well, yet it must not leave a bounce behind.
        Assert.Empty(Bounces(ui.comboText));
        Assert.False(ui.driftingDataGroup.gameObject.activeSelf);
        // The display cuts the score to a whole number before formatting it, so the expected text
        // does the same; rounding would differ for fractions from one half up.
        Assert.Equal(((int)car.savedScore).ConvertToCurrency(), ui.savedScoreText!.text);
    }

    [Fact]
    public void A_ghosts_drift_leaves_the_display_alone()
    {
        using var rig = new ScoringRig();
        Balance();
        var ghost = FixtureCar("Ghost", mine: false, Vector3.Zero, Layers.Ghost);
        Move(ghost, new Vector3(10f, 0f, 0f));
        Slide(ghost, true);
        rig.Seconds(2f);
        ghost.DestroyScore();
        rig.Step();
        var ui = rig.Display!;
        // Proves that the ghost really scored. Without this, the untouched display below could
        // simply mean that nothing had happened.
        Assert.True(ghost.savedScore > 0f);
        Assert.False(ui.driftingDataGroup!.gameObject.activeSelf);
        Assert.Equal(("0", "X1", 0f), (ui.savedScoreText!.text, ui.comboText!.text, ui.hitScreenEffect!.color.a));
    }

    [Fact]
    public void The_stage_name_bounces_as_it_changes_and_follows_a_language_switch()
    {
        using var rig = new ScoringRig();
        rig.Step();
        var ui = rig.Display!;
        // Stages count from zero, so 2 selects the third name.
        ui.UpdateStageText(2);
        Assert.Equal(ScoresHud.StageNames()[2].texts[0], ui.liveStageText!.text);
        Assert.Single(Bounces(ui.liveStageText));

        // No frame is stepped after the switch: the setter itself has to refresh both the visible
        // text and the list of stages, and the display must remember which stage it was showing.
        LocalizationResource.CurrentLanguageIndex = 2;
        Assert.Equal(ScoresHud.StageNames()[2].texts[2], ui.liveStageText.text);
        Assert.Equal(ScoresHud.StageNames().Select(n => n.texts[2]), ui.stages);
    }

    [Fact]
    public void A_hit_flashes_the_screen_red_and_the_flash_fades_in_half_a_second()
    {
        using var rig = new ScoringRig();
        var flash = rig.Display!.hitScreenEffect!;
        rig.Display.PlayDamageScreenEffect();
        Assert.Equal(new Color(1f, 0f, 0f, 1f), flash.color);
        rig.Seconds(0.25f);
        Assert.InRange(flash.color.a, 0.05f, 0.95f);
        // Together the two waits make 15 + 16 = 31 frames, about 0.517 s, which is one frame past
        // the half second.
        rig.Seconds(0.27f);
        // Only alpha runs down; the colour stays red and ends at exactly zero alpha, not merely
        // close to it.
        Assert.Equal(new Color(1f, 0f, 0f, 0f), flash.color);
    }

    [Fact]
    public void The_bounce_copy_shows_each_new_combo_from_the_start_whether_the_last_bounce_ended_or_not()
    {
        using var rig = new ScoringRig();
        var ui = rig.Display!;
        // No car is drifting here and the chain starts hidden, so the test opens it by hand before
        // using the combo text.
        ui.ToggleLiveScoreUI(true);
        ui.UpdateComboText(2, true);
        rig.Seconds(0.35f);
        Assert.Empty(Bounces(ui.comboText!));

        ui.UpdateComboText(3, true);
        var bounce = Assert.Single(Bounces(ui.comboText!));
        // Read before any frame has passed: a reused copy must not begin with the enlarged scale
        // or faded alpha that the last bounce ended on.
        Assert.Equal(("X3", Vector3.One, 1f), (bounce.text, bounce.transform.localScale, bounce.color.a));
        rig.Seconds(0.1f);
        Assert.True(bounce.transform.localScale.X > 1.2f);

        // Mid-way through: the same copy starts over with the newer number.
        ui.UpdateComboText(4, true);
        // The text comes from the one active copy, while scale and alpha come from the reference
        // taken earlier. A second copy would fail Single, and a replacement would leave the old
        // reference without its reset values.
        Assert.Equal(("X4", Vector3.One, 1f), (Assert.Single(Bounces(ui.comboText!)).text, bounce.transform.localScale, bounce.color.a));
        rig.Seconds(0.35f);
        Assert.Empty(Bounces(ui.comboText!));
        Assert.Equal("X4", ui.comboText!.text);
    }

    [Fact]
    public void A_perfect_cone_pops_up_as_PERFECT_then_its_points_and_a_newer_award_is_not_overwritten()
    {
        using var rig = new ScoringRig();
        var ui = rig.Display!;
        var pop = ui.coneRewardAnimator!;
        ui.ShowConeRewardUI(true, 25000);
        Assert.True(pop.activeSelf);
        Assert.Equal(ScoresUIManager.PerfectText, ui.coneRewardText!.text);
        Assert.True(pop.transform.localScale.X < 0.6f);
        rig.Seconds(0.3f);
        Assert.InRange(pop.transform.localScale.X, 0.95f, 1.2f);
        // 0.3 + 0.5 = 0.8 s, just past the 0.75 s after which PERFECT gives way to the points.
        rig.Seconds(0.5f);
        Assert.Equal(25000.ConvertToCurrency(), ui.coneRewardText.text);

        // A perfect pass, then within 0.75 s a normal one: the normal one's points stay up.
        ui.ShowConeRewardUI(true, 25000);
        rig.Seconds(0.4f);
        ui.ShowConeRewardUI(false, 9100);
        Assert.True(pop.transform.localScale.X < 0.6f, "the pop-up starts again");
        // 0.4 + 0.5 = 0.9 s after the perfect pass, so its delayed switch to 25000 would have come
        // due by now. The text must still show 9100.
        rig.Seconds(0.5f);
        Assert.Equal(9100.ConvertToCurrency(), ui.coneRewardText.text);
        // The newer award restarted the pop-up 0.5 s ago, so a further full length takes it past
        // its end.
        rig.Seconds(ConeRewardPop.Length);
        Assert.False(pop.activeSelf);
    }

    [Fact]
    public void Nothing_of_the_display_covers_the_timers_place_or_the_controls_corners()
    {
        using var rig = new ScoringRig();
        var ui = rig.Display!;
        // The chain and the cone pop-up start inactive; they are switched on so that layout gives
        // them their real places before the corners are measured.
        ui.driftingDataGroup!.gameObject.SetActive(true);
        ui.coneRewardAnimator!.SetActive(true);
        rig.Step();
        Canvas.ForceUpdateCanvases();
        var canvas = Assert.IsType<RectTransform>(ui.transform.parent);
        var screen = canvas.rect;
        // The kept areas below are written in these units, so the comparison means something only
        // if the canvas has exactly this size.
        Assert.Equal(1920f, screen.width, 1);
        Assert.Equal(1080f, screen.height, 1);
        // Measured from the bottom left corner: the timer's area spans 660 to 1260, centred on
        // 960, and ends at 930 + 150 = 1080, the top edge; the right-hand corner ends at 1500 +
        // 420 = 1920.
        Rect[] kept =
        [
            new(660f, 930f, 600f, 150f), // the run timer, top centre
            new(0f, 0f, 420f, 320f), // steering controls, bottom left
            new(1500f, 0f, 420f, 320f), // and bottom right
        ];
        var corners = new Vector3[4];
        foreach (var graphic in ui.GetComponentsInChildren<Graphic>(true))
        {
            // The hit flash is left out because it is an effect over the screen itself, not a
            // piece of the layout.
            if (graphic == ui.hitScreenEffect) continue;
            graphic.rectTransform.GetWorldCorners(corners);
            // Starting from the opposite extremes makes the first corner replace both values,
            // whatever its coordinates are.
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var c in corners)
            {
                var p = canvas.InverseTransformPoint(c);
                // Moves the origin from the canvas pivot to its bottom left corner. With a rect
                // that starts at x = -960, a local x of -960 becomes 0 and a local x of 0 becomes
                // 960.
                var q = new Vector2(p.X - screen.x, p.Y - screen.y);
                min = Vector2.Min(min, q);
                max = Vector2.Max(max, q);
            }
            var box = new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
            Assert.True(box.xMin >= 0f && box.yMin >= 0f && box.xMax <= 1920f && box.yMax <= 1080f, $"{graphic.name} at {box} leaves the screen");
            foreach (var k in kept) Assert.False(box.Overlaps(k), $"{graphic.name} at {box} covers {k}");
        }
    }

    [Fact]
    public void A_drift_begun_on_the_frame_right_after_a_bank_shows_the_chain_again()
    {
        using var rig = new ScoringRig();
        Balance();
        var ui = rig.Display!;
        var car = FixtureCar("Car", mine: true, Vector3.Zero);
        Move(car, new Vector3(10f, 0f, 0f));
        rig.DriftFrames(car, 30);
        // The wait for the bank is capped at 200 frames, about 3.3 s, so a chain that is not
        // banked fails the next assertion instead of looping on.
        for (var i = 0; i < 200 && !car.submittedLiveScore; i++) rig.Step();
        Assert.True(car.submittedLiveScore);
        Slide(car, true);
        // Long enough for a fade-out begun by the bank to finish. If the new drift did not cancel
        // it, the panel would be hidden by now.
        rig.Seconds(0.3f);
        Assert.True(ui.driftingDataGroup!.gameObject.activeSelf);
        Assert.Equal(1f, ui.driftingDataGroup.alpha);
        Assert.Equal(((int)car.liveScore).ConvertToCurrency(), ui.liveScoreText!.text);
    }

    [Fact]
    public void A_new_drift_shows_the_first_stage_name_again_after_one_that_reached_a_higher_stage()
    {
        using var rig = new ScoringRig();
        Balance();
        rig.Step();
        var ui = rig.Display!;
        var car = FixtureCar("Car", mine: true, Vector3.Zero);
        Move(car, new Vector3(10f, 0f, 0f));
        Slide(car, true);
        rig.Seconds(1.6f);
        Assert.Equal(ui.stages[1], ui.liveStageText!.text);
        Slide(car, false);
        // Shorter than the chain's timeout, so the second slide continues an unbanked chain; the
        // stage has to restart with the drift, not with the chain.
        rig.Seconds(0.3f);
        Slide(car, true);
        rig.Step(2);
        Assert.Equal(ui.stages[0], ui.liveStageText.text);
    }

    [Fact]
    public void In_slow_motion_a_perfect_cone_pop_up_keeps_PERFECT_for_three_quarters_of_a_second_of_game_time()
    {
        using var rig = new ScoringRig();
        var ui = rig.Display!;
        // With time at a tenth of its speed, 7 s of frames are 0.7 s of game time and the further
        // 0.6 s add 0.06, giving 0.76, just over the limit. A timer on unscaled time would have
        // switched during the first wait.
        Time.timeScale = 0.1f;
        ui.ShowConeRewardUI(true, 25000);
        rig.Seconds(7f); // 0.7 s of game time
        Assert.Equal(ScoresUIManager.PerfectText, ui.coneRewardText!.text);
        rig.Seconds(0.6f);
        Assert.Equal(25000.ConvertToCurrency(), ui.coneRewardText.text);
    }
}
