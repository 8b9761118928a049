using ZelvonDrift.Car;

namespace ZelvonDrift.UI;

/// <summary>
/// The desktop player's choices that the save record has no field for, kept in the settings store: the control
/// scheme the next car spawns with and whether the camera shakes on hits. A stored value that is not one of the
/// choices is reported and read as the default.
/// </summary>
public static class GameOptions
{
    public const string ControlSchemeKey = "Options_ControlScheme";
    public const string CameraShakeKey = "Options_CameraShake";
    public const InputType DefaultControlScheme = InputType.Keyboard;
    public const string FullscreenKey = "Options_Fullscreen";
    public const string WindowWidthKey = "Options_WindowWidth";
    public const string WindowHeightKey = "Options_WindowHeight";
    public const int LargestWindowSide = 16384;

    /// <summary>The window sizes the options screen offers.</summary>
    [AppLifetime("constant table of window sizes")]
    public static readonly (int width, int height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080)];

    public static InputType ControlScheme
    {
        get
        {
            var stored = PlayerPrefs.GetInt(ControlSchemeKey, (int)DefaultControlScheme);
            if (Enum.IsDefined((InputType)stored)) return (InputType)stored;
            Debug.LogError($"Settings store: \"{ControlSchemeKey}\" is {stored}, not a control scheme (0 Keyboard, 1 LeftRight, 2 Slider); {DefaultControlScheme} is used");
            return DefaultControlScheme;
        }
        set => PlayerPrefs.SetInt(ControlSchemeKey, Enum.IsDefined(value) ? (int)value : (int)DefaultControlScheme);
    }

    public static bool CameraShake
    {
        get
        {
            var stored = PlayerPrefs.GetInt(CameraShakeKey, 1);
            if (stored is 0 or 1) return stored == 1;
            Debug.LogError($"Settings store: \"{CameraShakeKey}\" is {stored}, not 0 (off) or 1 (on); on is used");
            return true;
        }
        set => PlayerPrefs.SetInt(CameraShakeKey, value ? 1 : 0);
    }

    /// <summary>Fills the screen with the window or gives it back its stored size, at once, and stores the choice.</summary>
    public static void SetFullscreen(bool fullscreen)
    {
        PlayerPrefs.SetInt(FullscreenKey, fullscreen ? 1 : 0);
        var (w, h) = StoredWindowSize() ?? WindowSizes[0];
        Screen.SetResolution(w, h, fullscreen);
    }

    public static bool Fullscreen => PlayerPrefs.GetInt(FullscreenKey, 0) == 1;

    /// <summary>Sizes the window at once (it leaves full screen) and stores the size.</summary>
    public static void SetWindowSize(int width, int height)
    {
        if (width < 1 || height < 1 || width > LargestWindowSide || height > LargestWindowSide)
        {
            Debug.LogError($"GameOptions: a window of {width}×{height} is not a window size; the window is left as it is");
            return;
        }
        PlayerPrefs.SetInt(WindowWidthKey, width);
        PlayerPrefs.SetInt(WindowHeightKey, height);
        PlayerPrefs.SetInt(FullscreenKey, 0);
        Screen.SetResolution(width, height, false);
    }

    /// <summary>The stored window size, or null when none (or a broken one, reported) is stored.</summary>
    public static (int width, int height)? StoredWindowSize()
    {
        if (!PlayerPrefs.HasKey(WindowWidthKey) && !PlayerPrefs.HasKey(WindowHeightKey)) return null;
        var w = PlayerPrefs.GetInt(WindowWidthKey, 0);
        var h = PlayerPrefs.GetInt(WindowHeightKey, 0);
        if (w >= 1 && h >= 1 && w <= LargestWindowSide && h <= LargestWindowSide) return (w, h);
        Debug.LogError($"Settings store: \"{WindowWidthKey}\"/\"{WindowHeightKey}\" are {w}×{h}, not a window size; the window keeps its size");
        return null;
    }

    /// <summary>Puts the stored display choice in place when the game starts; nothing stored leaves the window as opened.</summary>
    public static void ApplyDisplay()
    {
        var size = StoredWindowSize();
        if (size is null && !PlayerPrefs.HasKey(FullscreenKey)) return;
        var (w, h) = size ?? (Screen.width, Screen.height);
        Screen.SetResolution(w, h, Fullscreen);
    }
}
