/*
 * Puts together a playable lot in a fixed order: light, ground and walls, then the session
 * components, the interface, the car and the chase camera. The GameManager and PowerupsManager
 * must exist before SessionUi.Build, which rejects null and wires its widgets into them. The
 * camera comes last because it follows the car, so when no car can be built the scene ends up with
 * neither. Steering comes from two invisible hold buttons given to the manager.
 */
using ZelvonDrift.Car;
using ZelvonDrift.Content.LookAt;
using ZelvonDrift.Powerups;
using ZelvonDrift.Progression;
using ZelvonDrift.Scoring;
using ZelvonDrift.Session;
using ZelvonDrift.UI;

namespace ZelvonDrift.Content;

/// <summary>
/// Look-at scene for the run's interface ("session-test"): a catalogue car on an open lot with the whole session —
/// the powerup offer, the timed run with its bar and rewind control, Esc to pause, the tyres popping and the results
/// with their coin count-up — played in the mode the menu last chose.
/// </summary>
public static class SessionUiScene
{
    public const string Name = "session-test";
    /// <summary>
    /// Half the lot's side: the ground is 160 by 160, centred on the origin, with the walls centred
    /// on its edges.
    /// </summary>
    public const float Half = 80f;

    public static readonly Vector3 Spawn = new(0f, 0.6f, -30f);

    public static void Build(Scene scene)
    {
        RenderSettings.ambientLight = new Color(0.42f, 0.44f, 0.52f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.95f, 0.86f);
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);

        var ground = MeshObjects.Create("Asphalt", Mesh.CreatePlane(2f * Half, 2f * Half, 2f * Half / 5f, 2f * Half / 5f), new Color(0.27f, 0.28f, 0.31f), Vector3.Zero);
        ground.layer = Layers.Asphalt;
        ground.tag = Tags.Floor;
        // One unit thick and centred half a unit down, so its top face lies at y = 0, level with
        // the visible plane.
        var floor = ground.AddComponent<BoxCollider>();
        floor.size = new Vector3(2f * Half, 1f, 2f * Half);
        floor.center = new Vector3(0f, -0.5f, 0f);
        foreach (var (name, at, size) in new[]
                 {
                     ("Wall North", new Vector3(0f, 1f, Half), new Vector3(2f * Half, 2f, 1f)),
                     ("Wall South", new Vector3(0f, 1f, -Half), new Vector3(2f * Half, 2f, 1f)),
                     ("Wall East", new Vector3(Half, 1f, 0f), new Vector3(1f, 2f, 2f * Half)),
                     ("Wall West", new Vector3(-Half, 1f, 0f), new Vector3(1f, 2f, 2f * Half)),
                 })
        {
            var wall = MeshObjects.Create(name, Mesh.CreateBox(size), new Color(0.78f, 0.76f, 0.72f), at);
            wall.tag = Tags.Wall;
            wall.AddComponent<BoxCollider>().size = size;
        }

        var manager = new GameObject("Game Manager").AddComponent<GameManager>();
        var offer = new GameObject("Powerups Manager").AddComponent<PowerupsManager>();

        var canvasGo = new GameObject("Session Canvas", typeof(RectTransform));
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        canvasGo.AddComponent<CanvasScaler>();
        var root = canvas.rectTransform;
        // Made before the interface so the steering halves are the earlier siblings and lie
        // beneath it; added later, they would cover its buttons and take their presses.
        HoldButtons(root, manager);
        SessionUi.Build(root, manager, offer);

        // Falls back to the first catalogue car when the saved index yields none.
        var template = CarTemplateBuilder.BuildCatalogueCar(SaveDataManager.SaveData.currentValidCarIndex) ?? CarTemplateBuilder.BuildCatalogueCar(0);
        if (template is null) return;
        var carObject = Object.Instantiate(template, Spawn, Quaternion.Identity);
        carObject.name = template.name;
        Object.Destroy(template);
        // Input type and ownership are set before SetActive(true), so code that runs on activation
        // already finds them in place.
        var car = carObject.GetComponent<CarMasterController>()!;
        car.inputType = InputType.LeftRight;
        car.m_CarValuesData.IsMine = true;
        car.SetPlayerCar();
        carObject.SetActive(true);

        var camera = new GameObject("Main Camera") { tag = Tags.MainCamera };
        camera.AddComponent<Camera>().backgroundColor = new Color(0.55f, 0.68f, 0.84f);
        var chase = camera.AddComponent<ChaseCamera>();
        chase.target = carObject.transform;
        chase.followTravel = true;
    }

    // Invisible halves of the screen that steer, as on a phone; a/← and d/→ hold them too.
    private static void HoldButtons(RectTransform root, GameManager manager)
    {
        // Inside this method the name Half means this local function, not the lot's constant. The
        // anchors give each button its share of the width and the lower 80% of the height, leaving
        // the top strip free.
        UIElementHoldButton Half(string name, float from, float to, string[] keys)
        {
            var rt = SessionUiStyle.Group(root, name, new Vector2(from, 0f), new Vector2(to, 0.8f), Vector2.Zero, Vector2.Zero);
            // Fully transparent, yet needed: the image with raycast on is what receives the
            // pointer for the hold button.
            SessionUiStyle.Image(rt, null, new Color(1f, 1f, 1f, 0f), raycast: true);
            var button = rt.gameObject.AddComponent<UIElementHoldButton>();
            button.keys = keys;
            return button;
        }
        manager.leftButton = Half("Left Button", 0f, 0.5f, ["a", "left"]);
        manager.rightButton = Half("Right Button", 0.5f, 1f, ["d", "right"]);
    }
}
