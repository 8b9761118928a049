using ZelvonDrift.Car;
using ZelvonDrift.Content;
using ZelvonDrift.Content.Hud;
using ZelvonDrift.Progression;
using ZelvonDrift.Scoring;

namespace ZelvonDrift.Game.Tests.Scoring;

/// <summary>
/// A headless level floor with the score display and cars whose sliding the test sets on the rear wheels
/// (<see cref="WheelData.isDrifting"/>, the flag the wheels' grip step writes): the car controller is switched off,
/// so nothing overwrites it, and the car floats without gravity at the velocity the test gives it.
/// </summary>
public sealed class ScoringRig : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>The fixture car's body: a box 1.8 m wide, 1.2 m tall, 4 m long, 5 cm above the floor (y = 0).</summary>
    public static readonly Vector3 HullSize = new(1.8f, 1.2f, 4f);

    public const float HullClearance = 0.05f;

    /// <summary>Frames of 1/64 s: every frame time is exact in float, so a limit of 0.5, 1 or 2 s falls on a frame.</summary>
    public const double ExactFrames = 1.0 / 64.0;

    /// <param name="frameTime">Seconds per frame; <see cref="ExactFrames"/> for tests of what happens right at a limit.</param>
    public ScoringRig(bool withDisplay = true, double frameTime = 1.0 / 60.0)
    {
        FrameTime = (float)frameTime;
        Host = new GameTestHost(frameTime);
        Host.LoadEmptyScene();
        var floor = new GameObject("Floor") { layer = Layers.Asphalt, tag = Tags.Floor };
        floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        var camera = new GameObject("Main Camera") { tag = Tags.MainCamera };
        Camera = camera.AddComponent<Camera>();
        camera.transform.SetPositionAndRotation(new Vector3(0f, 8f, -14f), Quaternion.Euler(25f, 0f, 0f));
        if (!withDisplay) return;
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        Display = ScoresHud.Build(canvas.GetComponent<RectTransform>()!);
    }

    public GameTestHost Host { get; }

    public float FrameTime { get; }

    public Camera Camera { get; }

    public ScoresUIManager? Display { get; }

    public static float Now => Time.time;

    /// <summary>A fixture car of the run (active), sliding or not as the test says; its body floats just above the floor.</summary>
    public static CarScoreController FixtureCar(string name, bool mine, Vector3 position, int layer = Layers.Car, Quaternion? rotation = null, int? catalogueIndex = null)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.drag = 0f;
        rb.angularDrag = 0f;
        var hull = go.AddComponent<MeshCollider>();
        var mesh = Mesh.CreateBox(HullSize);
        mesh.vertices = Array.ConvertAll(mesh.vertices, p => p + new Vector3(0f, HullSize.Y * 0.5f + HullClearance, 0f));
        mesh.RecalculateBounds();
        hull.sharedMesh = mesh;
        var master = go.AddComponent<CarMasterController>();
        master.enabled = false;
        master.m_VehicleWheelsData.wheels = [new WheelData(), new WheelData(), new WheelData(), new WheelData()];
        master.m_CarValuesData.IsActive = true;
        master.m_CarValuesData.IsMine = mine;
        go.AddComponent<CollisionEvents>();
        if (catalogueIndex is { } index) go.AddComponent<CarAttributes>().CarIndex = index;
        return go.AddComponent<CarScoreController>();
    }

    /// <summary>A car of the shipped catalogue, built from its template, on the ghost layer when asked.</summary>
    public static CarScoreController TemplateCar(bool mine, Vector3 position, int layer)
    {
        var template = CarTemplateBuilder.BuildCatalogueCar(0)!;
        var go = Object.Instantiate(template, position, Quaternion.Identity);
        foreach (var t in go.GetComponentsInChildren<Transform>(true)) t.gameObject.layer = layer;
        var master = go.GetComponent<CarMasterController>()!;
        master.enabled = false;
        go.GetComponent<CarStuckController>()!.enabled = false;
        var rb = go.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        master.m_CarValuesData.IsActive = true;
        master.m_CarValuesData.IsMine = mine;
        var scorer = go.GetComponent<CarScoreController>()!;
        go.SetActive(true);
        return scorer;
    }

    /// <summary>Sets the slide of the rear wheels (the front pair never counts).</summary>
    public static void Slide(CarScoreController car, bool sliding)
    {
        var wheels = car.m_CarWheelsData!.wheels;
        for (var i = 2; i < wheels.Length; i++) wheels[i].isDrifting = sliding;
    }

    /// <summary>Moves the car at <paramref name="velocity"/>; sideways to its heading when asked.</summary>
    public static void Move(CarScoreController car, Vector3 velocity) => car.m_CarRb!.velocity = velocity;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds / FrameTime));

    /// <summary>Drifts for <paramref name="frames"/> frames, then stops sliding for one frame.</summary>
    public void DriftFrames(CarScoreController car, int frames)
    {
        Slide(car, true);
        Step(frames);
        Slide(car, false);
        Step();
    }

    /// <summary>A balance with the given scoring values and one catalogue car of <paramref name="multiplier"/>.</summary>
    public static GameBalance Balance(ScoringData? scoring = null, float multiplier = 1f)
    {
        var balance = ScriptableObject.CreateInstance<GameBalance>();
        balance.ScoringData = scoring ?? new ScoringData();
        balance.CarsData = [new CarsBalanceData { multiplier = multiplier, multiplierIncrements = 0f }];
        GameBalance.Instance = balance;
        return balance;
    }

    /// <summary>The live copies a bounce made of <paramref name="text"/>.</summary>
    public static List<Text> Bounces(Text text) =>
        text.transform.parent!.GetComponentsInChildren<Text>(true).Where(t => t.name == text.name + " Bounce" && !t.gameObject.IsDestroyed && t.gameObject.activeSelf).ToList();

    /// <summary>Puts the car at <paramref name="position"/>, standing still.</summary>
    public static void Place(CarScoreController car, Vector3 position)
    {
        car.m_CarRb!.position = position;
        Move(car, Vector3.Zero);
    }

    public void Dispose() => Host.Dispose();
}
