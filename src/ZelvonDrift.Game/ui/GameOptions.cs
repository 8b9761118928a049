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
}
