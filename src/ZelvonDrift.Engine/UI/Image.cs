namespace ZelvonDrift.Engine;

/// <summary>A sprite or a plain colour filling its rectangle, whole or partly (bars, radial timers).</summary>
public class Image : Graphic, ILayoutElement
{
    private Sprite? spriteValue;
    private float fillAmountValue = 1f;
    private Type typeValue;
    private FillMethod fillMethodValue = FillMethod.Radial360;
    private bool clockwise = true;
    private int origin;
    private bool aspect;

    public enum Type
    {
        Simple,
        /// <summary>The sprite's borders keep their size; the middle stretches (rounded panels).</summary>
        Sliced,
        Filled,
    }

    public enum FillMethod
    {
        Horizontal,
        Vertical,
        Radial360,
    }

    public enum OriginHorizontal
    {
        Left,
        Right,
    }

    public enum OriginVertical
    {
        Bottom,
        Top,
    }

    public enum Origin360
    {
        Bottom,
        Right,
        Top,
        Left,
    }

    public Sprite? sprite
    {
        get => spriteValue;
        set => Set(ref spriteValue, value);
    }

    public Type type
    {
        get => typeValue;
        set => Set(ref typeValue, value);
    }

    public FillMethod fillMethod
    {
        get => fillMethodValue;
        set => Set(ref fillMethodValue, value);
    }

    /// <summary>How much of a filled image shows, 0..1 (values outside are clamped).</summary>
    public float fillAmount
    {
        get => fillAmountValue;
        set => Set(ref fillAmountValue, Mathf.Clamp01(value));
    }

    /// <summary>Radial fills turn clockwise when true.</summary>
    public bool fillClockwise
    {
        get => clockwise;
        set => Set(ref clockwise, value);
    }

    /// <summary>Where the fill starts: <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> as an int.</summary>
    public int fillOrigin
    {
        get => origin;
        set => Set(ref origin, value);
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool preserveAspect
    {
        get => aspect;
        set => Set(ref aspect, value);
    }

    float ILayoutElement.minWidth => 0f;
    float ILayoutElement.minHeight => 0f;
    float ILayoutElement.preferredWidth => spriteValue is null ? 0f : spriteValue.rect.width;
    float ILayoutElement.preferredHeight => spriteValue is null ? 0f : spriteValue.rect.height;
    float ILayoutElement.flexibleWidth => -1f;
    float ILayoutElement.flexibleHeight => -1f;

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (spriteValue is null) return;
        rectTransform.sizeDelta = spriteValue.rect.size;
    }

    /// <summary>The rectangle actually drawn, in this graphic's space: the whole rect, or the sprite's shape fitted in it.</summary>
    internal Rect DrawRect()
    {
        var r = rectTransform.rect;
        if (!aspect || spriteValue is null || spriteValue.rect.height <= 0f || r.height <= 0f) return r;
        var spriteAspect = spriteValue.rect.width / spriteValue.rect.height;
        if (r.width / r.height > spriteAspect)
        {
            var w = r.height * spriteAspect;
            return new Rect(r.x + (r.width - w) * rectTransform.pivot.X, r.y, w, r.height);
        }
        var h = r.width / spriteAspect;
        return new Rect(r.x, r.y + (r.height - h) * rectTransform.pivot.Y, r.width, h);
    }

    /// <summary>The drawn outline in this graphic's space (a fan from the first point for radial fills).</summary>
    internal void GetOutline(List<Vector2> outline)
    {
        var r = DrawRect();
        if (typeValue == Type.Filled) FillGeometry.Build(r, fillMethodValue, fillAmountValue, clockwise, origin, outline);
        else FillGeometry.Build(r, FillMethod.Horizontal, 1f, true, 0, outline);
    }

    internal override bool HitsLocal(Vector2 local)
    {
        var r = DrawRect();
        if (!r.Contains(local)) return false;
        if (typeValue != Type.Filled) return true;
        return FillGeometry.Contains(r, fillMethodValue, fillAmountValue, clockwise, origin, local);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        graphicVersion++;
    }
}
