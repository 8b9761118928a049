/*
 * Owns a headless host and builds the ground, dynamic boxes and static boxes that the physics
 * tests share. The builders are static and work on whichever host is running, so a fixture must
 * exist before they are called. They only place objects; nothing moves until Step is called.
 */
namespace ZelvonDrift.Engine.Tests.Physics;

/// <summary>A headless host stepping physics at 0.02 s, one fixed step per frame, with small scene builders.</summary>
public sealed class PhysicsFixture : IDisposable
{
    /// <summary>
    /// 50 steps make one second.
    /// </summary>
    public const float Dt = 0.02f;

    private readonly TestHost host;

    public PhysicsFixture(SceneCatalog? scenes = null) => host = new TestHost(Dt, o => o.Scenes = scenes);

    public void Step(int steps = 1) => host.Step(steps);

    /// <summary>
    /// The slab is 1 thick and centred 0.5 below y, so its top face lies exactly at y.
    /// </summary>
    public static GameObject Ground(float y = 0f, int layer = Layers.Asphalt)
    {
        var go = new GameObject("Ground") { layer = layer, tag = Tags.Floor };
        go.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        go.transform.position = new Vector3(0f, y - 0.5f, 0f);
        return go;
    }

    public static Rigidbody Box(Vector3 position, float mass = 1f, Vector3? size = null, bool gravity = true, string name = "Box")
    {
        var go = new GameObject(name);
        go.AddComponent<BoxCollider>().size = size ?? Vector3.One;
        go.transform.position = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.useGravity = gravity;
        // Spin is not damped, so only contacts slow a turning box.
        rb.angularDrag = 0f;
        return rb;
    }

    /// <summary>
    /// Has no Rigidbody, so it never moves.
    /// </summary>
    public static GameObject StaticBox(Vector3 position, Vector3 size, int layer = Layers.Default, string name = "Static")
    {
        var go = new GameObject(name) { layer = layer };
        go.AddComponent<BoxCollider>().size = size;
        go.transform.position = position;
        return go;
    }

    public void Dispose() => host.Dispose();
}
