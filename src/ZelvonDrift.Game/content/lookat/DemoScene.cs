namespace ZelvonDrift.Content.LookAt;

/// <summary>
/// A small lit scene for checking the renderer: ground, coloured boxes, a sun, a spinning box and the frame
/// rate. It stands in as build scene 1 (the main menu) until the menu exists.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static readonly Color GroundColor = new(0.42f, 0.50f, 0.40f);
    public static readonly Color RedColor = new(0.90f, 0.08f, 0.06f);
    public static readonly Color BlueColor = new(0.10f, 0.25f, 0.90f);
    public static readonly Color SkyColor = new(0.53f, 0.66f, 0.80f);

    /// <summary>Centre of the red box: right of the view's centre, so a mirrored image shows.</summary>
    public static readonly Vector3 RedBoxCenter = new(1.3f, 0.5f, 1.0f);

    public static readonly Vector3 BlueBoxCenter = new(-2.6f, 0.75f, 3.0f);

    public static readonly Color Ambient = new(0.36f, 0.38f, 0.44f);
    public static readonly Color SunColor = new(1f, 0.96f, 0.88f);

    /// <summary>The sun shines down at 50 degrees from behind the camera's right shoulder.</summary>
    public static readonly Quaternion SunRotation = Quaternion.Euler(50f, -30f, 0f);

    public static void Build(Scene scene)
    {
        RenderSettings.ambientLight = Ambient;

        var camera = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var cam = camera.AddComponent<Camera>();
        cam.backgroundColor = SkyColor;
        cam.fieldOfView = 60f;
        // A few metres back and up, looking down at 26 degrees: the horizon stays just inside the top edge.
        camera.transform.SetPositionAndRotation(new Vector3(0f, 5f, -8f), Quaternion.Euler(26f, 0f, 0f));

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = SunColor;
        light.intensity = 1f;
        sun.transform.rotation = SunRotation;

        var ground = Solid("Ground", Mesh.CreatePlane(400f, 400f, 80f, 80f), GroundColor, Vector3.Zero);
        ground.tag = Tags.Floor;

        Solid("Red Box", Mesh.CreateBox(Vector3.One), RedColor, RedBoxCenter);
        Solid("Blue Box", Mesh.CreateBox(new Vector3(1.5f, 1.5f, 1.5f)), BlueColor, BlueBoxCenter);
        Solid("Yellow Box", Mesh.CreateBox(new Vector3(1f, 2f, 1f)), new Color(0.95f, 0.80f, 0.10f), new Vector3(4.5f, 1f, 5f));
        Solid("Grey Wall", Mesh.CreateBox(new Vector3(8f, 1.2f, 0.4f)), new Color(0.6f, 0.6f, 0.62f), new Vector3(0f, 0.6f, 10f));

        var spinning = Solid("Spinning Box", Mesh.CreateBox(new Vector3(1.2f, 1.2f, 1.2f)), new Color(0.95f, 0.45f, 0.10f), new Vector3(-0.6f, 1.4f, 6f));
        spinning.transform.rotation = Quaternion.Euler(0f, 20f, 0f);
        spinning.AddComponent<Spinner>();

        new GameObject("Frame Rate").AddComponent<FrameRateDisplay>();
    }

    private static GameObject Solid(string name, Mesh mesh, Color color, Vector3 position) =>
        MeshObjects.Create(name, mesh, color, position);
}
