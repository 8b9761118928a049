namespace ZelvonDrift.Engine;

/// <summary>The pointer went down on this element (or a child that does not handle it).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
