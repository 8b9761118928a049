using ZelvonDrift.UI;
using ZelvonDrift.Platform;
using ZelvonDrift.Progression;
using ZelvonDrift.Services;

namespace ZelvonDrift.Content;

/// <summary>
/// Build scene 0: starts the long-lived services (ads, A/B tests, balance choice) and moves on to build
/// scene 1 after a short time. The full preload routine (fog, progress ring, server time) replaces
/// <see cref="PreloadTimer"/> when the start-up screens exist.
/// </summary>
public static class PreloadScene
{
    public const string Name = "Preload";
    public const int BuildIndex = 0;
    public const int NextBuildIndex = 1;
    public const float Seconds = 1f;

    private static bool balanceSetterStarted;

    [ResetOnHostStart]
    private static void ResetStatics() => balanceSetterStarted = false;

    /// <summary>The A/B tests this build knows; their remote values live in the remote configuration.</summary>
    public static ABTest[] Tests() =>
    [
        new ABTest
        {
            testName = "game_balance",
            testKeyANDROID = "balance_test",
            testKeyIOS = "balance_test_ios",
            variants = [ABTestType.Control, ABTestType.BalanceV2],
        },
    ];

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { tag = Tags.MainCamera };
        camera.AddComponent<Camera>().backgroundColor = new Color(0.05f, 0.05f, 0.08f);
        StartServices();
        new GameObject("Preload").AddComponent<PreloadTimer>().seconds = Seconds;
    }

    /// <summary>
    /// Starts the long-lived services that are not running yet. The preload starts them all; a scene opened
    /// directly (a level or a look-at scene from the command line) calls this so it finds them too.
    /// </summary>
    public static void StartServices()
    {
        // The sound switch changes the volume only when used, so a game muted last time must start muted.
        AudioListener.volume = SaveDataManager.SaveData.sounds ? 1f : 0f;
        GameOptions.ApplyDisplay();

        // Until the start-up component that owns it exists, the analytics service starts here, before anything reports.
        if (!PlatformServices.Analytics.IsInitialized) PlatformServices.Analytics.Initialize();

        if (!Object.IsAlive(MaxAdsManager.instance)) new GameObject("Max Ads Manager").AddComponent<MaxAdsManager>();

        if (!Object.IsAlive(ABTestManager.Instance))
        {
            var ab = Inactive("AB Test Manager");
            ab.AddComponent<ABTestManager>().activeTests = Tests().ToList();
            ab.SetActive(true);
        }

        // One setter a run: a later one would put the default balance back for its first frame, and the car a
        // scene spawns in that frame would keep the default's prices whatever the A/B test chose.
        if (!balanceSetterStarted && Object.FindObjectOfType<GameBalanceSetter>() is null)
        {
            balanceSetterStarted = true;
            var balance = Inactive("Game Balance Setter");
            var setter = balance.AddComponent<GameBalanceSetter>();
            setter.gameBalanceObjects = [GameBalance.Load(GameBalance.ResourcePath), GameBalance.Load(GameBalance.ResourcePath + " V2")];
            setter.defaultGameBalanceIndex = 0;
            balance.SetActive(true);
        }
    }

    private static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }
}
