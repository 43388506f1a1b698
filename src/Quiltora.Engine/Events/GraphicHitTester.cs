using System.Numerics;

namespace Quiltora.Engine;

/// <summary>
/// The default hit test: raycast-target graphics whose rectangle holds the point, in reverse draw
/// order (topmost first) over canvases from the highest sorting order; masks clip and opacity
/// groups that do not block raycasts let the pointer through.
/// </summary>
public sealed class GraphicHitTester : IGraphicHitTester
{
    public static readonly GraphicHitTester Instance = new();

    public void RaycastAll(World world, Vector2 screenPosition, List<RaycastResult> results)
    {
        var canvases = SceneRegistry.For(world).SortedCanvases(world);
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled)
            {
                canvas.Refresh();
                Visit(canvas.SceneObject, screenPosition, results);
            }
        }
    }

    private static void Visit(SceneObject obj, Vector2 point, List<RaycastResult> results)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is OpacityGroup { BlocksRaycasts: false } group && group.IsActiveAndEnabled)
            {
                return;
            }
            if (c is RectMask mask && mask.IsActiveAndEnabled && !mask.RectTransform.ContainsScreenPoint(point))
            {
                return;
            }
        }
        for (var i = obj.ChildCount - 1; i >= 0; i--)
        {
            Visit(obj.GetChild(i), point, results);
        }
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { RaycastTarget: true } graphic && graphic.IsActiveAndEnabled && graphic.IsRaycastHit(point))
            {
                results.Add(new RaycastResult(graphic, results.Count));
            }
        }
    }
}
