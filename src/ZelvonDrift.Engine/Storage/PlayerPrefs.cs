using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace ZelvonDrift.Engine;

/// <summary>
/// The settings store: named ints, floats and strings, kept in memory and written to <c>prefs.json</c> in the data
/// folder on every <see cref="Save"/>. A key holds one type at a time; setting it with another type replaces it, and
/// reading it as another type gives the default.
/// <para>
/// The file, UTF-8, keys sorted:
/// <code>
/// {
///   "version": 1,
///   "ints": { "coins": 120 },
///   "floats": { "volume": 0.8, "best": "NaN" },
///   "strings": { "name": "سائق" }
/// }
/// </code>
/// Floats are in their shortest exact form; NaN and infinities are the strings "NaN", "Infinity", "-Infinity".
/// </para>
/// <para>
/// Saving writes <c>prefs.json.tmp</c>, flushes it to the disk, renames it over <c>prefs.json</c> and flushes the
/// folder (where the system allows), so a crash or a power cut leaves either the old file or the new one. A save that fails is logged and the values stay in memory.
/// A file that cannot be read, or not as this format, is renamed to <c>prefs.corrupt-&lt;UTC time&gt;.json</c>,
/// logged, and the store starts empty. One that cannot even be moved (or a folder in its place) is never written
/// over: the store starts empty and stays in memory only for this run, which is logged once.
/// Until <see cref="Initialize"/> the store lives in memory only. Keys and text values longer than
/// <see cref="MaxStringLength"/> are refused when set. Safe to use from any thread.
/// </para>
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";
    private const int FormatVersion = 1;

    // Array.MaxLength, the most the file's output buffer can grow to.
    private const int LargestBuffer = 0x7FFFFFC7;

    /// <summary>
    /// The longest key or text value the store takes, in UTF-16 units. The JSON writer needs room for a string at
    /// its worst: six escape characters for each unit, reserved at up to three bytes each. Longer text may or may
    /// not save depending on what it holds, so it is refused whatever it holds; 1 MiB is left for the rest of the file.
    /// </summary>
    public const int MaxStringLength = (LargestBuffer - (1 << 20)) / 18;

    private static readonly Lock gate = new();
    private static readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private static string? folder;
    private static bool warnedInMemory;
    // The file there could be neither read nor kept aside: this run never writes over it.
    private static bool memoryOnly;

    /// <summary>The settings file, or null before <see cref="Initialize"/>.</summary>
    public static string? FilePath
    {
        get
        {
            lock (gate) return folder is null ? null : Path.Combine(folder, FileName);
        }
    }

    /// <summary>
    /// Uses <paramref name="dataFolder"/> for the settings file and loads it, replacing whatever is in memory.
    /// The engine host calls this at start.
    /// </summary>
    public static void Initialize(string dataFolder)
    {
        if (string.IsNullOrWhiteSpace(dataFolder))
        {
            Debug.LogError("PlayerPrefs.Initialize: no data folder given; settings are kept in memory only");
            return;
        }
        string full;
        try
        {
            full = Path.GetFullPath(dataFolder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Debug.LogError($"PlayerPrefs.Initialize: unusable data folder \"{dataFolder}\" ({e.Message}); settings are kept in memory only");
            return;
        }
        lock (gate)
        {
            entries.Clear();
            warnedInMemory = false;
            memoryOnly = false;
            folder = full;
            Load(Path.Combine(folder, FileName));
        }
    }

    /// <summary>Forgets every value and the folder (nothing is saved); the engine host calls it between runs.</summary>
    internal static void Shutdown()
    {
        lock (gate)
        {
            entries.Clear();
            folder = null;
            warnedInMemory = false;
            memoryOnly = false;
        }
    }

    // Last, so what loading the file logs reaches this host's log.
    [ResetOnHostStart(Order = 100)]
    private static void ResetStatics(EngineHost host)
    {
        Shutdown();
        Initialize(host.DataFolder);
    }

    internal static void ResetForTests() => Shutdown();

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public static void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public static int GetInt(string key, int defaultValue = 0) => TryGet(key, Kind.Int, out var e) ? e.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) => TryGet(key, Kind.Float, out var e) ? e.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "") => TryGet(key, Kind.String, out var e) ? e.Text! : defaultValue;

    public static bool HasKey(string key)
    {
        if (key is null) return false;
        lock (gate) return entries.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        if (key is null) return;
        lock (gate) entries.Remove(key);
    }

    public static void DeleteAll()
    {
        lock (gate) entries.Clear();
    }

    /// <summary>Writes the store to disk now. Never throws: a failure is logged and the values stay in memory.</summary>
    public static void Save()
    {
        lock (gate)
        {
            if (folder is null)
            {
                if (!warnedInMemory) Debug.LogWarning("PlayerPrefs.Save: no data folder yet (Initialize was not called); settings are kept in memory only");
                warnedInMemory = true;
                return;
            }
            // Loading already said so.
            if (memoryOnly) return;
            var path = Path.Combine(folder, FileName);
            var temp = path + ".tmp";
            try
            {
                var bytes = Serialize();
                Directory.CreateDirectory(folder);
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes.Span);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, path, overwrite: true);
                // The rename lives in the folder's entries; without this a power cut can undo it.
                FolderSync.TryFlush(folder);
            }
            catch (Exception e)
            {
                // Besides the disk, the writer itself can fail: many long texts together outgrow its buffer.
                Debug.LogError($"PlayerPrefs: could not save {path}: {e.Message}; the settings stay in memory");
                TryDelete(temp);
            }
        }
    }

    private static void Set(string key, Entry entry)
    {
        if (key is null)
        {
            Debug.LogError("PlayerPrefs: a null key cannot be set");
            return;
        }
        if (key.Length > MaxStringLength)
        {
            Debug.LogError($"PlayerPrefs: a key of {key.Length} characters (\"{Shorten(key)}\") is longer than the {MaxStringLength} the settings file can hold; it was not set");
            return;
        }
        if (entry.Text is { Length: > MaxStringLength } text)
        {
            Debug.LogError($"PlayerPrefs: the text for \"{Shorten(key)}\" is {text.Length} characters, more than the {MaxStringLength} the settings file can hold; it was not set");
            return;
        }
        lock (gate) entries[key] = entry;
    }

    private static bool TryGet(string key, Kind kind, out Entry entry)
    {
        entry = default;
        if (key is null) return false;
        lock (gate) return entries.TryGetValue(key, out entry) && entry.Kind == kind;
    }

    private static void Load(string path)
    {
        if (Directory.Exists(path))
        {
            // Not ours to move: leave it be and keep everything in memory.
            memoryOnly = true;
            Debug.LogError($"PlayerPrefs: {path} is a folder, not a settings file; started with empty settings, kept in memory only for this run so nothing is written there");
            return;
        }
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Gone between the check and the read: nothing to keep.
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Someone else's file or one held open: the player's record may be in it, so it is not saved over.
            KeepAside(path, $"could not read it: {e.Message}");
            return;
        }
        var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (TryParse(bytes, loaded, out var problem))
        {
            foreach (var (key, entry) in loaded) entries[key] = entry;
            return;
        }
        KeepAside(path, problem);
    }

    private static bool TryParse(ReadOnlyMemory<byte> bytes, Dictionary<string, Entry> into, out string problem)
    {
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            problem = $"not JSON: {e.Message}";
            return false;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"the top level is {root.ValueKind}, not an object";
                return false;
            }
            foreach (var section in root.EnumerateObject())
            {
                if (section.NameEquals("version"))
                {
                    if (!TryGetInt32(section.Value, out var version) || version < 1)
                    {
                        problem = "\"version\" is not a positive integer";
                        return false;
                    }
                    if (version > FormatVersion)
                    {
                        // A newer game wrote it: do not overwrite what this one cannot read.
                        problem = $"format version {version} is newer than {FormatVersion}";
                        return false;
                    }
                    continue;
                }
                var kind = section.Name switch
                {
                    "ints" => Kind.Int,
                    "floats" => Kind.Float,
                    "strings" => Kind.String,
                    _ => (Kind?)null,
                };
                if (kind is null) continue;
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    problem = $"\"{section.Name}\" is {section.Value.ValueKind}, not an object";
                    return false;
                }
                foreach (var item in section.Value.EnumerateObject())
                {
                    if (!TryReadEntry(kind.Value, item.Value, out var entry))
                    {
                        problem = $"\"{section.Name}\" has a value of the wrong kind for \"{item.Name}\"";
                        return false;
                    }
                    into[item.Name] = entry;
                }
            }
        }
        problem = "";
        return true;
    }

    private static bool TryReadEntry(Kind kind, JsonElement value, out Entry entry)
    {
        entry = default;
        switch (kind)
        {
            case Kind.Int when TryGetInt32(value, out var i):
                entry = new Entry(Kind.Int, i, 0, null);
                return true;
            case Kind.Float when JsonUtility.TryReadSingle(value, out var f):
                entry = new Entry(Kind.Float, 0, f, null);
                return true;
            case Kind.String when value.ValueKind == JsonValueKind.String:
                try
                {
                    entry = new Entry(Kind.String, 0, 0, value.GetString() ?? "");
                    return true;
                }
                catch (InvalidOperationException)
                {
                    return false;
                }
            default:
                return false;
        }
    }

    private static bool TryGetInt32(JsonElement element, out int value)
    {
        value = 0;
        return element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value);
    }

    private static void KeepAside(string path, string problem)
    {
        var dir = Path.GetDirectoryName(path)!;
        var stamp = EngineClock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = Path.Combine(dir, $"prefs.corrupt-{stamp}.json");
        for (var n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = Path.Combine(dir, $"prefs.corrupt-{stamp}-{n}.json");
        try
        {
            File.Move(path, aside);
            Debug.LogError($"PlayerPrefs: {path} is unreadable ({problem}); kept it as {aside} and started with empty settings");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            memoryOnly = true;
            Debug.LogError($"PlayerPrefs: {path} is unreadable ({problem}) and could not be kept aside ({e.Message}); started with empty settings, kept in memory only for this run so it is not written over");
        }
    }

    // Keys in messages: a runaway one would flood the log.
    private static string Shorten(string key) => key.Length <= 80 ? key : key[..80] + "…";

    private static ReadOnlyMemory<byte> Serialize()
    {
        var output = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true, IndentSize = 2, Encoder = JsonUtility.Encoder }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            var sorted = entries.OrderBy(e => e.Key, StringComparer.Ordinal).ToArray();
            WriteSection(writer, "ints", sorted, Kind.Int);
            WriteSection(writer, "floats", sorted, Kind.Float);
            WriteSection(writer, "strings", sorted, Kind.String);
            writer.WriteEndObject();
        }
        return output.WrittenMemory;
    }

    private static void WriteSection(Utf8JsonWriter writer, string name, KeyValuePair<string, Entry>[] sorted, Kind kind)
    {
        writer.WriteStartObject(name);
        foreach (var (key, entry) in sorted)
        {
            if (entry.Kind != kind) continue;
            writer.WritePropertyName(key);
            switch (kind)
            {
                case Kind.Int: writer.WriteNumberValue(entry.Int); break;
                case Kind.Float: JsonUtility.WriteSingle(writer, entry.Float); break;
                default: writer.WriteStringValue(entry.Text); break;
            }
        }
        writer.WriteEndObject();
    }

    private static void TryDelete(string file)
    {
        try
        {
            if (File.Exists(file)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: the next save replaces it.
        }
    }

    private enum Kind : byte
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);
}
