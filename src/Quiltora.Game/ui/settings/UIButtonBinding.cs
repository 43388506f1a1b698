using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>
/// Binds a button to a parameterless method by name on the components of a target object, as an
/// authored binding. Unlike click listeners added from code it is carried over when a template
/// (a gallery card) is copied: the target then names the copy.
/// </summary>
public sealed class UIButtonBinding : Component, IPointerClickHandler
{
    public SceneObject? target;

    public string method = "";

    public void OnPointerClick(PointerEventData eventData)
    {
        if (GetComponent<Button>() is { } button && !button.IsInteractable())
        {
            return;
        }
        if (SceneObject.Exists(target) && method.Length > 0)
        {
            MethodCaller.Send(target!, method);
        }
    }

    /// <summary>Binds the button on <paramref name="buttonObject"/> to <paramref name="method"/> of <paramref name="target"/>'s components.</summary>
    public static UIButtonBinding Bind(SceneObject buttonObject, SceneObject target, string method)
    {
        var binding = buttonObject.AddComponent<UIButtonBinding>();
        binding.target = target;
        binding.method = method;
        return binding;
    }
}
