using System.Globalization;
using ZelvonDrift.Car;
using ZelvonDrift.Progression;
using ZelvonDrift.Visuals;

namespace ZelvonDrift.Powerups;

/// <summary>
/// The pre-run powerup offer: with powerups held, a panel over the blurred level counts down <see cref="timeout"/>
/// real seconds; choosing one spends it and applies it to the player's car, skipping or waiting starts the run without.
/// The finish callback runs exactly once, whichever ends the offer first.
/// </summary>
public class PowerupsManager : MonoBehaviour
{
    public static PowerupsManager? Instance;

    /// <summary>The pending finish callback; empty once it has run.</summary>
    public static event Action callback = static () => { };

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        Instance = null;
        callback = static () => { };
    }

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

    // One choice per offer: the panel stays up a moment after a choice, and a second press must not spend another.
    private bool chosen;

    /// <summary>A powerup was chosen in the offer now open (or last open).</summary>
    public bool powerupChosen => chosen;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void ShowPowerupSelection(Action? finishCallback)
    {
        callback = finishCallback ?? (static () => { });
        chosen = false;
        if (SaveDataManager.SaveData.powerups != 0)
        {
            runTimer = true;
            powerupsPanel?.SetActive(true);
            if (Object.IsAlive(blurController)) blurController.ToggleBlur(true);
            RefreshUI();
            return;
        }
        runTimer = false;
        timer = 0f;
        HidePowerupsPanel();
        InvokeCallbacks();
    }

    protected override void Update()
    {
        if (!runTimer) return;
        timer += Time.unscaledDeltaTime;
        if (Object.IsAlive(timerFill)) timerFill.fillAmount = timeout > 0f ? 1f - timer / timeout : 0f;
        if (timeout > timer) return;
        runTimer = false;
        timer = 0f;
        HidePowerupsPanel();
        InvokeCallbacks();
    }

    public void BUTTON_SkipPowerups()
    {
        runTimer = false;
        timer = 0f;
        HidePowerupsPanel();
        InvokeCallbacks();
    }

    public void BUTTON_SelectPowerup(int index)
    {
        if (!runTimer || chosen) return;
        if (index < 0 || index >= (powerups?.Length ?? 0) || powerups![index] is not { } powerup)
        {
            Debug.LogError($"PowerupsManager: no powerup at button {index} (the offer has {powerups?.Length ?? 0})");
            return;
        }
        var car = Object.IsAlive(CarMasterController.Instance) ? CarMasterController.Instance : null;
        if (car is null)
        {
            Debug.LogError("PowerupsManager: no player car to apply the powerup to; nothing was spent");
            return;
        }
        chosen = true;
        var save = SaveDataManager.SaveData;
        if (save.powerups > 0) save.powerups--;
        var controller = car.GetComponent<PowerupsController>() ?? car.gameObject.AddComponent<PowerupsController>();
        controller.Initialize(powerup);
        RefreshUI();
        if (minusOnePowerupText is not null) minusOnePowerupText.gameObject.SetActive(true);

        var sequence = DOTween.Sequence().SetTarget(this).SetUpdate(true);
        if (Object.IsAlive(powerupCountText))
        {
            var t = powerupCountText.transform;
            DOTween.Complete(t);
            sequence.Append(t.DOPunchScale(new Vector3(0.2f, 0.2f, 0.2f), 0.2f, 1, 1f));
        }
        else sequence.AppendInterval(0.2f);
        sequence.AppendInterval(0.5f)
            .AppendCallback(InvokeCallbacks)
            .AppendCallback(() =>
            {
                if (powerupCallbacks is { } events && index < events.Length) events[index]?.Invoke();
            })
            .AppendInterval(0.5f)
            .AppendCallback(HidePowerupsPanel);
    }

    /// <summary>Stops the countdown and hides the panel without finishing the offer; for scene controls.</summary>
    public void FinishTimer()
    {
        runTimer = false;
        timer = 0f;
        HidePowerupsPanel();
    }

    /// <summary>Runs the pending finish callback once.</summary>
    public void InvokeCallbacks()
    {
        // Cleared before the call, so a callback that opens the next offer keeps its own.
        var pending = callback;
        callback = static () => { };
        pending?.Invoke();
    }

    public void HidePowerupsPanel()
    {
        powerupsPanel?.SetActive(false);
        if (Object.IsAlive(blurController)) blurController.ToggleBlur(false);
    }

    public void RefreshUI()
    {
        if (Object.IsAlive(powerupCountText)) powerupCountText.text = SaveDataManager.SaveData.powerups.ToString(CultureInfo.InvariantCulture);
    }
}
