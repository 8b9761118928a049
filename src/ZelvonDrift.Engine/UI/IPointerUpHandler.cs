namespace ZelvonDrift.Engine;

/// <summary>The pointer that went down here was released, wherever it is now.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
