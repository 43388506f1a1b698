namespace Quiltora.Engine;

/// <summary>The pointer pressed on this object was released (anywhere). Events bubble to the nearest ancestor with a handler.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
