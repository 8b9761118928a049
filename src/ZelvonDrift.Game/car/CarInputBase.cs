namespace ZelvonDrift.Car;

/// <summary>The driver of one car, whatever the control scheme: steer, throttle, brake and handbrake.</summary>
[Serializable]
public class CarInputBase
{
    public string inputName = "";
    public float steer;
    public float throttle;
    public float brake;
    public float eBrake;

    /// <summary>False while something else (ghost playback) writes the steering.</summary>
    public bool canTakeInput = true;

    /// <summary>Reads the local controls into the fields.</summary>
    public virtual void Update() { }

    public virtual float GetSteerInput(bool raw) => raw ? MathF.Sign(steer) : steer;

    public virtual float GetThrottleInput(bool raw) => raw ? (throttle > 0f ? 1f : 0f) : throttle;

    public virtual float GetBrakeInput(bool raw) => raw ? (brake > 0f ? 1f : 0f) : brake;

    public virtual float GetHandBrakeInput(bool raw) => raw ? (eBrake > 0f ? 1f : 0f) : eBrake;
}
