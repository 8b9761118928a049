namespace ZelvonDrift.Engine;

/// <summary>Down and up on this same element.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
