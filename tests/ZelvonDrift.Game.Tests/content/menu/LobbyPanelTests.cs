/*
 * Drives the ghost-match lobby of the main menu with simulated pointer, keyboard and gamepad input
 * and checks its focus, texts, match state and the game mode left behind. A test starts with Open,
 * which loads the menu, sets the balance and clicks the ghost button. The input helpers then step
 * a few frames before returning, so assertions see the result of the input. The save record, game
 * mode and current language are static state, read and written here without passing through the
 * host.
 */
using ZelvonDrift.Content;
using ZelvonDrift.Content.Menu;
using ZelvonDrift.Ghosts;
using ZelvonDrift.Progression;
using ZelvonDrift.Session;
using ZelvonDrift.UI;

namespace ZelvonDrift.Game.Tests.Content.Menu;

/// <summary>The lobby panel as the player meets it on the main menu: pointer, keys and the mode it leaves behind.</summary>
public sealed class LobbyPanelTests : IDisposable
{
    private readonly GameTestHost host = new(scenes: GameScenes.Catalog());
    private readonly LogCapture log = Debug.Capture();
    private readonly AutopilotPointer pointer = new();

    /// <summary>
    /// Runs after the field initialisers, so the host already exists when the game is put offline,
    /// and before any scene is loaded.
    /// </summary>
    public LobbyPanelTests() => NetworkAccess.Offline = true;

    public void Dispose()
    {
        // Released in the reverse of the order they were created, so the capture closes while its
        // host still exists.
        log.Dispose();
        host.Dispose();
    }

    private LobbyPanel Open(int coins)
    {
        host.Host.LoadFirstScene(MainMenuScene.Name);
        host.Step(20);
        // Set after the menu has loaded but before the click, so the lobby opens on this balance.
        SaveDataManager.SaveData.coins = coins;
        Click(GameObject.Find(MainMenuScene.GhostModeButtonName)!);
        var panel = Object.FindObjectOfType<LobbyPanel>()!;
        Assert.True(panel.IsOpen, "the ghost-match button did not open the lobby");
        return panel;
    }

    private void Click(GameObject target)
    {
        // The click reports whether it could be made, so a hidden or covered target fails here by
        // name instead of in a later assertion.
        Assert.True(pointer.Click(host.Input, (RectTransform)target.transform), $"{target.name} cannot be clicked");
        host.Step(3);
    }

    // A spot on the dimmed backdrop beside the card.
    private void ClickBackdrop()
    {
        // On a 1920 by 1080 screen this is (96, 540), far to the left at half height.
        var spot = new Vector2(Screen.width * 0.05f, Screen.height * 0.5f);
        // The raw click below does not check what it hits. Without this guard, a layout that put
        // something else here would make the backdrop tests misleading.
        Assert.True(AutopilotPointer.Reaches(spot, (RectTransform)GameObject.Find(LobbyPanel.BackgroundName)!.transform), "the backdrop is not under the spot");
        host.Input.Click(spot);
        host.Step(3);
    }

    [Fact]
    public void The_ghost_button_opens_the_lobby_in_ghost_mode_and_the_backdrop_closes_it_back_to_single_player()
    {
        var panel = Open(300);
        Assert.Equal(GameMode.Ghosts, GameManager.GameMode);
        // The menu under the lobby takes no clicks.
        Assert.False(pointer.CanClick((RectTransform)GameObject.Find("Go")!.transform));
        Assert.Null(GameObject.Find("Soon Badge"));
        // A click on the card is not a click on the backdrop.
        Click(GameObject.Find(LobbyPanel.NextButtonName)!);
        Assert.True(panel.IsOpen);

        ClickBackdrop();
        Assert.False(panel.IsOpen);
        Assert.Equal(GameMode.SinglePlayer, GameManager.GameMode);
        Assert.True(pointer.CanClick((RectTransform)GameObject.Find("Go")!.transform));
        Assert.Empty(log.Errors);
    }

    // Esc on the keyboard, or the gamepad's east button.
    private void Back(bool gamepad)
    {
        // A key needs one tap, while the gamepad must first be connected and its button held for a
        // frame and then released.
        if (!gamepad)
        {
            host.Input.Tap("escape");
            host.Step(2);
            return;
        }
        host.Input.SetGamepadConnected();
        host.Input.HoldGamepadButton(GamepadButton.East);
        host.Step();
        host.Input.ReleaseGamepadButton(GamepadButton.East);
        host.Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void While_queuing_neither_the_backdrop_the_close_button_nor_back_close_the_lobby_and_after_cancel_back_does(bool gamepad)
    {
        var panel = Open(300);
        // Fixes the random sequence before queuing, so draws from it repeat from run to run.
        Random.InitState(7);
        Click(GameObject.Find(LobbyPanel.PlayButtonName)!);
        var lobby = panel.manager!;
        Assert.Equal(MatchState.Queue, lobby.state);

        // Both ways out are tried before anything is asserted. The lobby must still be open and
        // queued after the two together.
        ClickBackdrop();
        Back(gamepad);
        Assert.False(panel.closeButton!.interactable);
        Assert.True(panel.IsOpen);
        Assert.Equal(MatchState.Queue, lobby.state);

        Click(GameObject.Find(LobbyPanel.CancelButtonName)!);
        Assert.Equal(MatchState.PreMatch, lobby.state);
        Assert.True(panel.closeButton.interactable);
        Back(gamepad);
        Assert.False(panel.IsOpen);
        Assert.Equal(GameMode.SinglePlayer, GameManager.GameMode);
        // Queuing and then cancelling leaves the balance as it was.
        Assert.Equal(300, SaveDataManager.SaveData.coins);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_keys_stay_inside_the_lobby_enter_queues_and_enter_again_cancels()
    {
        var panel = Open(300);
        var events = EventSystem.current!;
        var root = panel.transform;
        var visited = new List<string>();
        // Focus is read two frames after each key. The route must start and end on the play
        // button, while the two arrows may come at any point between.
        foreach (var key in "down left left right right right up down down".Split(' '))
        {
            host.Input.Tap(key);
            host.Step(2);
            var focus = events.currentSelectedGameObject!;
            Assert.True(focus.transform.IsChildOf(root), $"{key} took the focus to {focus.name}, outside the lobby");
            visited.Add(focus.name);
        }
        Assert.Equal(LobbyPanel.PlayButtonName, visited[0]);
        Assert.Contains(LobbyPanel.PreviousButtonName, visited);
        Assert.Contains(LobbyPanel.NextButtonName, visited);
        Assert.Equal(LobbyPanel.PlayButtonName, visited[^1]);

        host.Input.Tap("return");
        host.Step(3);
        Assert.Equal(MatchState.Queue, panel.manager!.state);
        // Queuing changes what can be focused, so the cancel button is reached with a fresh key
        // press before enter is used again.
        host.Input.Tap("down");
        host.Step(2);
        Assert.Equal(LobbyPanel.CancelButtonName, events.currentSelectedGameObject?.name);
        host.Input.Tap("return");
        host.Step(3);
        Assert.Equal(MatchState.PreMatch, panel.manager.state);
        Assert.True(panel.IsOpen);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_lobby_texts_come_in_every_language_and_arabic_is_shaped()
    {
        var panel = Open(0);
        var title = GameObject.Find("Lobby Title Face")!.GetComponent<Text>()!;
        var english = title.text;
        Assert.Equal("GHOST MATCH", english);
        var seen = new HashSet<string> { english };
        // Starts at 1 because the English title, index 0, is already in the set. Add returns false
        // for a repeated title, so a language that falls back to another one's text fails.
        for (var language = 1; language < LocalizationResource.Instance.Languages.Length; language++)
        {
            LocalizationResource.CurrentLanguageIndex = language;
            host.Step();
            Assert.True(seen.Add(title.text), $"language {language} shows \"{title.text}\" again");
        }
        // The loop ends on the last language, so the right-to-left one is selected explicitly
        // before its letters are checked.
        LocalizationResource.CurrentLanguageIndex = LocalizationResource.RightToLeftLanguageIndex;
        host.Step();
        // Shaped Arabic is written in presentation forms, not the plain letters of the source text.
        Assert.Contains(title.text, c => c is >= '\uFE70' and <= '\uFEFF');
        Assert.True(panel.IsOpen);
        Assert.Empty(log.Errors);
    }
}
