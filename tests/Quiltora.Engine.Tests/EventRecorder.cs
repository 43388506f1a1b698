
/*
 * Appends a word to one list for each pointer callback, so a test can compare a whole gesture,
 * order included, as one joined string.
 */
namespace Quiltora.Engine.Tests;

/// <summary>Writes down every pointer event it gets, as "down", "click", "begin-drag", …</summary>
internal sealed class EventRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Events { get; } = new();

    public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

    public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

    public void OnPointerClick(PointerEventData eventData) => Events.Add("click");

    public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin-drag");

    public void OnDrag(PointerEventData eventData)
    {
        // Consecutive drags collapse into one entry, so expected text does not depend on how many
        // frames a drag lasts. The count check keeps [^1] off an empty list.
        if (Events.Count == 0 || Events[^1] != "drag")
        {
            Events.Add("drag");
        }
    }

    public void OnEndDrag(PointerEventData eventData) => Events.Add("end-drag");
}
