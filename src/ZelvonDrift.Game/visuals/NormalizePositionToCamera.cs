namespace ZelvonDrift.Visuals;

/// <summary>
/// Draws its object part of the way from its place towards the camera; with <see cref="scale"/> on it shrinks by
/// the same share, so it keeps its place and size on screen while sitting in front of what is near it.
/// </summary>
public class NormalizePositionToCamera : MonoBehaviour
{
    public Transform? cam;
    public Vector3 startPos;
    public Vector3 startScale;
    public float distance = 0.5f;
    public bool scale = true;
    public bool lookAt = true;

    protected override void Start()
    {
        cam = Camera.main?.transform;
        startPos = transform.localPosition;
        startScale = transform.localScale;
    }

    protected override void Update()
    {
        if (!Object.IsAlive(cam)) return;
        var parent = transform.parent;
        var p = parent is null ? startPos : parent.TransformPoint(startPos);
        var k = Mathf.Clamp01(distance);
        transform.position = p + (cam.position - p) * k;
        if (scale) transform.localScale = startScale * (1f - k);
        if (lookAt) transform.forward = cam.forward;
    }
}
