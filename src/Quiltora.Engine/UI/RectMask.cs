namespace Quiltora.Engine;

/// <summary>Clips the drawing and the pointer hits of its children to its rectangle (a scroll view's viewport).</summary>
public sealed class RectMask : Component
{
    private RectTransform? rectTransform;

    public RectTransform RectTransform => rectTransform ??= GetComponent<RectTransform>() ?? AddComponent<RectTransform>();
}
