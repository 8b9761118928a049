namespace ZelvonDrift.Services;

/// <summary>A button whose click runs the action wired for the active A/B variant.</summary>
public class ButtonABTest : MonoBehaviour
{
    public ABTestCallback[] AB_Callbacks = [];

    protected override void Start()
    {
        if (GetComponent<Button>() is { } button) button.onClick.AddListener(BUTTON_Click);
    }

    public void BUTTON_Click() => AB_Callbacks.GetActiveData()?.callback.Invoke();
}
