using System.Numerics;

namespace Quiltora.Engine;

/// <summary>A UI element that draws inside its rectangle and can be hit by the pointer.</summary>
public abstract class Graphic : Component
{
    private RectTransform? rectTransform;

    /// <summary>Straight colour multiplied into what is drawn.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Hit by the pointer (and so blocks what lies below).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier a button sets for its hover and pressed looks, apart from <see cref="Color"/>.</summary>
    public Color StateTint { get; set; } = Color.White;

    public RectTransform RectTransform => rectTransform ??= GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    protected override void Awake() => _ = RectTransform;

    /// <summary>Does the pointer at this window point (from the bottom-left) touch the graphic?</summary>
    public virtual bool IsRaycastHit(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    internal Color DrawColor(float alpha)
    {
        var c = Color * StateTint;
        return c with { A = c.A * alpha };
    }

    internal abstract void Draw(UIDrawer drawer, float alpha);
}
