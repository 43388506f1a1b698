namespace Quiltora.Engine;

/// <summary>The pointer was pressed on the object or a child. Events bubble to the nearest ancestor with a handler.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
