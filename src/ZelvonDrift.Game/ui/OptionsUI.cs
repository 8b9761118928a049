using ZelvonDrift.Car;
using ZelvonDrift.Progression;

namespace ZelvonDrift.UI;

/// <summary>
/// The options screen: the sound switch bound to the save record and the master volume, plus the desktop's own
/// choices: the control scheme of the next run, camera shake, the language, and a page of key bindings where a row's
/// button waits for the next key and binds it (Escape cancels). Switches show the stored state when the screen
/// starts without writing it back.
/// </summary>
public class OptionsUI : MonoBehaviour
{
    public ToggleButton? soundsToggle;
    public ToggleButton? cameraShakeToggle;
    public ToggleButton? fullscreenToggle;

    /// <summary>One button per entry of <see cref="GameOptions.WindowSizes"/>; the stored size is lit.</summary>
    public Button?[] windowSizeButtons = [];
    private readonly List<Action> sizeHandlers = [];

    /// <summary>One button per control scheme, indexed by <see cref="InputType"/>; the chosen one is lit.</summary>
    public Button?[] controlSchemeButtons = [];

    /// <summary>One button per language, indexed by language; the current one is lit.</summary>
    public Button?[] languageButtons = [];

    public Color selectedColor = new(1f, 0.62f, 0.10f, 1f);
    public Color unselectedColor = new(0.42f, 0.46f, 0.58f, 1f);

    private readonly List<Action> schemeHandlers = [];

    /// <summary>The page with the switches; the key page replaces it while open.</summary>
    public GameObject? mainPage;
    public GameObject? keysPage;

    /// <summary>One button per <see cref="KeyBindings.Actions"/> entry; its text shows the bound key.</summary>
    public Button?[] keyButtons = [];
    public Text?[] keyTexts = [];

    /// <summary>Largest size of the key texts.</summary>
    public int keyFontSize = 34;

    /// <summary>The row waiting for a key, or −1.</summary>
    public int capturingIndex = -1;

    /// <summary>The prompt of the waiting row: "options_press_key", or "options_key_taken" after a key another action keeps.</summary>
    public string promptKey = PressKeyText;

    public const string PressKeyText = "options_press_key";
    public const string KeyTakenText = "options_key_taken";

    private readonly KeyCapture capture = new();
    private int endedFrame = -10;
    private readonly List<Action> keyHandlers = [];

    protected override void Start()
    {
        if (soundsToggle is not null)
        {
            soundsToggle.onValueChanged += SoundsToggle_onValueChanged;
            soundsToggle.SetValue(SaveDataManager.SaveData.sounds);
        }
        if (cameraShakeToggle is not null)
        {
            cameraShakeToggle.onValueChanged += CameraShakeToggle_onValueChanged;
            cameraShakeToggle.SetValue(GameOptions.CameraShake);
        }
        if (fullscreenToggle is not null)
        {
            fullscreenToggle.onValueChanged += FullscreenToggle_onValueChanged;
            fullscreenToggle.SetValue(GameOptions.Fullscreen);
        }
        for (var i = 0; i < windowSizeButtons.Length && i < GameOptions.WindowSizes.Length; i++)
        {
            var (w, h) = GameOptions.WindowSizes[i];
            Action handler = () => SetWindowSize(w, h);
            sizeHandlers.Add(handler);
            windowSizeButtons[i]?.onClick.AddListener(handler);
        }
        for (var i = 0; i < controlSchemeButtons.Length; i++)
        {
            var scheme = (InputType)i;
            Action handler = () => SetControlScheme(scheme);
            schemeHandlers.Add(handler);
            controlSchemeButtons[i]?.onClick.AddListener(handler);
        }
        for (var i = 0; i < keyButtons.Length && i < KeyBindings.Actions.Length; i++)
        {
            var row = i;
            Action handler = () => BeginRebind(row);
            keyHandlers.Add(handler);
            keyButtons[i]?.onClick.AddListener(handler);
        }
        GameEvents.LanguageChanged += UpdateLanguageButtons;
        GameEvents.LanguageChanged += UpdateKeyTexts;
        UpdateKeyTexts();
        UpdateSchemeButtons();
        UpdateLanguageButtons();
        UpdateSizeButtons();
    }

    protected override void OnDestroy()
    {
        if (soundsToggle is not null) soundsToggle.onValueChanged -= SoundsToggle_onValueChanged;
        if (cameraShakeToggle is not null) cameraShakeToggle.onValueChanged -= CameraShakeToggle_onValueChanged;
        for (var i = 0; i < schemeHandlers.Count && i < controlSchemeButtons.Length; i++)
        {
            if (Object.IsAlive(controlSchemeButtons[i])) controlSchemeButtons[i]!.onClick.RemoveListener(schemeHandlers[i]);
        }
        schemeHandlers.Clear();
        if (fullscreenToggle is not null) fullscreenToggle.onValueChanged -= FullscreenToggle_onValueChanged;
        for (var i = 0; i < sizeHandlers.Count && i < windowSizeButtons.Length; i++)
        {
            if (Object.IsAlive(windowSizeButtons[i])) windowSizeButtons[i]!.onClick.RemoveListener(sizeHandlers[i]);
        }
        sizeHandlers.Clear();
        for (var i = 0; i < keyHandlers.Count && i < keyButtons.Length; i++)
        {
            if (Object.IsAlive(keyButtons[i])) keyButtons[i]!.onClick.RemoveListener(keyHandlers[i]);
        }
        keyHandlers.Clear();
        GameEvents.LanguageChanged -= UpdateLanguageButtons;
        GameEvents.LanguageChanged -= UpdateKeyTexts;
    }

    protected override void Update()
    {
        if (capturingIndex < 0) return;
        switch (capture.Poll(out var key))
        {
            case KeyCaptureResult.Captured:
                if (KeyBindings.Rebind(KeyBindings.Actions[capturingIndex], key) == RebindResult.Taken)
                {
                    // Keys that always do something else (the arrows, Escape): ask again.
                    promptKey = KeyTakenText;
                    capture.Begin();
                }
                else
                {
                    capturingIndex = -1;
                    endedFrame = Time.frameCount;
                }
                UpdateKeyTexts();
                break;
            case KeyCaptureResult.Canceled:
            case KeyCaptureResult.Idle:
                EndRebind();
                break;
        }
    }

    // An arrow pressed to answer the prompt must not also walk the focus off the waiting row.
    protected override void LateUpdate()
    {
        if (capturingIndex < 0 || capturingIndex >= keyButtons.Length || keyButtons[capturingIndex] is not { } row) return;
        var events = EventSystem.current;
        if (events?.currentSelectedGameObject is { } focused && !ReferenceEquals(focused, row.gameObject)) events.SetSelectedGameObject(row.gameObject);
    }

    // Closing the screen mid-prompt must not leave a row waiting for the next time it opens.
    protected override void OnDisable() => EndRebind();

    /// <summary>Shows the key page in place of the switches.</summary>
    public void BUTTON_OpenKeys()
    {
        mainPage?.SetActive(false);
        keysPage?.SetActive(true);
        UpdateKeyTexts();
    }

    public void BUTTON_CloseKeys()
    {
        EndRebind();
        keysPage?.SetActive(false);
        mainPage?.SetActive(true);
    }

    /// <summary>Every action back on its default key.</summary>
    public void BUTTON_ResetKeys()
    {
        EndRebind();
        KeyBindings.ResetToDefaults();
        UpdateKeyTexts();
    }

    /// <summary>Row <paramref name="index"/> waits for the next key; a second click on it gives up.</summary>
    public void BeginRebind(int index)
    {
        if ((uint)index >= (uint)KeyBindings.Actions.Length) return;
        // The key that answers a prompt can also click the focused row (keyboard navigation clicks on a key's press or
        // release): while waiting and just after, only a pointer click starts, moves or drops a prompt.
        if ((capturingIndex >= 0 || Time.frameCount - endedFrame <= 1) && !Input.GetMouseButtonUp(0)) return;
        if (capturingIndex == index)
        {
            EndRebind();
            return;
        }
        capturingIndex = index;
        promptKey = PressKeyText;
        capture.Begin();
        UpdateKeyTexts();
    }

    public void EndRebind()
    {
        capture.Cancel();
        if (capturingIndex < 0) return;
        capturingIndex = -1;
        endedFrame = Time.frameCount;
        UpdateKeyTexts();
    }

    private void UpdateKeyTexts()
    {
        var language = LocalizationResource.GetCurrentLanguage();
        for (var i = 0; i < keyTexts.Length && i < KeyBindings.Actions.Length; i++)
        {
            var text = keyTexts[i];
            if (!Object.IsAlive(text)) continue;
            var waiting = i == capturingIndex;
            text.text = waiting ? LocalizationResource.FindText(promptKey)?.GetText().TryFixArabic() ?? promptKey : KeyBindings.DisplayName(KeyBindings.Actions[i]);
            text.font = language.font;
            // One line within the button: a long prompt or key name ("Right Shift") shrinks, down to half size.
            text.fontSize = keyFontSize;
            var width = text.rectTransform.rect.width;
            while (width > 0f && text.fontSize > keyFontSize / 2 && text.preferredWidth > width) text.fontSize--;
            if (i < keyButtons.Length) Paint(keyButtons[i], waiting);
        }
    }

    /// <summary>Shows the screen over whatever is under it, on its first page.</summary>
    public void Open()
    {
        if (keysPage is not null) BUTTON_CloseKeys();
        gameObject.SetActive(true);
    }

    public void BUTTON_Close() => gameObject.SetActive(false);

    public void SoundsToggle_onValueChanged(bool state)
    {
        SaveDataManager.SaveData.sounds = state;
        AudioListener.volume = state ? 1f : 0f;
    }

    public void CameraShakeToggle_onValueChanged(bool state) => GameOptions.CameraShake = state;

    public void FullscreenToggle_onValueChanged(bool state) => GameOptions.SetFullscreen(state);

    /// <summary>Sizes the window at once (leaving full screen) and stores the size.</summary>
    public void SetWindowSize(int width, int height)
    {
        GameOptions.SetWindowSize(width, height);
        fullscreenToggle?.SetValue(GameOptions.Fullscreen);
        UpdateSizeButtons();
    }

    private void UpdateSizeButtons()
    {
        // Nothing stored yet: the window's own size is the one in use.
        var current = GameOptions.StoredWindowSize() ?? (Screen.width, Screen.height);
        for (var i = 0; i < windowSizeButtons.Length && i < GameOptions.WindowSizes.Length; i++) Paint(windowSizeButtons[i], current == GameOptions.WindowSizes[i]);
    }

    /// <summary>Stores the scheme the next spawned car uses (a car already driving keeps its own).</summary>
    public void SetControlScheme(InputType scheme)
    {
        GameOptions.ControlScheme = scheme;
        UpdateSchemeButtons();
    }

    private void UpdateSchemeButtons()
    {
        var current = (int)GameOptions.ControlScheme;
        for (var i = 0; i < controlSchemeButtons.Length; i++) Paint(controlSchemeButtons[i], i == current);
    }

    private void UpdateLanguageButtons()
    {
        var current = LocalizationResource.CurrentLanguageIndex;
        for (var i = 0; i < languageButtons.Length; i++) Paint(languageButtons[i], i == current);
    }

    private void Paint(Button? button, bool selected)
    {
        if (Object.IsAlive(button) && Object.IsAlive(button.targetGraphic)) button.targetGraphic.color = selected ? selectedColor : unselectedColor;
    }
}
