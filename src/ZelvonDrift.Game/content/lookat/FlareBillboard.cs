namespace ZelvonDrift.Content.LookAt;

/// <summary>
/// A lamp's flare: each frame a camera-facing quad is submitted for the main camera only, with an additive flare
/// sprite, fading out when the lamp is very close or far away.
/// </summary>
public sealed class FlareBillboard : MonoBehaviour
{
    // Shared by every flare of a run; a new host (and renderer) makes its own.
    private static Mesh? quad;
    private static Material? shared;

    public float size = 1.5f;
    public Color color = Color.white;

    private Material material = null!;

    protected override void Awake()
    {
        if (quad is null || quad.IsDestroyed)
            quad = Mesh.CreateQuadStrip([new Vector3(-0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f)], [new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f)], -Vector3.UnitZ);
        if (shared is null || shared.IsDestroyed)
        {
            shared = new Material("Flare") { mainTexture = ProceduralTextures.Flare(), additive = true, unlit = true, renderQueue = Material.TransparentQueue };
            // The quad strip's v runs 0..1 over its one metre.
        }
        material = new Material(shared);
    }

    [ResetOnHostStart]
    internal static void ResetStatics()
    {
        quad = null;
        shared = null;
    }

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam is null) return;
        var position = transform.position;
        var distance = Vector3.Distance(cam.transform.position, position);
        var fade = Mathf.Clamp01((distance - 1f) / 3f) * Mathf.Clamp01((120f - distance) / 40f);
        if (fade <= 0f) return;
        material.color = new Color(color.r, color.g, color.b, color.a * fade);
        // Grows a little with distance so far lamps still read as lights.
        var scale = size * (1f + distance * 0.015f);
        var matrix = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(cam.transform.rotation) * Matrix4x4.CreateTranslation(position);
        Graphics.DrawMesh(quad!, matrix, material, gameObject.layer, cam);
    }
}
