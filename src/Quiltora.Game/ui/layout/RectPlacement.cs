using System.Numerics;
using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>Where a UI rectangle sits in its parent: anchors, pivot, position and size.</summary>
public readonly record struct RectPlacement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition, Vector2 SizeDelta)
{
    public static RectPlacement Of(RectTransform rt) => new(rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition, rt.SizeDelta);

    /// <summary>A rectangle of a fixed size at one anchor point.</summary>
    public static RectPlacement At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        new(anchor, anchor, pivot ?? new Vector2(0.5f, 0.5f), position, size);

    /// <summary>A rectangle filling its parent, its edges moved by the offsets (positive is right and up).</summary>
    public static RectPlacement Stretched(Vector2 offsetMin, Vector2 offsetMax) =>
        new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), (offsetMin + offsetMax) / 2, offsetMax - offsetMin);

    public void ApplyTo(RectTransform rt)
    {
        rt.AnchorMin = AnchorMin;
        rt.AnchorMax = AnchorMax;
        rt.Pivot = Pivot;
        rt.AnchoredPosition = AnchoredPosition;
        rt.SizeDelta = SizeDelta;
    }
}
