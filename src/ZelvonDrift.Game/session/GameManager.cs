using System.Globalization;
using ZelvonDrift.Car;
using ZelvonDrift.Content;
using ZelvonDrift.Ghosts;
using ZelvonDrift.Platform;
using ZelvonDrift.Platform.Analytics;
using ZelvonDrift.Powerups;
using ZelvonDrift.Progression;
using ZelvonDrift.Scoring;
using ZelvonDrift.Services;
using ZelvonDrift.UI;
using ZelvonDrift.Visuals;
using ZelvonTools;

namespace ZelvonDrift.Session;

/// <summary>
/// The session controller of a level scene: fixes the timing settings, starts the run the way <see cref="GameMode"/>
/// asks (countdown in ghost matches, then the powerup offer), switches the cars on, counts the run down with a timer
/// bar, pops the player's tyres at time-out and, once the car has come to rest, closes the run with the score events,
/// the results screen and the coin reward (or the hand-over to the match results).
/// </summary>
public class GameManager : MonoBehaviour, ICarSession
{
    /// <summary>The physics step of a run at normal speed.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Time scale of the world behind the results.</summary>
    public const float SlowMotionScale = 0.1f;

    /// <summary>Real seconds the world takes to slow down for the results.</summary>
    public const float SlowMotionDuration = 0.25f;

    /// <summary>Real seconds of the score count-up.</summary>
    public const float CountUpDuration = 1.5f;

    /// <summary>Real seconds into the results before a press skips the count-up.</summary>
    public const float SkipDelay = 0.5f;

    /// <summary>Game seconds after the tyres pop before the end waits only for the car to stop.</summary>
    public const float PopSlideTimeout = 3.5f;

    /// <summary>Speed (m/s) below which the car counts as at rest.</summary>
    public const float RestSpeed = 0.5f;

    public static GameManager? instance;
    public static GameMode GameMode = GameMode.SinglePlayer;
    public static event Action<GameState> OnGameStateChanged = static _ => { };

    public UIEvent OnStartGame = new();
    public UIEvent OnResultsScreen = new();
    public UIEvent OnMultiplayerResultsScreen = new();
    public float timer;
    public float startTimer;
    public float extraTime;
    public float coinsPerScoreRatio = 0.1f;
    public Text? highscoreText;
    public GameObject? gameUI;
    public GameObject? resultsUI;
    public GameObject? multiplayerResultsUI;
    public GameObject? watchAdButton;
    public GameObject? newHighscoreBadge;
    public GameObject? loadingAdText;
    public GameObject? tapToContinueText;
    public Text? coinsMultiplierText;
    public Text? totalScoreText;
    public Text? totalCoinsGainedText;
    public UIElementHoldButton? leftButton;
    public UIElementHoldButton? rightButton;
    public MatchTimerCountDownUI? matchTimer;
    public Image? fader;
    public Image? timerBarFill;
    public Image? timerImageColor;
    public Gradient timerFillGradient = new();
    public bool watchedAd;
    public bool isWatchingAd;
    public int[] coinsMultiplierBasedOnAdSkips = [2, 3, 5];
    [NonSerialized] public Sequence? resultsScreenSequence;
    public float animationStartTime;
    public static int gamesPlayedInOneSession;
    public bool x2CashActive;
    public GameState gameState = GameState.PreGame;
    public GameObject? noGhostNotice;
    public GameObject? feeRefundedNotice;
    public GameObject? raceYourBestButton;

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        instance = null;
        GameMode = GameMode.SinglePlayer;
        OnGameStateChanged = static _ => { };
        gamesPlayedInOneSession = 0;
    }

    // The run's own sequences, so a session that goes away takes them with it.
    [NonSerialized] private SequenceBuilder? startSequence;
    [NonSerialized] private SequenceBuilder? endSequence;
    private bool gameOver;
    private bool leaving;
    // A press that began while the results ignored input (the count-up, an ad) must not end as a tap to continue.
    private bool pressBeganWhileBlocked;

    public static GameManager? Instance => Object.IsAlive(instance) ? instance : instance = Object.FindObjectOfType<GameManager>();

    public GameState GameState
    {
        get => gameState;
        set
        {
            gameState = value;
            OnGameStateChanged?.Invoke(value);
        }
    }

    UIElementHoldButton? ICarSession.LeftButton => leftButton;

    UIElementHoldButton? ICarSession.RightButton => rightButton;

    event Action ICarSession.OnStartGame
    {
        add => OnStartGame.AddListener(value);
        remove => OnStartGame.RemoveListener(value);
    }

    public void SetX2CashActive(bool state) => x2CashActive = state;

    public void SetExtraTime(float extraTime) => this.extraTime = extraTime;

    protected override void Awake()
    {
        instance = this;
        CarSession.Current = this;
        Application.targetFrameRate = 60;
        Time.timeScale = 1f;
        Time.fixedDeltaTime = FixedStep;
        DOTween.defaultTimeScaleIndependent = true;
    }

    protected override void Start()
    {
        var save = SaveDataManager.SaveData;
        var analytics = PlatformServices.Analytics;
        analytics.NewDesignEvent("PlayedCar_" + save.selectedCarIndex.ToString(CultureInfo.InvariantCulture));
        analytics.NewProgressionEvent(ProgressionStatus.Start, "GameMode_" + GameMode);
        InitializeGame();

        var parameters = LevelParameters(save);
        if (GameMode is GameMode.Ghosts or GameMode.MultiPlayer) parameters.Add(new("multiplayer_fee", ChosenMatch()?.fee ?? 0));
        Report("level_start", parameters);
    }

    protected override void Update()
    {
        ManageTimer();
        ManageResultsSkip();
    }

    protected override void LateUpdate()
    {
        // After the interface has handled this frame's pointer: a press held through the count-up is over once let go.
        if (pressBeganWhileBlocked && !Input.anyKey && Input.touchCount == 0) pressBeganWhileBlocked = false;
    }

    protected override void OnDestroy()
    {
        startSequence?.Destroy();
        endSequence?.Destroy();
        if (ReferenceEquals(instance, this)) instance = null;
        if (ReferenceEquals(CarSession.Current, this)) CarSession.Current = null;
    }

    public void InitializeGame()
    {
        switch (GameMode)
        {
            case GameMode.SinglePlayer:
                StartSinglePlayer();
                break;
            case GameMode.Ghosts:
                StartGhost();
                break;
            case GameMode.RecordGhosts:
                StartSinglePlayer();
                break;
            case GameMode.MultiPlayer:
                StartMultiplayer();
                break;
        }
    }

    public void StartSinglePlayer()
    {
        startSequence = SequenceBuilder.Sequence().WaitUntil(static () => Object.IsAlive(CarMasterController.Instance)).Append(PreStartGame).Run();
        SaveDataManager.SaveData.matchesPlayed++;
    }

    public void StartGhost()
    {
        var feePaid = GhostsManager.matchFeePaid;
        GhostsManager.matchFeePaid = 0;
        if (!SpawnGhost())
        {
            DriveAlone(feePaid);
            return;
        }
        PlatformServices.Analytics.NewProgressionEvent(ProgressionStatus.Start, "Multiplayer", LevelName());
        if (Object.IsAlive(matchTimer)) matchTimer.StartTimer(PreStartGame);
        else
        {
            Debug.LogError("GameManager: the scene has no match countdown; the powerup offer opens at once");
            PreStartGame();
        }
        // A race against the player's own best is a free extra: it does not move the opponent choice on.
        if (!RacingOwnBest()) SaveDataManager.SaveData.ghostMatchesPlayed++;
    }

    /// <summary>
    /// A ghost match on a level with no ghost to race becomes a single-player run, says so on screen, and gives back
    /// the fee the lobby took for it.
    /// </summary>
    private void DriveAlone(int feePaid)
    {
        Debug.Log("GameManager: no ghost to race on this level; it is driven alone as a single-player run");
        GameMode = GameMode.SinglePlayer;
        if (feePaid > 0)
        {
            SaveDataManager.SaveData.coins += feePaid;
            SaveDataManager.Save();
        }
        noGhostNotice?.SetActive(true);
        feeRefundedNotice?.SetActive(feePaid > 0);
        StartSinglePlayer();
    }

    /// <summary>From the single-player results: banks the run's coins and races the level's own best ghost, free.</summary>
    public void BUTTON_RaceYourBest()
    {
        if (isWatchingAd || leaving || pressBeganWhileBlocked) return;
        var level = SceneManager.GetActiveScene().buildIndex;
        if (!PersonalBestGhosts.Exists(level))
        {
            raceYourBestButton?.SetActive(false);
            return;
        }
        leaving = true;
        var save = SaveDataManager.SaveData;
        save.coins += save.coinsGainedAndNotClaimed;
        save.coinsGainedAndNotClaimed = 0;
        if (!watchedAd) save.watchAdSkips++;
        GhostsManager.RequestOwnBest(level);
        GameMode = GameMode.Ghosts;
        SceneManager.LoadScene(level);
        SaveDataManager.Save();
    }

    public void StartMultiplayer()
    {
        PlatformServices.Analytics.NewProgressionEvent(ProgressionStatus.Start, "Multiplayer", LevelName());
        SaveDataManager.SaveData.multiplayerMatchesPlayed++;
    }

    public void PreStartGame()
    {
        Debug.Log("Showing powerups");
        if (Object.IsAlive(PowerupsManager.Instance))
        {
            PowerupsManager.Instance.ShowPowerupSelection(StartGame);
            return;
        }
        Debug.LogError("GameManager: the scene has no powerup offer; the run starts without one");
        StartGame();
    }

    public void StartGame()
    {
        Debug.Log("Game Started!");
        AssignTimer();
        gameUI?.SetActive(true);
        var cars = CarMasterController.cars;
        for (var i = 0; i < cars.Count; i++) cars[i].GetSystem<CarValuesData>()!.IsActive = true;
        OnStartGame.Invoke();
        GameState = GameState.InGame;
    }

    public void AssignTimer()
    {
        var length = GameBalance.Instance.GameData.gameTimer;
        // The own best was set in a single-player run: racing it gets the same time.
        if ((GameMode == GameMode.SinglePlayer || RacingOwnBest()) && PlayerCar() is { } car && car.GetComponent<CarAttributes>() is { } attributes)
            length += attributes.GetExtraTime();
        timer = startTimer = length + extraTime;
    }

    public void ManageTimer()
    {
        if (GameState != GameState.InGame) return;
        timer -= Time.deltaTime;
        // Taken before clamping: the last frame may read a hair below empty.
        var fraction = startTimer > 0f ? timer / startTimer : 0f;
        if (Object.IsAlive(timerBarFill)) timerBarFill.fillAmount = fraction;
        if (Object.IsAlive(timerImageColor)) timerImageColor.color = timerFillGradient.Evaluate(1f - fraction);
        if (timer <= 0f)
        {
            timer = 0f;
            PopTires();
        }
    }

    public void PopTires()
    {
        GameState = GameState.PoppedTires;
        var car = PlayerCar();
        if (car is null)
        {
            Debug.LogError("GameManager: the run ended with no player car; the results open at once");
            GameOver();
            return;
        }
        car.GetSystem<CarWheelsData>()?.PopTires();
        car.GetSystem<CarEngineData>()?.CutThrottle();
        car.GetSystem<CarPhysicsData>()?.CutThrottle();
        if (car.GetComponent<CarStuckController>() is { } stuck) stuck.enabled = false;
        if (car.GetComponent<CarScoreController>() is { } scorer)
        {
            scorer.SubmitLiveScore();
            // The display would otherwise keep the total from before this last bank.
            scorer.UpdateUIData();
            scorer.enabled = false;
        }

        var popTime = Time.time;
        var body = car.GetSystem<Rigidbody>();
        float Speed() => Object.IsAlive(body) ? body.velocity.Length() : 0f;
        // The fixed waits count game time from when they begin, so a pause cannot cut them short.
        var waitFrom = 0f;
        endSequence = SequenceBuilder.Sequence()
            .WaitUntil(() => Time.time >= popTime + PopSlideTimeout || Speed() < RestSpeed)
            .Append(() => waitFrom = Time.time)
            .WaitUntil(() => Time.time >= waitFrom + 0.5f)
            .WaitUntil(() => Speed() < RestSpeed)
            .Append(() => waitFrom = Time.time)
            .WaitUntil(() => Time.time >= waitFrom + 1f)
            .Append(GameOver)
            .Run();
    }

    public void GameOver()
    {
        if (gameOver) return;
        gameOver = true;
        if (GameMode is GameMode.SinglePlayer or GameMode.RecordGhosts) OnResultsScreen.Invoke();
        else OnMultiplayerResultsScreen.Invoke();
        gamesPlayedInOneSession++;
        if (Ads() is { } ads) ads.ShowBannerAds();
        GameState = GameState.InResults;

        foreach (var car in CarMasterController.cars.ToArray())
        {
            car.GetSystem<CarValuesData>()!.IsActive = false;
            car.GetSystem<CarEngineData>()?.StopAndResetPhysics();
            if (car.GetSystem<Rigidbody>() is { } body)
                body.constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        }

        SendScoreEventsToGA();
        switch (GameMode)
        {
            case GameMode.SinglePlayer:
                SingleplayerResults();
                break;
            case GameMode.Ghosts:
            case GameMode.MultiPlayer:
                MultiplayerResults();
                break;
        }

        var save = SaveDataManager.SaveData;
        var parameters = LevelParameters(save);
        if (GameMode is GameMode.Ghosts or GameMode.MultiPlayer)
        {
            parameters.Add(new("multiplayer_fee", ChosenMatch()?.fee ?? 0));
            parameters.Add(new("result", PlayerSavedScore() > OpponentSavedScore()));
        }
        Report("level_finish", parameters);
    }

    /// <summary>Appends the player's banked score to the record and reports it with the running averages.</summary>
    public static void SendScoreEventsToGA()
    {
        var save = SaveDataManager.SaveData;
        var scorer = PlayerScorer();
        if (scorer is null) Debug.LogError("GameManager: the player's car has no scorer; the run scores 0");
        var score = scorer?.GetSavedScore() ?? 0;
        save.scores.Add(score);
        var scores = save.scores;
        var n = scores.Count;
        var played = save.matchesPlayed.ToString(CultureInfo.InvariantCulture);
        var analytics = PlatformServices.Analytics;
        if (n >= 3)
        {
            var lastThree = (long)scores[n - 1] + scores[n - 2] + scores[n - 3];
            analytics.NewProgressionEvent(ProgressionStatus.Complete, "Avg3Scores_" + played, score: (int)(lastThree / 3));
        }
        analytics.NewProgressionEvent(ProgressionStatus.Complete, "Score_" + played, score: score);
        long sum = 0;
        for (var i = 0; i < n; i++) sum += scores[i];
        analytics.NewProgressionEvent(ProgressionStatus.Complete, "AvgScore_" + played, score: (int)(sum / n));
    }

    public int GetCoinsMultiplierValue()
    {
        var table = coinsMultiplierBasedOnAdSkips;
        if (table is null || table.Length == 0) return 1;
        return table[Math.Clamp(SaveDataManager.SaveData.watchAdSkips, 0, table.Length - 1)];
    }

    // The ratio as the designer wrote it (0.7, not the float a hair under it), multiplied out before truncating.
    public int GetCoinsGained(CarScoreController car) => (int)(Ratio() * car.GetSavedScore() * (x2CashActive ? 2 : 1));

    private double Ratio() => float.IsFinite(coinsPerScoreRatio) ? (double)(decimal)coinsPerScoreRatio : 0.0;

    public void SingleplayerResults()
    {
        var save = SaveDataManager.SaveData;
        animationStartTime = Time.unscaledTime;
        SlowMotion();
        gameUI?.SetActive(false);
        resultsUI?.SetActive(true);
        watchAdButton?.SetActive(false);
        SetText(coinsMultiplierText, "X" + GetCoinsMultiplierValue().ToString(CultureInfo.InvariantCulture));
        var scorer = PlayerScorer();
        save.coinsGainedAndNotClaimed = scorer is null ? 0 : GetCoinsGained(scorer);
        var lastHighscore = save.highscore;
        SetText(highscoreText, lastHighscore.ConvertToCurrency());
        var savedScore = PlayerSavedScore();
        if (savedScore > save.highscore) save.highscore = savedScore;
        isWatchingAd = true;

        var cashMultiplier = x2CashActive ? 2 : 1;
        var sequence = DOTween.Sequence().SetTarget(this).SetUpdate(true);
        sequence.Append(DOTween.Int(0, savedScore, CountUpDuration, x =>
        {
            SetText(totalScoreText, x.ConvertToCurrency());
            SetText(totalCoinsGainedText, (cashMultiplier * (int)(Ratio() * x)).ConvertToCurrency());
            if (x <= lastHighscore) return;
            SetText(highscoreText, x.ConvertToCurrency());
            if (newHighscoreBadge is not null && !newHighscoreBadge.activeSelf) ShowBadge(newHighscoreBadge);
        }).SetEase(Ease.OutQuint));
        sequence.AppendCallback(() =>
        {
            if (Ads() is { } ads) ads.ShowIntrestitialAds(null, null);
            watchAdButton?.SetActive(Ads()?.IsVideoReady() ?? false);
            loadingAdText?.SetActive(false);
            tapToContinueText?.SetActive(true);
            SetText(highscoreText, save.highscore.ConvertToCurrency());
            SetText(totalScoreText, savedScore.ConvertToCurrency());
            SetText(totalCoinsGainedText, save.coinsGainedAndNotClaimed.ConvertToCurrency());
            isWatchingAd = false;
        });
        resultsScreenSequence = sequence;
        SaveDataManager.Save();
    }

    /// <summary>Once the results have been open for <see cref="SkipDelay"/> real seconds, a press ends the count-up at once.</summary>
    private void ManageResultsSkip()
    {
        var pressed = Input.anyKeyDown || TouchBegan();
        if (pressed && isWatchingAd) pressBeganWhileBlocked = true;
        if (resultsScreenSequence is null || !pressed || Time.unscaledTime - animationStartTime <= SkipDelay) return;
        var sequence = resultsScreenSequence;
        resultsScreenSequence = null;
        sequence.Complete(true);
    }

    public void BUTTON_WatchAdCoinsMultiplier()
    {
        if (isWatchingAd || leaving) return;
        var ads = Ads();
        if (ads is null || !ads.IsVideoReady())
        {
            // A request with nothing to show would hold the screen until some later ad notice.
            watchAdButton?.SetActive(false);
            return;
        }
        isWatchingAd = true;
        ads.ShowRewardedAds(RewardedCompleted, null);
    }

    public void RewardedCompleted(bool success)
    {
        isWatchingAd = false;
        if (!success) return;
        var save = SaveDataManager.SaveData;
        save.coinsGainedAndNotClaimed *= GetCoinsMultiplierValue();
        SetText(totalCoinsGainedText, save.coinsGainedAndNotClaimed.ConvertToCurrency());
        watchAdButton?.SetActive(false);
        watchedAd = true;
        save.watchAdSkips = 0;
    }

    public void BUTTON_TapToContinue()
    {
        if (isWatchingAd || leaving || pressBeganWhileBlocked) return;
        leaving = true;
        var save = SaveDataManager.SaveData;
        save.coins += save.coinsGainedAndNotClaimed;
        save.coinsGainedAndNotClaimed = 0;
        if (!watchedAd) save.watchAdSkips++;
        SceneManager.LoadScene(GameScenes.MenuBuildIndex);
        SaveDataManager.Save();
    }

    public void MultiplayerResults()
    {
        gameUI?.SetActive(false);
        multiplayerResultsUI?.SetActive(true);
        SlowMotion();
        var save = SaveDataManager.SaveData;
        var p1Score = PlayerSavedScore();
        var p2Score = OpponentSavedScore();
        var match = ChosenMatch();
        var fee = match?.fee ?? 0;
        // Computed as the lobby showed it, so the prize paid is the prize promised.
        var reward = MultiplayerManager.PrizeAfterTax(match?.reward ?? 0, GameBalance.Instance.MultiplayerData.gameTax);
        var won = p1Score > p2Score;
        if (!RacingOwnBest()) save.winsInRow = won ? save.winsInRow + 1 : 0;
        if (p1Score > save.highscore) save.highscore = p1Score;
        PlatformServices.Analytics.NewProgressionEvent(won ? ProgressionStatus.Complete : ProgressionStatus.Fail, "Multiplayer", LevelName(), score: p1Score);

        var sequence = DOTween.Sequence().SetTarget(this).SetUpdate(true).AppendInterval(1f);
        if (Object.IsAlive(fader)) sequence.Append(Fade(fader, 1f));
        sequence.AppendCallback(() =>
        {
            void Present()
            {
                if (CameraController.Instance is { } follow) follow.gameObject.SetActive(false);
                HandOverMatchResults(p1Score, p2Score, fee, reward);
            }
            if (Ads() is { } ads) ads.ShowIntrestitialAds(Present, null);
            else Present();
        });
        if (Object.IsAlive(fader)) sequence.Append(Fade(fader, 0f));
        sequence.AppendCallback(static () =>
        {
            Time.timeScale = 1f;
            Time.fixedDeltaTime = FixedStep;
        });
    }

    private static void HandOverMatchResults(int p1Score, int p2Score, int fee, int reward)
    {
        var presenter = Object.FindObjectOfType<IMatchResultsPresenter>(includeInactive: true);
        if (presenter is null)
        {
            Debug.LogError("GameManager: the scene has no match results screen; back to the main menu");
            SceneManager.LoadScene(GameScenes.MenuBuildIndex);
            return;
        }
        presenter.ShowResults(p1Score, p2Score, fee, reward);
    }

    private void SlowMotion() =>
        DOTween.To(static () => Time.timeScale, static v =>
            {
                Time.timeScale = v;
                Time.fixedDeltaTime = FixedStep * v;
            }, SlowMotionScale, SlowMotionDuration)
            .From(1f).SetEase(Ease.OutSine).SetUpdate(true).SetTarget(this);

    private static Tweener<float> Fade(Image image, float alpha)
    {
        image.color = new Color(0f, 0f, 0f, image.color.a);
        return image.DOFade(alpha, 0.5f);
    }

    private static void ShowBadge(GameObject badge)
    {
        badge.SetActive(true);
        var t = badge.transform;
        DOTween.Complete(t);
        t.localScale = Vector3.One;
        t.DOPunchScale(new Vector3(0.35f, 0.35f, 0f), 0.35f, 1, 1f).SetUpdate(true);
    }

    /// <summary>False when the level has no ghost to race; a scene without the ghost chooser runs the match alone.</summary>
    private static bool SpawnGhost()
    {
        if (Object.IsAlive(GhostsManager.Instance)) return GhostsManager.Instance.SpawnGhost();
        Debug.LogError("GameManager: no ghost opponent exists in this scene; the match runs without one");
        return true;
    }

    private static bool RacingOwnBest() => Object.IsAlive(GhostsManager.Instance) && GhostsManager.Instance.racingOwnBest;

    /// <summary>The player's car while it is alive.</summary>
    private static CarMasterController? PlayerCar() => Object.IsAlive(CarMasterController.Instance) ? CarMasterController.Instance : null;

    /// <summary>The player's scorer: the registered one, else the one on the player's car (a car spawned without its owner flag).</summary>
    private static CarScoreController? PlayerScorer()
    {
        if (CarScoreController.GetPlayerCar() is { } registered && Object.IsAlive(registered)) return registered;
        return PlayerCar()?.GetComponent<CarScoreController>();
    }

    private static int PlayerSavedScore() => PlayerScorer()?.GetSavedScore() ?? 0;

    /// <summary>The banked score of the first scorer that is not the player's; 0 with no opponent.</summary>
    private static int OpponentSavedScore()
    {
        var player = PlayerScorer();
        foreach (var scorer in CarScoreController.cars)
        {
            if (!Object.IsAlive(scorer) || ReferenceEquals(scorer, player) || scorer.IsMine()) continue;
            return scorer.GetSavedScore();
        }
        return 0;
    }

    // A race against the player's own best has no stake.
    private static MultiplayerData.MatchRequirements? ChosenMatch() =>
        RacingOwnBest() ? null : GameBalance.Instance.MultiplayerData.GetMatchData(MultiplayerManager.matchIndex);

    private static MaxAdsManager? Ads() => Object.IsAlive(MaxAdsManager.instance) ? MaxAdsManager.instance : null;

    private static string LevelName() => "Level_" + SceneManager.GetActiveScene().buildIndex.ToString(CultureInfo.InvariantCulture);

    private static bool TouchBegan()
    {
        for (var i = 0; i < Input.touchCount; i++)
            if (Input.GetTouch(i).phase == TouchPhase.Began) return true;
        return false;
    }

    private static void SetText(Text? text, string value)
    {
        if (Object.IsAlive(text)) text.text = value;
    }

    private static List<KeyValuePair<string, object>> LevelParameters(SaveData save)
    {
        var scene = SceneManager.GetActiveScene();
        return
        [
            new("level_number", PlayerPrefs.GetInt(PersistedKeys.LevelWatchAd(scene.buildIndex), 0)),
            new("level_name", scene.name),
            new("level_count", save.matchesPlayed),
            new("game_mode", GameMode.ToString()),
        ];
    }

    private static void Report(string eventName, List<KeyValuePair<string, object>> parameters)
    {
        var reporting = PlatformServices.Reporting;
        reporting.ReportEvent(eventName, parameters);
        reporting.Send();
    }
}
