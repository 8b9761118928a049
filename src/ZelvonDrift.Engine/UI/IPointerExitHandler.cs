namespace ZelvonDrift.Engine;

/// <summary>The pointer left this element and its children, also while held.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
