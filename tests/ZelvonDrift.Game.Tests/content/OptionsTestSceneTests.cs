/*
 * Drives the options screen through simulated mouse and key input and checks what reaches the
 * widgets, the save data and the stored settings. The constructor loads the scene and finds the
 * one OptionsUI that the tests share; xUnit builds a new instance for each test, so each starts
 * from its own host. Click turns a component into a press and release at its centre, Press taps a
 * key, and KeyText and ClickRow look up a row of the key page by its action. The key tests must
 * open that page from the main page before they use its rows.
 */
using ZelvonDrift.Car;
using ZelvonDrift.Content;
using ZelvonDrift.Progression;
using ZelvonDrift.UI;

namespace ZelvonDrift.Game.Tests.Content;

/// <summary>The options screen played with the pointer, as a player would, in its look-at scene.</summary>
public sealed class OptionsTestSceneTests : IDisposable
{
    /// <summary>
    /// Field initializers run in the order written, so the host exists before capturing starts, and
    /// the capture is already on when the constructor loads the scene.
    /// </summary>
    private readonly GameTestHost host = new(scenes: GameScenes.Catalog());
    private readonly LogCapture log = Debug.Capture();
    private readonly OptionsUI options;
    private readonly Vector3[] corners = new Vector3[4];

    public OptionsTestSceneTests()
    {
        host.Host.LoadFirstScene(OptionsTestScene.Name);
        host.Step(2);
        options = Object.FindObjectOfType<OptionsUI>()!;
    }

    /// <summary>
    /// Torn down in the reverse of the order they were made.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Corners 0 and 2 are diagonal, so their average is the middle: (10, 20) and (50, 40) give
    /// (30, 30). The corners array is reused, so each call overwrites the last result.
    /// </summary>
    private Vector2 Centre(Component target)
    {
        ((RectTransform)target.transform).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
    }

    /// <summary>
    /// The press and the release each get their own frame, so the interface sees the button down
    /// before it sees it up. The target is found by position, so it must be on screen and
    /// uncovered.
    /// </summary>
    private void Click(Component target)
    {
        host.Input.Click(Centre(target));
        host.Step();
        host.Input.MouseUp();
        host.Step();
    }

    [Fact]
    public void Clicking_the_switches_and_a_scheme_stores_them_and_mutes_the_game()
    {
        Click(options.soundsToggle!);
        // Both are checked together because the switch has to change the stored setting and also
        // silence the listener at once.
        Assert.Equal((false, 0f), (SaveDataManager.SaveData.sounds, AudioListener.volume));
        Assert.False(options.soundsToggle!.value);

        Click(options.cameraShakeToggle!);
        Assert.False(GameOptions.CameraShake);

        // The scheme buttons are indexed by the numeric value of InputType, so their order has to
        // follow the enum.
        Click(options.controlSchemeButtons[(int)InputType.Slider]!);
        Assert.Equal(InputType.Slider, GameOptions.ControlScheme);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_press_dragged_off_the_switch_shrinks_it_then_eases_back_and_changes_nothing()
    {
        var toggle = options.soundsToggle!;
        var rest = toggle.transform.localScale;
        host.Input.SetMousePosition(Centre(toggle));
        host.Input.MouseDown();
        host.Step(10);
        Assert.True(toggle.transform.localScale.X < rest.X * 0.95f);

        // The pointer leaves the switch while still held and the release lands near the corner of
        // the screen, so no click may be counted.
        host.Input.SetMousePosition(new Vector2(2f, 2f));
        host.Step();
        host.Input.MouseUp();
        host.Step(12);

        // This is an exact comparison, so within the 12 frames the easing must land on the resting
        // scale and not just come near it.
        Assert.Equal(rest, toggle.transform.localScale);
        Assert.True(toggle.value);
        Assert.True(SaveDataManager.SaveData.sounds);
    }

    [Fact]
    public void Close_hides_the_panel_and_the_button_under_it_opens_it_again()
    {
        Click(Object.FindObjectsOfType<Button>().First(b => b.gameObject.name == OptionsPanel.CloseButtonName));
        Assert.False(options.gameObject.activeSelf);

        Click(Object.FindObjectsOfType<Button>().First(b => b.gameObject.name == OptionsTestScene.OpenButtonName));
        Assert.True(options.gameObject.activeSelf);
    }

    private Button Named(string name) => Object.FindObjectsOfType<Button>().First(b => b.gameObject.name == name);

    /// <summary>
    /// keyTexts and keyButtons run parallel to KeyBindings.Actions. An action missing from that
    /// array gives index -1, and the lookup throws.
    /// </summary>
    private Text KeyText(string action) => options.keyTexts[Array.IndexOf(KeyBindings.Actions, action)]!;

    private void ClickRow(string action) => Click(options.keyButtons[Array.IndexOf(KeyBindings.Actions, action)]!);

    private void Press(string key)
    {
        host.Input.Tap(key);
        host.Step(2);
    }

    [Fact]
    public void A_row_clicked_waits_for_a_key_binds_it_swaps_a_taken_one_and_escape_cancels()
    {
        Click(Named(OptionsPanel.KeysButtonName));
        Assert.True(options.keysPage!.activeSelf);
        Assert.False(options.mainPage!.activeSelf);
        Assert.Equal("W", KeyText(KeyBindings.Throttle).text);

        // The row shows its prompt until a key arrives; the key name is kept in lower case as "i"
        // and shown as "I", and the binding is also written to PlayerPrefs.
        ClickRow(KeyBindings.Throttle);
        Assert.Equal("PRESS A KEY", KeyText(KeyBindings.Throttle).text);
        Press("i");
        Assert.Equal(("i", "I"), (KeyBindings.KeyName(KeyBindings.Throttle), KeyText(KeyBindings.Throttle).text));
        Assert.Equal("i", PlayerPrefs.GetString(KeyBindings.SettingsKey(KeyBindings.Throttle)));

        // "d" belongs to steering right, so the two actions trade keys: left now shows D and right
        // takes over A. No action is left without a key.
        ClickRow(KeyBindings.SteerLeft);
        Press("d");
        Assert.Equal(("D", "A"), (KeyText(KeyBindings.SteerLeft).text, KeyText(KeyBindings.SteerRight).text));

        // An arrow always drives: asked again; Escape then gives up and the key stays.
        ClickRow(KeyBindings.Rewind);
        Press("up");
        Assert.Equal("KEY IN USE", KeyText(KeyBindings.Rewind).text);
        Press("escape");
        // A capturingIndex of -1 means that no row is waiting for a key.
        Assert.Equal(("r", "R", -1), (KeyBindings.KeyName(KeyBindings.Rewind), KeyText(KeyBindings.Rewind).text, options.capturingIndex));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void An_arrow_that_answers_a_prompt_opened_from_the_keyboard_leaves_the_focus_on_the_waiting_row()
    {
        Click(Named(OptionsPanel.KeysButtonName));
        var row = options.keyButtons[Array.IndexOf(KeyBindings.Actions, KeyBindings.Brake)]!;
        // Selects the row directly in place of a click, so that the prompt is then opened from the
        // keyboard by "return".
        EventSystem.current!.SetSelectedGameObject(row.gameObject);
        Press("down"); // the ring shows on the row
        Press("return");
        Assert.Equal(Array.IndexOf(KeyBindings.Actions, KeyBindings.Brake), options.capturingIndex);

        // Throttle's arrow: taken, so the prompt asks again, and the focus must not climb to the row above.
        Press("up");

        Assert.Equal((Array.IndexOf(KeyBindings.Actions, KeyBindings.Brake), "KEY IN USE"), (options.capturingIndex, KeyText(KeyBindings.Brake).text));
        Assert.Same(row.gameObject, EventSystem.current.currentSelectedGameObject);
        // Escape ends the wait, and Brake still has "s" because the refused arrow was not stored.
        Press("escape");
        Assert.Equal("s", KeyBindings.KeyName(KeyBindings.Brake));
    }

    [Fact]
    public void A_key_that_also_clicks_the_waiting_row_binds_it_and_does_not_open_the_prompt_again()
    {
        Click(Named(OptionsPanel.KeysButtonName));
        var row = options.keyButtons[Array.IndexOf(KeyBindings.Actions, KeyBindings.Throttle)]!;
        // As keyboard navigation would: the focused row clicks when its key is let go.
        row.gameObject.AddComponent<ButtonKeyBinding>().keys.Add("return");
        ClickRow(KeyBindings.Throttle);

        // This one key both answers the prompt and, when let go, clicks the focused row. The extra
        // frames give that click time to arrive, and capturingIndex must still be -1 afterwards.
        Press("return");
        host.Step(2);

        Assert.Equal(("return", -1), (KeyBindings.KeyName(KeyBindings.Throttle), options.capturingIndex));
        Assert.Equal("Return", KeyText(KeyBindings.Throttle).text);
    }

    [Fact]
    public void The_defaults_button_restores_every_key_and_back_returns_to_the_switches()
    {
        Click(Named(OptionsPanel.KeysButtonName));
        ClickRow(KeyBindings.Handbrake);
        Press("left shift");
        Assert.Equal("Left Shift", KeyText(KeyBindings.Handbrake).text);
        // Waiting on a row when the page closes: the prompt is dropped, not carried to the next visit.
        ClickRow(KeyBindings.Brake);

        // Brake is still waiting at this point, so its text must go from the prompt back to S as
        // the defaults return.
        Click(Named(OptionsPanel.KeysResetButtonName));
        Assert.Equal(("space", "Space", "S"), (KeyBindings.KeyName(KeyBindings.Handbrake), KeyText(KeyBindings.Handbrake).text, KeyText(KeyBindings.Brake).text));
        // Restoring a default removes the stored entry; it does not write "space" over it.
        Assert.False(PlayerPrefs.HasKey(KeyBindings.SettingsKey(KeyBindings.Handbrake)));

        ClickRow(KeyBindings.Brake);
        Click(Named(OptionsPanel.KeysBackButtonName));
        Assert.True(options.mainPage!.activeSelf);
        Assert.False(options.keysPage!.activeSelf);
        // If the prompt had outlived the page, this press would bind "k" to Brake.
        Press("k");
        Assert.Equal("s", KeyBindings.KeyName(KeyBindings.Brake));

        // Opened again, the screen starts on its first page.
        Click(Named(OptionsPanel.KeysButtonName));
        options.BUTTON_Close();
        options.Open();
        Assert.True(options.mainPage.activeSelf && !options.keysPage.activeSelf);
    }

    [Fact]
    public void The_key_page_reads_right_to_left_in_arabic_with_its_prompt_in_arabic()
    {
        Click(options.languageButtons[LocalizationResource.RightToLeftLanguageIndex]!);
        Click(Named(OptionsPanel.KeysButtonName));
        var row = options.keyButtons[0]!.GetComponent<RectTransform>()!;
        // In the right-to-left layout the first row's button sits at a negative x offset.
        Assert.True(row.anchoredPosition.X < 0f);

        ClickRow(KeyBindings.Throttle);
        // The expected text passes through the same shaper as the label, because the joined Arabic
        // letter forms differ from the raw translation.
        Assert.Equal(ZelvonTools.ArabicShaper.Fix(LocalizationResource.FindText(OptionsUI.PressKeyText)!.GetText()), KeyText(KeyBindings.Throttle).text);
        Assert.Empty(log.Errors);
    }
}
