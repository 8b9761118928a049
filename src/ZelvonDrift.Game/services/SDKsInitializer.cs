using ZelvonDrift.Platform;

namespace ZelvonDrift.Services;

/// <summary>Starts the analytics service and the social SDK once per run, before anything reports to them.</summary>
public class SDKsInitializer : MonoBehaviour
{
    public const string ObjectName = "SDKs Initializer";

    public static SDKsInitializer? instance;

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        // Starting the service twice would open its event file twice; a second initializer only goes away.
        if (!PlatformServices.Analytics.IsInitialized) PlatformServices.Analytics.Initialize();
        if (Object.IsAlive(instance) && instance != this)
        {
            Object.Destroy(gameObject);
            Debug.Log("Destroied");
            return;
        }
        instance = this;
        Debug.Log("Assigned");
        transform.SetParent(null);
        Object.DontDestroyOnLoad(gameObject);

        var social = PlatformServices.Social;
        if (social.IsInitialized) social.ActivateApp();
        else social.Init(InitCallback);
    }

    public void InitCallback()
    {
        var social = PlatformServices.Social;
        if (social.IsInitialized) social.ActivateApp();
        else Debug.LogWarning("Failed to Initialize the Social SDK");
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
