using ZelvonDrift.Services;
using S = ZelvonDrift.Content.SessionUiStyle;

namespace ZelvonDrift.Content;

/// <summary>
/// The testers' panel, in runs whose build settings switch the debug tools on: F1 shows and hides it. It holds the
/// frame rate and the camera presets, and stays over every scene.
/// </summary>
public static class DebugPanel
{
    public const string ObjectName = "Debug Panel";
    public const string PanelName = "Debug Panel Body";
    public const string TemplateName = "Debug Button";
    public const int SortingOrder = 26000;

    public static DebugManager Build()
    {
        var style = new S();
        var go = new GameObject(ObjectName, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        go.AddComponent<CanvasScaler>();
        var root = canvas.rectTransform;

        // Top left under the balance, clear of the browse arrow.
        var body = S.Group(root, PanelName, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(190f, -262f), new Vector2(300f, 276f));
        S.Image(body, style.rounded, new Color(0.02f, 0.03f, 0.07f, 0.88f), raycast: true);
        SessionUiText.Bind(S.Label(S.Group(body, "Debug Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(260f, 40f)), "", 30, S.Accent), "debug_title").FitOneLine(32);
        var fps = S.Label(S.Group(body, "Debug Frame Rate", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(260f, 34f)), "", 26, Color.white, shadow: 0f);

        var list = S.Group(body, "Debug Buttons", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(260f, 160f));
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 14f;
        layout.childAlignment = TextAnchor.UpperCenter;
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;

        var template = Template(style, list);
        template.gameObject.SetActive(false);

        var manager = go.AddComponent<DebugManager>();
        manager.templateButton = template;
        var toggle = go.AddComponent<DebugPanelToggle>();
        toggle.panel = body.gameObject;
        toggle.frameRateText = fps;
        SessionUiText.Bind(fps, "debug_fps", "--");
        body.gameObject.SetActive(false);
        Object.DontDestroyOnLoad(go);
        return manager;
    }

    // A plain button with one label (no shadow), so the copies' first text is the one that names them.
    private static Button Template(S style, RectTransform list)
    {
        var rt = S.Group(list, TemplateName, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(260f, 66f));
        var size = rt.gameObject.AddComponent<LayoutElement>();
        size.preferredHeight = 66f;
        var face = S.Image(rt, style.pill, S.Blue, raycast: true);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        S.Label(S.Fill(rt, TemplateName + " Label"), "Button", 32, Color.white, shadow: 0f);
        return button;
    }
}
