/*
 * Pairs a name with its text, both set at construction and kept unchecked.
 */
namespace Quiltora.Engine;

/// <summary>An authored text file.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        this.name = name;
        this.text = text;
    }

    public readonly string name;
    public readonly string text;
}
