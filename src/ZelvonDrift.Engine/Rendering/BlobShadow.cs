using System.Numerics;

namespace ZelvonDrift.Engine;

/// <summary>
/// A soft dark ellipse on the ground under this object (cars): the lit shader darkens sunlight inside it.
/// The shadow follows the object's position and yaw and lies at <see cref="groundHeight"/>.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    /// <summary>The shader takes this many; further ones are ignored.</summary>
    public const int MaxShadows = 8;

    internal static readonly List<BlobShadow> enabledShadows = new();

    // Components of an earlier host's world are gone without having been disabled.
    [ResetOnHostStart]
    private static void ResetStatics() => enabledShadows.Clear();

    /// <summary>Half-size of the footprint across (x) and along (z) the object, metres; the soft edge reaches 1.35 times as far.</summary>
    public Vector2 size { get; set; } = new(0.95f, 2.1f);

    /// <summary>How much sunlight is taken away at the centre (0..1).</summary>
    public float strength { get; set; } = 0.9f;

    /// <summary>Height of the ground the shadow lies on.</summary>
    public float groundHeight { get; set; }

    /// <summary>Shadows fade out as the object rises this far above the ground.</summary>
    public float fadeHeight { get; set; } = 3f;

    internal override void EngineEnable()
    {
        if (!enabledShadows.Contains(this)) enabledShadows.Add(this);
    }

    internal override void EngineDisable() => enabledShadows.Remove(this);

    internal override void EngineDestroy() => enabledShadows.Remove(this);
}
