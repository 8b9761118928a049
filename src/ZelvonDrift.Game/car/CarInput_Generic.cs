using ZelvonDrift.UI;

namespace ZelvonDrift.Car;

/// <summary>
/// The full-control scheme: the player's bound keys (a/d, w/s and space by default, see <see cref="KeyBindings"/>) or
/// the arrows steer, throttle and brake; a gamepad's left stick steers, its triggers are throttle and brake and its
/// south button the handbrake, whenever no key says otherwise.
/// </summary>
[Serializable]
public class CarInput_Generic : CarInputBase
{
    /// <summary>Handbrake rise per second while space is held: full in 0.1 s.</summary>
    public const float HandBrakeRise = 10f;

    /// <summary>Handbrake release per second: free again after 1 s.</summary>
    public const float HandBrakeFall = 1f;

    public CarInput_Generic() => inputName = "Keyboard";

    public override void Update()
    {
        if (!canTakeInput) return;
        // Left wins when both are held, as with the on-screen buttons.
        if (KeyBindings.Get(KeyBindings.SteerLeft)) steer = -1f;
        else if (KeyBindings.Get(KeyBindings.SteerRight)) steer = 1f;
        else steer = Math.Clamp(Input.GetGamepadAxis(GamepadAxis.LeftStickX), -1f, 1f);
        throttle = Mathf.Clamp01(KeyBindings.Get(KeyBindings.Throttle) ? 1f : Input.GetGamepadAxis(GamepadAxis.RightTrigger));
        brake = Mathf.Clamp01(KeyBindings.Get(KeyBindings.Brake) ? 1f : Input.GetGamepadAxis(GamepadAxis.LeftTrigger));
        eBrake = KeyBindings.Get(KeyBindings.Handbrake)
            ? Mathf.MoveTowards(eBrake, 1f, HandBrakeRise * Time.deltaTime)
            : Mathf.MoveTowards(eBrake, 0f, HandBrakeFall * Time.deltaTime);
    }
}
