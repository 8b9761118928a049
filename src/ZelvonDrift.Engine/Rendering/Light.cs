namespace ZelvonDrift.Engine;

/// <summary>
/// A light source. A directional light shines along its transform's forward; the lit shader uses the first
/// enabled directional light, and the point and spot lights that matter most to each camera.
/// </summary>
public sealed class Light : Behaviour
{
    internal static readonly List<Light> enabledLights = new();

    // Components of an earlier host's world are gone without having been disabled.
    [ResetOnHostStart]
    private static void ResetStatics() => enabledLights.Clear();

    public LightType type { get; set; } = LightType.Point;

    public Color color { get; set; } = Color.white;

    public float intensity { get; set; } = 1f;

    /// <summary>Reach of point and spot lights, in metres.</summary>
    public float range { get; set; } = 10f;

    /// <summary>Full cone angle of a spot light, in degrees.</summary>
    public float spotAngle { get; set; } = 30f;

    /// <summary>The first enabled directional light on an active object, or null.</summary>
    public static Light? FindMainDirectional()
    {
        for (var i = 0; i < enabledLights.Count; i++)
        {
            var l = enabledLights[i];
            if (l.destroyed)
            {
                enabledLights.RemoveAt(i--);
                continue;
            }
            if (l.type == LightType.Directional) return l;
        }
        return null;
    }

    internal override void EngineEnable()
    {
        if (!enabledLights.Contains(this)) enabledLights.Add(this);
    }

    internal override void EngineDisable() => enabledLights.Remove(this);

    internal override void EngineDestroy() => enabledLights.Remove(this);
}
