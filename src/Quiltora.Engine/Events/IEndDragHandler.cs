namespace Quiltora.Engine;

/// <summary>The pointer was released after a drag. Events bubble to the nearest ancestor with a handler.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
