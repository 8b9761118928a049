namespace ZelvonDrift.Content.LookAt;

/// <summary>
/// Keyboard driving for the physics test car, straight onto the wheel colliders: w/up throttle, s/down brake
/// (and reverse once stopped), a/d or left/right steer, space handbrake on the rear wheels.
/// Wheel order: front left, front right, rear left, rear right.
/// </summary>
public sealed class BoxCarDriver : MonoBehaviour
{
    public WheelCollider[] wheels = [];
    public Transform[] wheelVisuals = [];
    public float motorTorque = 900f;
    public float brakeTorque = 2500f;
    public float handbrakeTorque = 6000f;
    public float maxSteerAngle = 32f;

    /// <summary>Degrees per second the steering turns toward where the keys point.</summary>
    public float steerSpeed = 160f;

    private Rigidbody? body;
    private float steer;

    public float throttle { get; private set; }

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (wheels.Length < 4 || body is null) return;
        var forward = Input.GetKey("w") || Input.GetKey("up");
        var back = Input.GetKey("s") || Input.GetKey("down");
        var left = Input.GetKey("a") || Input.GetKey("left");
        var right = Input.GetKey("d") || Input.GetKey("right");
        var handbrake = Input.GetKey("space");

        var speed = Vector3.Dot(body.velocity, transform.forward);
        float motor = 0f, brake = 0f;
        if (forward) motor = speed < -0.5f ? 0f : motorTorque;
        if (forward && speed < -0.5f) brake = brakeTorque;
        if (back)
        {
            // Brake while rolling forward, reverse once (nearly) stopped.
            if (speed > 0.5f) brake = brakeTorque;
            else motor = -motorTorque * 0.5f;
        }
        throttle = motor / motorTorque;

        // Less lock at speed keeps the car from spinning out on every tap.
        var lockAngle = maxSteerAngle / (1f + MathF.Abs(speed) * 0.04f);
        var target = (right ? lockAngle : 0f) - (left ? lockAngle : 0f);
        steer = Mathf.MoveTowards(steer, target, steerSpeed * Time.fixedDeltaTime);

        for (var i = 0; i < 4; i++)
        {
            var w = wheels[i];
            var rear = i >= 2;
            w.steerAngle = rear ? 0f : steer;
            w.motorTorque = rear ? motor : 0f;
            w.brakeTorque = rear && handbrake ? handbrakeTorque : brake;
        }
    }

    protected override void LateUpdate()
    {
        var n = Math.Min(wheels.Length, wheelVisuals.Length);
        for (var i = 0; i < n; i++)
        {
            wheels[i].GetWorldPose(out var pos, out var rot);
            wheelVisuals[i].SetPositionAndRotation(pos, rot);
        }
    }
}
