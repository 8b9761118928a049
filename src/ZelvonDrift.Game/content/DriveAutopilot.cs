using ZelvonDrift.Car;
using ZelvonDrift.UI;

namespace ZelvonDrift.Content;

/// <summary>
/// Drives the player's car through its own scheme's controls in a drifting pattern: holds keys through the
/// engine's scripted input (keyboard, and the hold buttons' keys), or moves the on-screen slider.
/// </summary>
public class DriveAutopilot : MonoBehaviour
{
    public SteerSlider? slider;

    /// <summary>Seconds of each sweep: swing one way, straighten, swing the other way.</summary>
    public float holdTime = 3.2f;
    public float straightTime = 0.8f;

    private string? heldSteerKey;
    private bool throttleHeld;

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
        var wanted = steer < 0f ? "a" : steer > 0f ? "d" : null;
        if (wanted != heldSteerKey)
        {
            if (heldSteerKey is not null) keys.Release(heldSteerKey);
            if (wanted is not null) keys.Hold(wanted);
            heldSteerKey = wanted;
        }
        if (car.inputType == InputType.Keyboard)
        {
            if (!throttleHeld) keys.Hold("w");
            throttleHeld = true;
            // Handbrake in the turns kicks the tail out; off on the straights so it catches.
            if (steer != 0f) keys.Hold("space");
            else keys.Release("space");
        }
    }
}
