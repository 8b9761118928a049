using ZelvonDrift.Ghosts;

namespace ZelvonDrift.Content;

/// <summary>
/// The ghost store's file as plain data, read and written without an engine host: the recorder's output, and what
/// the replay checks and the match benchmark race.
/// </summary>
public sealed class GhostStoreFile
{
    public List<GhostData> ghosts = new();

    /// <summary>The shipped store under the assets the program loads from; empty when there is none.</summary>
    public static GhostStoreFile LoadShipped() => Load(Path.Combine(Resources.Root, GhostsHolder.ResourcePath + ".json"));

    /// <summary>
    /// The store in <paramref name="file"/>; empty when the file does not exist. Throws <see cref="ArgumentException"/>
    /// on text that is not a store or has a field it cannot read, naming the field: a tool that rewrites the file must
    /// not drop what it could not read.
    /// </summary>
    public static GhostStoreFile Load(string file)
    {
        if (!File.Exists(file)) return new GhostStoreFile();
        var report = new JsonReadReport();
        var store = JsonUtility.FromJson<GhostStoreFile>(File.ReadAllText(file), report);
        if (report.Problems.Count > 0) throw new ArgumentException(string.Join("; ", report.Problems));
        store.ghosts ??= new();
        store.ghosts.RemoveAll(static g => g is null);
        return store;
    }
}
