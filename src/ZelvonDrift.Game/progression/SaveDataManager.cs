using System.Globalization;

namespace ZelvonDrift.Progression;

/// <summary>
/// Owns the one <see cref="SaveData"/> of the run: loaded on first use, changed in place by every reader,
/// written back on focus, pause and quit changes and on explicit saves.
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
            var loaded = JsonUtility.FromJson<SaveData>(text);
            saveData = loaded;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException or OverflowException)
        {
            // The game goes on with a new record, but the player's progress is kept where no save can reach it.
            var key = KeepUnreadableCopy(text);
            Debug.LogError($"SaveDataManager: the stored record could not be read ({e.Message}); kept it under \"{key}\" and started a new record");
            saveData = new SaveData();
        }
    }

    /// <summary>Writes the current record to the settings store and the store to disk.</summary>
    public static void Save()
    {
        PlayerPrefs.SetString(PersistedKeys.SaveData, JsonUtility.ToJson(SaveData));
        PlayerPrefs.Save();
    }

    protected override void OnApplicationQuit() => Save();

    protected override void OnApplicationFocus(bool hasFocus) => Save();

    protected override void OnApplicationPause(bool pauseStatus) => Save();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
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
