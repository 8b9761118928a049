/*
 * Builds the objects interface tests work on: a canvas first, then rectangles, images and buttons
 * under a parent transform, where images and buttons rest on the same rectangle placement.
 * ScreenRect reads a placed rectangle back for a test to compare.
 */
namespace ZelvonDrift.Engine.Tests.UI;

/// <summary>Small builders for interface tests.</summary>
internal static class Ui
{
    public static Canvas Canvas(string name = "Canvas", int order = 0, bool scaled = false)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        if (scaled) go.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>A rectangle anchored at its parent's bottom-left, so positions read as pixels on an unscaled canvas.</summary>
    public static RectTransform Rect(Transform parent, string name, float x, float y, float w, float h)
    {
        var rt = new GameObject(name, typeof(RectTransform)).GetComponent<RectTransform>()!;
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    public static Image Image(Transform parent, string name, float x, float y, float w, float h) =>
        Rect(parent, name, x, y, w, h).gameObject.AddComponent<Image>();

    /// <summary>
    /// A click appends the button's name to clicks, so a test can check which buttons fired and in
    /// what order; with null no listener is added.
    /// </summary>
    public static Button Button(Transform parent, string name, float x, float y, float w, float h, List<string>? clicks = null)
    {
        var image = Image(parent, name, x, y, w, h);
        var b = image.gameObject.AddComponent<Button>();
        if (clicks is not null) b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    public static Rect ScreenRect(RectTransform rt)
    {
        // Corners 0 and 2 serve as minimum and maximum. Engine.Rect is spelled out because plain
        // Rect here means the method above.
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return Engine.Rect.MinMaxRect(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }
}
