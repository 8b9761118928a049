namespace ZelvonDrift.Content;

/// <summary>
/// The host the ghost tools drive a level on: headless, fixed 60 Hz frames, the seeded random, offline, and a fresh
/// temporary data folder so no player's save is touched.
/// </summary>
internal static class ToolHost
{
    public static EngineHost Create(SceneCatalog catalog, string folderTag, int seed, out string folder)
    {
        folder = Path.Combine(Path.GetTempPath(), folderTag, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return new EngineHost(new EngineOptions
        {
            DataFolder = folder,
            LogToFile = false,
            FixedFrameTime = true,
            FrameTime = 1.0 / 60.0,
            Seed = seed,
            Offline = true,
            Scenes = catalog,
        });
    }
}
