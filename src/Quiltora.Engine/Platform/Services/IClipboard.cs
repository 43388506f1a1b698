namespace Quiltora.Engine;

/// <summary>The system clipboard, as far as the game uses it: a text, or a picture.</summary>
public interface IClipboard
{
    /// <summary>False when there is no clipboard to reach; never throws.</summary>
    bool TrySetText(string text);

    /// <summary>Whether a picture could go on the clipboard here (a tool for it is installed).</summary>
    bool CanSetPicture => false;

    /// <summary>Puts PNG bytes on the clipboard as a picture; false when it can't, never throws.</summary>
    bool TrySetPicture(byte[] png) => false;
}
