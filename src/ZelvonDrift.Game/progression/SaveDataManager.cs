using System.Globalization;

namespace ZelvonDrift.Progression;

/// <summary>
/// Owns the one <see cref="SaveData"/> of the run: loaded on first use, changed in place by every reader,
/// written back on focus, pause and quit changes and on explicit saves. A stored record that could not be read
/// whole (not JSON, or with fields or list entries of the wrong kind) is copied to a
/// <see cref="PersistedKeys.UnreadableSaveDataPrefix"/> key before anything can save over it, and what could be
/// read is kept.
/// </summary>
public class SaveDataManager : MonoBehaviour
{
    public const string ObjectName = "SaveDataManager";

    public static SaveDataManager? instance;

    // Loaded again by each run, after the asset cache was cleared.
    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    public bool dataLoaded;
    public SaveData? saveData;

    public static SaveDataManager Instance
    {
        get
        {
            if (!Object.IsAlive(instance))
            {
                var go = new GameObject(ObjectName);
                instance = go.AddComponent<SaveDataManager>();
                go.transform.SetParent(null);
                Object.DontDestroyOnLoad(go);
            }
            return instance;
        }
        set => instance = value;
    }

    public static SaveData SaveData
    {
        get
        {
            var manager = Instance;
            if (manager.saveData is null) manager.Load();
            // A manager whose load already ran but whose record was cleared still hands out a record.
            return manager.saveData ??= new SaveData();
        }
        set => Instance.saveData = value;
    }

    public void Load()
    {
        if (dataLoaded) return;
        dataLoaded = true;

        if (!PlayerPrefs.HasKey(PersistedKeys.SaveData))
        {
            saveData = new SaveData();
            return;
        }

        var text = PlayerPrefs.GetString(PersistedKeys.SaveData);
        try
        {
            // Every list of the record is a set or a log of values, so one bad entry costs only itself.
            var report = new JsonReadReport { SkipBadElements = true };
            saveData = JsonUtility.FromJson<SaveData>(text, report);
            if (report.Problems.Count > 0)
            {
                var key = KeepUnreadableCopy(text);
                Debug.LogError($"SaveDataManager: the stored record was only partly readable ({Summarise(report.Problems)}); kept it under \"{key}\" and went on with the rest");
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException or OverflowException)
        {
            // The game goes on with a new record, but the player's progress is kept where no save can reach it.
            var key = KeepUnreadableCopy(text);
            Debug.LogError($"SaveDataManager: the stored record could not be read ({e.Message}); kept it under \"{key}\" and started a new record");
            saveData = new SaveData();
        }
    }

    /// <summary>
    /// Writes the current record to the settings store and the store to disk. Never throws: a record that cannot be
    /// written is logged and the stored one stays.
    /// </summary>
    public static void Save()
    {
        try
        {
            PlayerPrefs.SetString(PersistedKeys.SaveData, JsonUtility.ToJson(SaveData));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or OutOfMemoryException)
        {
            // A text too long for the writer; the rest of the settings still go to disk.
            Debug.LogError($"SaveDataManager: the record could not be written ({e.Message}); the stored one is kept");
        }
        PlayerPrefs.Save();
    }

    protected override void OnApplicationQuit() => Save();

    protected override void OnApplicationFocus(bool hasFocus) => Save();

    protected override void OnApplicationPause(bool pauseStatus) => Save();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // The first few, so a long list of bad scores cannot flood the log.
    private static string Summarise(IReadOnlyList<string> problems)
    {
        const int shown = 3;
        var text = string.Join("; ", problems.Take(shown).Select(p => p.StartsWith("JsonUtility: ", StringComparison.Ordinal) ? p["JsonUtility: ".Length..] : p));
        return problems.Count > shown ? $"{text}; and {problems.Count - shown} more" : text;
    }

    private static string KeepUnreadableCopy(string text)
    {
        var stamp = EngineClock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var key = PersistedKeys.UnreadableSaveDataPrefix + stamp;
        for (var n = 2; PlayerPrefs.HasKey(key); n++) key = PersistedKeys.UnreadableSaveDataPrefix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        PlayerPrefs.SetString(key, text);
        // On disk at once: the next save replaces the unreadable record itself.
        PlayerPrefs.Save();
        return key;
    }
}
