using System.Collections;
using ZelvonDrift.Platform;

namespace ZelvonTools;

/// <summary>
/// Reachability (a worker thread fetching a probe page every 2 s), ping, and server time from the world-clock
/// service with retries and the device clock as the last answer. Made on first use; survives scene loads.
/// </summary>
public class NetworkManager : MonoBehaviour
{
    public const string ObjectName = "Network Manager";
    public const int ProbeLength = 80;
    public const int ProbeIntervalMilliseconds = 2000;

    // The worker's raw result, one whole int so no read sees half a write: -1 unknown, 0 offline, 1 online.
    private const int Unknown = -1;

    public static NetworkManager? instance;

    public int ping;
    public bool? isInternetConnected = true;

    public static event Action<int> OnPingChange = delegate { };
    public static event Action<bool> OnNetworkStateChange = delegate { };

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        instance = null;
        OnPingChange = delegate { };
        OnNetworkStateChange = delegate { };
    }

    private int rawState = Unknown;

    public string timeServiceURL = "";
    public string reachabilityProbeUri = "";
    public string reachabilityMarker = "";
    public string pingHost = "";

    /// <summary>Timeout of one probe fetch.</summary>
    public int probeTimeoutMilliseconds = 5000;

    private Thread? worker;
    private readonly CancellationTokenSource stopWorker = new();

    /// <summary>The worker's latest raw result, absent until its first probe finished.</summary>
    public bool? internetConnected
    {
        get => Volatile.Read(ref rawState) switch { Unknown => null, 0 => false, _ => true };
        set => Volatile.Write(ref rawState, value is null ? Unknown : value.Value ? 1 : 0);
    }

    public static NetworkManager Instance
    {
        get
        {
            if (!Object.IsAlive(instance)) Init();
            return instance!;
        }
    }

    public static void Init()
    {
        if (Object.IsAlive(instance)) return;
        var go = new GameObject(ObjectName);
        instance = go.AddComponent<NetworkManager>();
    }

    public static int Ping
    {
        get => Instance.ping;
        set
        {
            var manager = Instance;
            if (manager.ping != value) OnPingChange(value);
            manager.ping = value;
        }
    }

    public static bool IsInternetConnected
    {
        get => Instance.isInternetConnected == true;
        set
        {
            var manager = Instance;
            OnNetworkStateChange(value);
            manager.isInternetConnected = value;
        }
    }

    public static void GetServerTime(Action<TimeData> callback, int retries)
    {
        var manager = Instance;
        manager.StartCoroutine(manager.ServerTimeRequest(callback, retries));
    }

    protected override void Awake()
    {
        var settings = BuildSettings.Current;
        timeServiceURL = settings.timeServiceURL;
        reachabilityProbeUri = settings.reachabilityProbeUri;
        reachabilityMarker = settings.reachabilityMarker;
        pingHost = settings.pingHost;
        transform.SetParent(null);
        Object.DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        GetInternetConnection();
        if (!OperatingSystem.IsWindows()) StartCoroutine(GetPing());
    }

    protected override void OnDestroy()
    {
        // A destroyed manager (a new engine run, a test) leaves no worker probing behind it.
        stopWorker.Cancel();
    }

    /// <summary>Starts the reachability worker; a background thread, so it never keeps the process alive.</summary>
    public void GetInternetConnection()
    {
        if (worker is not null) return;
        var uri = reachabilityProbeUri;
        var marker = reachabilityMarker;
        var token = stopWorker.Token;
        worker = new Thread(() => BackgroundThreadCheckForInternetConnection(uri, marker, token))
        {
            IsBackground = true,
            Name = "Reachability",
        };
        worker.Start();
    }

    private void BackgroundThreadCheckForInternetConnection(string uri, string marker, CancellationToken token)
    {
        // Offline runs send no probe at all, so the published state keeps its first value.
        var allowed = NetworkAccess.TryParseWebAddress(uri, out var parsed) && NetworkAccess.IsAllowed(parsed);
        while (!token.IsCancellationRequested)
        {
            if (allowed)
            {
                var text = GetHtmlFromUri(uri);
                var result = text.Length != 0 && text.Contains(marker, StringComparison.Ordinal);
                if (token.IsCancellationRequested) return;
                internetConnected = result;
            }
            if (token.WaitHandle.WaitOne(ProbeIntervalMilliseconds)) return;
        }
    }

    /// <summary>The first 80 characters of the page (NUL-padded), or "" on any failure or a status outside 200–298.</summary>
    public string GetHtmlFromUri(string resource)
    {
        var response = BlockingHttp.Get(resource, probeTimeoutMilliseconds, ProbeLength);
        if (!response.Answered || response.Status < 200 || response.Status > 298) return "";
        var buffer = new char[ProbeLength];
        response.Body.CopyTo(0, buffer, 0, Math.Min(ProbeLength, response.Body.Length));
        return new string(buffer);
    }

    protected override void Update()
    {
        var raw = internetConnected;
        if (isInternetConnected != false && raw == false) IsInternetConnected = false;
        else if (isInternetConnected != true && raw == true) IsInternetConnected = true;
    }

    private IEnumerator GetPing()
    {
        while (true)
        {
            // Offline runs send no echo: the engine would fail it at once, and the loop would spin for nothing.
            if (!NetworkAccess.Offline || IsLocalHost(pingHost))
            {
                var echo = new ZelvonDrift.Engine.Ping(pingHost);
                while (!echo.isDone) yield return null;
                // A failed echo (-1) is no round trip; the last measured one stays.
                if (echo.time >= 0) Ping = echo.time;
                echo.DestroyPing();
            }
            yield return PingInterval;
        }
    }

    // A wait holds only its length, so one serves every round.
    private static readonly WaitForSeconds PingInterval = new(1f);

    private static bool IsLocalHost(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase) ||
        (System.Net.IPAddress.TryParse(host, out var ip) && System.Net.IPAddress.IsLoopback(ip));

    private IEnumerator ServerTimeRequest(Action<TimeData> callback, int retries)
    {
        // Offline runs refuse every outside address by design: the device clock answers at once, and that is no fault.
        if (NetworkAccess.Offline && !(NetworkAccess.TryParseWebAddress(timeServiceURL, out var address) && NetworkAccess.IsLoopback(address)))
        {
            Debug.Log("Offline run: server time is the device clock");
            callback(new TimeData { currentFileTime = EngineClock.UtcNowFileTime });
            yield break;
        }
        var request = WebRequest.Get(timeServiceURL).WithTimeout(10);
        try
        {
            yield return request.SendWebRequest();
            TimeData? answer = null;
            if (request.result == WebRequestResult.Success)
            {
                try
                {
                    answer = JsonUtility.FromJson<TimeData>(request.downloadHandler.text);
                }
                catch (ArgumentException e)
                {
                    // A reply that is not JSON counts as a failed attempt, so the caller still hears back.
                    Debug.LogError($"Server time reply is not JSON: {e.Message}");
                }
            }
            if (answer is { IsPlausible: false } odd)
            {
                // Passed on, it would throw later as a date or set the timers centuries off: try again instead.
                Debug.LogError($"Server time reply out of range: {odd.currentFileTime}");
                answer = null;
            }
            if (answer is { } time)
            {
                callback(time);
                yield break;
            }
            Debug.LogError("Could not get server time.");
            if (retries <= 0) callback(new TimeData { currentFileTime = EngineClock.UtcNowFileTime });
            else StartCoroutine(ServerTimeRequest(callback, retries - 1));
        }
        finally
        {
            request.Dispose();
        }
    }
}
