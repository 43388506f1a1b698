namespace Quiltora.Engine;

/// <summary>Refreshes layouts at once instead of at the end of the frame.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out every layout group in the subtree, parents first (a parent sets the sizes its children lay out in).</summary>
    public static void ForceRebuildImmediate(RectTransform root)
    {
        Rebuild(root.SceneObject);
    }

    private static void Rebuild(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutGroup group && components[i].IsActiveAndEnabled)
            {
                group.RebuildLayout();
            }
        }
        for (var i = 0; i < obj.ChildCount; i++)
        {
            var child = obj.GetChild(i);
            child.GetComponent<RectTransform>()?.Sync();
            Rebuild(child);
        }
    }
}
