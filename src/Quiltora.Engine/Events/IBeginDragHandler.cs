namespace Quiltora.Engine;

/// <summary>The pointer moved past the drag threshold while pressed. Events bubble to the nearest ancestor with a handler.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
