/*
 * Carries the finished interface out of SessionUi.Build as one object; each field is required, so
 * an initializer that leaves one out does not compile.
 */
using ZelvonDrift.Powerups;
using ZelvonDrift.Scoring;
using ZelvonDrift.Session;

namespace ZelvonDrift.Content;

/// <summary>What <see cref="SessionUi.Build"/> made, for the level builder and tests to reach.</summary>
public sealed class SessionUiParts
{
    /// <summary>
    /// Inactive when Build returns it, which also hides the timer bar, pause button and rewind
    /// control parented under it.
    /// </summary>
    public required GameObject gameUI;
    public required Image timerBar;
    public required Text timerLabel;
    public required Button pauseButton;
    public required RewindButton rewindButton;
    public required ScoreboardUIManager scoreboard;
    public required MatchTimerCountDownUI countdown;
    public required GameObject powerupsPanel;
    public required GameObject resultsUI;
    public required GameObject multiplayerResultsUI;
    public required Image fader;
    public required PauseMenu pauseMenu;
}
