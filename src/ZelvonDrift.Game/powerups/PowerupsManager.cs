using ZelvonDrift.Visuals;

namespace ZelvonDrift.Powerups;

/// <summary>The pre-run powerup offer (outline: behaviour to come).</summary>
public class PowerupsManager : MonoBehaviour
{
    public static PowerupsManager? Instance;

    [ResetOnHostStart]
    private static void ResetStatics() => Instance = null;

    public Powerup[] powerups = [];
    public UIEvent[] powerupCallbacks = [];
    public GameObject? powerupsPanel;
    public CameraBlurController? blurController;
    public Text? powerupCountText;
    public Text? minusOnePowerupText;
    public Image? timerFill;
    public float timeout = 4f;
    public float timer;
    public bool runTimer;

    public void ShowPowerupSelection(Action? finishCallback) => finishCallback?.Invoke();

    public void BUTTON_SelectPowerup(int index) { }

    public void BUTTON_SkipPowerups() { }
}
