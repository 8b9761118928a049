namespace ZelvonDrift.UI;

/// <summary>
/// Turns the button on the same object into an on/off switch: each side has its own colours, objects and target
/// graphic. A click flips the value (unless <see cref="autoToggleValue"/> is off) and runs the side's handlers.
/// </summary>
public class ToggleButton : MonoBehaviour
{
    public UIEvent onClick = new();
    public UIEvent offClick = new();
    public Graphic? onTarget;
    public Graphic? offTarget;
    public List<ColoredUIObject> coloredUIObjects = [];
    public GameObject?[] onObjects = [];
    public GameObject?[] offObjects = [];
    public bool value;
    public bool autoToggleValue = true;

    private Action<bool>? valueChanged = static _ => { };

    [NonSerialized] public Button? button;

    public event Action<bool>? onValueChanged
    {
        add => valueChanged += value;
        remove => valueChanged -= value;
    }

    protected override void Awake()
    {
        button = GetComponent<Button>();
        if (button is null)
        {
            Debug.LogError($"ToggleButton on '{name}' has no button to listen to");
            return;
        }
        button.onClick.AddListener(Toggle);
    }

    protected override void Start() => UpdateVisuals();

    /// <summary>Shows <paramref name="newValue"/> without telling anyone: for showing a stored state.</summary>
    public void SetValue(bool newValue)
    {
        value = newValue;
        UpdateVisuals();
    }

    public void Toggle()
    {
        if (autoToggleValue)
        {
            value = !value;
            valueChanged?.Invoke(value);
        }
        if (value) onClick.Invoke();
        else offClick.Invoke();
        UpdateVisuals();
    }

    public void UpdateVisuals()
    {
        foreach (var colored in coloredUIObjects)
        {
            if (colored is not null && Object.IsAlive(colored.component)) colored.component.color = value ? colored.onColor : colored.offColor;
        }
        foreach (var on in onObjects)
        {
            if (Object.IsAlive(on)) on.SetActive(value);
        }
        foreach (var off in offObjects)
        {
            if (Object.IsAlive(off)) off.SetActive(!value);
        }
        if (Object.IsAlive(button)) button.targetGraphic = value ? onTarget : offTarget;
    }
}
