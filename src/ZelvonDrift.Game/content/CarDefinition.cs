namespace ZelvonDrift.Content;

/// <summary>What a car template is built from: body shape, colours, mass, wheels and tuning.</summary>
[Serializable]
public class CarDefinition
{
    public string name = "";

    // Body, metres.
    public float length = 4.2f;
    public float width = 1.8f;
    public float bodyHeight = 0.5f;
    public float clearance = 0.18f;
    public float hoodLength = 1.2f;
    public float trunkLength = 0.9f;
    public float cabinHeight = 0.45f;

    /// <summary>Forward shift of the cabin from the middle of hood and trunk.</summary>
    public float cabinOffset;

    /// <summary>A wagon's roof reaches over the trunk.</summary>
    public bool longRoof;

    public float[] bodyColor = [0.9f, 0.1f, 0.1f];
    public float[] accentColor = [0.1f, 0.1f, 0.1f];
    public float[] rimColor = [0.75f, 0.75f, 0.78f];

    public float mass = 1200f;
    public float wheelBase = 2.6f;
    public float track = 1.55f;
    public float wheelRadius = 0.34f;
    public float wheelWidth = 0.26f;
    public float suspensionDistance = 0.25f;
    public float steerAngle = 30f;
    public bool allWheelDrive;

    // Tuning.
    public float MaxSpeed = 14f;
    public float Acceleration = 1200f;
    public float SteerSensitivity = 60f;
    public float DriftSteerSensitivity = 100f;
    public float MaxLeanAngleForce = 40f;
    public int Torque = 2000;
    public int Brake = 2000;
    public int Downforce = 25;
    public float frictionAccel = 0.7f;
    public float frictionDecel = 0.1f;
    public float Deceleration = 5f;
    public float antiRoll = 5000f;

    public static Color ToColor(float[] rgb) => rgb.Length >= 3 ? new Color(rgb[0], rgb[1], rgb[2]) : Color.white;
}
