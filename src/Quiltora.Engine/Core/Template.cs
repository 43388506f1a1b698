namespace Quiltora.Engine;

/// <summary>
/// Copies template objects: a deep copy of the object tree and its components, in which every
/// reference into the copied tree points at the copy. Each field of a component is copied by
/// these rules, whether it is readonly or not:
/// - a field marked [NotCopied] keeps what the copy's own constructor gave it;
/// - scene objects and components inside the tree become their copies; outside it, shared;
/// - arrays, lists, dictionaries and hash sets are new collections of copied elements
///   (dictionaries and sets keep their comparer); other framework collections start empty;
/// - plain classes marked [Serializable] are copied field by field; delegates are dropped;
/// - anything else (sprites, materials, clips, data assets, values) is shared.
/// After its fields, each component's <see cref="Component.CopyFrom"/> runs, for what the rules
/// cannot say (a state machine's graph); every component is copied before any is awoken.
/// </summary>
public static class Template
{
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        var session = new TemplateCopy();
        var copy = CopyTree(template, session);
        var pairs = session.Components;
        foreach (var (original, clone) in pairs)
        {
            session.CopyFields(original, clone);
        }
        foreach (var (original, clone) in pairs)
        {
            ((Component)clone).CopyFrom((Component)original, session);
        }
        if (parent != null)
        {
            copy.SetParent(parent);
        }
        else
        {
            // A copy goes to its template's world; a template outside any world has only the running one.
#pragma warning disable RS0030
            (template.World ?? World.Current)?.Add(copy);
#pragma warning restore RS0030
        }
        return copy;
    }

    public static T Instantiate<T>(T templateComponent, SceneObject? parent = null) where T : Component
    {
        var copy = Instantiate(templateComponent.SceneObject, parent);
        return (T)FindCopy(templateComponent.SceneObject, copy, templateComponent);
    }

    private static Component FindCopy(SceneObject original, SceneObject copy, Component component)
    {
        var index = 0;
        foreach (var c in original.Components)
        {
            if (c == component)
            {
                return copy.Components[index];
            }
            index++;
        }
        throw new InvalidOperationException("The component is not on its template object.");
    }

    private static SceneObject CopyTree(SceneObject source, TemplateCopy session)
    {
        var copy = new SceneObject(source.Name)
        {
            Layer = source.Layer,
            Tag = source.Tag,
            LocalPosition = source.LocalPosition,
            LocalScale = source.LocalScale,
            LocalRotation = source.LocalRotation,
        };
        copy.SetActive(source.ActiveSelf);
        session.Remember(source, copy);
        foreach (var c in source.Components)
        {
            var clone = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            clone.Enabled = c.Enabled;
            copy.AttachComponent(clone);
            session.Remember(c, clone);
        }
        foreach (var child in source.Children)
        {
            CopyTree(child, session).SetParent(copy);
        }
        return copy;
    }
}
