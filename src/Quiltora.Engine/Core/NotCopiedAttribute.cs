namespace Quiltora.Engine;

/// <summary>
/// Marks a field as a component's own machinery (a scratch list, a cache, a listener list, a
/// registry it found): a copy of a template keeps the value its own constructor gave it.
/// On an auto property, write <c>[field: NotCopied]</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
