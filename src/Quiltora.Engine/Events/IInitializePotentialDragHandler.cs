namespace Quiltora.Engine;

/// <summary>A press landed on something this object may drag (scroll views stop their motion here). Events bubble to the nearest ancestor with a handler.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
