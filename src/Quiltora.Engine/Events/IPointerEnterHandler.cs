namespace Quiltora.Engine;

/// <summary>The pointer moved onto the object or a child. Events bubble to the nearest ancestor with a handler.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
