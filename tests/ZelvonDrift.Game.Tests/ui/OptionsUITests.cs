/*
 * Exercises the options screen together with GameOptions, the save record and the window it
 * controls. Open builds the panel under a bare canvas, and Click fires a button's handlers
 * directly, without pointer input. Tests set stored values before opening to see what the screen
 * shows, or click and then read back the store, the window and the button colours. The remaining
 * tests feed GameOptions bad stored values and expect a usable result plus a logged error that
 * names the setting.
 */
using ZelvonDrift.Car;
using ZelvonDrift.Content;
using ZelvonDrift.Progression;
using ZelvonDrift.UI;

namespace ZelvonDrift.Game.Tests.UI;

public sealed class OptionsUITests : IDisposable
{
    /// <summary>
    /// Created before the host, so errors logged while the host starts are captured too.
    /// </summary>
    private readonly LogCapture log = Debug.Capture();
    private readonly GameTestHost host = new();
    private readonly RectTransform root;

    public OptionsUITests()
    {
        var canvas = new GameObject("canvas", typeof(RectTransform)).AddComponent<Canvas>();
        root = canvas.rectTransform;
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// The step lets the new components start, after which the switches and buttons show the stored
    /// settings. Anything that should be visible at opening must be set before this call.
    /// </summary>
    private OptionsUI Open()
    {
        var options = OptionsPanel.Build(root);
        host.Step();
        return options;
    }

    /// <summary>
    /// A button missing from the panel throws here, which fails the test at the click.
    /// </summary>
    private static void Click(Button? button) => button!.onClick.Invoke();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_sound_switch_shows_the_saved_flag_without_writing_it_back_or_touching_the_volume(bool saved)
    {
        SaveDataManager.SaveData.sounds = saved;
        // A volume that is neither muted nor full, so a write of 0 or 1 while the screen opens
        // would show.
        AudioListener.volume = 0.4f;
        var options = Open();

        Assert.Equal(saved, options.soundsToggle!.value);
        Assert.Equal(saved, SaveDataManager.SaveData.sounds);
        Assert.Equal(0.4f, AudioListener.volume);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Using_the_sound_switch_stores_the_flag_and_mutes_or_restores_the_master_volume()
    {
        var options = Open();
        Assert.True(options.soundsToggle!.value);

        Click(options.soundsToggle.button);
        Assert.Equal((false, 0f), (SaveDataManager.SaveData.sounds, AudioListener.volume));
        Click(options.soundsToggle.button);
        // Switching back on sets the master volume to 1.
        Assert.Equal((true, 1f), (SaveDataManager.SaveData.sounds, AudioListener.volume));
    }

    [Fact]
    public void A_destroyed_screen_leaves_the_save_record_alone_when_its_switch_is_used()
    {
        var options = Open();
        var toggle = options.soundsToggle!;
        // Removes the screen component but not its object, so the toggle survives and can still be
        // used. Its flip must no longer reach the save record, which stays at true.
        Object.Destroy(options);
        host.Step();
        toggle.Toggle();
        Assert.True(SaveDataManager.SaveData.sounds);
    }

    [Fact]
    public void The_camera_shake_switch_shows_and_stores_the_setting()
    {
        // Set before opening, so the switch must start as off and one click turns the setting on.
        GameOptions.CameraShake = false;
        var options = Open();
        Assert.False(options.cameraShakeToggle!.value);

        Click(options.cameraShakeToggle.button);
        Assert.True(GameOptions.CameraShake);
        Assert.Equal(1, PlayerPrefs.GetInt(GameOptions.CameraShakeKey));
    }

    [Theory]
    [InlineData(InputType.Keyboard)]
    [InlineData(InputType.LeftRight)]
    [InlineData(InputType.Slider)]
    public void A_scheme_button_stores_its_scheme_and_only_it_is_lit(InputType scheme)
    {
        var options = Open();
        Click(options.controlSchemeButtons[(int)scheme]);

        Assert.Equal(scheme, GameOptions.ControlScheme);
        // The fallback of -1 matches no scheme, so a setting that was never written cannot pass
        // for the scheme numbered 0.
        Assert.Equal((int)scheme, PlayerPrefs.GetInt(GameOptions.ControlSchemeKey, -1));
        // Buttons are indexed by the scheme's number, so exactly one position may carry the
        // selected colour.
        for (var i = 0; i < options.controlSchemeButtons.Length; i++)
            Assert.Equal(i == (int)scheme ? options.selectedColor : options.unselectedColor, options.controlSchemeButtons[i]!.targetGraphic!.color);
    }

    [Fact]
    public void A_language_button_switches_the_language_lights_itself_and_the_screen_reads_right_to_left_in_arabic()
    {
        var options = Open();
        Assert.Equal(LocalizationResource.Instance.Languages.Length, options.languageButtons.Length);
        var title = root.GetComponentsInChildren<Text>().First(t => t.gameObject.name == "Options Title Face");
        Assert.Equal("OPTIONS", title.text);
        host.Step();

        Click(options.languageButtons[1]);

        Assert.Equal(1, SaveDataManager.SaveData.CurrentLanguageIndex);
        // Read straight after the click with no step between: a switch re-renders the title at
        // once. The expected text is the shaped form, since the raw letters are not what is
        // displayed.
        Assert.Equal(ZelvonTools.ArabicShaper.Fix("الإعدادات"), title.text);
        // Guards the check above, which would also pass if the shaper returned its input
        // unchanged.
        Assert.NotEqual("الإعدادات", title.text);
        Assert.Equal(options.selectedColor, options.languageButtons[1]!.targetGraphic!.color);
        Assert.Equal(options.unselectedColor, options.languageButtons[0]!.targetGraphic!.color);
    }

    [Fact]
    public void In_arabic_the_rows_mirror_labels_right_switches_left_and_back_for_another_language()
    {
        var options = Open();
        var sound = options.soundsToggle!.GetComponent<RectTransform>()!;
        var label = root.GetComponentsInChildren<Text>().First(t => t.gameObject.name == "Sound Label Face");
        var english = options.languageButtons[0]!.GetComponent<RectTransform>()!;
        var (switchX, buttonX) = (sound.anchoredPosition.X, english.anchoredPosition.X);
        // The switch must start right of centre and the button left of it, or a change of sign
        // would prove nothing about mirroring.
        Assert.True(switchX > 0f && buttonX < 0f);

        Click(options.languageButtons[1]);
        Assert.Equal((-switchX, -buttonX, TextAnchor.MiddleRight), (sound.anchoredPosition.X, english.anchoredPosition.X, label.alignment));

        // Goes to a language other than the first, so the layout must return for any left-to-right
        // language tried here, not just for English.
        Click(options.languageButtons[2]);
        Assert.Equal((switchX, buttonX, TextAnchor.MiddleLeft), (sound.anchoredPosition.X, english.anchoredPosition.X, label.alignment));
    }

    [Fact]
    public void A_window_size_button_resizes_the_window_at_once_leaves_full_screen_and_is_stored()
    {
        var options = Open();
        // Nothing stored: the size the window opened with is the one lit.
        var opened = Array.IndexOf(GameOptions.WindowSizes, (Screen.width, Screen.height));
        Assert.True(opened >= 0, $"the test window {Screen.width}×{Screen.height} is not an offered size");
        Assert.Equal(options.selectedColor, options.windowSizeButtons[opened]!.targetGraphic!.color);
        // Full screen is entered first so that the size click has something to leave.
        Click(options.fullscreenToggle!.button);
        Assert.True(host.Renderer.Fullscreen && Screen.fullScreen && GameOptions.Fullscreen);

        Click(options.windowSizeButtons[1]);
        host.Step();

        Assert.Equal((1600, 900, false), (host.Renderer.Width, host.Renderer.Height, host.Renderer.Fullscreen));
        Assert.Equal((1600, 900), (Screen.width, Screen.height));
        Assert.False(options.fullscreenToggle.value);
        Assert.Equal((1600, 900), GameOptions.StoredWindowSize());
        Assert.Equal(options.selectedColor, options.windowSizeButtons[1]!.targetGraphic!.color);
        Assert.Equal(options.unselectedColor, options.windowSizeButtons[0]!.targetGraphic!.color);

        // On and off again: leaving full screen must return to the chosen 1600 by 900, not to the
        // size the window opened with.
        Click(options.fullscreenToggle.button);
        Click(options.fullscreenToggle.button);
        Assert.Equal((1600, 900, false), (host.Renderer.Width, host.Renderer.Height, host.Renderer.Fullscreen));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(0, 720)]
    [InlineData(1280, -5)]
    [InlineData(99999, 720)]
    public void A_stored_window_size_that_is_no_size_leaves_the_window_as_opened_with_an_error(int width, int height)
    {
        // A zero, a negative and an oversized number. In the second case the width is fine and
        // only the height is bad, which still rejects the pair.
        PlayerPrefs.SetInt(GameOptions.WindowWidthKey, width);
        PlayerPrefs.SetInt(GameOptions.WindowHeightKey, height);
        var before = (host.Renderer.Width, host.Renderer.Height);

        GameOptions.ApplyDisplay();

        Assert.Equal(before, (host.Renderer.Width, host.Renderer.Height));
        // The error names the width key whichever of the two numbers was wrong.
        Assert.Contains(log.Errors, e => e.Message.Contains(GameOptions.WindowWidthKey));
    }

    [Fact]
    public void Close_hides_the_screen_and_Open_shows_it_again()
    {
        var options = Open();
        options.BUTTON_Close();
        Assert.False(options.gameObject.activeSelf);
        // Close only deactivates the object, so the same instance can be opened again without a
        // rebuild.
        options.Open();
        Assert.True(options.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_scheme_that_is_no_scheme_reads_as_the_keyboard_with_an_error_naming_the_key(int stored)
    {
        PlayerPrefs.SetInt(GameOptions.ControlSchemeKey, stored);
        // The bad number is found on reading, so this line is also what logs the error checked
        // next.
        Assert.Equal(InputType.Keyboard, GameOptions.ControlScheme);
        Assert.Contains(log.Errors, e => e.Message.Contains(GameOptions.ControlSchemeKey) && e.Message.Contains(stored.ToString()));
    }

    [Fact]
    public void A_stored_camera_shake_that_is_not_0_or_1_reads_as_on_with_an_error_naming_the_key()
    {
        PlayerPrefs.SetInt(GameOptions.CameraShakeKey, 3);
        // Falls back to on instead of treating 3 as a flag; the message has to name the setting.
        Assert.True(GameOptions.CameraShake);
        Assert.Contains(log.Errors, e => e.Message.Contains(GameOptions.CameraShakeKey));
    }
}
