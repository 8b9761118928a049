/*
 * Loads the main menu scene in a test host and checks the garage, the shop, level start, keyboard
 * focus, the options screen with its ad banner, and the mode buttons. Tests call Open, which can
 * change the save record before the scene loads, and then act through Tap or through simulated
 * keys. Tap raises a button's click event directly, while the key tests go through the event
 * system and so also cover navigation. Results are read back from the menu, the save record and
 * the static game mode.
 */
using ZelvonDrift.Content;
using ZelvonDrift.Content.Menu;
using ZelvonDrift.Platform;
using ZelvonDrift.Platform.Ads;
using ZelvonDrift.Progression;
using ZelvonDrift.Session;
using ZelvonDrift.Services;
using ZelvonDrift.UI;
using ZelvonTools;

namespace ZelvonDrift.Game.Tests.Content.Menu;

/// <summary>
/// A new instance is made for each test, so each one gets its own host and log capture.
/// </summary>
public sealed class MainMenuSceneTests : IDisposable
{
    private readonly GameTestHost host = new(scenes: GameScenes.Catalog());
    private readonly LogCapture log = Debug.Capture();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The save is arranged before the load, so the menu is built from the arranged values. The 30
    /// frames let it settle before a test looks at it.
    /// </summary>
    private void Open(Action<SaveData>? arrange = null)
    {
        arrange?.Invoke(SaveDataManager.SaveData);
        host.Host.LoadFirstScene(MainMenuScene.Name);
        host.Step(30);
    }

    /// <summary>
    /// Bypasses pointer and focus, so it does not show that a player could reach the button. A name
    /// that is not found ends in a null reference failure.
    /// </summary>
    private static void Tap(string name) => GameObject.Find(name)!.GetComponent<Button>()!.onClick.Invoke();

    [Fact]
    public void The_scene_shows_the_last_owned_car_with_its_panel_and_one_card_per_level()
    {
        Open(s => s.coins = 1234);
        var menu = MainMenuUI.Instance!;

        Assert.Equal(0, menu.CarAttributes!.CarIndex);
        Assert.Equal(1234.ConvertToCurrency(), menu.coinsText!.text);
        Assert.True(menu.carUpgradeButton!.activeInHierarchy);
        Assert.True(menu.goButton!.interactable);
        Assert.Same(menu.unlitWhite, menu.CarAttributes.flashMaterial);
        // Counts the cards against the level list itself, so adding a level does not break the
        // test.
        Assert.Equal(LevelsHolder.Instance.levels.Length, Object.FindObjectsOfType<LevelButtonAttributes>().Length);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Browsing_to_a_sold_car_and_buying_it_through_the_scene_buttons_makes_it_the_players()
    {
        // The balance is exactly the price, so the zero left after the purchase shows that the
        // full price was taken.
        var price = GameBalance.Instance.CarsData[1].carPrice;
        Open(s => s.coins = price);

        Tap("Next Car");
        var menu = MainMenuUI.Instance!;
        Assert.Equal(1, menu.CarAttributes!.CarIndex);
        // Browsing puts the car on show without owning it, and the go button stays disabled until
        // it is bought.
        Assert.False(menu.goButton!.interactable);
        Assert.Equal(CarsHolderScriptable.Instance.cars[1].definition!.ToUpperInvariant(), Object.FindObjectOfType<GarageCarName>()!.nameText!.text);
        Tap("Buy Car");

        Assert.Equal(0, SaveDataManager.SaveData.coins);
        Assert.Equal(1, SaveDataManager.SaveData.currentValidCarIndex);
        Assert.True(menu.goButton.interactable);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Go_starts_the_newest_owned_level_of_this_build()
    {
        Open();
        Tap("Go");
        // The load requested by the button needs a frame before the active scene changes.
        host.Step();
        Assert.Equal(LevelsHolder.Instance.levels[0].buildIndex, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void The_keyboard_alone_reaches_the_next_car_arrow_and_enter_shows_the_next_car()
    {
        Open();
        var events = EventSystem.current!;
        var path = new List<string?>();
        // The route doubles back: up undoes down and left undoes the second right, ending on the
        // arrow that enter will press.
        foreach (var key in new[] { "right", "right", "down", "up", "left" })
        {
            host.Input.Tap(key);
            host.Step(2);
            path.Add(events.currentSelectedGameObject?.name);
        }
        Assert.Equal(["Next Car", "Upgrade Car", "Mode Single Player", "Upgrade Car", "Next Car"], path);
        Assert.True(events.focusRingVisible);
        // Moving the focus onto the arrow must not press it, so the first car is still selected
        // here.
        Assert.Equal(0, SaveDataManager.SaveData.selectedCarIndex);

        host.Input.Tap("return");
        host.Step(3);
        Assert.Equal(1, SaveDataManager.SaveData.selectedCarIndex);
        Assert.Equal(1, MainMenuUI.Instance!.CarAttributes!.CarIndex);
        // Focus stays on the arrow after the press, so pressing enter again could browse further.
        Assert.Equal("Next Car", events.currentSelectedGameObject?.name);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_options_screen_opened_with_enter_keeps_the_focus_until_its_close_button_hands_it_back()
    {
        Open();
        var events = EventSystem.current!;
        // Only the end of this route matters. The name check below fails if a layout change makes
        // the keys land elsewhere.
        foreach (var key in new[] { "up", "right", "up", "right" })
        {
            host.Input.Tap(key);
            host.Step(2);
        }
        var optionsButton = events.currentSelectedGameObject!;
        Assert.Equal(MainMenuScene.OptionsButtonName, optionsButton.name);
        host.Input.Tap("return");
        host.Step(3);

        var panel = Object.FindObjectOfType<OptionsUI>()!.transform;
        Assert.True(panel.gameObject.activeInHierarchy);
        var visited = new List<Transform>();
        // Wander, then go all the way down: the close button is the lowest.
        foreach (var key in "down down left down down left right up down down down down down down".Split(' '))
        {
            // Recorded before the key is pressed, so the first entry is the focus the screen
            // opened with. The focus after the last key is checked by name below.
            visited.Add(events.currentSelectedGameObject!.transform);
            host.Input.Tap(key);
            host.Step(2);
        }
        Assert.All(visited, t => Assert.True(t.IsChildOf(panel), $"{t.name} is outside the options screen"));
        Assert.Equal(OptionsPanel.CloseButtonName, events.currentSelectedGameObject!.name);

        host.Input.Tap("return");
        host.Step(3);
        Assert.False(panel.gameObject.activeInHierarchy);
        // Compares the object itself and not its name, so focus must return to the very button
        // that opened the screen.
        Assert.Same(optionsButton, events.currentSelectedGameObject);
        Assert.True(events.focusRingVisible);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_options_button_opens_the_options_screen_clear_of_the_banner_and_closing_it_brings_the_banner_back()
    {
        Open();
        ((ScriptedAdMediation)PlatformServices.Ads).CompleteInitialization();
        // Ad start-up has just been completed by hand, and the menu gets two frames to show its
        // banner. The banner must be seen first, or its absence under the options screen would
        // prove nothing.
        host.Step(2);
        var ads = MaxAdsManager.instance!;
        Assert.True(PlatformServices.Ads.IsBannerShown(ads.bannerAdUnitId), "the menu shows no banner");

        Tap(MainMenuScene.OptionsButtonName);
        host.Step(2);
        Assert.True(GameObject.Find(OptionsPanel.RootName)!.activeInHierarchy);
        Assert.False(PlatformServices.Ads.IsBannerShown(ads.bannerAdUnitId));

        Tap(OptionsPanel.CloseButtonName);
        host.Step(2);
        Assert.Null(GameObject.Find(OptionsPanel.RootName));
        Assert.True(PlatformServices.Ads.IsBannerShown(ads.bannerAdUnitId));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_recording_mode_is_offered_only_with_the_testers_setting_and_solo_or_a_closed_lobby_takes_the_mode_back(bool debugTools)
    {
        // The build setting and the mode are both set before the menu loads, because the menu
        // decides while opening whether to offer recording and whether to keep the mode.
        BuildSettings.Current = new BuildSettings { debugTools = debugTools };
        GameManager.GameMode = GameMode.RecordGhosts;
        Open();

        var record = GameObject.Find(MainMenuScene.RecordModeButtonName);
        Assert.Equal(debugTools, record is not null);
        // A mode this menu does not offer falls back to single player; an offered one stays.
        Assert.Equal(debugTools ? GameMode.RecordGhosts : GameMode.SinglePlayer, GameManager.GameMode);

        // The ghost match opens its lobby; closed without a match, the mode before it comes back.
        var before = GameManager.GameMode;
        Tap(MainMenuScene.GhostModeButtonName);
        Assert.Equal(GameMode.Ghosts, GameManager.GameMode);
        var lobby = Object.FindObjectOfType<LobbyPanel>()!;
        Assert.True(lobby.IsOpen);
        // Closed directly and without a match, so the mode from before the lobby must return:
        // recording with the testers' setting, single player without it.
        lobby.Close();
        Assert.Equal(before, GameManager.GameMode);
        Tap("Mode Single Player");
        Assert.Equal(GameMode.SinglePlayer, GameManager.GameMode);
        // Without the testers' setting there is no recording button to tap, so that case ends
        // here.
        if (record is null) return;
        Tap(MainMenuScene.RecordModeButtonName);
        Assert.Equal(GameMode.RecordGhosts, GameManager.GameMode);
    }
}
