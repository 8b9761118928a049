using System.Collections;
using ZelvonDrift.Progression;
using ZelvonTools;

namespace ZelvonDrift.Timers;

/// <summary>
/// A widget that becomes ready a number of minutes after it was last claimed, on server time. Its start is kept by
/// name in the save record, so it runs on while the game is closed and two timers of one name are one timer.
/// </summary>
public class TimerObject : MonoBehaviour
{
    public enum TimerState
    {
        Counting = 0,
        Ready = 1,
        Offline = 2,
        Connecting = 3,
    }

    public const long TicksPerMinute = 600_000_000;
    public const string EmptyNameError = "Timer Name cannot be empty, please type a name that corresponds with the timer used.";
    public const string DuplicateNamesError = "Duplicate timer names, please check them out.";

    // Forces the next refresh: no time left has this seconds part.
    private const int RefreshNow = int.MinValue;

    public static readonly List<TimerObject> timers = new();

    // Timer names whose stored start was mended this run: one log line each.
    private static readonly HashSet<string> mended = new(StringComparer.Ordinal);

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        timers.Clear();
        mended.Clear();
    }

    public TimerState timerState = TimerState.Counting;
    public int minutesToOpen = 20;
    public bool firstTimeReady;
    public string timerName = "timer";
    public UIEvent OnClickReady = new();
    public UIEvent OnClickNotReady = new();
    public GameObject[] readyObjects = [];
    public GameObject[] countingObjects = [];
    public GameObject[] offlineObjects = [];
    public GameObject[] connectingObjects = [];
    public Text? timerText;
    public string timerFormat = "HH:mm:ss";
    public int index = -1;
    public int lastSecondCache;

    [NonSerialized] private bool listening;
    [NonSerialized] private char[] formatted = [];

    /// <summary>The position of this timer's record in the save record, or -1 when it has none.</summary>
    public int Index
    {
        get
        {
            var list = SaveDataManager.SaveData.timerObjectsData;
            if (index != -1 && index < list.Count && list[index] is { } cached && cached.name == timerName) return index;
            index = -1;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is { } d && string.Equals(d.name, timerName, StringComparison.Ordinal))
                {
                    index = i;
                    return i;
                }
            }
            return -1;
        }
    }

    public TimerObjectData? GetData() => Index is var i and >= 0 ? SaveDataManager.SaveData.timerObjectsData[i] : null;

    private long Duration => minutesToOpen * TicksPerMinute;

    public TimeSpan GetTimeLeft()
    {
        var data = GetData();
        if (data is null) return TimeSpan.Zero;
        return TimeSpan.FromTicks(data.startTime + Duration - GlobalTimeManager.GetServerTimeWithOffset());
    }

    protected override void Awake()
    {
        GlobalTimeManager.Initialize();
        timers.Add(this);
    }

    protected override void Start() => StartCoroutine(StartTimer());

    private IEnumerator StartTimer()
    {
        while (!GlobalTimeManager.serverTimeDownloaded)
        {
            ChangeTimerState(TimerState.Connecting);
            UpdateTimerStateObjects();
            yield return new WaitForSeconds(1f);
        }
        CheckTimerData();
        GlobalTimeManager.TimerStateChanged += GlobalTimeManager_TimerStateChanged;
        listening = true;
        CheckDuplicateTimers();
        UpdateTimerStateObjects();
        lastSecondCache = RefreshNow;
    }

    protected override void OnDestroy()
    {
        if (listening) GlobalTimeManager.TimerStateChanged -= GlobalTimeManager_TimerStateChanged;
        timers.Remove(this);
    }

    public void CheckTimerData()
    {
        if (string.IsNullOrWhiteSpace(timerName))
        {
            Debug.LogError(EmptyNameError);
            return;
        }
        if (GetData() is not null) return;
        SaveDataManager.SaveData.timerObjectsData.Add(new TimerObjectData
        {
            name = timerName,
            startTime = GlobalTimeManager.GetServerTimeWithOffset() - (firstTimeReady ? Duration : 0),
        });
    }

    public void CheckDuplicateTimers()
    {
        var same = 0;
        foreach (var t in timers)
            if (Object.IsAlive(t) && string.Equals(t.timerName, timerName, StringComparison.Ordinal)) same++;
        if (same > 1) Debug.LogError(DuplicateNamesError);
    }

    protected override void Update()
    {
        if (!GlobalTimeManager.serverTimeDownloaded || timerState == TimerState.Offline || GetData() is not { } data) return;
        MendStart(data);
        var left = GetTimeLeft();
        var seconds = (int)(left.Ticks / TimeSpan.TicksPerSecond % 60);
        if (seconds == lastSecondCache) return;
        lastSecondCache = seconds;
        if (timerText is not null)
        {
            // Written into kept characters: the menu's clocks tick every second without a new string.
            if (formatted.Length < timerFormat.Length) formatted = new char[timerFormat.Length];
            timerText.SetText(formatted.AsSpan(0, Format(left, timerFormat, formatted)));
        }
        ChangeTimerState(left.TotalSeconds <= 0 ? TimerState.Ready : TimerState.Counting);
    }

    // A start the clock cannot have given (before 2000: a broken or edited record; beyond now: a clock that went
    // back, or an edited record) would keep the timer ready with a count from 1601, or waiting for ever.
    private void MendStart(TimerObjectData data)
    {
        var now = GlobalTimeManager.GetServerTimeWithOffset();
        if (data.startTime < TimeData.MinFileTime)
        {
            Report($"Timer \"{timerName}\": stored start time {data.startTime} is not a real time; the timer is ready from now");
            data.startTime = now - Duration;
            lastSecondCache = RefreshNow;
        }
        else if (data.startTime > now)
        {
            // A second or two ahead is the estimate's own jitter; more is worth a line in the log.
            if (data.startTime - now > (long)(GlobalTimeManager.BackwardsToleranceSeconds * GlobalTimeManager.TicksPerSecond))
                Report($"Timer \"{timerName}\": stored start time lies {(data.startTime - now) / GlobalTimeManager.TicksPerSecond} s in the future; counting from now");
            data.startTime = now;
            lastSecondCache = RefreshNow;
        }
    }

    private void Report(string message)
    {
        if (mended.Add(timerName)) Debug.LogWarning(message);
    }

    public void BUTTON_Click()
    {
        switch (timerState)
        {
            case TimerState.Ready:
                OnClickReady.Invoke();
                if (GetData() is { } data) data.startTime = GlobalTimeManager.GetServerTimeWithOffset();
                timerState = TimerState.Counting;
                UpdateTimerStateObjects();
                lastSecondCache = RefreshNow;
                break;
            case TimerState.Counting:
                OnClickNotReady.Invoke();
                break;
        }
    }

    public void SkipMinutes(int minutes)
    {
        if (GetData() is not { } data)
        {
            Debug.LogError($"Timer \"{timerName}\" has no record yet: nothing to skip");
            return;
        }
        data.startTime -= minutes * TicksPerMinute;
        lastSecondCache = RefreshNow;
    }

    public void ChangeTimerState(TimerState state)
    {
        var previous = timerState;
        timerState = state;
        if (previous != state) UpdateTimerStateObjects();
    }

    public void UpdateTimerStateObjects()
    {
        SetActive(readyObjects, timerState == TimerState.Ready);
        SetActive(countingObjects, timerState == TimerState.Counting);
        SetActive(offlineObjects, timerState == TimerState.Offline);
        SetActive(connectingObjects, timerState == TimerState.Connecting);
    }

    public void GlobalTimeManager_TimerStateChanged(bool connected)
    {
        ChangeTimerState(connected ? TimerState.Connecting : TimerState.Offline);
        // The next refresh decides between counting and ready, whatever the seconds show.
        if (connected) lastSecondCache = RefreshNow;
    }

    private static void SetActive(GameObject[]? objects, bool on)
    {
        if (objects is null) return;
        foreach (var o in objects)
            if (Object.IsAlive(o)) o.SetActive(on);
    }

    /// <summary>
    /// The magnitude of <paramref name="left"/> in <paramref name="format"/>: "HH" hours (0–23), "mm" minutes, "ss"
    /// seconds, two digits each; every other character stands for itself.
    /// </summary>
    public static string Format(TimeSpan left, string format)
    {
        var text = new char[format.Length];
        return new string(text, 0, Format(left, format, text));
    }

    /// <summary><see cref="Format(TimeSpan, string)"/> written into <paramref name="destination"/> (at least as long as the format); the characters written.</summary>
    public static int Format(TimeSpan left, string format, Span<char> destination)
    {
        var size = left.Duration();
        var n = 0;
        for (var i = 0; i < format.Length; i++)
        {
            if (i + 1 < format.Length && format[i] == format[i + 1] && format[i] is 'H' or 'm' or 's')
            {
                var part = format[i] switch { 'H' => size.Hours, 'm' => size.Minutes, _ => size.Seconds };
                destination[n++] = (char)('0' + part / 10);
                destination[n++] = (char)('0' + part % 10);
                i++;
                continue;
            }
            destination[n++] = format[i];
        }
        return n;
    }
}
