using ZelvonDrift.Car;
using ZelvonDrift.UI;

namespace ZelvonDrift.Content;

/// <summary>
/// Drives the player's car through its own scheme's controls in a drifting pattern: holds keys through the
/// engine's scripted input (keyboard, and the hold buttons' keys), or moves the on-screen slider. It presses the keys
/// bound now (<see cref="KeyBindings"/>) and lets go of the very key it pressed, so a rebinding cannot strand a key.
/// </summary>
public class DriveAutopilot : MonoBehaviour
{
    public SteerSlider? slider;

    /// <summary>Seconds of each sweep: swing one way, straighten, swing the other way.</summary>
    public float holdTime = 3.2f;
    public float straightTime = 0.8f;

    private string? heldSteerKey;
    private string? throttleKey;
    private string? handbrakeKey;

    /// <summary>The steering the pattern asks for at <paramref name="time"/>.</summary>
    public float SteerAt(float time)
    {
        var period = 2f * (holdTime + straightTime);
        var phase = time % period;
        if (phase < holdTime) return 1f;
        if (phase < holdTime + straightTime) return 0f;
        if (phase < 2f * holdTime + straightTime) return -1f;
        return 0f;
    }

    protected override void Update()
    {
        var car = CarMasterController.Instance;
        if (!Object.IsAlive(car)) return;
        var steer = SteerAt(Time.time);
        if (car.inputType == InputType.Slider)
        {
            slider?.SetValue(steer);
            return;
        }
        if (Input.Source is not ScriptedInput keys) return;
        Press(keys, ref heldSteerKey, steer < 0f ? KeyBindings.SteerLeft : steer > 0f ? KeyBindings.SteerRight : null);
        if (car.inputType == InputType.Keyboard)
        {
            Press(keys, ref throttleKey, KeyBindings.Throttle);
            // Handbrake in the turns kicks the tail out; off on the straights so it catches.
            Press(keys, ref handbrakeKey, steer != 0f ? KeyBindings.Handbrake : null);
        }
    }

    // Holds the key bound to `action` (none for null), letting go of the one held before if it differs.
    private static void Press(ScriptedInput keys, ref string? held, string? action)
    {
        var wanted = action is null ? null : KeyBindings.KeyName(action);
        if (wanted == held) return;
        if (held is not null) keys.Release(held);
        if (wanted is not null) keys.Hold(wanted);
        held = wanted;
    }
}
