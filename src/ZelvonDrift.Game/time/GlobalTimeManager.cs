using ZelvonDrift.UI;
using ZelvonTools;

namespace ZelvonDrift.Timers;

/// <summary>
/// Server time for every timed object: the world-clock answer's difference to the device clock, refetched when
/// the game regains focus. Listeners hear <see cref="TimerStateChanged"/> false while a fetch runs (or the game is
/// in the background) and true once the time is known again.
/// </summary>
public class GlobalTimeManager : MonoBehaviour
{
    public const string ObjectName = "Global Time Manager";

    /// <summary>File-time units in one second (100 ns each).</summary>
    public const long TicksPerSecond = 10_000_000;

    /// <summary>
    /// How far the device clock may wander from the engine's steady clock between two readings before it counts as
    /// set by hand: more than timer jitter, far less than any jump that would open a timer early.
    /// </summary>
    public const double ClockJumpToleranceSeconds = 5.0;

    /// <summary>A later answer may be this much earlier than the running estimate (network delay) without a warning.</summary>
    public const double BackwardsToleranceSeconds = 5.0;

    /// <summary>The message of a device clock set by hand (one line per jump).</summary>
    public const string ClockJumpMessage = "Device clock jumped by {0} s; asking for server time again";

    public static GlobalTimeManager? instance;

    private static Action<bool> timerStateChanged = static _ => { };

    public static long deviceOffsetFromServer;
    public static bool serverTimeDownloaded;
    public static bool Initialized;

    // The device clock and the steady clock at the last reading, to tell a clock set by hand from time passing.
    private static long lastDeviceTime;
    private static double lastRealtime = double.NaN;
    private static bool everDownloaded;

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        instance = null;
        timerStateChanged = static _ => { };
        deviceOffsetFromServer = 0;
        serverTimeDownloaded = false;
        Initialized = false;
        lastDeviceTime = 0;
        lastRealtime = double.NaN;
        everDownloaded = false;
    }

    public static event Action<bool> TimerStateChanged
    {
        add => timerStateChanged += value;
        remove => timerStateChanged = (timerStateChanged - value) ?? (static _ => { });
    }

    public static void Initialize()
    {
        if (Initialized) return;
        GameEvents.ServerTimeDownloaded += EventsManager_ServerTimeDownloaded;
        GetServerTime(GameEvents.CallServerTimeDownloaded);
        Initialized = true;
        var go = new GameObject(ObjectName);
        instance = go.AddComponent<GlobalTimeManager>();
        Object.DontDestroyOnLoad(go);
    }

    public static void GetServerTime(Action<long>? callback)
    {
        callback ??= static _ => { };
        serverTimeDownloaded = false;
        timerStateChanged(false);
        NetworkManager.GetServerTime(data => callback(data.currentFileTime), 0);
    }

    public static void EventsManager_ServerTimeDownloaded(long fileTimeUTC)
    {
        if (fileTimeUTC is < TimeData.MinFileTime or > TimeData.MaxFileTime)
        {
            // Only a caller that skipped the network layer's checks gets here; the device clock is the sane answer.
            Debug.LogError($"Server time out of range: {fileTimeUTC}; using the device clock");
            fileTimeUTC = GetDeviceTimeUTC();
        }
        Debug.Log("Server Time Downloaded: " + DateTime.FromFileTimeUtc(fileTimeUTC).ToString("u", System.Globalization.CultureInfo.InvariantCulture));
        var device = GetDeviceTimeUTC();
        var estimate = device + deviceOffsetFromServer;
        // The answer is the authority; timers whose start now lies ahead cap their wait at their own length.
        if (everDownloaded && fileTimeUTC < estimate - (long)(BackwardsToleranceSeconds * TicksPerSecond))
            Debug.LogWarning($"Server time moved backwards by {(estimate - fileTimeUTC) / TicksPerSecond} s");
        everDownloaded = true;
        deviceOffsetFromServer = fileTimeUTC - device;
        MarkReading(device);
        serverTimeDownloaded = true;
        timerStateChanged(true);
    }

    /// <summary>Server time now: the device clock plus the stored offset.</summary>
    public static long GetServerTimeWithOffset()
    {
        var device = GetDeviceTimeUTC();
        FollowClockJump(device);
        return device + deviceOffsetFromServer;
    }

    public static long GetDeviceTimeUTC() => EngineClock.UtcNowFileTime;

    // A device clock set by hand moves the wall time but not the steady clock: the offset takes the jump back out
    // at once, so no timer opens early or counts again because someone changed the date, and server time is asked
    // for again (after a machine's sleep the steady clock stood still, and the server knows the real time).
    private static void FollowClockJump(long device)
    {
        var realtime = Time.realtimeSinceStartupAsDouble;
        if (!double.IsNaN(lastRealtime))
        {
            var expected = lastDeviceTime + (long)((realtime - lastRealtime) * TicksPerSecond);
            var jump = device - expected;
            if (Math.Abs(jump) > (long)(ClockJumpToleranceSeconds * TicksPerSecond))
            {
                Debug.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture, ClockJumpMessage, Math.Round((double)jump / TicksPerSecond)));
                deviceOffsetFromServer -= jump;
                lastDeviceTime = device;
                lastRealtime = realtime;
                if (Initialized) GetServerTime(GameEvents.CallServerTimeDownloaded);
                return;
            }
        }
        lastDeviceTime = device;
        lastRealtime = realtime;
    }

    private static void MarkReading(long device)
    {
        lastDeviceTime = device;
        lastRealtime = Time.realtimeSinceStartupAsDouble;
    }

    protected override void Update() => FollowClockJump(GetDeviceTimeUTC());

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) GetServerTime(GameEvents.CallServerTimeDownloaded);
        else timerStateChanged(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
