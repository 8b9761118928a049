using ZelvonDrift.Car;
using ZelvonDrift.Content;
using ZelvonDrift.Platform;
using ZelvonDrift.Platform.Ads;
using ZelvonDrift.Platform.Analytics;
using ZelvonDrift.Platform.Reporting;
using ZelvonDrift.Powerups;
using ZelvonDrift.Progression;
using ZelvonDrift.Scoring;
using ZelvonDrift.Services;
using ZelvonDrift.Session;

namespace ZelvonDrift.Game.Tests.Session;

/// <summary>
/// A level scene (build index 2 of the test host's empty scenes) with the session, the powerup offer, optionally the
/// whole run interface and an ad manager, and a plain physics car standing in for the player's: no wheels, no gravity,
/// so a test sets its speed itself. Scripted platform services record what the session reports.
/// </summary>
public sealed class SessionFixture : IDisposable
{
    public const int LevelBuildIndex = 2;
    public const string LevelName = "Scene 2";
    public const string Interstitial = "00000000000000a1";
    public const string Rewarded = "00000000000000b2";

    public SessionFixture(GameMode mode = GameMode.SinglePlayer, int powerupsHeld = 0, bool withUi = true, bool withAds = false, float? gameTimer = null, Action<SaveData>? save = null)
    {
        NetworkAccess.Offline = true;
        Host = new GameTestHost();
        PlatformServices.Analytics = Analytics;
        PlatformServices.Reporting = Reporting;
        PlatformServices.Ads = Ads;
        BuildSettings.Current = new BuildSettings
        {
            androidInterstitialAdUnitId = Interstitial,
            androidRewardedAdUnitId = Rewarded,
            androidBannerAdUnitId = "00000000000000c3",
            reachabilityProbeUri = "https://probe.invalid/",
            pingHost = "probe.invalid",
        };
        GameManager.GameMode = mode;
        if (gameTimer is { } seconds) GameBalance.Instance.GameData.gameTimer = seconds;
        Host.LoadEmptyScene(LevelBuildIndex);

        Save = SaveDataManager.SaveData;
        Save.powerups = powerupsHeld;
        save?.Invoke(Save);
        if (withAds)
        {
            new GameObject("Ads").AddComponent<MaxAdsManager>();
            Ads.CompleteInitialization();
            Ads.InterstitialLoads(Interstitial);
        }

        Car = MakeCar("Player Car", player: true);
        Manager = new GameObject("Game Manager").AddComponent<GameManager>();
        Powerups = new GameObject("Powerups Manager").AddComponent<PowerupsManager>();
        if (withUi)
        {
            var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
            canvas.gameObject.AddComponent<CanvasScaler>();
            Ui = SessionUi.Build(canvas.rectTransform, Manager, Powerups);
        }
        else Powerups.powerups = PowerupCatalog.LoadShipped();
    }

    public GameTestHost Host { get; }

    public ScriptedInput Input => Host.Input;

    public ScriptedAnalytics Analytics { get; } = new();

    public ScriptedEventReporting Reporting { get; } = new();

    public ScriptedAdMediation Ads { get; } = new();

    public SaveData Save { get; }

    public CarMasterController Car { get; }

    public Rigidbody Body => Car.GetComponent<Rigidbody>()!;

    public CarScoreController Scorer => Car.GetComponent<CarScoreController>()!;

    public GameManager Manager { get; }

    public PowerupsManager Powerups { get; }

    public SessionUiParts? Ui { get; }

    /// <summary>A car of the session's kind: root with body, systems, attributes, relay, stuck guard, scorer and powerup slot.</summary>
    public static CarMasterController MakeCar(string name, bool player)
    {
        var go = new GameObject(name);
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        var car = go.AddComponent<CarMasterController>();
        car.inputType = InputType.Keyboard;
        car.m_CarValuesData.IsMine = player;
        go.AddComponent<CarAttributes>();
        go.AddComponent<CollisionEvents>();
        go.AddComponent<CarStuckController>();
        go.AddComponent<CarScoreController>();
        go.AddComponent<PowerupsController>();
        if (player) car.SetPlayerCar();
        return car;
    }

    public IEnumerable<ReportedEvent> Reported(string name) => Reporting.All.Where(e => e.Name == name);

    public IEnumerable<AnalyticsEvent> Progressions => Analytics.Events.Where(e => e.Kind == "progression");

    public AnalyticsEvent Progression(string name) => Progressions.Single(e => (string?)e["progression01"] == name);

    public IEnumerable<string> DesignEvents => Analytics.Events.Where(e => e.Kind == "design").Select(e => (string)e["event"]!);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs <paramref name="seconds"/> of 60 fps frames.</summary>
    public void Run(float seconds, Action? each = null)
    {
        var frames = (int)MathF.Round(seconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            each?.Invoke();
            Host.Step();
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails the test when it never does.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds = 120f, Action? each = null)
    {
        var frames = (int)(maxSeconds * 60f);
        for (var i = 0; i < frames && !condition(); i++)
        {
            each?.Invoke();
            Host.Step();
        }
        Assert.True(condition(), $"not reached within {maxSeconds} s (state {Manager.GameState})");
    }

    public void RunUntilInGame() => RunUntil(() => Manager.GameState == GameState.InGame, 30f);

    /// <summary>Clicks at the centre of <paramref name="target"/> on screen.</summary>
    public void Click(RectTransform target) => Input.Click(ScreenCentre(target));

    /// <summary>Where <paramref name="target"/> sits on screen (window pixels: a screen canvas's world space).</summary>
    public static Vector2 ScreenCentre(RectTransform target)
    {
        Canvas.ForceUpdateCanvases();
        var c = new Vector3[4];
        target.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    public void Dispose() => Host.Dispose();
}
