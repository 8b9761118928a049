using System.Globalization;
using ZelvonDrift.Progression;

namespace ZelvonDrift.Ghosts;

/// <summary>
/// The player's best single-player drive on each level, kept as a ghost beside the save record:
/// <c>ghosts/best-level-&lt;buildIndex&gt;.json</c> in the data folder. Written whole or not at all; a file that
/// cannot be raced is renamed aside with one logged error and the level simply has no own best.
/// </summary>
public static class PersonalBestGhosts
{
    /// <summary>Files of this version are written; older ones load with what they hold.</summary>
    public const int FormatVersion = 1;

    public const string FolderName = "ghosts";

    /// <summary>One level's best drive as stored.</summary>
    [Serializable]
    public class BestGhostFile
    {
        // 0 when the key is missing: a file from before versions were written.
        public int formatVersion;
        public int levelIndex = -1;
        public int carIndex = -1;
        public int upgrades = -1;
        public float score;
        public GhostData? recording;
    }

    public static string Folder => Path.Combine(Application.persistentDataPath, FolderName);

    public static string PathFor(int levelBuildIndex) =>
        Path.Combine(Folder, "best-level-" + levelBuildIndex.ToString(CultureInfo.InvariantCulture) + ".json");

    /// <summary>True when the level has an own best ghost that can be raced.</summary>
    public static bool Exists(int levelBuildIndex) => File.Exists(PathFor(levelBuildIndex)) && Load(levelBuildIndex) is not null;

    /// <summary>The stored best score of the level, or null when it has no raceable best.</summary>
    public static float? BestScore(int levelBuildIndex) => Read(levelBuildIndex)?.score;

    /// <summary>The level's own best drive, ready to play from its start, or null.</summary>
    public static GhostData? Load(int levelBuildIndex)
    {
        var file = Read(levelBuildIndex);
        if (file is null) return null;
        var recording = file.recording!;
        recording.carData = new CarSaveData { carIndex = file.carIndex, upgrades = file.upgrades };
        recording.levelIndex = levelBuildIndex;
        recording.score = file.score;
        recording.currentRecordIndex = 0;
        return recording;
    }

    /// <summary>
    /// Keeps <paramref name="recording"/> as the level's best when <paramref name="score"/> beats the stored best
    /// (or there is none). True when it was written.
    /// </summary>
    public static bool SaveIfBetter(int levelBuildIndex, GhostData recording, int score)
    {
        if (score <= 0) return false;
        if (BestScore(levelBuildIndex) is { } best && score <= best) return false;
        var carData = recording.carData ?? new CarSaveData();
        var file = new BestGhostFile
        {
            formatVersion = FormatVersion,
            levelIndex = levelBuildIndex,
            carIndex = carData.carIndex,
            upgrades = carData.upgrades,
            score = score,
            recording = recording,
        };
        recording.levelIndex = levelBuildIndex;
        recording.score = score;
        return Write(PathFor(levelBuildIndex), JsonUtility.ToJson(file));
    }

    // The new best goes to a temporary file first and replaces the old one by a rename, so a crash mid-write
    // leaves the old best whole.
    private static bool Write(string path, string json)
    {
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(json);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"PersonalBestGhosts: could not write \"{path}\": {e.Message}; the best drive stays as it was");
            try
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    private static BestGhostFile? Read(int levelBuildIndex)
    {
        var path = PathFor(levelBuildIndex);
        string text;
        try
        {
            if (!File.Exists(path)) return null;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"PersonalBestGhosts: could not read \"{path}\": {e.Message}; the level has no own best for now");
            return null;
        }

        BestGhostFile file;
        var report = new JsonReadReport();
        try
        {
            file = JsonUtility.FromJson<BestGhostFile>(text, report);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException or OverflowException)
        {
            SetAside(path, "it is not a ghost file: " + e.Message);
            return null;
        }
        if (report.Problems.Count > 0)
        {
            SetAside(path, string.Join("; ", report.Problems));
            return null;
        }
        if (file.formatVersion > FormatVersion)
        {
            SetAside(path, $"formatVersion {file.formatVersion} is newer than this game reads ({FormatVersion})");
            return null;
        }
        if (file.recording is null)
        {
            SetAside(path, "recording is missing");
            return null;
        }

        // Older files may lack the top-level fields: the recording's own car and the file's level stand in.
        var recorded = file.recording.carData;
        if (file.carIndex < 0 && recorded is not null) file.carIndex = recorded.carIndex;
        if (file.upgrades < 0) file.upgrades = recorded?.upgrades ?? 0;
        if (file.levelIndex < 0) file.levelIndex = file.recording.levelIndex;
        if (file.score <= 0f) file.score = file.recording.score;
        if (file.levelIndex != levelBuildIndex)
        {
            SetAside(path, $"levelIndex {file.levelIndex} is not the level {levelBuildIndex} its name says");
            return null;
        }
        file.recording.carData = new CarSaveData { carIndex = file.carIndex, upgrades = file.upgrades };
        file.recording.levelIndex = levelBuildIndex;
        if (!float.IsFinite(file.score))
        {
            SetAside(path, $"score is {file.score}");
            return null;
        }
        var levels = LevelsHolder.Instance.levels;
        var problem = file.recording.Problem(CarsHolderScriptable.Instance.cars.Count, b => Array.Exists(levels, l => l is not null && l.buildIndex == b));
        if (problem is not null)
        {
            SetAside(path, "recording." + problem);
            return null;
        }
        return file;
    }

    // Out of the way of the next best, but kept for whoever wants to look at it.
    private static void SetAside(string path, string problem)
    {
        var aside = AsidePath(path);
        try
        {
            File.Move(path, aside);
            Debug.LogError($"PersonalBestGhosts: \"{path}\" cannot be raced ({problem}); moved it to \"{Path.GetFileName(aside)}\"");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"PersonalBestGhosts: \"{path}\" cannot be raced ({problem}) and could not be moved aside: {e.Message}");
        }
    }

    private static string AsidePath(string path)
    {
        var stem = Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path));
        for (var i = 1; ; i++)
        {
            var candidate = stem + ".aside-" + i.ToString(CultureInfo.InvariantCulture) + ".json";
            if (!File.Exists(candidate)) return candidate;
        }
    }
}
