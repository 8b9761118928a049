namespace ZelvonDrift.Engine;

/// <summary>
/// A full-window colour laid over the frame: fades to and from black, the white flash of a hit. The game tweens
/// <see cref="alpha"/>; nothing is drawn at 0. Fades are drawn in rising <see cref="sortingOrder"/>, over the
/// interface when <see cref="aboveInterface"/>, else between the 3D view and the interface.
/// </summary>
public sealed class ScreenFade : Behaviour
{
    internal static readonly List<ScreenFade> enabledFades = new();

    // Components of an earlier host's world are gone without having been disabled.
    [ResetOnHostStart]
    private static void ResetStatics() => enabledFades.Clear();

    public Color color { get; set; } = Color.black;

    /// <summary>0 (invisible) .. 1 (the colour covers everything), times the colour's own alpha.</summary>
    public float alpha { get; set; }

    public int sortingOrder { get; set; }

    public bool aboveInterface { get; set; } = true;

    /// <summary>The colour as drawn, with <see cref="alpha"/> applied.</summary>
    public Color effectiveColor => new(color.r, color.g, color.b, Mathf.Clamp01(color.a) * Mathf.Clamp01(alpha));

    internal override void EngineEnable()
    {
        if (!enabledFades.Contains(this)) enabledFades.Add(this);
    }

    internal override void EngineDisable() => enabledFades.Remove(this);

    internal override void EngineDestroy() => enabledFades.Remove(this);
}
