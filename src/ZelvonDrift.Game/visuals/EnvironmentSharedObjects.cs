namespace ZelvonDrift.Visuals;

/// <summary>The level's ground kinds as the wheels see them: smoke and skid-trail templates and a layer mask per kind, asphalt first.</summary>
public class EnvironmentSharedObjects : MonoBehaviour
{
    public static EnvironmentSharedObjects? Instance;

    [ResetOnHostStart]
    private static void ResetStatics() => Instance = null;

    /// <summary>Smoke template per ground kind (inactive objects the wheels copy).</summary>
    public ParticleSystem[] smokeParticles = [];

    /// <summary>Skid-trail template per ground kind.</summary>
    public TrailRenderer[] trails = [];

    /// <summary>Everything the wheels treat as ground.</summary>
    public LayerMask allLayers;

    /// <summary>One mask per ground kind; index 0 is asphalt.</summary>
    public LayerMask[] separateLayersArray = [];

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Index of the first kind whose mask holds <paramref name="layer"/>, or −1.</summary>
    public int KindOf(int layer)
    {
        for (var i = 0; i < separateLayersArray.Length; i++)
            if (separateLayersArray[i].Contains(layer)) return i;
        return -1;
    }

    /// <summary>
    /// The usual holder of a scene with asphalt and offroad ground: grey smoke and black marks on asphalt, brown dust
    /// and ruts off it, the marks fading over <paramref name="markSeconds"/>.
    /// </summary>
    public static EnvironmentSharedObjects Create(float markSeconds)
    {
        var environment = new GameObject("Environment Shared Objects").AddComponent<EnvironmentSharedObjects>();
        environment.allLayers = (1 << Layers.Asphalt) | (1 << Layers.Offroad);
        environment.separateLayersArray = [1 << Layers.Asphalt, 1 << Layers.Offroad];
        var templates = new GameObject("Effect Templates");
        templates.transform.SetParent(environment.transform, false);
        templates.SetActive(false);
        var tyreSmoke = ParticleTemplates.Smoke(templates.transform);
        var dust = ParticleTemplates.Smoke(templates.transform);
        dust.gameObject.name = "Dust";
        dust.startColor = new Color(0.62f, 0.52f, 0.36f, 0.55f);
        dust.startColor2 = new Color(0.50f, 0.42f, 0.28f, 0.45f);
        environment.smokeParticles = [tyreSmoke, dust];
        environment.trails =
        [
            ParticleTemplates.SkidTrail(templates.transform, "Skid Mark", new Color(0.04f, 0.04f, 0.04f, 0.75f), markSeconds),
            ParticleTemplates.SkidTrail(templates.transform, "Rut", new Color(0.28f, 0.22f, 0.14f, 0.7f), markSeconds),
        ];
        return environment;
    }
}
