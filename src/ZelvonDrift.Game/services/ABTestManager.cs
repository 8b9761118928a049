/*
 * Copies the analytics service's test id, variant index and value into the save record, then hands
 * the resolved result to callbacks. Awake subscribes to the service's update event, and Update
 * polls until the service is ready; both lead to RemoteConfigsUpdated, which writes the record,
 * saves it and raises OnABTestConfigured. GetActiveTest reads that record back, so
 * RegisterABManagement can answer from a stored key before the service is ready.
 */
using System.Globalization;
using ZelvonDrift.Platform;
using ZelvonDrift.Progression;

namespace ZelvonDrift.Services;

/// <summary>
/// Turns the analytics service's A/B assignment into a result for the game's consumers and keeps it in the
/// save record, so the next launch applies it before the service answers.
/// </summary>
public class ABTestManager : MonoBehaviour
{
    public static ABTestManager? Instance;

    /// <summary>
    /// Starts with an empty delegate, so raising it needs no null check.
    /// </summary>
    public static event Action<ABTestResult> OnABTestConfigured = delegate { };

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        Instance = null;
        OnABTestConfigured = delegate { };
    }

    public ABTestType editorOverrideABTest;
    public string editorOverrideABValue = "0";
    public List<ABTest> activeTests = new();
    public bool abReady;

    /// <summary>
    /// Kept from Awake so that OnDestroy unsubscribes from the same service object.
    /// </summary>
    private Platform.Analytics.IAnalytics? analytics;

    protected override void Awake()
    {
        // A second manager leaves before subscribing; its OnDestroy then sees another Instance and
        // leaves that one in place.
        if (Object.IsAlive(Instance) && Instance != this)
        {
            Object.Destroy(gameObject);
            return;
        }
        // DontDestroyOnLoad works only on root objects, so the parent is dropped first.
        transform.SetParent(null);
        Object.DontDestroyOnLoad(gameObject);
        Instance = this;
        analytics = PlatformServices.Analytics;
        analytics.OnRemoteConfigsUpdated += RemoteConfigsUpdated;
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        if (analytics is not null) analytics.OnRemoteConfigsUpdated -= RemoteConfigsUpdated;
        Instance = null;
    }

    protected override void Update()
    {
        // Catches a service that was ready before Awake subscribed; abReady limits this path to
        // one run.
        if (abReady || !PlatformServices.Analytics.IsRemoteConfigsReady()) return;
        abReady = true;
        RemoteConfigsUpdated();
    }

    public static ABTestResult? GetActiveTest()
    {
        var manager = Instance;
        // Null means no manager or no listed tests, and callers then skip their callbacks.
        if (!Object.IsAlive(manager) || manager.activeTests.Count == 0) return null;
        var key = SaveDataManager.SaveData.activeABTestKey;
        var test = manager.activeTests.FirstOrDefault(t => string.Equals(t.GetTestKey(), key, StringComparison.Ordinal));
        if (test is not null)
        {
            // The stored index can lie outside the variants: index 3 with two variants throws, and
            // the result becomes Control with "0".
            try
            {
                return test.GetActiveVariant();
            }
            catch (IndexOutOfRangeException)
            {
                Debug.LogError($"A/B test \"{test.testName}\" has no variant {SaveDataManager.SaveData.activeABTestVariant}; using Control");
            }
        }
        return new ABTestResult { abType = ABTestType.Control, value = "0" };
    }

    public static void RegisterABManagement(Action<ABTestResult> callback)
    {
        if (PlatformServices.Analytics.IsRemoteConfigsReady() || !string.IsNullOrEmpty(SaveDataManager.SaveData.activeABTestKey))
        {
            if (GetActiveTest() is { } result) callback(result);
        }
        // Added even after an immediate call, so a callback must tolerate running again on later
        // updates.
        OnABTestConfigured += callback;
    }

    public static void UnregisterABManagement(Action<ABTestResult> callback) => OnABTestConfigured -= callback;

    /// <summary>The handler of the service's update notification.</summary>
    public void RemoteConfigsUpdated()
    {
        if (activeTests.Count == 0)
        {
            Debug.Log("No AB Tests found, If this is incorrect please make sure to list them in the active tests in the ABTestManager");
            return;
        }
        var service = PlatformServices.Analytics;
        var save = SaveDataManager.SaveData;
        var key = service.GetABTestingId();
        save.activeABTestKey = key;
        save.activeABTestVariant = ParseOrZero(service.GetABTestingVariantId());
        var test = activeTests.FirstOrDefault(t => string.Equals(t.GetTestKey(), key, StringComparison.Ordinal));
        if (test is not null)
        {
            save.activeABTestValue = service.GetRemoteConfigsValueAsString(test.testName);
        }
        else
        {
            // An unlisted key is replaced by the first test's key with index 0, so the lookup in
            // GetActiveTest finds a match.
            save.activeABTestKey = activeTests[0].GetTestKey();
            save.activeABTestVariant = 0;
            save.activeABTestValue = "0";
            Debug.LogError($"No A/B test has the assigned key \"{key}\"; using the first test's Control");
        }
        SaveDataManager.Save();

        if (GetActiveTest() is { } result) OnABTestConfigured(result);
        else Debug.Log("No Active AB Test Found");
    }

    /// <summary>A decimal integer, or 0 when the text is not one.</summary>
    public static int ParseOrZero(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
