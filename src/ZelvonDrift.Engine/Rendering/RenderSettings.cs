using System.Runtime.CompilerServices;

namespace ZelvonDrift.Engine;

/// <summary>
/// Lighting and fog of the active scene. Each scene starts from the defaults, so what one scene sets does
/// not leak into the next (or into the next test's host).
/// </summary>
public static class RenderSettings
{
    private static readonly ConditionalWeakTable<SceneData, Values> perScene = new();
    private static SceneData? lastScene;
    private static Values lastValues = new();

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        lastScene = null;
        lastValues = new Values();
    }

    /// <summary>Flat light added to every lit surface: setting it sets the sky and ground colours alike.</summary>
    public static Color ambientLight
    {
        get => Current.ambientSky;
        set
        {
            Current.ambientSky = value;
            Current.ambientGround = value;
        }
    }

    /// <summary>Ambient light from above: surfaces facing up get this, facing down <see cref="ambientGroundColor"/>, blended between.</summary>
    public static Color ambientSkyColor
    {
        get => Current.ambientSky;
        set => Current.ambientSky = value;
    }

    public static Color ambientGroundColor
    {
        get => Current.ambientGround;
        set => Current.ambientGround = value;
    }

    /// <summary>Scales all ambient light.</summary>
    public static float ambientIntensity
    {
        get => Current.ambientIntensity;
        set => Current.ambientIntensity = value;
    }

    public static bool fog
    {
        get => Current.fog;
        set => Current.fog = value;
    }

    public static Color fogColor
    {
        get => Current.fogColor;
        set => Current.fogColor = value;
    }

    public static FogMode fogMode
    {
        get => Current.fogMode;
        set => Current.fogMode = value;
    }

    /// <summary>Density of the exponential fog modes.</summary>
    public static float fogDensity
    {
        get => Current.fogDensity;
        set => Current.fogDensity = value;
    }

    /// <summary>Where linear fog starts, metres from the camera.</summary>
    public static float fogStartDistance
    {
        get => Current.fogStartDistance;
        set => Current.fogStartDistance = value;
    }

    /// <summary>Where linear fog is complete.</summary>
    public static float fogEndDistance
    {
        get => Current.fogEndDistance;
        set => Current.fogEndDistance = value;
    }

    private static Values Current
    {
        get
        {
            var scene = World.ActiveScene;
            if (!ReferenceEquals(scene, lastScene))
            {
                lastValues = perScene.GetValue(scene, static _ => new Values());
                lastScene = scene;
            }
            return lastValues;
        }
    }

    private sealed class Values
    {
        public Color ambientSky = new(0.212f, 0.227f, 0.259f, 1f);
        public Color ambientGround = new(0.212f, 0.227f, 0.259f, 1f);
        public float ambientIntensity = 1f;
        public bool fog;
        public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
        public FogMode fogMode = FogMode.ExponentialSquared;
        public float fogDensity = 0.01f;
        public float fogStartDistance;
        public float fogEndDistance = 300f;
    }
}
