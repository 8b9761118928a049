namespace ZelvonDrift.App;

/// <summary>A screenshot to save after a frame; no frame means "when the run ends" (see <see cref="LaunchOptions"/>).</summary>
internal readonly record struct ScreenshotRequest(string Path, int? Frame);
