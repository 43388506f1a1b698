namespace Quiltora.Engine;

/// <summary>Finds the object that handles an event (the nearest ancestor with a handler) and calls its handlers.</summary>
public static class EventRouter
{
    /// <summary>The nearest object, from <paramref name="start"/> up, with an enabled component implementing <typeparamref name="T"/>.</summary>
    public static SceneObject? GetHandler<T>(SceneObject? start) where T : class, IEventSystemHandler
    {
        for (var o = start; o != null; o = o.Parent)
        {
            if (HasHandler<T>(o))
            {
                return o;
            }
        }
        return null;
    }

    public static bool HasHandler<T>(SceneObject obj) where T : class, IEventSystemHandler
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Calls every enabled handler of the type on the object; returns whether there was one.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (target == null)
        {
            return false;
        }
        var handled = false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                call(handler, data);
                handled = true;
            }
        }
        return handled;
    }

    /// <summary>Sends the event to the nearest handler from <paramref name="start"/> up; returns the object that took it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetHandler<T>(start);
        Execute(target, data, call);
        return target;
    }
}
