namespace Quiltora.Engine;

/// <summary>Pressed and released on the object without becoming a drag. Events bubble to the nearest ancestor with a handler.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
