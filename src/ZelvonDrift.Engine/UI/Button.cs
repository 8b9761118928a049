namespace ZelvonDrift.Engine;

/// <summary>
/// A clickable element: a click (down and up on it) calls <see cref="onClick"/> while it is interactable, and its
/// target graphic is tinted for the normal, highlighted, pressed and disabled states.
/// </summary>
public class Button : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public sealed class ButtonClickedEvent : UIEvent;

    private enum State
    {
        Normal,
        Highlighted,
        Pressed,
        Disabled,
    }

    private bool hovered;
    private bool pressed;
    private State shown = (State)(-1);

    public ButtonClickedEvent onClick { get; set; } = new();

    /// <summary>When false the button ignores the pointer and bound keys and shows its disabled tint.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>
    /// When false the keys and the gamepad never focus the button: a click target that a stray Enter must not hit
    /// (an advertisement's card), though the pointer still clicks it.
    /// </summary>
    public bool navigable { get; set; } = true;

    /// <summary>The graphic tinted by state (the element's own graphic when unset).</summary>
    public Graphic? targetGraphic { get; set; }

    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>Interactable itself and not locked by a canvas group above.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(transform);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        pressed = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        Refresh(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        hovered = true;
        Refresh(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        hovered = false;
        Refresh(false);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        onClick.Invoke();
    }

    protected override void Awake() => targetGraphic ??= go.GetComponent<Graphic>();

    protected override void OnEnable() => Refresh(true);

    protected override void OnDisable()
    {
        hovered = pressed = false;
        Refresh(true);
        shown = (State)(-1);
    }

    // Interactable can change from anywhere (a group, a script); the tint follows within the frame.
    protected override void LateUpdate() => Refresh(false);

    private void Refresh(bool instant)
    {
        var state = !IsInteractable() ? State.Disabled : pressed ? State.Pressed : hovered ? State.Highlighted : State.Normal;
        if (state == shown || !Object.IsAlive(targetGraphic)) return;
        shown = state;
        var c = colors;
        var tint = state switch
        {
            State.Disabled => c.disabledColor,
            State.Pressed => c.pressedColor,
            State.Highlighted => c.highlightedColor,
            _ => c.normalColor,
        };
        tint *= c.colorMultiplier;
        targetGraphic.CrossFadeColor(tint, instant ? 0f : c.fadeDuration, true, true);
    }
}
