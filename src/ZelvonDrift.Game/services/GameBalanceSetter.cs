/*
 * Installs a default GameBalance in Awake, then replaces it when the A/B result arrives. The
 * result can come through the OnABTestConfigured event or through Update's check of the remote
 * configs, and both lead to the same handler. Once a result is applied, the object unsubscribes
 * and destroys itself.
 */
using System.Globalization;
using ZelvonDrift.Platform;
using ZelvonDrift.Progression;

namespace ZelvonDrift.Services;

/// <summary>Picks the active balance asset from the A/B assignment, once per run.</summary>
public class GameBalanceSetter : MonoBehaviour
{
    public int defaultGameBalanceIndex;
    public GameBalance[] gameBalanceObjects = [];
    public bool updated;

    private Action<ABTestResult>? handler;

    protected override void Awake()
    {
        transform.SetParent(null);
        Object.DontDestroyOnLoad(gameObject);
        handler = ABTestManager_OnABTestConfigured;
        ABTestManager.OnABTestConfigured += handler;
        // Gives other code a balance to read while the assignment is pending; an index outside the
        // array leaves the instance untouched.
        if (IsIndex(defaultGameBalanceIndex)) GameBalance.instance = gameBalanceObjects[defaultGameBalanceIndex];
    }

    protected override void OnDestroy()
    {
        if (handler is not null) ABTestManager.OnABTestConfigured -= handler;
    }

    protected override void Update()
    {
        if (updated || !PlatformServices.Analytics.IsRemoteConfigsReady()) return;
        updated = true;
        ABTestManager_OnABTestConfigured(ABTestManager.GetActiveTest());
    }

    public void ABTestManager_OnABTestConfigured(ABTestResult? activeTest)
    {
        // The default stays in force and the object stays subscribed, so a later event can still
        // deliver a result.
        if (activeTest is null) return;
        // Whichever delivery comes first wins; the per-frame check must not apply it again before the object goes.
        updated = true;
        // With three assets and default 0, "2" picks the third, "7" parses but fails the range
        // check, and "abc" does not parse; the last two end at 0.
        var index = int.TryParse(activeTest.value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : defaultGameBalanceIndex;
        if (!IsIndex(index))
        {
            Debug.LogError($"A/B value {index} names no balance asset; using the default one");
            index = defaultGameBalanceIndex;
        }
        if (IsIndex(index))
        {
            GameBalance.instance = gameBalanceObjects[index];
            Debug.Log("Game Balance: " + GameBalance.instance.name);
        }
        if (handler is not null) ABTestManager.OnABTestConfigured -= handler;
        Object.Destroy(gameObject);
    }

    private bool IsIndex(int index) => index >= 0 && index < gameBalanceObjects.Length;
}
