namespace ZelvonDrift.Engine;

/// <summary>Where a canvas draws: over the whole window, or as a flat panel in the 3D scene.</summary>
public enum RenderMode
{
    ScreenSpaceOverlay,
    WorldSpace,
}
