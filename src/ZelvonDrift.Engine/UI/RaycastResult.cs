namespace ZelvonDrift.Engine;

/// <summary>What the pointer hit: the topmost raycast target under it.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Canvas? canvas;

    /// <summary>The hit point in screen pixels (origin bottom-left).</summary>
    public Vector2 screenPosition;

    /// <summary>Canvas order then draw order; higher is on top.</summary>
    public int depth;

    public readonly bool isValid => gameObject is not null;
}
