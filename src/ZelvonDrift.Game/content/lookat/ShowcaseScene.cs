using ZelvonDrift.Visuals;

namespace ZelvonDrift.Content.LookAt;

/// <summary>
/// The renderer's look-at scene ("render-test"): lit cars built from boxes and wheels with blob shadows, a drifting
/// car laying skid marks and smoke, a translucent ghost car in front of a wall, street lamps with flares, cones,
/// fog, and a second camera that blurs the right half of the window.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "render-test";

    public static readonly Color SkyColor = new(0.62f, 0.74f, 0.86f);
    public static readonly Vector3 CameraPosition = new(0f, 6.5f, -13f);
    public static readonly Quaternion CameraRotation = Quaternion.Euler(21f, 0f, 0f);

    /// <summary>The car parked facing the camera; its blob shadow reaches past its front bumper.</summary>
    public static readonly Vector3 ParkedCarPosition = new(-7.6f, 0f, 3f);

    /// <summary>Ground just in front of the parked car's bumper, inside its blob shadow.</summary>
    public static readonly Vector3 ShadowedGround = ParkedCarPosition + new Vector3(0f, 0f, -2.2f);

    /// <summary>Open asphalt in the sun beside the parked car.</summary>
    public static readonly Vector3 SunlitGround = ParkedCarPosition + new Vector3(2.4f, 0f, -2.2f);

    /// <summary>The ghost car stands side-on in front of the yellow wall.</summary>
    public static readonly Vector3 GhostPosition = new(-2.4f, 0f, 8.2f);

    /// <summary>A point on the ghost's near side with the wall straight behind it.</summary>
    public static readonly Vector3 GhostSample = GhostPosition + new Vector3(0f, 0.72f, -0.9f);

    /// <summary>A point on the wall above the ghost's roof.</summary>
    public static readonly Vector3 WallSample = new(-2.4f, 2.3f, 9.3f);

    public static readonly Vector3 WallCenter = new(-2.4f, 1.4f, 9.5f);
    public static readonly Color WallColor = new(0.95f, 0.78f, 0.12f);
    public static readonly Color GhostPaint = new(0.2f, 0.45f, 1f);

    /// <summary>Centre of the circle the drifting car drives.</summary>
    public static readonly Vector3 CircleCenter = new(-1.5f, 0f, 1.5f);

    public const float CircleRadius = 3f;

    /// <summary>The drifting car's speed, metres per second.</summary>
    public const float DriftSpeed = 4.5f;

    public static void Build(Scene scene)
    {
        RenderSettings.ambientSkyColor = new Color(0.50f, 0.58f, 0.70f);
        RenderSettings.ambientGroundColor = new Color(0.30f, 0.27f, 0.22f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogDensity = 0.01f;
        RenderSettings.fogColor = SkyColor;

        var camera = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var cam = camera.AddComponent<Camera>();
        cam.backgroundColor = SkyColor;
        cam.fieldOfView = 55f;
        cam.farClipPlane = 400f;
        camera.transform.SetPositionAndRotation(CameraPosition, CameraRotation);
        camera.AddComponent<LensFlareRenderer>();

        // Draws nothing itself: it blurs what the main camera left in the right half.
        var blurCamera = new GameObject("Blur Camera");
        var bc = blurCamera.AddComponent<Camera>();
        bc.depth = 1f;
        bc.rect = new Rect(0.5f, 0f, 0.5f, 1f);
        bc.clearFlags = CameraClearFlags.Nothing;
        bc.cullingMask = 0;
        var blur = blurCamera.AddComponent<ScreenBlur>();
        blur.iterations = 3;
        blur.downsample = 4;
        blurCamera.transform.SetPositionAndRotation(CameraPosition, CameraRotation);

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        // Late afternoon: a warm, lowish sun, so the lamps already show.
        sun.color = new Color(1f, 0.88f, 0.72f);
        sun.intensity = 0.9f;
        sun.transform.rotation = Quaternion.Euler(40f, -35f, 0f);
        FlareAssets.AddTo(sun, FlareAssets.Sun(), useLightIntensity: true);

        // The ground is lit per vertex, on grids fine enough for the lamp pools; the cars stay lit per pixel.
        var asphalt = new Material("Asphalt") { mainTexture = ProceduralTextures.Asphalt(256), mainTextureScale = new Vector2(10f, 10f), lightingMode = LightingMode.PerVertex };
        Solid("Asphalt", Mesh.CreateGrid(60f, 60f, 1f, 1f, 2f), asphalt, new Vector3(0f, 0f, 5f)).tag = Tags.Floor;
        var road = new Material("Road") { mainTexture = ProceduralTextures.Asphalt(256, lanePaint: true, seed: 5), mainTextureScale = new Vector2(1f, 8f), lightingMode = LightingMode.PerVertex };
        var roadGo = Solid("Road", Mesh.CreateGrid(12f, 120f, 1f, 1f, 2f), road, new Vector3(0f, 0.005f, 24f));
        roadGo.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        var grass = new Material("Grass") { mainTexture = ProceduralTextures.Grass(), mainTextureScale = new Vector2(80f, 80f), lightingMode = LightingMode.PerVertex };
        // In 100 m tiles, so the ones behind the camera or past its far plane drop out.
        MeshObjects.CreateTiledGrid("Grass", 600f, 600f, 1f, 1f, 10f, 10, grass, new Vector3(0f, -0.02f, 0f));

        Solid("Wall", Mesh.CreateBox(new Vector3(7f, 2.8f, 0.4f)), new Material("Wall") { color = WallColor }, WallCenter);
        Solid("Barrier", Mesh.CreateRoundedBox(new Vector3(8f, 0.8f, 0.6f), 0.2f), new Material("Barrier") { color = new Color(0.85f, 0.85f, 0.88f) }, new Vector3(6.5f, 0.4f, 10f));

        var parked = BuildCar("Parked Car", new Color(0.85f, 0.1f, 0.08f), Layers.Car, stripes: true);
        parked.transform.SetPositionAndRotation(ParkedCarPosition, Quaternion.Euler(0f, 180f, 0f));

        var ghost = BuildCar("Ghost Car", GhostPaint, Layers.Ghost, stripes: false);
        ghost.transform.SetPositionAndRotation(GhostPosition, Quaternion.Euler(0f, 90f, 0f));

        var drifter = BuildCar("Drifting Car", new Color(0.05f, 0.55f, 0.5f), Layers.Car, stripes: true);
        var driver = drifter.AddComponent<CircleDriver>();
        driver.center = CircleCenter;
        driver.radius = CircleRadius;
        driver.speed = DriftSpeed;
        AddDriftEffects(drifter);

        for (var i = 0; i < 4; i++)
        {
            var x = i % 2 == 0 ? -7.5f : 7.5f;
            var z = i < 2 ? -1f : 13f;
            BuildLamp(new Vector3(x, 0f, z), x < 0 ? 1f : -1f);
        }

        // A floodlight over the right-hand side: a spot light's cone on the asphalt.
        var flood = new GameObject("Floodlight").AddComponent<Light>();
        flood.type = LightType.Spot;
        flood.color = new Color(0.75f, 0.85f, 1f);
        flood.intensity = 2.5f;
        flood.range = 12f;
        flood.spotAngle = 50f;
        flood.transform.SetPositionAndRotation(new Vector3(6f, 6f, 3f), Quaternion.Euler(80f, 0f, 0f));

        var coneMaterial = new Material("Cone") { color = new Color(1f, 0.42f, 0.05f) };
        var coneMesh = Mesh.CreateCone(0.2f, 0.65f, 18, 0.03f);
        for (var i = 0; i < 5; i++)
        {
            var cone = new GameObject("Cone") { tag = Tags.Cone, layer = Layers.Props };
            cone.AddComponent<SkinnedMeshRenderer>().sharedMesh = coneMesh;
            cone.GetComponent<SkinnedMeshRenderer>()!.sharedMaterial = coneMaterial;
            cone.transform.position = new Vector3(-6f + i * 1.4f, 0f, -4.5f);
        }

        new GameObject("Frame Rate").AddComponent<FrameRateDisplay>();
    }

    /// <summary>A car of rounded boxes, a wedge spoiler and four wheels, with a blob shadow; all parts on <paramref name="layer"/>.</summary>
    public static GameObject BuildCar(string name, Color paint, int layer, bool stripes)
    {
        var root = new GameObject(name) { layer = layer };
        var body = new Material(name + " Paint") { color = paint };
        if (stripes) body.mainTexture = ProceduralTextures.VinylStripes(new Color(0.1f, 0.1f, 0.12f));
        var glass = new Material(name + " Glass") { color = new Color(0.12f, 0.16f, 0.22f) };
        var trim = new Material(name + " Trim") { color = new Color(0.1f, 0.1f, 0.11f) };
        var lamp = new Material(name + " Lights") { color = new Color(1f, 0.95f, 0.8f), unlit = true };
        var tail = new Material(name + " Tail") { color = new Color(0.5f, 0.02f, 0.02f) };
        tail.SetColor(Material.EmissionColor, new Color(0.9f, 0.05f, 0.03f));
        tail.EnableKeyword(Material.EmissionKeyword);
        var wheelMaterial = new Material(name + " Wheels");

        Part(root, "Body", Mesh.CreateRoundedBox(new Vector3(1.8f, 0.55f, 4.2f), 0.18f), body, new Vector3(0f, 0.58f, 0f), layer);
        Part(root, "Cabin", Mesh.CreateRoundedBox(new Vector3(1.5f, 0.5f, 2.1f), 0.2f), glass, new Vector3(0f, 1.08f, -0.25f), layer);
        Part(root, "Spoiler", Mesh.CreateWedge(new Vector3(1.7f, 0.14f, 0.4f)), trim, new Vector3(0f, 0.95f, -1.95f), layer);
        Part(root, "Headlight L", Mesh.CreateBox(new Vector3(0.4f, 0.12f, 0.05f)), lamp, new Vector3(-0.6f, 0.62f, 2.1f), layer);
        Part(root, "Headlight R", Mesh.CreateBox(new Vector3(0.4f, 0.12f, 0.05f)), lamp, new Vector3(0.6f, 0.62f, 2.1f), layer);
        Part(root, "Tail Lights", Mesh.CreateBox(new Vector3(1.5f, 0.1f, 0.05f)), tail, new Vector3(0f, 0.68f, -2.1f), layer);
        var wheel = Mesh.CreateWheel(0.34f, 0.26f, 0.22f);
        for (var i = 0; i < 4; i++)
        {
            var left = i % 2 == 0;
            var front = i < 2;
            var w = Part(root, "Wheel " + i, wheel, wheelMaterial, new Vector3(left ? -0.82f : 0.82f, 0.34f, front ? 1.35f : -1.35f), layer);
            // The rim faces +X: turn the left wheels round so both sides show their rims.
            if (left) w.transform.localRotation = Quaternion.Euler(0f, 180f, 0f);
        }
        var shadow = root.AddComponent<BlobShadow>();
        shadow.size = new Vector2(1.05f, 2.35f);
        return root;
    }

    private static void AddDriftEffects(GameObject car)
    {
        var skid = new Material("Skid") { renderQueue = Material.TransparentQueue };
        for (var side = -1; side <= 1; side += 2)
        {
            var wheelPoint = new GameObject(side < 0 ? "Skid L" : "Skid R") { layer = Layers.Car };
            wheelPoint.transform.SetParent(car.transform, false);
            wheelPoint.transform.localPosition = new Vector3(side * 0.82f, 0f, -1.35f);
            var trail = wheelPoint.AddComponent<TrailRenderer>();
            trail.sharedMaterial = skid;
            trail.time = 6f;
            trail.widthMultiplier = 1f;
            trail.startWidth = 0.26f;
            trail.endWidth = 0.26f;
            trail.startColor = new Color(0.02f, 0.02f, 0.02f, 0.85f);
            trail.endColor = new Color(0.02f, 0.02f, 0.02f, 0f);

            var smoke = ParticleTemplates.Smoke(wheelPoint.transform);
            smoke.transform.localPosition = new Vector3(0f, 0.2f, -0.2f);
            smoke.transform.localRotation = Quaternion.Euler(-30f, side * 40f, 0f);
            smoke.Play();
        }
        var exhaust = ParticleTemplates.Boost(car.transform);
        exhaust.transform.localPosition = new Vector3(0.5f, 0.35f, -2.15f);
        exhaust.transform.localRotation = Quaternion.Euler(0f, 180f, 0f);
        exhaust.Play();
    }

    private static void BuildLamp(Vector3 foot, float armSide)
    {
        var metal = new Material("Lamp Metal") { color = new Color(0.35f, 0.37f, 0.4f) };
        var glow = new Material("Lamp Glow") { color = new Color(1f, 0.9f, 0.65f) };
        glow.SetColor(Material.EmissionColor, new Color(1f, 0.85f, 0.55f));
        glow.EnableKeyword(Material.EmissionKeyword);
        var root = new GameObject("Street Lamp");
        root.transform.position = foot;
        Part(root, "Pole", Mesh.CreateCylinder(0.09f, 5f, 12), metal, new Vector3(0f, 2.5f, 0f), 0);
        Part(root, "Arm", Mesh.CreateBox(new Vector3(1.4f, 0.1f, 0.12f)), metal, new Vector3(armSide * 0.65f, 4.95f, 0f), 0);
        var headAt = new Vector3(armSide * 1.25f, 4.85f, 0f);
        Part(root, "Head", Mesh.CreateBox(new Vector3(0.5f, 0.12f, 0.3f)), glow, headAt, 0);
        var light = new GameObject("Lamp Light").AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.82f, 0.55f);
        light.intensity = 2.2f;
        light.range = 10f;
        light.transform.SetParent(root.transform, false);
        light.transform.localPosition = headAt - new Vector3(0f, 0.2f, 0f);
        FlareAssets.AddTo(light, FlareAssets.Lamp());
    }

    private static GameObject Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 localPosition, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPosition;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    private static GameObject Solid(string name, Mesh mesh, Material material, Vector3 position) =>
        MeshObjects.Create(name, mesh, material, position);
}
