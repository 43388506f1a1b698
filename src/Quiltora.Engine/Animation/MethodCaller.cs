using System.Reflection;

namespace Quiltora.Engine;

/// <summary>Calls a parameterless method by name on every component of an object that has one (animation events).</summary>
public static class MethodCaller
{
    private static readonly Dictionary<(Type, string), MethodInfo?> methods = new();

    /// <summary>Returns how many components had the method.</summary>
    public static int Send(SceneObject target, string method)
    {
        var called = 0;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || Resolve(c.GetType(), method) is not { } m)
            {
                continue;
            }
            m.Invoke(c, null);
            called++;
        }
        if (called == 0)
        {
            PlatformLog.Warning($"No component of '{target.Name}' has a method '{method}' to call.");
        }
        return called;
    }

    /// <summary>The parameterless method of that name on the type or a base type; cached.</summary>
    internal static MethodInfo? Resolve(Type type, string name)
    {
        if (!methods.TryGetValue((type, name), out var m))
        {
            for (var t = type; t != null && m == null; t = t.BaseType)
            {
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            }
            methods[(type, name)] = m;
        }
        return m;
    }
}
