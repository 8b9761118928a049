using System.Diagnostics;
using ZelvonDrift.Content;
using ZelvonDrift.Progression;
using ZelvonDrift.Services;

namespace ZelvonDrift.App;

/// <summary>
/// For start-up measurements (<c>--mark-menu-ready</c>): after the first frame in which the main menu takes a click
/// (GO, or the consent notice's continue button when that is up over it, is under the pointer at its centre and
/// interactable), prints one line with the time since the process started and since the preload handed over, and
/// quits.
/// </summary>
internal sealed class MenuReadyMark
{
    public const string Prefix = "menu-ready";

    private readonly EngineHost engine;
    private readonly TextWriter output;
    private readonly AutopilotPointer pointer = new();
    private double handedOver = -1;
    private bool done;

    public MenuReadyMark(EngineHost engine, TextWriter output)
    {
        this.engine = engine;
        this.output = output;
        SceneManager.sceneUnloaded += OnUnloaded;
        engine.FrameCompleted += OnFrame;
    }

    private static double SinceStart() => (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;

    private void OnUnloaded(Scene scene)
    {
        if (scene.buildIndex == PreloadScene.BuildIndex && handedOver < 0) handedOver = SinceStart();
    }

    private void OnFrame(int frame)
    {
        if (done || MainMenuUI.Instance is not { goButton: { } go } || !Takes(TopButton(go))) return;
        done = true;
        var now = SinceStart();
        output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{Prefix} {now:F0} ms after start, {(handedOver < 0 ? 0 : now - handedOver):F0} ms after the preload handed over, frame {frame}"));
        output.Flush();
        SceneManager.sceneUnloaded -= OnUnloaded;
        engine.FrameCompleted -= OnFrame;
        Application.Quit();
    }

    // The consent notice, when up, lies over the menu: its continue button is what takes the first click.
    private static Button TopButton(Button go)
    {
        if (Object.FindObjectOfType<DGPRPanel>() is { IsShown: true, panel: { } notice })
            foreach (var button in notice.GetComponentsInChildren<Button>())
                if (button.name == StartupScreens.ContinueButtonName) return button;
        return go;
    }

    private bool Takes(Button button) =>
        button.isActiveAndEnabled && button.IsInteractable() && AutopilotPointer.Reaches(pointer.Centre((RectTransform)button.transform), (RectTransform)button.transform);
}
