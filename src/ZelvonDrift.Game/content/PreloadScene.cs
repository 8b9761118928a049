using ZelvonDrift.UI;
using ZelvonDrift.Platform;
using ZelvonDrift.Progression;
using ZelvonDrift.Services;

namespace ZelvonDrift.Content;

/// <summary>
/// Build scene 0: starts the long-lived services (analytics and the social SDK, ads, A/B tests, balance choice,
/// the connectivity gate and the consent notice), then the preload fills its spinning ring through the thinning
/// fog and opens build scene 1.
/// </summary>
public static class PreloadScene
{
    public const string Name = "Preload";
    public const int BuildIndex = 0;
    public const int NextBuildIndex = PreloadInitializer.MenuBuildIndex;

    /// <summary>Game time from the preload's first frame to the menu's load.</summary>
    public const float Seconds = PreloadInitializer.LoadingSeconds;

    public const string LoadingRingName = "Loading Ring";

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
        BuildStage();
        StartServices();
        if (!Object.IsAlive(Object.FindObjectOfType<ForceInternetConnection>())) StartupScreens.ConnectionGate();
        // Once a run: the consent component outlives the preload.
        if (Object.FindObjectOfType<DGPRPanel>() is null)
        {
            var consent = StartupScreens.Consent();
            Object.DontDestroyOnLoad(consent.gameObject);
            // A scripted player answers the notice as a person would; the menu's autopilot comes with the menu.
            if (SceneManager.GetDefinition(NextBuildIndex)?.DefaultOptions is Menu.MenuOptions { Autopilot: true })
                consent.gameObject.AddComponent<ConsentAutopilot>();
        }
        BuildLoading();
    }

    // Lit strips on a dark floor running off into the fog, which thins as the preload starts.
    private static void BuildStage()
    {
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogColor = new Color(0.05f, 0.06f, 0.11f);
        RenderSettings.fogDensity = PreloadInitializer.StartFogDensity;
        RenderSettings.ambientLight = new Color(0.3f, 0.32f, 0.42f);
        var cameraGo = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var camera = cameraGo.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.05f, 0.06f, 0.11f);
        camera.fieldOfView = 50f;
        cameraGo.transform.position = new Vector3(0f, 1.1f, -2.2f);
        cameraGo.transform.LookAt(new Vector3(0f, 0.5f, 4f));
        MeshObjects.Create("Preload Floor", Mesh.CreatePlane(40f, 40f, 8f, 8f), new Color(0.1f, 0.11f, 0.16f), Vector3.Zero);
        for (var i = 0; i < 7; i++)
        {
            var z = 0.6f + i * 1.3f;
            foreach (var side in new[] { -1f, 1f })
            {
                var strip = new Material("Preload Strip") { color = side < 0f ? SessionUiStyle.Blue : SessionUiStyle.Hot, unlit = true };
                MeshObjects.Create("Preload Strip", Mesh.CreateBox(new Vector3(0.08f, 0.9f, 0.08f)), strip, new Vector3(side * 1.4f, 0.45f, z));
            }
        }
        var line = new Material("Preload Line") { color = SessionUiStyle.Accent, unlit = true };
        MeshObjects.Create("Preload Line", Mesh.CreateBox(new Vector3(0.12f, 0.01f, 12f)), line, new Vector3(0f, 0.01f, 6f));
    }

    // The title and the spinning ring that fills as the preload runs.
    private static void BuildLoading()
    {
        var style = new SessionUiStyle();
        var canvasGo = new GameObject("Preload Canvas", typeof(RectTransform));
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        canvasGo.AddComponent<CanvasScaler>();
        var root = canvas.rectTransform;
        var title = SessionUiStyle.Centre(root, "Preload Title", new Vector2(0f, 250f), new Vector2(1200f, 140f));
        SessionUiStyle.Label(title, "ZELVON DRIFT", 110, Color.white, shadow: 6f);
        // A dark disc under the ring keeps it clear of the lit line behind.
        SessionUiStyle.Image(SessionUiStyle.Centre(root, "Loading Backdrop", new Vector2(0f, -230f), new Vector2(190f, 190f)), style.disc, SessionUiStyle.Panel);
        var track = SessionUiStyle.Centre(root, "Loading Track", new Vector2(0f, -230f), new Vector2(150f, 150f));
        SessionUiStyle.Image(track, style.ring, new Color(1f, 1f, 1f, 0.14f));
        var ring = SessionUiStyle.Centre(root, LoadingRingName, new Vector2(0f, -230f), new Vector2(150f, 150f));
        var image = SessionUiStyle.Image(ring, style.ring, SessionUiStyle.Accent);
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillAmount = 0f;
        var caption = SessionUiStyle.Centre(root, "Loading Caption", new Vector2(0f, -350f), new Vector2(600f, 50f));
        SessionUiText.Bind(SessionUiStyle.Label(caption, "", 30, SessionUiStyle.Soft), "startup_loading").FitOneLine(30);
        new GameObject("Preload Initializer").AddComponent<PreloadInitializer>().loadingImage = image;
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

        // First, so the analytics service is up before anything reports to it.
        if (!Object.IsAlive(SDKsInitializer.instance)) new GameObject(SDKsInitializer.ObjectName).AddComponent<SDKsInitializer>();

        // Testers' panel (F1) in runs whose settings switch the debug tools on.
        if (BuildSettings.Current.debugTools && Object.FindObjectOfType<DebugManager>() is null) DebugPanel.Build();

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
