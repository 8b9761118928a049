namespace ZelvonDrift.Engine;

/// <summary>
/// Keys that press and release this element as the pointer would: down on key press, up and click on release.
/// Every pointer handler on the element hears them (buttons, hold buttons). Locked canvas groups silence them.
/// While a menu focus ring shows on another element, Enter belongs to the focused button and bindings of it wait.
/// </summary>
public sealed class ButtonKeyBinding : MonoBehaviour
{
    private static int nextKeyPointer = -100;

    [ResetOnHostStart]
    private static void ResetStatics() => nextKeyPointer = -100;
    private PointerEventData? data;
    private string? heldKey;

    /// <summary>Key names as <see cref="Input.GetKey(string)"/> takes them ("a", "left", "space").</summary>
    public List<string> keys { get; set; } = new();

    /// <summary>Whether a bound key holds the element down now.</summary>
    public bool isHeld => heldKey is not null;

    protected override void Update()
    {
        if (heldKey is not null)
        {
            if (Input.GetKey(heldKey)) return;
            Release(true);
            return;
        }
        for (var i = 0; i < keys.Count; i++)
        {
            if (!Input.GetKeyDown(keys[i]) || !CanvasGroup.AllowsInteraction(transform)) continue;
            var events = EventSystem.current;
            if (events is not null && KeyNames.TryGetKey(keys[i], out var code) && events.FocusTakesKey(code, go)) continue;
            events?.NoteBindingPressed();
            heldKey = keys[i];
            var d = Data();
            d.pressPosition = d.position = ScreenCentre();
            d.eligibleForClick = true;
            d.pointerPress = go;
            d.Reset();
            ExecuteEvents.Execute(go, d, ExecuteEvents.pointerDownHandler);
            return;
        }
    }

    /// <summary>Whether one of the bound names is <paramref name="key"/>.</summary>
    public bool Binds(KeyCode key)
    {
        for (var i = 0; i < keys.Count; i++)
            if (KeyNames.TryGetKey(keys[i], out var k) && k == key) return true;
        return false;
    }

    protected override void OnDisable()
    {
        if (heldKey is not null) Release(false);
    }

    private void Release(bool click)
    {
        heldKey = null;
        var d = Data();
        d.Reset();
        ExecuteEvents.Execute(go, d, ExecuteEvents.pointerUpHandler);
        if (click && d.eligibleForClick && CanvasGroup.AllowsInteraction(transform)) ExecuteEvents.Execute(go, d, ExecuteEvents.pointerClickHandler);
        d.pointerPress = null;
        d.eligibleForClick = false;
    }

    private PointerEventData Data() => data ??= new PointerEventData { pointerId = nextKeyPointer-- };

    private Vector2 ScreenCentre()
    {
        if (transform is not RectTransform rt) return default;
        var canvas = GetComponentInParent<Canvas>();
        return canvas is null ? default : UITree.ScreenBounds(canvas, rt).center;
    }
}
