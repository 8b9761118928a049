using ZelvonTools;

namespace ZelvonDrift.Visuals;

/// <summary>
/// A steady pulse of the scale between two limits, a period of 4 / <see cref="speed"/> seconds, starting halfway
/// and growing each time its object is switched on.
/// </summary>
public class ScaleAnimationLoop : MonoBehaviour
{
    public float startTime;
    public MinMaxFloat scaleLimits = new(1f, 2f);
    public float speed = 1f;

    protected override void OnEnable() => startTime = Time.time;

    protected override void Update()
    {
        var s = scaleLimits.min + scaleLimits.Distance * (MathF.Sin((Time.time - startTime) * speed * 90f * 0.017453292f) + 1f) * 0.5f;
        transform.localScale = new Vector3(s, s, s);
    }
}
