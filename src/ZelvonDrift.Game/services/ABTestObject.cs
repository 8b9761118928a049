/*
 * Start applies the inactive state and registers a handler, which compares each reported variant
 * with abType and picks activeState or inActiveState; OnDestroy unregisters it.
 */
namespace ZelvonDrift.Services;

/// <summary>Shows or hides its own object by the active A/B variant.</summary>
public class ABTestObject : MonoBehaviour
{
    public ABTestType abType;
    public bool activeState = true;
    public bool inActiveState;
    public bool abReady;

    private Action<ABTestResult>? handler;

    protected override void Start()
    {
        // Set before registering, because registration may call the handler at once and this line
        // would overwrite its choice.
        gameObject.SetActive(inActiveState);
        handler = ManageABResult;
        ABTestManager.RegisterABManagement(handler);
    }

    protected override void OnDestroy()
    {
        if (handler is not null) ABTestManager.UnregisterABManagement(handler);
    }

    public void ManageABResult(ABTestResult? abTest)
    {
        if (abTest is null || !Object.IsAlive(gameObject)) return;
        gameObject.SetActive(abTest.abType == abType ? activeState : inActiveState);
    }
}
