/*
 * Checks the debug panel: the buttons made from a hidden template, the camera tuning they apply,
 * and the F1 key that shows and hides the panel. Each test builds its objects on a fresh host and
 * steps at least one frame so that they have started. It then presses buttons through onClick or
 * taps keys on the host's scripted input.
 */
using ZelvonDrift.Content;
using ZelvonDrift.Platform;
using ZelvonDrift.Services;
using ZelvonDrift.Visuals;

namespace ZelvonDrift.Game.Tests.Services;

public sealed class DebugManagerTests : IDisposable
{
    private readonly GameTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Cam1_and_Cam2_follow_the_template_in_order_and_the_template_keeps_its_state()
    {
        var manager = DebugPanel.Build();
        host.Step();
        var template = manager.templateButton!;
        Assert.False(template.gameObject.activeSelf);
        var row = template.transform.parent!;
        // Collects the siblings that come after the template. With the template at index 1 in a
        // row of 4, the count is 4 - 1 - 1 = 2 and the indexes are 2 and 3.
        var after = Enumerable.Range(template.transform.GetSiblingIndex() + 1, row.childCount - template.transform.GetSiblingIndex() - 1).Select(i => row.GetChild(i)).ToList();
        Assert.Equal(["Cam1", "Cam2"], after.Select(t => t.GetComponentInChildren<Text>(includeInactive: true)!.text));
        Assert.All(after, t => Assert.True(t.gameObject.activeSelf));
        Assert.Equal("Button", template.GetComponentInChildren<Text>(includeInactive: true)!.text);
    }

    [Fact]
    public void Pressing_Cam2_after_Cam1_changes_only_the_prediction_and_the_look_direction_smoothing()
    {
        var cam = CameraController.Create();
        var manager = DebugPanel.Build();
        host.Step();
        manager.buttons[0].onClick.Invoke();
        Assert.Equal((4f, 0.1f, 11f, 150f, 0.1f, 0.1f), Tuning(cam));
        // The snapshot of the whole camera catches a change in any serialised field, not just in
        // the six that Tuning lists.
        var before = JsonUtility.ToJson(cam);

        manager.buttons[1].onClick.Invoke();
        Assert.Equal((4f, 0.1f, 5f, 150f, 0.1f, 0.3f), Tuning(cam));
        // Puts the two expected changes back to their Cam1 values; if the JSON then matches the
        // snapshot, Cam2 touched no other serialised field.
        cam.positionPrediction = 11f;
        cam.cameraLookDirectionSmoothing = 0.1f;
        Assert.Equal(before, JsonUtility.ToJson(cam));
    }

    private static (float, float, float, float, float, float) Tuning(CameraController c) =>
        (c.lookAheadDistance, c.lookSmoothing, c.positionPrediction, c.predictionSmoothing, c.affectCameraLookDirection, c.cameraLookDirectionSmoothing);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_panel_exists_only_when_the_build_settings_enable_the_tools_and_F1_shows_and_hides_it_with_the_frame_rate(bool debugTools)
    {
        // The settings must be in place before StartServices, which decides from them whether the
        // panel is made.
        BuildSettings.Current = new BuildSettings { debugTools = debugTools, reachabilityProbeUri = "https://probe.invalid/" };
        PreloadScene.StartServices();
        host.Step();
        var toggle = Object.FindObjectOfType<DebugPanelToggle>();
        Assert.Equal(debugTools, toggle is not null);
        // With the tools disabled, the absence of the toggle is the whole result, so the test ends
        // here.
        if (toggle is null) return;
        Assert.False(toggle.panel!.activeSelf);
        host.Input.Tap("f1");
        host.Step(40);
        Assert.True(toggle.panel.activeSelf);
        Assert.Equal("60 FPS", toggle.frameRateText!.text);
        host.Input.Tap("f1");
        host.Step(2);
        Assert.False(toggle.panel.activeSelf);
    }
}
