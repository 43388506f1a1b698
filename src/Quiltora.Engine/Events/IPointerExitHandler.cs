namespace Quiltora.Engine;

/// <summary>The pointer left the object and its children. Events bubble to the nearest ancestor with a handler.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
