using System.Collections;
using System.Reflection;

namespace Quiltora.Engine;

/// <summary>
/// Copies template objects: a deep copy of the object tree and its components, in which every
/// reference into the copied tree points at the copy. References to anything outside the tree
/// (sprites, materials, data assets, other scene objects) are shared. Lists and arrays are copied,
/// and so are plain classes marked [Serializable]; other framework collections start empty in the
/// copy; delegates and readonly fields (a component's own machinery) are not copied.
/// </summary>
public static class Template
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, map);
        var pairs = map.Where(p => p.Key is Component).ToList();
        foreach (var (original, clone) in pairs)
        {
            CopyFields(original, clone, map);
        }
        if (parent != null)
        {
            copy.SetParent(parent);
        }
        else
        {
            (World.Current ?? template.World)?.Add(copy);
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

    private static SceneObject CopyTree(SceneObject source, Dictionary<object, object> map)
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
        map[source] = copy;
        foreach (var c in source.Components)
        {
            var clone = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            clone.Enabled = c.Enabled;
            copy.AttachComponent(clone);
            map[c] = clone;
        }
        foreach (var child in source.Children)
        {
            CopyTree(child, map).SetParent(copy);
        }
        return copy;
    }

    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(from.GetType()))
        {
            field.SetValue(to, CopyValue(field.GetValue(from), map));
        }
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate:
                return null;
            case string:
                return value;
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++)
                {
                    copy.SetValue(CopyValue(array.GetValue(i), map), i);
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    copy.Add(CopyValue(item, map));
                }
                return copy;
            }
        }
        var type = value.GetType();
        if (!type.IsValueType && type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
        {
            // Other framework collections (maps, sets) hold run-time state: the copy starts empty.
            return value is IEnumerable && type.GetConstructor(Type.EmptyTypes) != null ? Activator.CreateInstance(type) : value;
        }
        if (!type.IsValueType && type.IsDefined(typeof(SerializableAttribute), inherit: false) && !type.IsPrimitive)
        {
            if (map.TryGetValue(value, out var done))
            {
                return done;
            }
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            map[value] = copy;
            CopyFields(value, copy, map);
            return copy;
        }
        return value;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        if (fieldCache.TryGetValue(type, out var cached))
        {
            return cached;
        }
        var fields = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A readonly field is the component's own machinery (a listener list, a layout,
                // a pool): the copy keeps the fresh one its constructor made.
                if (!f.IsInitOnly)
                {
                    fields.Add(f);
                }
            }
        }
        return fieldCache[type] = fields.ToArray();
    }
}
