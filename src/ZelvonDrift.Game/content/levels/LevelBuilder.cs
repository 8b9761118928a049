using ZelvonDrift.Car;
using ZelvonDrift.Content.Hud;
using ZelvonDrift.Content.Props;
using ZelvonDrift.Ghosts;
using ZelvonDrift.Powerups;
using ZelvonDrift.Progression;
using ZelvonDrift.Scoring;
using ZelvonDrift.Services;
using ZelvonDrift.Session;
using ZelvonDrift.UI;
using ZelvonDrift.Visuals;
using ZelvonTools;

namespace ZelvonDrift.Content.Levels;

/// <summary>
/// Makes a level scene from a checked <see cref="LevelLayout"/>: the place (ground, markings, walls, scenery, lamps,
/// sky and fog), what scores (cones, donut zones), loose props, and what runs it (session, powerups, spawner with the
/// spawn point, follow camera with its blur, the HUD canvas with the scores, the session's interface and the
/// on-screen controls, and the autopilot when asked for).
/// </summary>
public static class LevelBuilder
{
    public const string SpawnPointName = "Spawn Point";
    public const string HudName = "HUD Canvas";

    /// <summary>Builds the level into the active scene.</summary>
    public static void Build(LevelLayout layout, LevelOptions options)
    {
        var materials = new LevelMaterials();
        Atmosphere(layout.atmosphere);
        Environment();

        var world = new GameObject("Level").transform;
        var covers = Covers(layout);
        Grounds(layout, materials, world, covers);
        Backdrop(layout, materials, world, covers);
        Paint(layout, materials, world);
        Walls(layout, materials, world);
        Lamps(layout, materials, world);
        var scenery = new GameObject("Scenery").transform;
        scenery.SetParent(world, false);
        foreach (var s in layout.scenery) SceneryBuilder.Build(s, materials, scenery);
        var props = new GameObject("Props").transform;
        props.SetParent(world, false);
        var barrel = Mesh.CreateCylinder(0.31f, 0.9f, 14);
        foreach (var g in layout.propGroups) SceneryBuilder.Props(g, materials, props, barrel);
        Cones(layout, world);
        Zones(layout, world);

        var spawn = new GameObject(SpawnPointName).transform;
        spawn.SetParent(world, false);
        spawn.SetPositionAndRotation(layout.spawn.position, Quaternion.Euler(0f, layout.spawn.yaw, 0f));

        var sky = LevelLayoutCheck.ColorOr(layout.atmosphere.sky, Color.gray);
        var blur = FollowCamera(spawn, sky);
        new GameObject("Ghosts Manager").AddComponent<GhostsManager>();
        var session = new GameObject("Game Manager").AddComponent<GameManager>();
        var powerups = new GameObject("Powerups Manager").AddComponent<PowerupsManager>();
        powerups.blurController = blur;
        var slider = Hud(session, powerups);
        // A ghost match ends on a podium of its own, straight under the spawn point.
        if (ScoreboardUIManager.CurrentGameModeHasScoreboard())
            MatchPodium.Build(new Vector3(spawn.position.X, -MatchPodium.Depth, spawn.position.Z));

        // Before the spawner, so the scheme given on the command line reaches the very first car.
        if (options.InputType is { } scheme) new GameObject("Input Scheme").AddComponent<LevelInputScheme>().scheme = scheme;
        var spawner = new GameObject("Car Spawn Manager");
        spawner.SetActive(false);
        var manager = spawner.AddComponent<CarSpawnManager>();
        manager.spawnPoint = spawn;
        manager.autoSpawnCarAtStart = true;
        manager.ghostLayer = 1 << Layers.Ghost;
        spawner.SetActive(true);

        if (options.Autopilot)
        {
            var pilot = new GameObject("Autopilot").AddComponent<LevelAutopilot>();
            pilot.drivingLine = layout.drivingLine.ToArray();
            pilot.slider = slider;
        }
    }

    /// <summary>The least intensity at which a level's directional light counts as a sun and flares.</summary>
    public const float SunFlareIntensity = 0.5f;

    private static void Atmosphere(LevelAtmosphere a)
    {
        RenderSettings.ambientSkyColor = LevelLayoutCheck.ColorOr(a.ambientSky, Color.gray);
        RenderSettings.ambientGroundColor = LevelLayoutCheck.ColorOr(a.ambientGround, Color.gray);
        RenderSettings.fog = a.fogDensity > 0f;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogDensity = a.fogDensity;
        RenderSettings.fogColor = LevelLayoutCheck.ColorOr(a.fog, Color.gray);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = LevelLayoutCheck.ColorOr(a.sun, Color.white);
        sun.intensity = a.sunIntensity;
        sun.transform.rotation = Quaternion.Euler(a.sunRotation);
        // A moon is too faint to flare.
        if (sun.intensity >= SunFlareIntensity) FlareAssets.AddTo(sun, FlareAssets.Sun(), useLightIntensity: true);
    }

    // What the wheels read: the ground layers and, per kind, the smoke and skid-trail templates.
    private static void Environment() => EnvironmentSharedObjects.Create(markSeconds: 8f);

    // Vertex spacing of the per-vertex lit ground: a lamp's pool (20 m) stays round at 2 m; the backdrop is seen from further off.
    private const float GroundCell = 2f;
    private const float BackdropCell = 5f;
    // Tiles of 32 m (ground) and 80 m (backdrop): what is out of view is culled, what is away from the lamps loops over
    // none, for a dozen or two draws.
    private const int CellsPerTile = 16;

    // A flat of the ground or backdrop: its middle, its turn (degrees about y) and half its size across and along.
    private readonly record struct Cover(Vector3 Centre, float Yaw, Vector2 Half);

    private static List<Cover> Covers(LevelLayout layout)
    {
        var covers = new List<Cover>();
        foreach (var g in layout.grounds) covers.Add(new Cover(g.position, g.yaw, new Vector2(g.size.X, g.size.Z) * 0.5f));
        foreach (var b in layout.backdrop) covers.Add(new Cover(b.position, b.yaw, new Vector2(b.size.X, b.size.Z) * 0.5f));
        return covers;
    }

    // Keeps the cells of the flat at `at` (turned by `yaw`) that no higher flat hides: the backdrop under the grounds,
    // a ground under a raised pavement, are never seen, yet would be drawn and lit each frame.
    private static Func<Vector3, Vector3, bool> Uncovered(List<Cover> covers, Vector3 at, float yaw) => (low, high) =>
    {
        var turn = Quaternion.Euler(0f, yaw, 0f);
        Span<Vector3> corners = [low, new Vector3(high.X, 0f, low.Z), high, new Vector3(low.X, 0f, high.Z)];
        foreach (var c in covers)
        {
            if (c.Centre.Y <= at.Y + 0.005f) continue;
            var inside = true;
            var back = Quaternion.Inverse(Quaternion.Euler(0f, c.Yaw, 0f));
            foreach (var corner in corners)
            {
                var p = Vector3.Transform(at + Vector3.Transform(corner, turn) - c.Centre, back);
                if (MathF.Abs(p.X) > c.Half.X || MathF.Abs(p.Z) > c.Half.Y)
                {
                    inside = false;
                    break;
                }
            }
            if (inside) return false;
        }
        return true;
    };

    private static void Grounds(LevelLayout layout, LevelMaterials m, Transform world, List<Cover> covers)
    {
        foreach (var g in layout.grounds)
        {
            var offroad = g.surface == "Offroad";
            var tile = g.tile > 0f ? g.tile : 8f;
            var layer = offroad ? Layers.Offroad : Layers.Asphalt;
            var go = MeshObjects.CreateTiledGrid(string.IsNullOrEmpty(g.name) ? g.surface : g.name, g.size.X, g.size.Z, g.size.X / tile, g.size.Z / tile, GroundCell,
                CellsPerTile, offroad ? m.Gravel : m.Asphalt, g.position, layer, Uncovered(covers, g.position, g.yaw));
            go.transform.SetParent(world, true);
            go.transform.rotation = Quaternion.Euler(0f, g.yaw, 0f);
            go.tag = Tags.Floor;
            var depth = g.size.Y > 0f ? g.size.Y : 1f;
            var collider = go.AddComponent<BoxCollider>();
            collider.size = new Vector3(g.size.X, depth, g.size.Z);
            collider.center = new Vector3(0f, -depth * 0.5f, 0f);
        }
    }

    private static void Backdrop(LevelLayout layout, LevelMaterials m, Transform world, List<Cover> covers)
    {
        foreach (var b in layout.backdrop)
        {
            var (material, tile) = b.kind switch { "Water" => (m.Water, 14f), "Grass" => (m.Grass, 6f), _ => (m.Pavement, 10f) };
            var go = MeshObjects.CreateTiledGrid(string.IsNullOrEmpty(b.name) ? b.kind : b.name, b.size.X, b.size.Z, b.size.X / tile, b.size.Z / tile, BackdropCell,
                CellsPerTile, material, b.position, keepCell: Uncovered(covers, b.position, b.yaw));
            go.transform.SetParent(world, true);
            go.transform.rotation = Quaternion.Euler(0f, b.yaw, 0f);
        }
    }

    // Markings draw in three batches: painted road strips; lines and bays; translucent patches and old tyre marks.
    private static void Paint(LevelLayout layout, LevelMaterials m, Transform world)
    {
        var roads = new MeshBatch();
        var lines = new MeshBatch();
        var marks = new MeshBatch();
        foreach (var p in layout.paint)
        {
            var colour = LevelLayoutCheck.ColorOr(p.color, Color.white);
            var rotation = Quaternion.Euler(0f, p.yaw, 0f);
            var at = p.position + Vector3.UnitY * 0.012f;
            switch (p.style)
            {
                case "Road":
                    // A hair under the 6 mm the ground pieces step by: a turnout laid at the strip's own height stays on top
                    // of it, whichever way the two grids' triangles round their depths.
                    roads.Flat(p.position + Vector3.UnitY * 0.005f, new Vector2(p.size.X, p.size.Z), p.yaw, colour, new Vector2(1f, p.size.Z / (p.size.X * 1.5f)), GroundCell);
                    break;
                case "Line":
                    lines.Flat(at, new Vector2(p.size.X, p.size.Z), p.yaw, colour, Vector2.One);
                    break;
                case "Bays":
                    // Separators across the row, and the back line along it.
                    const float width = 0.14f;
                    for (var i = 0; i <= p.count; i++)
                    {
                        var z = -p.size.Z * 0.5f + i * p.size.Z / p.count;
                        lines.Flat(at + Vector3.Transform(new Vector3(0f, 0f, z), rotation), new Vector2(p.size.X, width), p.yaw, colour, Vector2.One);
                    }
                    lines.Flat(at + Vector3.Transform(new Vector3(-p.size.X * 0.5f, 0f, 0f), rotation), new Vector2(width, p.size.Z), p.yaw, colour, Vector2.One);
                    break;
                case "Patch":
                    marks.Flat(p.position + Vector3.UnitY * 0.004f, new Vector2(p.size.X, p.size.Z), p.yaw, colour, Vector2.One);
                    break;
                case "Marks":
                    Marks(marks, p, colour);
                    break;
            }
        }
        roads.Build("Road Markings", m.Road, world);
        lines.Build("Painted Lines", m.Paint, world);
        marks.Build("Ground Marks", m.Marks, world);
    }

    // Two tyre tracks along an arc round the position, fading in and out at the ends, in short straight pieces.
    private static void Marks(MeshBatch batch, LevelPaint p, Color colour)
    {
        const float trackWidth = 0.28f, step = 4f;
        var radius = p.size.Z;
        var pieces = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(p.count) * Mathf.Deg2Rad * radius / 1.2f));
        for (var track = -1; track <= 1; track += 2)
        {
            var r = radius + track * p.size.X * 0.5f;
            for (var i = 0; i < pieces; i++)
            {
                var b0 = (p.yaw + p.count * i / (float)pieces) * Mathf.Deg2Rad;
                var b1 = (p.yaw + p.count * (i + 1) / (float)pieces) * Mathf.Deg2Rad;
                var a = p.position + new Vector3(MathF.Sin(b0), 0f, MathF.Cos(b0)) * r;
                var b = p.position + new Vector3(MathF.Sin(b1), 0f, MathF.Cos(b1)) * r;
                var mid = (a + b) * 0.5f + Vector3.UnitY * (0.006f + 0.0005f * track);
                var d = b - a;
                var yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
                var fade = MathF.Min(1f, MathF.Min(i + 0.5f, pieces - i - 0.5f) / step);
                batch.Flat(mid, new Vector2(trackWidth, d.Length() + 0.05f), yaw, colour with { a = colour.a * fade }, Vector2.One);
            }
        }
    }

    private static void Walls(LevelLayout layout, LevelMaterials m, Transform world)
    {
        var parent = new GameObject("Walls").transform;
        parent.SetParent(world, false);
        var concrete = new MeshBatch();
        var kerbs = new MeshBatch();
        var barriers = new MeshBatch();
        var rocks = new MeshBatch();
        var rails = new MeshBatch(LevelMaterials.WallCell);
        foreach (var w in layout.walls)
        {
            var rotation = Quaternion.Euler(0f, w.yaw, 0f);
            var centre = w.position + Vector3.UnitY * (w.size.Y * 0.5f);
            switch (w.kind)
            {
                case "Kerb":
                    kerbs.Box(centre, w.size, rotation, Color.white, 2f, LevelMaterials.WallCell);
                    break;
                case "Barrier":
                    barriers.Box(centre, w.size, rotation, Color.white, 1.6f, LevelMaterials.WallCell);
                    break;
                case "Rock":
                    // A face in two leaning slabs, so the wall does not read as one clean box.
                    rocks.Box(centre, w.size, rotation, Color.white, 5f, LevelMaterials.WallCell);
                    rocks.Box(centre + Vector3.UnitY * (w.size.Y * 0.2f), w.size with { X = w.size.X * 0.7f, Y = w.size.Y * 0.8f, Z = w.size.Z * 0.9f },
                        rotation * Quaternion.Euler(0f, 3f, 4f), new Color(0.85f, 0.82f, 0.78f), 5f, LevelMaterials.WallCell);
                    break;
                case "Rail":
                    // The steel band at the top, posts every couple of metres below it.
                    rails.Box(w.position + Vector3.UnitY * (w.size.Y * 0.78f), w.size with { Y = w.size.Y * 0.35f }, rotation, new Color(0.78f, 0.80f, 0.82f));
                    var posts = Math.Max(2, (int)(w.size.Z / 2f) + 1);
                    for (var i = 0; i < posts; i++)
                    {
                        var z = -w.size.Z * 0.5f + i * w.size.Z / (posts - 1);
                        rails.Box(w.position + Vector3.Transform(new Vector3(0f, w.size.Y * 0.45f, z), rotation), new Vector3(0.12f, w.size.Y * 0.9f, 0.12f), rotation, new Color(0.45f, 0.46f, 0.48f));
                    }
                    break;
                default:
                    concrete.Box(centre, w.size, rotation, Color.white, 3f, LevelMaterials.WallCell);
                    // A dark foot where the barrier meets the ground.
                    concrete.Box(w.position + Vector3.UnitY * 0.08f, w.size with { X = w.size.X + 0.08f, Y = 0.16f, Z = w.size.Z + 0.02f }, rotation, new Color(0.45f, 0.45f, 0.45f), 3f, LevelMaterials.WallCell);
                    break;
            }
            var go = new GameObject(string.IsNullOrEmpty(w.name) ? w.kind : w.name) { tag = Tags.Wall };
            go.transform.SetParent(parent, false);
            go.transform.SetPositionAndRotation(centre, rotation);
            go.AddComponent<BoxCollider>().size = w.size;
        }
        concrete.Build("Concrete Walls", m.WallConcrete, parent);
        kerbs.Build("Kerbs", m.Kerb, parent);
        barriers.Build("Barriers", m.Hazard, parent);
        rocks.Build("Rock Walls", m.Rock, parent);
        rails.Build("Guard Rails", m.Painted, parent);
    }

    private static void Lamps(LevelLayout layout, LevelMaterials m, Transform world)
    {
        var parent = new GameObject("Street Lamps").transform;
        parent.SetParent(world, false);
        var metal = new MeshBatch();
        var heads = new MeshBatch();
        foreach (var l in layout.lamps) SceneryBuilder.Lamp(l, metal, heads, parent);
        metal.Build("Lamp Posts", m.Metal, parent);
        heads.Build("Lamp Heads", m.LampGlow, parent);
    }

    private static void Cones(LevelLayout layout, Transform world)
    {
        var parent = new GameObject("Cones").transform;
        parent.SetParent(world, false);
        foreach (var row in layout.coneRows)
        {
            var rowObject = new GameObject(string.IsNullOrEmpty(row.name) ? "Cone Row" : row.name).transform;
            rowObject.SetParent(parent, false);
            foreach (var p in row.positions) ConeFactory.Create(rowObject, p);
        }
    }

    private static void Zones(LevelLayout layout, Transform world)
    {
        var parent = new GameObject("Donut Zones").transform;
        parent.SetParent(world, false);
        foreach (var z in layout.donutZones) DonutZoneFactory.Create(parent, z.position, z.radius);
    }

    // The follow camera starts where it will sit behind the car at the spawn point; the blur camera waits for the powerup panel.
    private static CameraBlurController FollowCamera(Transform spawn, Color sky)
    {
        var follow = CameraController.Create();
        var cam = follow.GetComponent<Camera>()!;
        cam.gameObject.AddComponent<CameraLookThroughMaterialsController>();
        cam.backgroundColor = sky;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 700f;
        cam.gameObject.AddComponent<LensFlareRenderer>();
        follow.transform.position = spawn.position + CameraController.DefaultOffset;
        follow.transform.LookAt(spawn.position + spawn.forward * 6f);
        return CameraBlurController.Create();
    }

    // One screen canvas: the touch controls at the back, the scores over them, the session's screens on top.
    private static SteerSlider Hud(GameManager session, PowerupsManager powerups)
    {
        var canvasGo = new GameObject(HudName, typeof(RectTransform));
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1920f, 1080f);
        var root = canvas.rectTransform;
        LevelControls.Build(root, out var left, out var right, out var slider);
        session.leftButton = left;
        session.rightButton = right;
        ScoresHud.Build(root);
        SessionUi.Build(root, session, powerups);
        return slider;
    }
}
