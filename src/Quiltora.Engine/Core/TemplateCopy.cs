using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quiltora.Engine;

/// <summary>
/// One copy of a template in progress: what each original object became in the copy, and the
/// rules by which a field's value is copied. A component that needs more than its fields copied
/// uses it in <see cref="Component.CopyFrom"/>.
/// </summary>
public sealed class TemplateCopy
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    internal void Remember(object original, object copy) => map[original] = copy;

    internal IEnumerable<KeyValuePair<object, object>> Components => map.Where(static p => p.Key is Component).ToList();

    /// <summary>The value as a copied field would hold it (the rules are on <see cref="Template"/>).</summary>
    public T Copy<T>(T value) => (T)CopyValue(value)!;

    /// <summary>A new object of the same type with every field copied by the rules; one copy per original.</summary>
    public T CopyObject<T>(T original) where T : class
    {
        if (map.TryGetValue(original, out var done))
        {
            return (T)done;
        }
        var type = original.GetType();
        var copy = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null
            ? Activator.CreateInstance(type, nonPublic: true)!
            : RuntimeHelpers.GetUninitializedObject(type);
        map[original] = copy;
        CopyFields(original, copy);
        return (T)copy;
    }

    internal void CopyFields(object from, object to)
    {
        foreach (var field in FieldsOf(from.GetType()))
        {
            field.SetValue(to, CopyValue(field.GetValue(from)));
        }
    }

    private object? CopyValue(object? value)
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
                    copy.SetValue(CopyValue(array.GetValue(i)), i);
                }
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsValueType)
        {
            return value;
        }
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>))
            {
                var list = (IList)value;
                var copy = (IList)Activator.CreateInstance(type, list.Count)!;
                foreach (var item in list)
                {
                    copy.Add(CopyValue(item));
                }
                return copy;
            }
            if (definition == typeof(Dictionary<,>))
            {
                var copy = (IDictionary)Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
                foreach (DictionaryEntry entry in (IDictionary)value)
                {
                    copy[CopyValue(entry.Key)!] = CopyValue(entry.Value);
                }
                return copy;
            }
            if (definition == typeof(HashSet<>))
            {
                var copy = Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
                var add = type.GetMethod("Add")!;
                foreach (var item in (IEnumerable)value)
                {
                    add.Invoke(copy, [CopyValue(item)]);
                }
                return copy;
            }
        }
        if (type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
        {
            // Other framework collections (queues, stacks, concurrent maps) hold run-time state:
            // the copy starts empty. Any other framework object is shared.
            return value is IEnumerable && type.GetConstructor(Type.EmptyTypes) != null ? Activator.CreateInstance(type) : value;
        }
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false))
        {
            return CopyObject(value);
        }
        return value;
    }

    /// <summary>The fields a copy takes over: every instance field but the engine's own bookkeeping and those marked [NotCopied].</summary>
    internal static FieldInfo[] FieldsOf(Type type)
    {
        lock (fieldCache)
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
                    if (!f.IsDefined(typeof(NotCopiedAttribute), inherit: false))
                    {
                        fields.Add(f);
                    }
                }
            }
            return fieldCache[type] = fields.ToArray();
        }
    }
}
