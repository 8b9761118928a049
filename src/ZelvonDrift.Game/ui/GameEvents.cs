namespace ZelvonDrift.UI;

/// <summary>The game's two global notifications; each starts with a do-nothing handler so raising is always safe.</summary>
public static class GameEvents
{
    /// <summary>Handlers of a freshly downloaded server time (a file time); listeners add themselves directly.</summary>
    public static Action<long>? ServerTimeDownloaded = static _ => { };

    private static Action? languageChanged = static () => { };

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        ServerTimeDownloaded = static _ => { };
        languageChanged = static () => { };
    }

    public static event Action LanguageChanged
    {
        add => languageChanged += value;
        remove => languageChanged -= value;
    }

    public static void CallServerTimeDownloaded(long fileTime) => ServerTimeDownloaded?.Invoke(fileTime);

    public static void CallLanguageChanged() => languageChanged?.Invoke();
}
