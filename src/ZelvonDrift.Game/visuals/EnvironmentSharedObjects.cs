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
}
