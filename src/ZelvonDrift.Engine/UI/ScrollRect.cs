namespace ZelvonDrift.Engine;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging and by the mouse wheel, with inertia and an elastic
/// edge. Put a <see cref="RectMask2D"/> on the viewport to clip the content.
/// </summary>
public sealed class ScrollRect : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType
    {
        Unrestricted,
        Elastic,
        Clamped,
    }

    private Vector2 speed;
    private bool dragging;

    public RectTransform? content { get; set; }

    /// <summary>The visible window onto the content (this rectangle when unset).</summary>
    public RectTransform? viewport { get; set; }

    public bool horizontal { get; set; }

    public bool vertical { get; set; } = true;

    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds-ish the content takes to spring back from past an edge.</summary>
    public float elasticity { get; set; } = 0.1f;

    public bool inertia { get; set; } = true;

    /// <summary>Fraction of the speed left after one second of coasting.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 60f;

    /// <summary>Canvas units per second the content coasts at.</summary>
    public Vector2 velocity
    {
        get => speed;
        set => speed = value;
    }

    /// <summary>0 shows the bottom of the content, 1 the top.</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>0 shows the left of the content, 1 the right.</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>Scrolls the least that brings <paramref name="child"/> (an element of the content) wholly into view.</summary>
    public void ScrollIntoView(RectTransform child)
    {
        if (content is null || !child.IsChildOf(content)) return;
        var view = View;
        var r = child.rect;
        var m = child.localToWorldMatrix * view.worldToLocalMatrix;
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        var item = Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        var v = view.rect;
        var delta = new Vector2(Shift(item.xMin, item.xMax, v.xMin, v.xMax), Shift(item.yMin, item.yMax, v.yMin, v.yMax));
        velocity = Vector2.Zero;
        Move(delta);
        Clamp(true);
    }

    // How far to move something spanning [min, max] so it fits [viewMin, viewMax]; its start wins when it is larger.
    private static float Shift(float min, float max, float viewMin, float viewMax)
    {
        if (min < viewMin) return viewMin - min;
        if (max > viewMax) return MathF.Max(viewMax - max, viewMin - min);
        return 0f;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (content is null) return;
        var delta = ToCanvasUnits(eventData.delta);
        var offset = Bounds(out _, out _);
        // Past an edge the content follows the finger less and less, so the edge is felt.
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0f) delta.X *= 0.5f;
            if (offset.Y != 0f) delta.Y *= 0.5f;
        }
        Move(delta);
        var dt = Time.unscaledDeltaTime;
        if (dt > 0f) velocity = Vector2.Lerp(velocity, Mask(delta) / dt, 0.6f);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content is null) return;
        var d = eventData.scrollDelta;
        // A plain wheel scrolls a horizontal-only list sideways.
        if (!vertical && horizontal && d.X == 0f) d = new Vector2(-d.Y, 0f);
        // Wheel up shows what is above: the content moves down.
        Move(new Vector2(-d.X, -d.Y) * scrollSensitivity);
        velocity = Vector2.Zero;
        Clamp(true);
    }

    protected override void LateUpdate()
    {
        if (content is null) return;
        var dt = Time.unscaledDeltaTime;
        var offset = Bounds(out _, out _);
        if (!dragging)
        {
            if (movementType == MovementType.Elastic && offset != Vector2.Zero)
            {
                // Spring back: close most of the gap within the elasticity time.
                var k = elasticity > 0f ? 1f - MathF.Exp(-dt / (elasticity * 0.5f)) : 1f;
                Move(offset * k);
                velocity = Vector2.Zero;
            }
            else if (inertia && velocity != Vector2.Zero)
            {
                velocity *= MathF.Pow(decelerationRate, dt);
                if (velocity.LengthSquared() < 1f) velocity = Vector2.Zero;
                Move(velocity * dt);
            }
            else velocity = Vector2.Zero;
        }
        if (movementType == MovementType.Clamped) Clamp(true);
    }

    private RectTransform View => viewport ?? (RectTransform)transform;

    private Vector2 Mask(Vector2 v) => new(horizontal ? v.X : 0f, vertical ? v.Y : 0f);

    private void Move(Vector2 delta)
    {
        delta = Mask(delta);
        if (content is null || delta == Vector2.Zero) return;
        content.anchoredPosition += delta;
    }

    private void Clamp(bool always)
    {
        if (content is null || (!always && movementType != MovementType.Clamped)) return;
        var offset = Bounds(out _, out _);
        if (offset != Vector2.Zero) Move(offset);
    }

    // The move that would bring the content back inside the rules (zero when it is); also the extents in the viewport's space.
    private Vector2 Bounds(out Rect view, out Rect contentRect)
    {
        view = View.rect;
        contentRect = ContentInView();
        var offset = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            float vMin = axis == 0 ? view.xMin : view.yMin, vMax = axis == 0 ? view.xMax : view.yMax;
            float cMin = axis == 0 ? contentRect.xMin : contentRect.yMin, cMax = axis == 0 ? contentRect.xMax : contentRect.yMax;
            float o;
            if (cMax - cMin <= vMax - vMin)
                o = axis == 1 ? vMax - cMax : vMin - cMin; // short content sits at the top (or left)
            else if (cMin > vMin) o = vMin - cMin;
            else if (cMax < vMax) o = vMax - cMax;
            else o = 0f;
            if (axis == 0) offset.X = o;
            else offset.Y = o;
        }
        return movementType == MovementType.Unrestricted ? Vector2.Zero : Mask(offset);
    }

    private Rect ContentInView()
    {
        var c = content!;
        var r = c.rect;
        var view = View;
        var m = c.localToWorldMatrix * view.worldToLocalMatrix;
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private float GetNormalized(int axis)
    {
        if (content is null) return 0f;
        Bounds(out var view, out var c);
        float vMin = axis == 0 ? view.xMin : view.yMin, cMin = axis == 0 ? c.xMin : c.yMin;
        var hidden = axis == 0 ? c.width - view.width : c.height - view.height;
        if (hidden <= 0f) return axis == 1 ? 1f : 0f;
        return (vMin - cMin) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is null) return;
        Bounds(out var view, out var c);
        var hidden = axis == 0 ? c.width - view.width : c.height - view.height;
        if (hidden <= 0f) return;
        float vMin = axis == 0 ? view.xMin : view.yMin, cMin = axis == 0 ? c.xMin : c.yMin;
        var targetMin = vMin - Mathf.Clamp01(value) * hidden;
        var p = content.anchoredPosition;
        if (axis == 0) p.X += targetMin - cMin;
        else p.Y += targetMin - cMin;
        content.anchoredPosition = p;
        velocity = Vector2.Zero;
    }

    private Vector2 ToCanvasUnits(Vector2 pixels)
    {
        var s = View.lossyScale;
        return new Vector2(s.X != 0f ? pixels.X / s.X : pixels.X, s.Y != 0f ? pixels.Y / s.Y : pixels.Y);
    }
}
