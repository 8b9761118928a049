namespace ZelvonDrift.Content;

/// <summary>
/// Look-at scene for the options screen ("options-test"): the panel over a plain backdrop, live: switches, control
/// scheme, language and key-binding buttons work and are stored; closing it leaves a button that opens it again.
/// </summary>
public static class OptionsTestScene
{
    public const string Name = "options-test";
    public const string OpenButtonName = "Open Options Button";

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { tag = Tags.MainCamera };
        camera.AddComponent<Camera>().backgroundColor = new Color(0.16f, 0.22f, 0.36f);

        var canvasGo = new GameObject("Options Canvas", typeof(RectTransform));
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        canvasGo.AddComponent<CanvasScaler>();
        var root = canvas.rectTransform;

        var style = new SessionUiStyle();
        var options = OptionsPanel.Build(root);
        // Behind the panel (built after it, so the panel's backdrop covers it while open).
        var open = style.Button(root, OpenButtonName, Vector2.Zero, new Vector2(460f, 112f), SessionUiStyle.Blue, "", options.Open, out var label, 46);
        open.transform.SetSiblingIndex(0);
        SessionUiText.Bind(label, "options_title").FitOneLine(46);
    }
}
