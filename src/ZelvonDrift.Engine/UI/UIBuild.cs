namespace ZelvonDrift.Engine;

/// <summary>Small builders for interface objects made in code (panels, labels).</summary>
public static class UIBuild
{
    /// <summary>A coloured image placed by anchors, position and size under <paramref name="parent"/>.</summary>
    public static Image Panel(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Color color)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = go.GetComponent<RectTransform>()!;
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        var image = go.AddComponent<Image>();
        image.color = color;
        return image;
    }

    /// <summary>A text box centred on its parent's middle, offset by <paramref name="position"/>; it takes no pointer.</summary>
    public static Text Label(RectTransform parent, string name, string text, int size, TextAnchor alignment, Vector2 position, Vector2 box, Color color)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = go.GetComponent<RectTransform>()!;
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = box;
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = alignment;
        t.color = color;
        t.raycastTarget = false;
        return t;
    }
}
