/*
 * Checks the order in which the host asks its renderer to keep, draw and save frames. A recording
 * backend replaces the normal renderer and writes each call, with the current frame number, into
 * one list. The test schedules screenshots, steps the host, then compares that list with the
 * expected sequence.
 */
namespace ZelvonDrift.Engine.Tests.Core;

public sealed class ScreenshotTests
{
    // Records the order of the engine's calls: a window only reads back the frames it was told to keep.
    private sealed class RecordingBackend : IRenderBackend
    {
        public readonly List<string> calls = new();
        public bool IsHeadless => true;
        public int Width => 64;
        public int Height => 32;
        public bool CloseRequested => false;
        public bool IsFocused => true;
        public bool IsMinimized => false;
        public void SetDisplayMode(int width, int height, bool fullscreen) { }
        public void KeepNextFrame() => calls.Add($"keep {Time.frameCount}");
        public void Render() => calls.Add($"render {Time.frameCount}");

        public bool SaveScreenshot(string path)
        {
            // Only the file name is recorded, so the expected strings don't depend on where the
            // data folder is.
            calls.Add($"save {Time.frameCount} {Path.GetFileName(path)}");
            return true;
        }

        public void Dispose() { }
    }

    [Fact]
    public void The_window_is_told_to_keep_exactly_the_frames_a_screenshot_is_taken_after_before_drawing_them()
    {
        var backend = new RecordingBackend();
        using var test = new TestHost(configure: o => o.Renderer = backend);
        test.Host.ScheduleScreenshot(Path.Combine(test.DataFolder, "a.png"), 2);
        // A second screenshot of the same frame must add a save but no second keep.
        test.Host.ScheduleScreenshot(Path.Combine(test.DataFolder, "b.png"), 2);
        test.Host.ScheduleScreenshot(Path.Combine(test.DataFolder, "c.png"), 4);
        test.Step(5);

        // Saves are left out here so that the keep and render order can be compared as a whole;
        // their positions are checked separately below.
        var drawing = backend.calls.Where(c => !c.StartsWith("save", StringComparison.Ordinal)).ToList();
        Assert.Equal(["render 1", "keep 2", "render 2", "render 3", "keep 4", "render 4", "render 5"], drawing);
        // Each screenshot right after the frame it names, from that frame.
        Assert.Equal(backend.calls.IndexOf("render 2") + 1, backend.calls.FindIndex(c => c.StartsWith("save 2", StringComparison.Ordinal)));
        // The space after the number stops the prefix from also matching frames such as 20.
        Assert.Equal(2, backend.calls.Count(c => c.StartsWith("save 2 ", StringComparison.Ordinal)));
        Assert.Equal(backend.calls.IndexOf("render 4") + 1, backend.calls.IndexOf("save 4 c.png"));
    }
}
