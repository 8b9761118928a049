namespace ZelvonDrift.Visuals;

/// <summary>A light that flares on the main camera's <see cref="LensFlareRenderer"/>.</summary>
public class FlareLauncher : MonoBehaviour
{
    /// <summary>Treat the light as infinitely far back along its direction (the sun).</summary>
    public bool directionalLight;

    public bool useLightIntensity;

    public FlareAsset? asset;

    public Light? lightSource;

    public Texture2D? tex;

    // The renderer this launcher is on, so a disable takes it off again.
    internal LensFlareRenderer? registeredWith;

    protected override void OnEnable()
    {
        lightSource = GetComponent<Light>();
        Register();
    }

    // Lamps are built before the level camera: try again once everything of the scene exists.
    protected override void Start() => Register();

    protected override void OnDisable() => registeredWith?.RemoveLight(this);

    private void Register()
    {
        // Added in code, the asset comes after the enable: Start registers it then.
        if (registeredWith is not null || asset is null) return;
        if (!IsAlive(tex)) tex = FlareTextures.Load(FlareTextures.Folder + asset.flareSprite);
        var cam = Camera.main;
        if (cam is null) return;
        var renderer = cam.GetComponent<LensFlareRenderer>();
        renderer?.AddLight(this);
    }
}
