/*
 * Receives the end of a drag, with that pointer's event data.
 */
namespace ZelvonDrift.Engine;

/// <summary>A drag ended.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
