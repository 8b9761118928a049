namespace ZelvonDrift.UI;

/// <summary>
/// The languages of the game, in language-index order. Index 1 is written right to left; the current index
/// lives in the save record only.
/// </summary>
public class LocalizationResource : ScriptableObject
{
    public const string ResourcePath = "Localization Resource";

    /// <summary>The language whose text stands in for a missing translation.</summary>
    public const int DefaultLanguageIndex = 0;

    /// <summary>The language shown right to left.</summary>
    public const int RightToLeftLanguageIndex = 1;

    public static LocalizationResource? instance;

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    public LanguageData[] Languages = [];

    /// <summary>The game's interface texts by key, each in every language.</summary>
    public Entry[] Texts = [];

    public static LocalizationResource Instance => instance ??= Load();

    public static int CurrentLanguageIndex
    {
        get => Progression.SaveDataManager.SaveData.CurrentLanguageIndex;
        set
        {
            Progression.SaveDataManager.SaveData.CurrentLanguageIndex = value;
            GameEvents.CallLanguageChanged();
        }
    }

    /// <summary>The current language; the default one when a stored index names no language (a record from another version).</summary>
    public static LanguageData GetCurrentLanguage()
    {
        var languages = Instance.Languages;
        var index = CurrentLanguageIndex;
        if (index >= 0 && index < languages.Length) return languages[index];
        return languages.Length > DefaultLanguageIndex ? languages[DefaultLanguageIndex] : new LanguageData();
    }

    /// <summary>The text stored under <paramref name="key"/>, or null when there is none.</summary>
    public static StringLocalized? FindText(string? key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        foreach (var entry in Instance.Texts ?? [])
            if (entry is not null && string.Equals(entry.key, key, StringComparison.Ordinal)) return entry.text;
        return null;
    }

    public static void PrevLanguage() => Step(-1);

    public static void NextLanguage() => Step(1);

    private static void Step(int by)
    {
        var count = Instance.Languages.Length;
        if (count == 0) return;
        var next = (CurrentLanguageIndex + by) % count;
        CurrentLanguageIndex = next < 0 ? next + count : next;
    }

    private static LocalizationResource Load()
    {
        var asset = Resources.Load<LocalizationResource>(ResourcePath);
        if (asset is not null) return asset;
        Debug.LogError($"LocalizationResource: no localization asset at \"{ResourcePath}\"; no languages are known");
        return CreateInstance<LocalizationResource>();
    }

    /// <summary>One keyed interface text.</summary>
    [Serializable]
    public class Entry
    {
        public string key = "";
        public StringLocalized text = new();
    }
}
