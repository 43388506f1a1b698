namespace Quiltora.Game.UI;

/// <summary>An authored colour theme: one colour per role.</summary>
[Serializable]
public sealed class Theme
{
    /// <summary>A label for authoring; nothing reads it.</summary>
    public string name = "";

    public ThemenColors[] Colors = [];
}
