/*
 * Builds a closed, drivable lot entirely in code, from ground and walls to the car, camera, touch
 * controls and pause panel. Build runs the steps in a fixed order, because later ones need what
 * earlier ones return: the controls give back the slider, the follow camera exists before the car,
 * and the car is then handed to the controls. The small helpers at the end each make one kind of
 * object with its mesh, collider, layer or tag. If the spawner yields no usable car, FallbackCar
 * does by hand the setup that the scene needs, including attaching the camera.
 */
using ZelvonDrift.Car;
using ZelvonDrift.Progression;
using ZelvonDrift.UI;
using ZelvonDrift.Visuals;

namespace ZelvonDrift.Content.LookAt;

/// <summary>
/// The drive look-at scene ("drive-test"): an asphalt lot with an offroad strip, walls, loose props that reset
/// out of view, one catalogue car spawned on the chosen control scheme with its on-screen controls, and the follow camera.
/// </summary>
public static class DriveTestScene
{
    public const string Name = "drive-test";
    /// <summary>
    /// Half the side of the square lot, which is centred on the origin: x and z both run from -60
    /// to 60.
    /// </summary>
    public const float Half = 60f;

    /// <summary>Where the offroad strip begins (x); asphalt to its left.</summary>
    public const float OffroadFrom = 30f;

    /// <summary>
    /// Must stay below OffroadFrom in x to start on asphalt. The ground's top is at y 0, so the car
    /// starts 0.6 above it.
    /// </summary>
    public static readonly Vector3 Spawn = new(-10f, 0.6f, -20f);

    private static readonly Color AsphaltColor = new(0.28f, 0.29f, 0.31f);
    private static readonly Color OffroadColor = new(0.45f, 0.38f, 0.24f);
    private static readonly Color WallColor = new(0.75f, 0.74f, 0.70f);
    private static readonly Color PropColor = new(0.95f, 0.45f, 0.10f);

    public static void Build(Scene scene, DriveTestOptions options)
    {
        // Opened directly, the scene still finds the A/B tests the camera reads.
        PreloadScene.StartServices();
        RenderSettings.ambientLight = new Color(0.42f, 0.44f, 0.50f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.96f, 0.88f);
        sun.transform.rotation = Quaternion.Euler(55f, -35f, 0f);

        // OffroadFrom is measured from the origin, not from the lot's edge, so the width is 30 +
        // 60 = 90. Centred at (30 - 60) / 2 = -15, the asphalt covers x -60 to 30; the offroad
        // strip is centred at 45, is 30 wide and meets it exactly at 30.
        var asphaltWidth = OffroadFrom + Half;
        Ground("Asphalt", Layers.Asphalt, AsphaltColor, new Vector3((OffroadFrom - Half) * 0.5f, 0f, 0f), new Vector2(asphaltWidth, 2f * Half));
        Ground("Offroad", Layers.Offroad, OffroadColor, new Vector3((OffroadFrom + Half) * 0.5f, 0f, 0f), new Vector2(Half - OffroadFrom, 2f * Half));
        EnvironmentSharedObjects.Create(markSeconds: 6f);

        // The four outer walls are centred on the lot's edge and 1 thick, so each reaches 0.5
        // inside it: the north wall's inner face is at z 59.5. Each centre is at half the wall's
        // height, which puts its foot on the ground.
        Wall("Wall North", new Vector3(0f, 1f, Half), new Vector3(2f * Half, 2f, 1f));
        Wall("Wall South", new Vector3(0f, 1f, -Half), new Vector3(2f * Half, 2f, 1f));
        Wall("Wall East", new Vector3(Half, 1f, 0f), new Vector3(1f, 2f, 2f * Half));
        Wall("Wall West", new Vector3(-Half, 1f, 0f), new Vector3(1f, 2f, 2f * Half));
        Wall("Barrier", new Vector3(-30f, 0.6f, 25f), new Vector3(12f, 1.2f, 1f));

        var props = new GameObject("Props");
        // A pyramid of 3 + 2 + 1 unit boxes. The 1.1 spacing leaves a 0.1 gap between neighbours,
        // and each row shifts by half a spacing to rest across two boxes below: row 1 sits at x
        // 10.55 and 11.65, y 1.5.
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3 - row; col++)
                Prop(props, new Vector3(10f + col * 1.1f + row * 0.55f, 0.5f + row, 10f));
        // Added after the loop, so the boxes are already children of the group when the component
        // arrives.
        props.AddComponent<RigidbodyResetter>();

        var session = new GameObject("Drive Test Session").AddComponent<DriveTestSession>();
        var controls = Controls(session, out var slider);

        // The follow camera first, so the spawner points it at the car it spawns.
        var follow = CameraController.Create();
        follow.GetComponent<Camera>()!.backgroundColor = new Color(0.55f, 0.68f, 0.82f);
        var spawnPoint = new GameObject("Spawn Point").transform;
        spawnPoint.position = Spawn;
        var spawnerObject = new GameObject("Car Spawn Manager");
        // Kept inactive while the component is added and its fields are set, so its start-up code
        // waits until the spawn point and the auto-spawn flag are in place.
        spawnerObject.SetActive(false);
        var spawner = spawnerObject.AddComponent<CarSpawnManager>();
        // The car must come only from the LoadMyCar call below, once the selected index has been
        // written.
        spawner.autoSpawnCarAtStart = false;
        spawner.spawnPoint = spawnPoint;
        spawnerObject.SetActive(true);
        // The scene's own choice of car, owned or not; a later scene returns to the last owned one.
        SaveDataManager.SaveData.selectedCarIndex = options.CarIndex;
        spawner.LoadMyCar();
        var car = spawner.CurrentCar?.GetComponent<CarMasterController>() ?? FallbackCar(follow);
        // Set before the controls receive the car, so they find the chosen scheme on it.
        car.inputType = options.InputType;
        controls.carController = car;

        BlurPanel(controls);

        if (options.Autopilot) new GameObject("Autopilot").AddComponent<DriveAutopilot>().slider = slider;
    }

    // "b" opens a panel over the blurred view: the blur reaches the level and the on-screen controls' canvas
    // is drawn after it, so the panel stays sharp.
    private static void BlurPanel(ControlsUI controls)
    {
        var toggle = new GameObject("Blur Panel Toggle").AddComponent<BlurPanelToggle>();
        toggle.blur = CameraBlurController.Create();
        var root = controls.GetComponent<Canvas>()!.rectTransform;
        var panel = Box(root, "Blur Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 360f), new Color(0.08f, 0.1f, 0.14f, 0.92f));
        UIBuild.Label(panel, "Blur Panel Title", "Paused", 72, TextAnchor.MiddleCenter, new Vector2(0f, 60f), new Vector2(700f, 110f), Color.white);
        UIBuild.Label(panel, "Blur Panel Hint", "press B to drive on", 40, TextAnchor.MiddleCenter, new Vector2(0f, -70f), new Vector2(700f, 70f), new Color(0.85f, 0.88f, 0.95f));
        // Hidden to match the toggle's open flag, which starts false; SetOpen ignores a request
        // for the state it already holds.
        panel.gameObject.SetActive(false);
        toggle.panel = panel.gameObject;
    }

    // Only when the catalogue gives no car at all: a plain one, so the scene still drives.
    private static CarMasterController FallbackCar(CameraController follow)
    {
        var template = CarTemplateBuilder.Build(new CarDefinition { name = "Fallback Car" })!;
        var carObject = Object.Instantiate(template, Spawn, Quaternion.Identity);
        // Instantiate may alter the copy's name, so the template's is put back before the template
        // is destroyed.
        carObject.name = template.name;
        Object.Destroy(template);
        var car = carObject.GetComponent<CarMasterController>()!;
        // Ownership and the player role are set before SetActive, so whatever waits for activation
        // already sees them.
        car.m_CarValuesData.IsMine = true;
        car.SetPlayerCar();
        carObject.SetActive(true);
        // The spawner did not produce this car, so the camera has to be pointed at it here.
        follow.Initialize(car);
        return car;
    }

    // Two hold buttons over the lower corners and a steering slider along the bottom.
    private static ControlsUI Controls(DriveTestSession session, out SteerSlider slider)
    {
        var canvasGo = new GameObject("Controls Canvas", typeof(RectTransform));
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        canvasGo.AddComponent<CanvasScaler>();
        var root = canvas.rectTransform;
        var controls = canvasGo.AddComponent<ControlsUI>();

        // Anchors from (0, 0) to (1, 1) with zero size stretch the group over the whole canvas,
        // and zero alpha keeps its panel invisible. The buttons' corner anchors depend on that
        // stretch.
        var leftRight = Box(root, "Left Right Controls", new Vector2(0f, 0f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0f));
        session.leftButton = HoldButton(leftRight, "Left Button", 0f, KeyBindings.SteerLeft);
        session.rightButton = HoldButton(leftRight, "Right Button", 1f, KeyBindings.SteerRight);
        controls.leftRightControls = leftRight.gameObject;

        var sliderGroup = Box(root, "Slider Controls", new Vector2(0f, 0f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0f));
        var track = Box(sliderGroup, "Slider Track", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(900f, 40f), new Color(0f, 0f, 0f, 0.45f));
        var knob = Box(track, "Slider Knob", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 90f), new Color(1f, 1f, 1f, 0.85f));
        // Lets a press on the knob land on the track behind it, which carries the SteerSlider.
        knob.GetComponent<Image>()!.raycastTarget = false;
        slider = track.gameObject.AddComponent<SteerSlider>();
        slider.controls = controls;
        controls.sliderControls = sliderGroup.gameObject;
        controls.sliderParent = track;
        controls.sliderKnob = knob;
        leftRight.gameObject.SetActive(false);
        sliderGroup.gameObject.SetActive(false);
        return controls;
    }

    /// <summary>
    /// The side is 0 for left and 1 for right, used directly as the horizontal anchor. The offsets
    /// mirror it: 170 inward from the left edge, -170 from the right, with the arrow nudged 20
    /// toward the outer edge.
    /// </summary>
    private static UIElementHoldButton HoldButton(RectTransform parent, string name, float side, string keyAction)
    {
        var rt = Box(parent, name, new Vector2(side, 0f), new Vector2(side, 0f), new Vector2(side == 0f ? 170f : -170f, 170f), new Vector2(260f, 260f),
            new Color(1f, 1f, 1f, 0.22f));
        var arrow = Box(rt, name + " Arrow", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(side == 0f ? -20f : 20f, 0f), new Vector2(60f, 120f),
            new Color(1f, 1f, 1f, 0.7f));
        arrow.GetComponent<Image>()!.raycastTarget = false;
        var button = rt.gameObject.AddComponent<UIElementHoldButton>();
        button.keyAction = keyAction;
        return button;
    }

    private static void Ground(string name, int layer, Color color, Vector3 centre, Vector2 size)
    {
        var ground = Solid(name, Mesh.CreatePlane(size.X, size.Y, size.X / 5f, size.Y / 5f), color, centre);
        ground.layer = layer;
        ground.tag = Tags.Floor;
        // The collider is 1 thick and lowered by 0.5, so it fills y -1 to 0 and its top is flush
        // with the visible plane.
        var collider = ground.AddComponent<BoxCollider>();
        collider.size = new Vector3(size.X, 1f, size.Y);
        collider.center = new Vector3(0f, -0.5f, 0f);
    }

    private static void Wall(string name, Vector3 position, Vector3 size)
    {
        var wall = Solid(name, Mesh.CreateBox(size), WallColor, position);
        wall.tag = Tags.Wall;
        // Uses the same size as the mesh, so what the car hits matches what is drawn.
        wall.AddComponent<BoxCollider>().size = size;
    }

    private static void Prop(GameObject group, Vector3 position)
    {
        var box = Solid("Prop", Mesh.CreateBox(Vector3.One), PropColor, position);
        // The true argument keeps the world position when the box joins the group.
        box.transform.SetParent(group.transform, true);
        box.layer = Layers.Props;
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>().mass = 40f;
    }

    private static GameObject Solid(string name, Mesh mesh, Color color, Vector3 position) =>
        MeshObjects.Create(name, mesh, color, position);

    /// <summary>
    /// Returns the rect so panels can be nested; callers also rely on the object carrying an Image.
    /// </summary>
    private static RectTransform Box(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Color color) =>
        UIBuild.Panel(parent, name, anchorMin, anchorMax, position, size, color).rectTransform;
}
