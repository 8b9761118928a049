using System.Globalization;
using System.Text;

namespace ZelvonDrift.Engine;

/// <summary>
/// The engine log: console, a log file in the data folder and any number of captures.
/// Safe to call from worker threads.
/// </summary>
public static class Debug
{
    private static readonly Lock gate = new();
    // A capture belongs to whoever opened it (often a test around several hosts) and ends when they dispose it.
    [AppLifetime("log captures end when their owner disposes them")]
    private static readonly List<LogCapture> captures = new();
    private static StreamWriter? file;
    private static string? filePath;

    /// <summary>Raised for every entry, on the thread that logged it.</summary>
    public static event Action<LogEntry>? MessageLogged;

    /// <summary>Writes entries to standard error too (on for the game, off for tests by default).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Entries below this severity are not written to the console (file and captures get all).</summary>
    public static LogType ConsoleLevel { get; set; } = LogType.Log;

    public static string? LogFilePath => filePath;

    public static void Log(object? message) => Write(LogType.Log, ToText(message), null);
    public static void LogWarning(object? message) => Write(LogType.Warning, ToText(message), null);
    public static void LogError(object? message) => Write(LogType.Error, ToText(message), null);
    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, string.Format(CultureInfo.InvariantCulture, format, args), null);
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogType.Warning, string.Format(CultureInfo.InvariantCulture, format, args), null);
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogType.Error, string.Format(CultureInfo.InvariantCulture, format, args), null);

    public static void LogException(Exception exception, string? context = null)
    {
        var text = context is null ? $"{exception.GetType().Name}: {exception.Message}" : $"{context}: {exception.GetType().Name}: {exception.Message}";
        Write(LogType.Exception, text, exception.StackTrace);
    }

    public static void Assert(bool condition, string? message = null)
    {
        if (!condition) Write(LogType.Assert, message ?? "Assertion failed", Environment.StackTrace);
    }

    /// <summary>Starts collecting entries; dispose the capture to stop.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (gate) captures.Add(capture);
        return capture;
    }

    internal static void RemoveCapture(LogCapture capture)
    {
        lock (gate) captures.Remove(capture);
    }

    // Console, file and listeners as the starting host's options say; the listeners of an earlier run go.
    [ResetOnHostStart(Order = -200)]
    private static void ResetStatics(EngineHost host)
    {
        ConsoleEnabled = host.Options.LogToConsole;
        ConsoleLevel = LogType.Log;
        SetLogFolder(host.Options.LogToFile ? host.DataFolder : null);
        MessageLogged = Application.ForwardLog;
    }

    /// <summary>Sends the log to <c>log.txt</c> in <paramref name="folder"/> (null stops file logging).</summary>
    public static void SetLogFolder(string? folder)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            filePath = null;
            if (folder is null) return;
            try
            {
                Directory.CreateDirectory(folder);
                var path = Path.Combine(folder, "log.txt");
                var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
                file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                filePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"[Warning] log file unavailable in {folder}: {e.Message}");
            }
        }
    }

    private static string ToText(object? message) => message switch
    {
        null => "Null",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => message.ToString() ?? "",
    };

    private static void Write(LogType type, string message, string? stackTrace)
    {
        var entry = new LogEntry(type, message, stackTrace, Time.realtimeSinceStartupAsDouble, Time.frameCount);
        var line = $"[{Label(type)}] {message}";
        lock (gate)
        {
            foreach (var capture in captures) capture.Add(entry);
            if (file is not null)
            {
                try
                {
                    file.WriteLine(line);
                    if (stackTrace is not null && type is LogType.Exception) file.WriteLine(stackTrace);
                }
                catch (IOException) { }
            }
            if (ConsoleEnabled && type != LogType.Exception ? Severity(type) <= Severity(ConsoleLevel) : ConsoleEnabled)
                Console.Error.WriteLine(line);
        }
        try { MessageLogged?.Invoke(entry); }
        catch (Exception) { /* a broken listener must not break logging */ }
    }

    // Lower is more severe; Exception counts as Error.
    private static int Severity(LogType type) => type switch
    {
        LogType.Exception or LogType.Error or LogType.Assert => 0,
        LogType.Warning => 1,
        _ => 2,
    };

    private static string Label(LogType type) => type switch
    {
        LogType.Error => "Error",
        LogType.Assert => "Assert",
        LogType.Warning => "Warning",
        LogType.Exception => "Exception",
        _ => "Log",
    };
}
