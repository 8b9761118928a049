/*
 * Builds one canvas of widgets in Setup and then only steps the engine, so the measured method
 * holds nothing but frame cost. BenchmarkDotNet calls Setup first, the benchmark method
 * repeatedly, and Cleanup last, all on the same host. Scene state carries over between
 * invocations, and the tweens loop without end so that later ones meet the same load as the first.
 * PointerSweep feeds the host's scripted input from inside the frame loop.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using ZelvonDrift.Engine;

namespace ZelvonDrift.Bench;

/// <summary>
/// The interface's per-frame cost headless: 200 widgets (panels, texts, buttons in layout groups and a scroll
/// list) with 50 tweens running and the pointer sweeping across them, through 600 frames (10 s of play).
/// </summary>
[MemoryDiagnoser]
public class InterfaceBenchmark
{
    private EngineHost host = null!;
    private string dataFolder = "";

    /// <summary>
    /// The two sines run at different rates, so the pointer wanders over an area instead of a line:
    /// x stays within 40 to 1240 and y within 20 to 700. The input field must be assigned before
    /// the first Update.
    /// </summary>
    public sealed class PointerSweep : MonoBehaviour
    {
        public ScriptedInput input = null!;
        private float t;

        protected override void Update()
        {
            t += Time.deltaTime;
            input.SetMousePosition(new Vector2(640f + 600f * MathF.Sin(t * 1.3f), 360f + 340f * MathF.Sin(t * 0.7f)));
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        dataFolder = Path.Combine(Path.GetTempPath(), "zelvon-bench-ui-" + Environment.ProcessId);
        host = new EngineHost(new EngineOptions { DataFolder = dataFolder, LogToFile = false });
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        var canvas = canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        var widgets = 0;
        var tweens = 0;
        // 4 columns x 10 rows of (panel, label, button, button label, icon) = 200 widgets.
        for (var col = 0; col < 4; col++)
        {
            var column = Rect(canvas.transform, $"column {col}", new Vector2(240f + 480f * col, 540f), new Vector2(440f, 1000f));
            var layout = column.gameObject.AddComponent<VerticalLayoutGroup>();
            layout.spacing = 6f;
            layout.childControlWidth = layout.childControlHeight = true;
            for (var row = 0; row < 10; row++)
            {
                var panel = Rect(column, "row", Vector2.Zero, new Vector2(400f, 90f));
                panel.gameObject.AddComponent<Image>().color = new Color(0.1f, 0.1f, 0.15f, 0.9f);
                var text = Rect(panel, "label", new Vector2(-80f, 0f), new Vector2(220f, 60f)).gameObject.AddComponent<Text>();
                text.text = $"<b>Row {row}</b> score <color=#FFAA00>{row * 1375}</color>";
                text.fontSize = 28;
                var buttonRt = Rect(panel, "button", new Vector2(120f, 0f), new Vector2(140f, 60f));
                buttonRt.gameObject.AddComponent<Image>().color = new Color(0.2f, 0.7f, 0.4f);
                var button = buttonRt.gameObject.AddComponent<Button>();
                button.onClick.AddListener(() => { });
                Rect(buttonRt, "caption", Vector2.Zero, new Vector2(120f, 50f)).gameObject.AddComponent<Text>().text = "GO";
                var icon = Rect(panel, "icon", new Vector2(-180f, 0f), new Vector2(50f, 50f)).gameObject.AddComponent<Image>();
                icon.type = Image.Type.Filled;
                widgets += 5;
                // A column adds 10 fill tweens and 5 scale tweens on its even rows, so three
                // columns give 45. The fourth reaches 50 at row 2, and the second test below is
                // repeated because this block may have just used the last place.
                if (tweens < 50)
                {
                    icon.DOFillAmount(0f, 1f + row * 0.1f).SetLoops(-1, LoopType.Yoyo);
                    tweens++;
                }
                if (tweens < 50 && row % 2 == 0)
                {
                    buttonRt.DOScale(1.1f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                    tweens++;
                }
            }
        }
        // Stops a change to the grid or the tween conditions from quietly measuring a load other
        // than the one the benchmark's description states.
        if (widgets != 200 || tweens != 50) throw new InvalidOperationException($"{widgets} widgets, {tweens} tweens");
        new GameObject("sweep").AddComponent<PointerSweep>().input = host.ScriptedInput!;
        // Runs the first frames here, so start-up work on the new widgets stays out of the
        // measurement.
        host.Step(30);
    }

    [Benchmark(Description = "600 frames x 200 widgets, 50 tweens")]
    public void SixHundredFrames() => host.Step(600);

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        // Comes after the host is disposed, so its files are no longer in use. A folder that is
        // missing or still locked raises an IOException and must not fail the run.
        try { Directory.Delete(dataFolder, true); } catch (IOException) { }
    }

    private static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name, typeof(RectTransform)).GetComponent<RectTransform>()!;
        rt.SetParent(parent, false);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }
}
