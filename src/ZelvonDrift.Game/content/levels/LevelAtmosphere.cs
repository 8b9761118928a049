namespace ZelvonDrift.Content.Levels;

/// <summary>Sky, fog, ambient and sun of a level; colours as #RRGGBB.</summary>
[Serializable]
public class LevelAtmosphere
{
    public string sky = "#8FA8C8";
    public string fog = "#8FA8C8";

    /// <summary>Exponential-squared fog density (0 for no fog).</summary>
    public float fogDensity = 0.01f;

    public string ambientSky = "#7F8FA6";
    public string ambientGround = "#4A4238";
    public string sun = "#FFF2DC";
    public float sunIntensity = 1f;

    /// <summary>Degrees: x pitch down from the horizon, y the compass direction the light travels.</summary>
    public Vector3 sunRotation = new(50f, -30f, 0f);
}
