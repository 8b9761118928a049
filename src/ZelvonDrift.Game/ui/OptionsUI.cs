using ZelvonDrift.Car;
using ZelvonDrift.Progression;

namespace ZelvonDrift.UI;

/// <summary>
/// The options screen: the sound switch bound to the save record and the master volume, plus the desktop's own
/// choices: the control scheme of the next run, camera shake, and the language. Switches show the stored state
/// when the screen starts without writing it back.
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
        GameEvents.LanguageChanged += UpdateLanguageButtons;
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
        GameEvents.LanguageChanged -= UpdateLanguageButtons;
    }

    /// <summary>Shows the screen over whatever is under it.</summary>
    public void Open() => gameObject.SetActive(true);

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
        var stored = GameOptions.StoredWindowSize();
        for (var i = 0; i < windowSizeButtons.Length && i < GameOptions.WindowSizes.Length; i++) Paint(windowSizeButtons[i], stored == GameOptions.WindowSizes[i]);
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
