using ZelvonDrift.Content.Hud;
using ZelvonDrift.Scoring;
using ZelvonDrift.Visuals;

namespace ZelvonDrift.Content.Props;

/// <summary>
/// Builds a donut zone for a level: an upright round volume with its <see cref="DonutController"/>, the outline and
/// the radial fill lying on the ground, and the running-score counter floating above, turned to the camera.
/// </summary>
public static class DonutZoneFactory
{
    public const string RootName = "Donut Zone";

    /// <summary>Canvas units per metre of the zone's canvases.</summary>
    public const float UnitsPerMetre = 100f;

    /// <summary>How high the volume reaches: a car flying over the zone is not in it.</summary>
    public const float VolumeHeight = 3f;

    public const float CounterHeight = 2.2f;

    /// <summary>Share of the way from its place to the camera the counter is drawn at.</summary>
    public const float CounterPull = 0.5f;

    public static readonly Color StrokeColor = new(1f, 1f, 1f, 1f);
    public static readonly Color FillColor = new(1f, 0.58f, 0.1f, 0.8f);
    public static readonly Color FloorColor = new(1f, 0.75f, 0.3f, 0.07f);

    /// <summary>A zone of <paramref name="radius"/> metres centred at <paramref name="position"/> (a ground point) under <paramref name="parent"/>.</summary>
    public static DonutController Create(Transform? parent, Vector3 position, float radius)
    {
        if (!float.IsFinite(radius) || radius <= 0f)
        {
            Debug.LogError($"DonutZoneFactory: zone at {position} has radius {radius}, must be a finite number above 0; using 6");
            radius = 6f;
        }
        var root = new GameObject(RootName) { layer = Layers.Default };
        root.transform.SetParent(parent, false);
        root.transform.position = position;
        var zone = root.AddComponent<DonutController>();
        // On "Default", which both the player's car and a ghost meet.
        var volume = root.AddComponent<MeshCollider>();
        volume.sharedMesh = PropMeshes.Prism(radius, -0.5f, VolumeHeight);
        volume.isTrigger = true;

        var size = radius * 2f * UnitsPerMetre;
        var ground = WorldCanvas(root.transform, "Zone Canvas", new Vector3(0f, 0.03f, 0f), new Vector2(size, size));
        ground.transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        Picture(ground, "Zone Floor", PropMeshes.Ring(0f, 0.98f), FloorColor);
        var fill = Picture(ground, "Fill", PropMeshes.Ring(0.66f, 0.9f), FillColor);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Radial360;
        // The fill is turned so that its bottom points at the car when a stay begins.
        fill.fillOrigin = (int)Image.Origin360.Bottom;
        fill.fillAmount = 0f;
        fill.gameObject.AddComponent<CanvasGroup>();
        zone.fill = fill;
        // Faint until a car comes in (the zone fades it between its two transparencies).
        zone.outerStroke = Picture(ground, "Outer Stroke", PropMeshes.Ring(0.95f), StrokeColor with { a = zone.outTransparency });

        var counterCanvas = WorldCanvas(root.transform, "Counter Canvas", new Vector3(0f, CounterHeight, 0f), new Vector2(900f, 220f));
        var shadow = Rect(counterCanvas, "Score Counter Shadow", new Vector2(900f, 220f)).gameObject.AddComponent<Text>();
        shadow.raycastTarget = false;
        var counter = Rect(counterCanvas, "Score Counter", new Vector2(900f, 220f)).gameObject.AddComponent<Text>();
        counter.fontSize = 110;
        counter.fontStyle = FontStyle.Bold;
        counter.alignment = TextAnchor.MiddleCenter;
        counter.horizontalOverflow = HorizontalWrapMode.Overflow;
        counter.verticalOverflow = VerticalWrapMode.Overflow;
        counter.color = Color.white;
        counter.raycastTarget = false;
        var follow = shadow.gameObject.AddComponent<TextShadow>();
        follow.source = counter;
        follow.offset = new Vector2(6f, -6f);
        zone.scoreCounterText = counter;
        // Drawn halfway to the camera at half size: the same place on screen, but in front of the car and the
        // lamps that would otherwise cut through the numbers. The zone turns it to the camera itself.
        var pull = counter.gameObject.AddComponent<NormalizePositionToCamera>();
        pull.distance = CounterPull;
        pull.lookAt = false;
        root.AddComponent<DonutAwardFloat>().zone = zone;
        zone.SetScoreCounterText(0f);
        return zone;
    }

    private static RectTransform WorldCanvas(Transform parent, string name, Vector3 localPosition, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = Layers.UI };
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = canvas.rectTransform;
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.localScale = Vector3.One / UnitsPerMetre;
        rt.localPosition = localPosition;
        return rt;
    }

    private static RectTransform Rect(RectTransform parent, string name, Vector2 size)
    {
        var rt = new GameObject(name, typeof(RectTransform)) { layer = Layers.UI }.GetComponent<RectTransform>()!;
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        return rt;
    }

    private static Image Picture(RectTransform parent, string name, Sprite sprite, Color color)
    {
        var rt = Rect(parent, name, Vector2.Zero);
        rt.Stretch();
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = false;
        return image;
    }
}
