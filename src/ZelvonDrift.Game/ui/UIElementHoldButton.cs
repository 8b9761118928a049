namespace ZelvonDrift.UI;

/// <summary>
/// Reports whether the element is held: from pointer down until pointer up or the pointer leaving it.
/// On the desktop the element also counts as held while one of its keys is down.
/// </summary>
public class UIElementHoldButton : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public bool isHolding;

    /// <summary>Key names that hold the button too (desktop); empty for none.</summary>
    public string[] keys = [];

    /// <summary>A <see cref="KeyBindings"/> action whose keys hold the button too, whatever they are bound to now; empty for none.</summary>
    public string keyAction = "";

    private bool pointerHeld;
    private bool keyHeld;

    public void OnPointerDown(PointerEventData eventData)
    {
        pointerHeld = true;
        isHolding = true;
    }

    public void OnPointerUp(PointerEventData eventData) => ReleasePointer();

    public void OnPointerExit(PointerEventData eventData) => ReleasePointer();

    protected override void Update()
    {
        var anyKey = false;
        foreach (var key in keys) anyKey |= Input.GetKey(key);
        if (keyAction.Length > 0) anyKey |= KeyBindings.Get(keyAction);
        if (anyKey == keyHeld) return;
        // Only key edges touch isHolding, so a script or pointer holding the button is left alone.
        keyHeld = anyKey;
        isHolding = anyKey || pointerHeld;
    }

    private void ReleasePointer()
    {
        pointerHeld = false;
        isHolding = keyHeld;
    }
}
