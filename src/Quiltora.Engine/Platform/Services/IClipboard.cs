namespace Quiltora.Engine;

/// <summary>The system clipboard, as far as the game uses it: putting a text there.</summary>
public interface IClipboard
{
    /// <summary>False when there is no clipboard to reach; never throws.</summary>
    bool TrySetText(string text);
}
