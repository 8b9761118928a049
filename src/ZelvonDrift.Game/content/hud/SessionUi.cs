using ZelvonDrift.Powerups;
using ZelvonDrift.Session;

namespace ZelvonDrift.Content;

/// <summary>
/// Builds the run's interface under a screen-space canvas (laid out for 1920×1080) and wires it into the level's
/// session controller and powerup offer: the game interface with the timer bar, pause button, rewind control and
/// match scoreboard, the ghost match countdown, the powerup panel, the results screen, the ghost match's closing
/// banner, the fader and the pause menu. Call it once per level, after making the two components.
/// </summary>
public static class SessionUi
{
    public static readonly Color TimerFull = new(0.20f, 0.85f, 0.35f);
    public static readonly Color TimerHalf = new(1f, 0.85f, 0.15f);
    public static readonly Color TimerEmpty = new(1f, 0.22f, 0.22f);

    public static SessionUiParts Build(RectTransform canvasRoot, GameManager manager, PowerupsManager powerups)
    {
        ArgumentNullException.ThrowIfNull(canvasRoot);
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(powerups);
        var style = new SessionUiStyle();

        var gameUi = SessionUiStyle.Fill(canvasRoot, "Game UI");
        var (bar, timerLabel) = TimerBar(gameUi, style, manager);
        var rewind = SessionUiRewindButton.Build(gameUi, style);
        manager.gameUI = gameUi.gameObject;
        // The match scoreboard takes the top left, where a single-player run shows its saved score.
        var scoreboard = MatchScoreboardHud.Build(canvasRoot, gameUi, style);

        var countdownRoot = SessionUiStyle.Fill(canvasRoot, "Countdown");
        if (powerups.powerups is not { Length: > 0 }) powerups.powerups = PowerupCatalog.LoadShipped();
        WirePowerupEvents(powerups, rewind);
        var panel = PowerupPanel.Build(canvasRoot, style, powerups);
        var banner = SessionUiStyle.Fill(canvasRoot, "Countdown Banner");
        var countdown = CountdownPanel.Build(countdownRoot, banner, style);
        manager.matchTimer = countdown;

        var results = ResultsScreen.Build(canvasRoot, style, manager);
        var matchOver = ResultsScreen.BuildMatchOver(canvasRoot, style, manager);
        var fader = ResultsScreen.BuildFader(canvasRoot, manager);

        SessionNotice.Build(canvasRoot, style, manager);

        var pause = PauseMenuPanel.Build(canvasRoot, style, manager);
        var pauseButton = PauseMenuPanel.BuildPauseButton(gameUi, style, pause);

        gameUi.gameObject.SetActive(false);
        return new SessionUiParts
        {
            gameUI = gameUi.gameObject,
            timerBar = bar,
            timerLabel = timerLabel,
            pauseButton = pauseButton,
            rewindButton = rewind,
            scoreboard = scoreboard,
            countdown = countdown,
            powerupsPanel = panel,
            resultsUI = results,
            multiplayerResultsUI = matchOver,
            fader = fader,
            pauseMenu = pause,
        };
    }

    // The bar at the top centre: it empties as the run runs out and turns from green through yellow to red.
    private static (Image fill, Text label) TimerBar(RectTransform gameUi, SessionUiStyle style, GameManager manager)
    {
        var root = SessionUiStyle.Group(gameUi, "Timer Bar", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -78f), new Vector2(840f, 66f));
        SessionUiStyle.Image(root, style.pill, SessionUiStyle.Track);
        var fill = SessionUiBarFill.Build(root, "Timer Bar Fill", style.pill, TimerFull, 7f);
        fill.fillAmount = 1f;
        // A soft shine along the top of the bar, cut with it.
        SessionUiStyle.Image(SessionUiStyle.Group(fill.rectTransform, "Timer Bar Shine", new Vector2(0f, 0.5f), new Vector2(1f, 1f), new Vector2(0f, -5f), new Vector2(-28f, -12f)), style.pill, Color.white with { a = 0.22f });

        var clock = SessionUiStyle.Centre(root, "Timer Clock", new Vector2(-440f, 0f), new Vector2(96f, 96f));
        SessionUiStyle.Image(clock, style.disc, SessionUiStyle.PanelEdge);
        SessionUiStyle.Image(SessionUiStyle.Centre(clock, "Timer Clock Face", Vector2.Zero, new Vector2(80f, 80f)), style.disc, SessionUiStyle.Panel);
        var labelBox = SessionUiStyle.Fill(clock, "Timer Seconds");
        var label = SessionUiStyle.Label(labelBox, "", 40, Color.white, shadow: 3f);
        var seconds = clock.gameObject.AddComponent<SessionUiTimerLabel>();
        seconds.manager = manager;
        seconds.label = label;

        manager.timerBarFill = fill;
        manager.timerImageColor = fill;
        manager.timerFillGradient = new Gradient([new(TimerFull, 0f), new(TimerHalf, 0.5f), new(TimerEmpty, 1f)], [new(1f, 0f), new(1f, 1f)]);
        return (fill, label);
    }

    // Each powerup's scene event: choosing rewind brings its control up, wherever rewind sits in the offer.
    private static void WirePowerupEvents(PowerupsManager powerups, RewindButton rewind)
    {
        var list = powerups.powerups;
        var events = powerups.powerupCallbacks ?? [];
        if (events.Length != list.Length) Array.Resize(ref events, list.Length);
        for (var i = 0; i < events.Length; i++) events[i] ??= new UIEvent();
        powerups.powerupCallbacks = events;
        for (var i = 0; i < list.Length; i++)
            if (list[i] is Powerup_Rewind) events[i].AddListener(() => rewind.gameObject.SetActive(true));
    }
}
