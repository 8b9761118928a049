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

        // Until the start-up component that owns it exists, the analytics service starts here, before anything reports.
        PlatformServices.Analytics.Initialize();

        new GameObject("Max Ads Manager").AddComponent<MaxAdsManager>();

        var ab = Inactive("AB Test Manager");
        ab.AddComponent<ABTestManager>().activeTests = Tests().ToList();
        ab.SetActive(true);

        var balance = Inactive("Game Balance Setter");
        var setter = balance.AddComponent<GameBalanceSetter>();
        setter.gameBalanceObjects = [GameBalance.Load(GameBalance.ResourcePath), GameBalance.Load(GameBalance.ResourcePath + " V2")];
        setter.defaultGameBalanceIndex = 0;
        balance.SetActive(true);

        new GameObject("Preload").AddComponent<PreloadTimer>().seconds = Seconds;
    }

    private static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }
}
