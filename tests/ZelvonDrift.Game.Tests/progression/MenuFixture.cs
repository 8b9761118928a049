/*
 * Builds the garage menu for tests on top of a car scene made without a follow camera. The scene
 * exists as soon as the fixture is constructed, so a test can edit Save first and then call Start.
 * Menu and Spawner are null until Start has run, so Shown and BuyColor may only be read after it.
 * Stepping and disposal are passed on to the scene.
 */
using ZelvonDrift.Progression;

namespace ZelvonDrift.Game.Tests.Progression;

/// <summary>
/// A garage as the menu scene wires one: the menu with every widget it drives, then the spawner, so the first
/// spawn refreshes the panel. <see cref="Start"/> builds it after the test has set up the save record.
/// </summary>
public sealed class MenuFixture : IDisposable
{
    public const string ProfileUrl = "https://studio.example/profile";

    public CarSceneFixture Scene { get; } = new(followCamera: false);

    public MainMenuUI Menu { get; private set; } = null!;

    public CarSpawnManager Spawner { get; private set; } = null!;

    public SaveData Save => Scene.Save;

    public LogCapture Log => Scene.Log;

    public MainMenuUI Start()
    {
        var go = new GameObject("Main Menu UI");
        // Kept inactive while it is wired, so the menu wakes only at SetActive(true), when its
        // widget references are already in place.
        go.SetActive(false);
        var menu = go.AddComponent<MainMenuUI>();
        menu.coinsText = NewText("Coins");
        menu.abilitiesText = NewText("Powerups");
        menu.upgradeLevelText = NewText("Upgrade Level");
        menu.carPriceText = NewText("Car Price");
        menu.upgradePriceText = NewText("Upgrade Price");
        menu.carMultiplierText = NewText("Multiplier");
        menu.highscore = NewText("Highscore");
        menu.carMaxUpgradesButton = NewButton("Max").gameObject;
        menu.carUpgradeButton = NewButton("Upgrade").gameObject;
        menu.carBuyButton = NewButton("Buy").gameObject;
        menu.carFollowButton = NewButton("Follow").gameObject;
        menu.goButton = NewButton("Go");
        menu.followLoadingPanel = new GameObject("Follow Loading", typeof(RectTransform));
        menu.followLoadingPanel.SetActive(false);
        menu.instaURL = ProfileUrl;
        go.SetActive(true);
        Menu = menu;
        Spawner = Scene.Spawner(autoSpawn: true);
        return menu;
    }

    public Button Button(GameObject? o) => o!.GetComponent<Button>()!;

    public Color BuyColor => Button(Menu.carBuyButton).targetGraphic!.color;

    /// <summary>Which garage controls are shown: max marker, upgrade, buy, follow.</summary>
    public (bool max, bool upgrade, bool buy, bool follow) Shown =>
        (Menu.carMaxUpgradesButton!.activeSelf, Menu.carUpgradeButton!.activeSelf, Menu.carBuyButton!.activeSelf, Menu.carFollowButton!.activeSelf);

    public void Step(int frames = 1) => Scene.Host.Step(frames);

    /// <summary>
    /// Rounds up to whole frames at 60 per second and adds one, so the requested time has surely
    /// passed: 0.5 s gives 30 + 1 = 31 frames.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds * 60f) + 1);

    public static Text NewText(string name) => new GameObject(name, typeof(RectTransform)).AddComponent<Text>();

    public static Button NewButton(string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var button = go.AddComponent<Button>();
        // BuyColor reads its colour through targetGraphic, so a button without one would fail
        // there.
        button.targetGraphic = go.AddComponent<Image>();
        return button;
    }

    public void Dispose() => Scene.Dispose();
}
