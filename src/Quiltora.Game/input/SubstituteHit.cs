using Quiltora.Engine;

namespace Quiltora.Game.Input;

/// <summary>
/// A hit record needs a graphic, and a graphic brings a UI rectangle that would move its object;
/// so the substitute hit's graphic sits on an invisible child of the owner, outside every canvas,
/// which no hit test ever finds and no pointer handler answers.
/// </summary>
public static class SubstituteHit
{
    public const string ObjectName = "Substitute hit";

    public static Graphic Create(SceneObject owner)
    {
        var graphic = owner.CreateChild(ObjectName).AddComponent<RawImage>();
        graphic.RaycastTarget = false;
        graphic.Color = Color.Clear;
        return graphic;
    }
}
