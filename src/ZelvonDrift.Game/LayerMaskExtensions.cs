namespace ZelvonDrift;

/// <summary>Layer tests usable from every game namespace.</summary>
public static class LayerMaskExtensions
{
    /// <summary>True when <paramref name="layer"/> (taken mod 32) is in the mask.</summary>
    public static bool Contains(LayerMask mask, int layer) => (mask.value | (1 << layer)) == mask.value;
}
