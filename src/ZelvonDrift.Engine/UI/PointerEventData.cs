namespace ZelvonDrift.Engine;

/// <summary>One pointer (the mouse, a finger or a bound key) as the event system sees it; reused between events.</summary>
public sealed class PointerEventData
{
    public enum InputButton
    {
        Left,
        Right,
        Middle,
    }

    /// <summary>-1 the mouse, -2 the menu focus's submit key, a finger id for touches, -100 and below for keys bound to buttons.</summary>
    public int pointerId { get; internal set; }

    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 position { get; internal set; }

    public Vector2 delta { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    public Vector2 scrollDelta { get; internal set; }

    public InputButton button { get; internal set; }

    public RaycastResult pointerCurrentRaycast { get; internal set; }

    public RaycastResult pointerPressRaycast { get; internal set; }

    /// <summary>The element under the pointer that took the enter event.</summary>
    public GameObject? pointerEnter { get; internal set; }

    /// <summary>The element that took the down event (and will take the up event).</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>What was hit on the down event, handler or not.</summary>
    public GameObject? rawPointerPress { get; internal set; }

    public GameObject? pointerDrag { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>False once a drag took over: the release then does not click.</summary>
    public bool eligibleForClick { get; internal set; }

    public float clickTime { get; internal set; }

    public int clickCount { get; internal set; }

    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    internal readonly List<GameObject> hovered = new(8);
}
