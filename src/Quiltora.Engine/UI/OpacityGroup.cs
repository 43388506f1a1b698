namespace Quiltora.Engine;

/// <summary>Fades a whole UI subtree and can make it ignore the pointer or refuse interaction.</summary>
public sealed class OpacityGroup : Component
{
    public float Alpha { get; set; } = 1f;

    /// <summary>Buttons below respond to clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Graphics below can be hit; when false the pointer passes through.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>False when an enabled group on the object or an ancestor refuses interaction.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is OpacityGroup { Interactable: false } g && g.IsActiveAndEnabled)
                {
                    return false;
                }
            }
        }
        return true;
    }
}
