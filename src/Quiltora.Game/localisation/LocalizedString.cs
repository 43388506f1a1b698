namespace Quiltora.Game.Localisation;

/// <summary>One text of a language under its lookup key.</summary>
public sealed class LocalizedString
{
    public string key = "";

    public string translate = "";
}
