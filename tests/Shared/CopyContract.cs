using System.Reflection;
using Quiltora.Engine;

namespace Quiltora.Tests.Shared;

internal static class CopyContract
{
    /// <summary>
    /// The readonly fields whose object a copy shares with its template, although a fresh component
    /// (<paramref name="other"/>) makes one of its own: machinery that should have been [NotCopied].
    /// </summary>
    public static List<string> SharedOwnObjects(Component original, Component other, Component copy)
    {
        var shared = new List<string>();
        for (var t = original.GetType(); t != typeof(Component); t = t.BaseType!)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var own = field.GetValue(original);
                if (!field.IsInitOnly || own is null or string || field.FieldType.IsValueType || ReferenceEquals(own, field.GetValue(other)))
                {
                    continue;
                }
                if (ReferenceEquals(own, field.GetValue(copy)))
                {
                    shared.Add(field.Name);
                }
            }
        }
        return shared;
    }
}
