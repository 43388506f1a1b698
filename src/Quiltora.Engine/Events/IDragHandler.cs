namespace Quiltora.Engine;

/// <summary>The pointer moved while dragging. Events bubble to the nearest ancestor with a handler.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
