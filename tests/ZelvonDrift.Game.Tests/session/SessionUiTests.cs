/*
 * Checks the run interface that the fixture builds: that its parts are wired into the game and
 * powerup managers, that its texts follow the language, and that the ghost match countdown plays
 * out in step with its sounds. Each test uses a fixture with the interface on. The first two
 * inspect the objects as built, while the last steps frames and watches the countdown until it
 * hides itself.
 */
using ZelvonDrift.Content;
using ZelvonDrift.Session;
using ZelvonDrift.UI;

namespace ZelvonDrift.Game.Tests.Session;

public sealed class SessionUiTests
{
    [Fact]
    public void The_interface_wires_every_screen_into_the_session_and_the_offer()
    {
        using var s = new SessionFixture();
        var m = s.Manager;
        Assert.All(new object?[]
        {
            m.highscoreText, m.gameUI, m.resultsUI, m.multiplayerResultsUI, m.watchAdButton, m.newHighscoreBadge, m.loadingAdText, m.tapToContinueText,
            m.coinsMultiplierText, m.totalScoreText, m.totalCoinsGainedText, m.matchTimer, m.fader, m.timerBarFill, m.timerImageColor,
            s.Powerups.powerupsPanel, s.Powerups.powerupCountText, s.Powerups.minusOnePowerupText, s.Powerups.timerFill,
            m.matchTimer!.timerAnimator, m.matchTimer.timerTone, m.matchTimer.goTone,
        }, Assert.NotNull);
        Assert.Equal(3, s.Powerups.powerups.Length);
        Assert.Equal(3, s.Powerups.powerupCallbacks.Length);
        // Hidden until their moment; the fader is clear and never takes the pointer.
        Assert.All(new[] { m.gameUI, m.resultsUI, m.multiplayerResultsUI, s.Powerups.powerupsPanel, m.matchTimer.gameObject, s.Ui!.pauseMenu.pausePanel! },
            go => Assert.False(go!.activeSelf));
        Assert.Equal(0f, m.fader!.color.a);
        Assert.False(m.fader.raycastTarget);
        // The gradient runs from full at 0 to empty at 1, so it must be evaluated with the share
        // of time used up, not the share left.
        Assert.Equal(SessionUi.TimerFull, m.timerFillGradient.Evaluate(0f));
        Assert.Equal(SessionUi.TimerEmpty, m.timerFillGradient.Evaluate(1f));
    }

    [Fact]
    public void Every_text_of_the_interface_is_found_in_every_language_and_redrawn_when_the_language_changes()
    {
        using var log = Debug.Capture();
        using var s = new SessionFixture(powerupsHeld: 1);
        var languages = LocalizationResource.Instance.Languages.Length;
        var title = s.Ui!.powerupsPanel.GetComponentsInChildren<SessionUiText>(true).Single(t => t.key == "powerups_title").text!;
        // The set keeps distinct texts only, so its size equals the number of languages only if
        // the title is redrawn on each change and differs in each language.
        var seen = new HashSet<string>();
        for (var i = 0; i < languages; i++)
        {
            LocalizationResource.CurrentLanguageIndex = i;
            seen.Add(title.text);
        }
        Assert.Equal(languages, seen.Count);
        Assert.Empty(log.Errors);
        // The search starts at the parent of the game panel, so sibling screens are covered,
        // hidden ones included. Texts with a source are left out of the key check.
        var keys = s.Ui.gameUI.transform.parent!.GetComponentsInChildren<SessionUiText>(true).Where(t => t.source is null).Select(t => t.key).Distinct().ToArray();
        Assert.All(keys, k => Assert.NotNull(LocalizationResource.FindText(k)));
        // Assert.All passes on an empty array, so this minimum guards against a search that finds
        // nothing.
        Assert.True(keys.Length >= 15, string.Join(", ", keys));
    }

    [Fact]
    public void The_ghost_matchs_countdown_counts_three_two_one_with_a_tone_each_then_go_with_its_tone_and_opens_the_offer()
    {
        using var s = new SessionFixture(GameMode.Ghosts, powerupsHeld: 1);
        s.Step(2);
        var countdown = s.Manager.matchTimer!;
        Assert.True(countdown.gameObject.activeSelf);
        var tones = 0;
        var wasPlaying = false;
        s.RunUntil(() => !countdown.gameObject.activeSelf, 5f, () =>
        {
            var playing = countdown.timerTone!.isPlaying;
            // A tone lasts over several frames, so only the change from silent to playing is
            // counted.
            if (playing && !wasPlaying) tones++;
            wasPlaying = playing;
            Assert.False(countdown.goTone!.isPlaying);
        });
        Assert.InRange(Time.time, 2.95f, 3.1f);
        Assert.Equal(3, tones);
        Assert.True(countdown.goTone!.isPlaying);
        Assert.True(s.Powerups.runTimer);
        // The callback is cleared once the countdown has finished, after it has opened the offer.
        Assert.Null(countdown.OnTimerComplete);
    }
}
