namespace ZelvonDrift.Engine;

/// <summary>
/// Transform of an interface element: a rectangle placed by anchors in its parent's rectangle.
/// The local position's x and y follow from the anchors and <see cref="anchoredPosition"/>; z is kept.
/// Interface coordinates grow right and up.
/// </summary>
public class RectTransform : Transform
{
    // The inverse of the world matrix as of a move count of the transform: the pointer's hit test asks every frame.
    private int inverseMoves = -1;
    private bool invertible;
    private Matrix4x4 inverse;

    /// <summary>The inverse of <see cref="Transform.localToWorldMatrix"/>; false when it has none.</summary>
    internal bool WorldToLocalMatrix(out Matrix4x4 worldToLocal)
    {
        if (inverseMoves != moves)
        {
            invertible = Matrix4x4.Invert(localToWorldMatrix, out inverse);
            inverseMoves = moves;
        }
        worldToLocal = inverse;
        return invertible;
    }

    internal Vector2 anchorMinValue = new(0.5f, 0.5f);
    internal Vector2 anchorMaxValue = new(0.5f, 0.5f);
    internal Vector2 pivotValue = new(0.5f, 0.5f);
    internal Vector2 anchoredPositionValue;
    internal Vector2 sizeDeltaValue = new(100f, 100f);
    internal float localZ;

    /// <summary>Bumped on every change to this rectangle; layout and drawing use it to rebuild.</summary>
    public int version { get; private set; }

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set => Change(ref anchorMinValue, value);
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set => Change(ref anchorMaxValue, value);
    }

    public Vector2 pivot
    {
        get => pivotValue;
        set => Change(ref pivotValue, value);
    }

    public Vector2 anchoredPosition
    {
        get => anchoredPositionValue;
        set => Change(ref anchoredPositionValue, value);
    }

    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPositionValue.X, anchoredPositionValue.Y, localZ);
        set
        {
            localZ = value.Z;
            Change(ref anchoredPositionValue, new Vector2(value.X, value.Y));
        }
    }

    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set => Change(ref sizeDeltaValue, value);
    }

    /// <summary>Lower-left corner relative to the anchors.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionValue - sizeDeltaValue * pivotValue;
        set
        {
            var offset = value - offsetMin;
            sizeDeltaValue -= offset;
            Change(ref anchoredPositionValue, anchoredPositionValue + offset * (Vector2.One - pivotValue));
        }
    }

    /// <summary>Upper-right corner relative to the anchors.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPositionValue + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var offset = value - offsetMax;
            sizeDeltaValue += offset;
            Change(ref anchoredPositionValue, anchoredPositionValue + offset * pivotValue);
        }
    }

    /// <summary>The rectangle in this transform's own space (the pivot at the origin).</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        }
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect().size;
        var i = (int)axis;
        var s = sizeDeltaValue;
        var span = i == 0 ? parentSize.X * (anchorMaxValue.X - anchorMinValue.X) : parentSize.Y * (anchorMaxValue.Y - anchorMinValue.Y);
        if (i == 0) s.X = size - span;
        else s.Y = size - span;
        sizeDelta = s;
    }

    /// <summary>World corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("needs an array of four corners", nameof(corners));
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Stretches to fill the parent exactly.</summary>
    public void Stretch()
    {
        anchorMinValue = Vector2.Zero;
        anchorMaxValue = Vector2.One;
        sizeDeltaValue = Vector2.Zero;
        Change(ref anchoredPositionValue, Vector2.Zero);
    }

    internal override Vector3 GetLocalPosition()
    {
        var p = AnchorReference() + anchoredPositionValue;
        return new Vector3(p.X, p.Y, localZ);
    }

    internal override void SetLocalPosition(Vector3 value)
    {
        localZ = value.Z;
        anchoredPositionValue = new Vector2(value.X, value.Y) - AnchorReference();
        Touch();
    }

    internal override void CopyLocalFrom(Transform source)
    {
        base.CopyLocalFrom(source);
        if (source is not RectTransform r) return;
        anchorMinValue = r.anchorMinValue;
        anchorMaxValue = r.anchorMaxValue;
        pivotValue = r.pivotValue;
        anchoredPositionValue = r.anchoredPositionValue;
        sizeDeltaValue = r.sizeDeltaValue;
        localZ = r.localZ;
        Touch();
    }

    internal override void OnSiblingOrderChanged() => Touch();

    private Vector2 Size()
    {
        var parentSize = ParentRect().size;
        return parentSize * (anchorMaxValue - anchorMinValue) + sizeDeltaValue;
    }

    private Rect ParentRect() => parentTransform is RectTransform p ? p.rect : default;

    private Vector2 AnchorReference()
    {
        var pr = ParentRect();
        var anchor = anchorMinValue + (anchorMaxValue - anchorMinValue) * pivotValue;
        return new Vector2(pr.x + pr.width * anchor.X, pr.y + pr.height * anchor.Y);
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        field = value;
        Touch();
    }

    // A change here moves this rectangle and every child placed by anchors in it.
    private void Touch()
    {
        version++;
        MarkDirty();
        foreach (var c in children)
            if (c is RectTransform r) r.Touch();
            else c.MarkDirty();
    }

    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }
}
