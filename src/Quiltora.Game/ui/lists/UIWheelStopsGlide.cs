using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>
/// Put beside a scroll view: a turn of the mouse wheel stops the glide left over from a drag, so
/// the list stays where the wheel put it instead of drifting on.
/// </summary>
public sealed class UIWheelStopsGlide : Component, IScrollHandler
{
    public void OnScroll(PointerEventData eventData) => GetComponent<ScrollView>()?.StopMovement();
}
