namespace ZelvonDrift.Car;

/// <summary>The full-control keyboard scheme: a/d or arrows steer, w/s throttle and brake, space handbrake.</summary>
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
        if (Input.GetKey("a") || Input.GetKey("left")) steer = -1f;
        else if (Input.GetKey("d") || Input.GetKey("right")) steer = 1f;
        else steer = 0f;
        throttle = Mathf.Clamp01(Input.GetKey("w") || Input.GetKey("up") ? 1f : 0f);
        brake = Mathf.Clamp01(Input.GetKey("s") || Input.GetKey("down") ? 1f : 0f);
        eBrake = Input.GetKey("space")
            ? Mathf.MoveTowards(eBrake, 1f, HandBrakeRise * Time.deltaTime)
            : Mathf.MoveTowards(eBrake, 0f, HandBrakeFall * Time.deltaTime);
    }
}
