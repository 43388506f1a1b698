using Quiltora.Engine;

namespace Quiltora.Game.Input;

/// <summary>
/// The allowed-objects rule both blockers share: a press on an object is let through when the
/// object is allowed or, when children count, lies anywhere below an allowed object.
/// </summary>
public static class UIClickBlocking
{
    public static bool IsBlocked(HashSet<SceneObject> allowed, SceneObject? _obj, bool _checkChildObjects)
    {
        if (_obj == null)
        {
            return true;
        }
        if (allowed.Contains(_obj))
        {
            return false;
        }
        if (!_checkChildObjects)
        {
            return true;
        }
        foreach (var allowedObject in allowed)
        {
            if (!SceneObject.Exists(allowedObject))
            {
                continue;
            }
            for (var o = _obj; o != null; o = o.Parent)
            {
                if (o == allowedObject)
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>The filter: with nothing allowed every hit goes, otherwise each blocked hit, from the last to the first.</summary>
    public static void Filter(HashSet<SceneObject> allowed, List<RaycastResult> hits)
    {
        if (allowed.Count == 0)
        {
            hits.Clear();
            return;
        }
        for (var i = hits.Count - 1; i >= 0; i--)
        {
            if (IsBlocked(allowed, hits[i].SceneObject, true))
            {
                hits.RemoveAt(i);
            }
        }
    }
}
