/*
 * Assembles the pause overlay and the on-screen button that opens it. Build adds a PauseMenu
 * component to a full-size root, wires the overlay's buttons to its methods and gives it the inner
 * panel to show and hide. Only that inner panel is switched off at the end, so the root carrying
 * the component is left active. BuildPauseButton needs the PauseMenu that Build returns, so Build
 * has to run first.
 */
using ZelvonDrift.Session;

namespace ZelvonDrift.Content;

/// <summary>The pause panel (resume, restart, main menu) and the small pause button at the top left of the run.</summary>
public static class PauseMenuPanel
{
    public static PauseMenu Build(RectTransform parent, SessionUiStyle style, GameManager manager)
    {
        var root = SessionUiStyle.Fill(parent, "Pause Menu");
        var menu = root.gameObject.AddComponent<PauseMenu>();
        menu.manager = manager;

        var panel = SessionUiStyle.Fill(root, "Pause Panel");
        SessionUiStyle.Image(panel, null, SessionUiStyle.Dim with { a = 0.72f }, raycast: true);
        style.Card(panel, "Pause Card", Vector2.Zero, new Vector2(660f, 640f));
        var title = SessionUiStyle.Label(SessionUiStyle.Centre(panel, "Pause Title", new Vector2(0f, 220f), new Vector2(620f, 110f)), "", 84, Color.white, shadow: 6f);
        SessionUiText.Bind(title, "pause_title").FitOneLine(84);

        // The caption is passed empty because its text comes from the key bound to the label
        // below; the other buttons do the same.
        var resumeButton = style.Button(panel, "Resume Button", new Vector2(0f, 70f), new Vector2(460f, 112f), SessionUiStyle.Go, "", menu.BUTTON_Resume, out var resume, 46);
        // Keys and the gamepad work the panel, starting on resume.
        panel.gameObject.AddComponent<NavigationScope>().firstSelected = resumeButton;
        SessionUiText.Bind(resume, "pause_resume").FitOneLine(46);
        // Button centres are 140 apart and each is 112 high, which leaves 28 between neighbours.
        style.Button(panel, "Restart Button", new Vector2(0f, -70f), new Vector2(460f, 112f), SessionUiStyle.Blue, "", menu.BUTTON_Restart, out var restart, 46);
        SessionUiText.Bind(restart, "pause_restart").FitOneLine(46);
        style.Button(panel, "Quit Button", new Vector2(0f, -210f), new Vector2(460f, 112f), SessionUiStyle.Muted, "", menu.BUTTON_QuitToMenu, out var quit, 46);
        SessionUiText.Bind(quit, "pause_quit").FitOneLine(46);

        menu.pausePanel = panel.gameObject;
        // Hidden only once it is fully wired.
        panel.gameObject.SetActive(false);
        return menu;
    }

    /// <summary>The pause button for the pointer, in the run's own interface.</summary>
    public static Button BuildPauseButton(RectTransform gameUi, SessionUiStyle style, PauseMenu menu)
    {
        // Both anchors are the parent's upper right corner, so the offset is counted from there
        // whatever the parent's size.
        var root = SessionUiStyle.Group(gameUi, "Pause Button", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-96f, -78f), new Vector2(104f, 104f));
        var face = SessionUiStyle.Image(root, style.rounded, SessionUiStyle.Track, raycast: true);
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.onClick.AddListener(menu.Pause);
        // Two bars 18 wide, centred 30 apart, leave a gap of 12.
        SessionUiStyle.Image(SessionUiStyle.Centre(root, "Pause Bar Left", new Vector2(-15f, 0f), new Vector2(18f, 50f)), style.pill, Color.white);
        SessionUiStyle.Image(SessionUiStyle.Centre(root, "Pause Bar Right", new Vector2(15f, 0f), new Vector2(18f, 50f)), style.pill, Color.white);
        return button;
    }
}
