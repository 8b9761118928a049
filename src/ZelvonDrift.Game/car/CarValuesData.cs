namespace ZelvonDrift.Car;

/// <summary>The car's shared tuning and live values, read and written by its systems.</summary>
[Serializable]
public class CarValuesData
{
    public bool IsActive;
    public bool IsMine;
    public float MaxLeanAngleForce = 40f;
    public float MaxSpeed = 10f;
    public float NOSSpeedMultiplier = 1.5f;
    public int Torque = 2000;
    public int Brake = 2000;
    public int Downforce = 25;
    public float frictionAccel = 0.7f;
    public float frictionDecel = 0.1f;
    public float SteerSensitivity = 10f;
    public float DriftSteerSensitivity = 100f;
    public float Acceleration = 5f;
    public float Deceleration = 5f;
    public LayerMask groundLayers;
    // Live values ([NonSerialized]) start afresh in every copy of the car, even a copy of one in play.
    [NonSerialized] public float lastThrottleSmoothed;
    [NonSerialized] public float velocityRightDotProduct;
    [NonSerialized] public float rotationY;
    [NonSerialized] public float sidewaysFriction;
    [NonSerialized] public bool NOSActive;

    public void SetValues(float velocityRightDotProduct, float rotationY, float sidewaysFriction, bool NOSActive)
    {
        this.velocityRightDotProduct = velocityRightDotProduct;
        this.rotationY = rotationY;
        this.sidewaysFriction = sidewaysFriction;
        this.NOSActive = NOSActive;
    }

    public void SetActive(bool activeState) => IsActive = activeState;
}
