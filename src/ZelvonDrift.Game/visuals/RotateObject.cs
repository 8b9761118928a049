namespace ZelvonDrift.Visuals;

/// <summary>Spins its object about its own axes; on real time, so it keeps turning while the game is paused.</summary>
public class RotateObject : MonoBehaviour
{
    public Vector3 axis;

    /// <summary>Degrees per second.</summary>
    public float speed = 180f;

    protected override void Update() => transform.Rotate(axis * speed * Time.unscaledDeltaTime, Space.Self);
}
