namespace ZelvonDrift.Content.LookAt;

/// <summary>Turns its object about the world's up axis at a steady rate.</summary>
public sealed class Spinner : MonoBehaviour
{
    /// <summary>Degrees per second; positive turns +Z toward +X.</summary>
    public float degreesPerSecond = 45f;

    protected override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f, Space.World);
}
