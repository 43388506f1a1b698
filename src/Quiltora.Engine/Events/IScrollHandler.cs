namespace Quiltora.Engine;

/// <summary>The mouse wheel turned over the object. Events bubble to the nearest ancestor with a handler.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
