/*
 * Makes a batch of ghosts for one level and merges them into the JSON store. Run checks the level,
 * settles the file and loads the store before it records, so a bad request or an unreadable store
 * fails early. The recordings are held in memory until the whole batch has succeeded; one failure
 * leaves the file as it was. Only then are the level's old ghosts swapped for the new ones and the
 * store handed to Write.
 */
using System.Globalization;
using System.Text;
using ZelvonDrift.Content;
using ZelvonDrift.Ghosts;

namespace ZelvonDrift.App;

/// <summary>
/// <c>record-ghosts</c>: records a level's ghosts with the autopilot at rising skill, prints each one's score with a
/// progress bar, and replaces that level's ghosts in the store file (other levels' are kept), written atomically.
/// </summary>
internal static class RecordGhostsCommand
{
    public const string StoreFileName = GhostsHolder.ResourcePath + ".json";

    private const int BarWidth = 30;

    public static int Run(RecordGhostsOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (Array.FindIndex(GameScenes.Levels, l => l.BuildIndex == options.Level) < 0)
        {
            var levels = string.Join(", ", GameScenes.Levels.Select(l => l.BuildIndex.ToString(CultureInfo.InvariantCulture)));
            stderr.WriteLine($"error: --level {options.Level} is not a level (levels: {levels})");
            return Program.ExitUsage;
        }
        var file = options.Out is { } o ? Path.GetFullPath(o) : ShippedStore();
        if (file is null)
        {
            stderr.WriteLine("error: no assets/Resources folder in or above the current folder; give --out FILE");
            return Program.ExitUsage;
        }
        GhostStoreFile store;
        try
        {
            // Loaded before recording because the ghosts of other levels must survive the rewrite;
            // carrying on after a failed read would lose them.
            store = GhostStoreFile.Load(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            stderr.WriteLine($"error: {file}: cannot be read as a ghost store ({e.Message}); nothing was written");
            return Program.ExitFailed;
        }

        var name = GameScenes.Levels.First(l => l.BuildIndex == options.Level).Name;
        stdout.WriteLine($"Recording {options.Count} ghosts on level {options.Level} ({name}), seed {options.Seed}");
        var made = new List<GhostData>();
        // The index sets both the skill and the seed of a recording, so each ghost depends on its
        // place in the batch as well as on the batch seed.
        for (var i = 0; i < options.Count; i++)
        {
            // The line has no newline: the leading carriage return lets the result line below
            // overwrite it, and the flush makes it show while the recording runs.
            stdout.Write($"\r{Bar(i, options.Count)} recording ghost {i + 1}…");
            stdout.Flush();
            GhostData ghost;
            GhostSkill skill;
            try
            {
                (ghost, skill) = GhostRecorder.Record(options.Level, GhostRecorder.SkillOf(i, options.Count),
                    GhostRecorder.SeedOf(options.Seed, options.Level, i), options.Frames ?? GhostRecorder.MaxRunFrames);
            }
            catch (InvalidOperationException e)
            {
                // Ends the unfinished progress line, so the error does not land on the same
                // console row.
                stdout.WriteLine();
                stderr.WriteLine($"error: ghost {i + 1}: {e.Message}; nothing was written");
                return Program.ExitFailed;
            }
            made.Add(ghost);
            // The rewinds figure is half the number of entries in rewindFrames: 6 entries print as
            // 3.
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"\r{Bar(i + 1, options.Count)} ghost {i + 1,2}/{options.Count}  score {ghost.score,7:0}  skill {skill.Level:0.00}  car {skill.CarIndex}+{skill.Upgrades}  {skill.Scheme,-9}  {skill.Powerup,-6}  rewinds {ghost.rewindFrames.Count / 2}  steps {ghost.recordLength}"));
        }

        // The level's old ghosts go, the others stay where they were; the store is kept in level order.
        var kept = store.ghosts.Where(g => g is not null && g.levelIndex != options.Level).ToList();
        kept.AddRange(made);
        // OrderBy is stable, so ghosts of the same level keep their relative order and the new
        // ones stay in recording order, from index 0 up.
        store.ghosts = kept.OrderBy(g => g.levelIndex).ToList();
        try
        {
            Write(file, store);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"error: {file}: could not be written ({e.Message})");
            return Program.ExitFailed;
        }
        var scores = made.Select(g => g.score).Order().ToArray();
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Wrote {file}: {made.Count} ghosts on level {options.Level} (scores {scores[0]:0} to {scores[^1]:0}), {store.ghosts.Count} in the store"));
        return Program.ExitOk;
    }

    /// <summary>The shipped store: assets/Resources in the current folder or the nearest one above it.</summary>
    public static string? ShippedStore()
    {
        // Climbs until Parent is null at the root. Only the folder has to exist, not the store
        // file in it, so the nearest assets/Resources wins even if a higher one holds a store.
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            var resources = Path.Combine(dir.FullName, "assets", "Resources");
            if (Directory.Exists(resources)) return Path.Combine(resources, StoreFileName);
        }
        return null;
    }

    // One ghost a line: the file stays diffable, and a temporary beside it renamed over it leaves no half-written store.
    private static void Write(string file, GhostStoreFile store)
    {
        var text = new StringBuilder("{\"ghosts\":[");
        for (var i = 0; i < store.ghosts.Count; i++)
        {
            // The separator goes before each ghost, with no comma before the first, so there is
            // none after the last and an empty list still gives valid JSON.
            text.Append(i == 0 ? "\n" : ",\n");
            text.Append(JsonUtility.ToJson(store.ghosts[i]));
        }
        text.Append("\n]}\n");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var temp = file + ".tmp";
        // The block must close the stream before the move, since FileShare.None keeps the
        // temporary locked. Flushing to disk first means the rename does not put a name on data
        // still waiting in the system's cache.
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = new UTF8Encoding(false).GetBytes(text.ToString());
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, file, overwrite: true);
    }

    /// <summary>
    /// Multiplies before dividing because the division is whole-number: 1 of 4 gives 1 * 30 / 4 = 7
    /// marks and 23 dots, where 1 / 4 first would give 0. A count of zero draws a full bar instead
    /// of dividing by zero.
    /// </summary>
    private static string Bar(int done, int count)
    {
        var filled = count == 0 ? BarWidth : done * BarWidth / count;
        return $"[{new string('#', filled)}{new string('.', BarWidth - filled)}]";
    }
}
