/*
 * Assembles a drivable physics playground entirely in code, with primitive meshes and matching
 * colliders. Build sets up light, ground, walls and props, then calls BuildCar and hands the
 * returned car to the chase camera, so the car must exist before the camera is configured. Solid
 * and Part are the two routes to visible geometry: Solid makes free-standing objects, Part makes
 * children of the car, and neither adds a collider itself. Callers add collision separately, so a
 * mesh and its collider have to be resized together.
 */
namespace ZelvonDrift.Content.LookAt;

/// <summary>
/// The physics look-at scene ("physics-test"): a walled square of asphalt, loose boxes and a plain four-wheel box
/// car on the keyboard, with a chase camera. For feeling the wheel model before the game's own car exists.
/// </summary>
public static class PhysicsTestScene
{
    public const string Name = "physics-test";

    public static readonly Color CarColor = new(0.90f, 0.08f, 0.06f);
    /// <summary>
    /// The wheel centres sit 0.1 below the car's origin, so they start 0.5 above the ground, which
    /// leaves 0.16 under a tyre of radius 0.34.
    /// </summary>
    public static readonly Vector3 CarStart = new(0f, 0.6f, -20f);

    private static readonly Color Asphalt = new(0.30f, 0.31f, 0.33f);
    private static readonly Color WallColor = new(0.72f, 0.72f, 0.70f);
    private static readonly Color BoxColor = new(0.95f, 0.62f, 0.10f);
    private static readonly Color TyreColor = new(0.08f, 0.08f, 0.09f);
    private static readonly Color CabinColor = new(0.55f, 0.05f, 0.04f);

    public static void Build(Scene scene)
    {
        RenderSettings.ambientLight = new Color(0.40f, 0.42f, 0.48f);
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.96f, 0.88f);
        sun.transform.rotation = Quaternion.Euler(55f, -35f, 0f);

        var ground = Solid("Ground", Mesh.CreatePlane(240f, 240f, 48f, 48f), Asphalt, Vector3.Zero);
        ground.layer = Layers.Asphalt;
        ground.tag = Tags.Floor;
        var groundCollider = ground.AddComponent<BoxCollider>();
        groundCollider.size = new Vector3(240f, 1f, 240f);
        // Half the 1 m thickness down, so the collider's top face lies at y = 0, level with the
        // visible plane.
        groundCollider.center = new Vector3(0f, -0.5f, 0f);

        // Distance from the origin to each wall's centre line. Walls are 1 thick, so the inner
        // faces stand at 59.5, and the ground reaches 120 each way, well beyond them.
        const float half = 60f;
        Wall("Wall North", new Vector3(0f, 1f, half), new Vector3(2f * half, 2f, 1f));
        Wall("Wall South", new Vector3(0f, 1f, -half), new Vector3(2f * half, 2f, 1f));
        Wall("Wall East", new Vector3(half, 1f, 0f), new Vector3(1f, 2f, 2f * half));
        Wall("Wall West", new Vector3(-half, 1f, 0f), new Vector3(1f, 2f, 2f * half));

        // A loose stack to drive into, and a line of boxes to slalom.
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3 - row; col++)
                LooseBox(new Vector3(-1.1f + col * 1.1f + row * 0.55f, 0.5f + row * 1.0f, 12f));
        // Boxes at z = -10, -4, 2, 8, 14 and 20, all at x = 6, beside the car's straight path to
        // the stack.
        for (var i = 0; i < 6; i++) LooseBox(new Vector3(6f, 0.5f, -10f + i * 6f));

        var car = BuildCar(CarStart);

        var camera = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var cam = camera.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.55f, 0.68f, 0.82f);
        cam.fieldOfView = 60f;
        var follow = camera.AddComponent<ChaseCamera>();
        follow.target = car.transform;
        follow.height = 3.8f;
        follow.sharpness = 4f;
        // Comes after the target and height are assigned, since the camera is placed from them.
        follow.Snap();

        new GameObject("Frame Rate").AddComponent<FrameRateDisplay>();
    }

    /// <summary>A 1200 kg box car: body and cabin boxes, four wheel colliders, rear-wheel drive.</summary>
    public static GameObject BuildCar(Vector3 at)
    {
        var car = new GameObject("Box Car") { layer = Layers.Car, tag = Tags.Player };
        car.transform.position = at;
        // The car's only box collider; it matches the Body part, while the cabin is purely visual.
        var hull = car.AddComponent<BoxCollider>();
        hull.size = new Vector3(1.8f, 0.5f, 4.2f);
        hull.center = new Vector3(0f, 0.2f, 0f);
        Part(car, "Body", new Vector3(1.8f, 0.5f, 4.2f), new Vector3(0f, 0.2f, 0f), CarColor);
        Part(car, "Cabin", new Vector3(1.5f, 0.45f, 2f), new Vector3(0f, 0.67f, -0.3f), CabinColor);

        string[] names = ["Front Left", "Front Right", "Rear Left", "Rear Right"];
        // Same order as the names, with +Z as the front. The index ties together name, collider
        // and tyre, so the arrays must be reordered as one.
        Vector3[] spots = [new(-0.8f, -0.1f, 1.35f), new(0.8f, -0.1f, 1.35f), new(-0.8f, -0.1f, -1.35f), new(0.8f, -0.1f, -1.35f)];
        var wheels = new WheelCollider[4];
        var visuals = new Transform[4];
        for (var i = 0; i < 4; i++)
        {
            var w = new GameObject($"Wheel {names[i]}") { layer = Layers.Car };
            w.transform.SetParent(car.transform, false);
            var wc = w.AddComponent<WheelCollider>();
            // The wheel object stays at the car's origin and the offset goes into the collider's
            // centre, whereas the tyre mesh is a separate child placed at the same spot.
            wc.center = spots[i];
            wc.radius = 0.34f;
            wc.suspensionDistance = 0.25f;
            wheels[i] = wc;
            // The tyre is a box whose 0.68 height and length equal twice the wheel radius; change
            // them together.
            visuals[i] = Part(car, $"Tyre {names[i]}", new Vector3(0.26f, 0.68f, 0.68f), spots[i], TyreColor).transform;
        }

        var rb = car.AddComponent<Rigidbody>();
        rb.mass = 1200f;
        rb.drag = 0.05f;
        // Level with the wheel centres and 0.3 below the hull's centre, which makes the car harder
        // to roll over.
        rb.centerOfMass = new Vector3(0f, -0.1f, 0f);
        var driver = car.AddComponent<BoxCarDriver>();
        driver.wheels = wheels;
        driver.wheelVisuals = visuals;
        return car;
    }

    private static GameObject Part(GameObject parent, string name, Vector3 size, Vector3 localPosition, Color color)
    {
        var go = new GameObject(name);
        // Parented without keeping the world pose, so the offset set next is measured from the
        // parent.
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPosition;
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateBox(size);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(name) { color = color };
        return go;
    }

    private static void Wall(string name, Vector3 position, Vector3 size)
    {
        var wall = Solid(name, Mesh.CreateBox(size), WallColor, position);
        wall.tag = Tags.Wall;
        // The mesh and collider share one size, and position is the centre: a 2 m high wall at y =
        // 1 stands on the ground.
        wall.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>
    /// Takes the centre of a 1 m cube, so y = 0.5 rests on the ground and each stacked row adds 1.
    /// </summary>
    private static void LooseBox(Vector3 position)
    {
        var box = Solid("Loose Box", Mesh.CreateBox(Vector3.One), BoxColor, position);
        box.layer = Layers.Props;
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>().mass = 40f;
    }

    private static GameObject Solid(string name, Mesh mesh, Color color, Vector3 position) =>
        MeshObjects.Create(name, mesh, color, position);
}
