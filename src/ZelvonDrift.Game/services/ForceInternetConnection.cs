/*
 * Toggles a popup from the network state events, staying subscribed from Start until the object is
 * destroyed.
 */
using ZelvonTools;

namespace ZelvonDrift.Services;

/// <summary>Shows a blocking popup for as long as the device is offline; it lives for the whole run.</summary>
public class ForceInternetConnection : MonoBehaviour
{
    public const string ObjectName = "Force Internet Connection";

    public GameObject? noInternetPopup;

    [NonSerialized] private bool subscribed;

    protected override void Start()
    {
        // DontDestroyOnLoad works only on root objects, so the parent is dropped first.
        transform.SetParent(null);
        Object.DontDestroyOnLoad(gameObject);
        NetworkManager.Init();
        NetworkManager.OnNetworkStateChange += NetworkManager_OnNetworkStateChange;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        // An object destroyed before Start ran has nothing to remove; otherwise the event would go
        // on calling a destroyed object.
        if (subscribed) NetworkManager.OnNetworkStateChange -= NetworkManager_OnNetworkStateChange;
    }

    public void NetworkManager_OnNetworkStateChange(bool online)
    {
        Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Network State Changed to: {0}", online ? "True" : "False"));
        if (noInternetPopup is not null) noInternetPopup.SetActive(!online);
    }

    public void BUTTON_Quit() => Application.Quit();
}
