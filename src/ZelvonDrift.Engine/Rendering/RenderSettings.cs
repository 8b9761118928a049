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

    /// <summary>Flat light added to every lit surface.</summary>
    public static Color ambientLight
    {
        get => Current.ambientLight;
        set => Current.ambientLight = value;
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
        public Color ambientLight = new(0.212f, 0.227f, 0.259f, 1f);
        public bool fog;
        public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
        public FogMode fogMode = FogMode.ExponentialSquared;
        public float fogDensity = 0.01f;
        public float fogStartDistance;
        public float fogEndDistance = 300f;
    }
}
