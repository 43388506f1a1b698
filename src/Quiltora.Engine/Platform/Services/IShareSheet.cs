namespace Quiltora.Engine;

/// <summary>The platform's share sheet: hands a file with a subject, a text and a title to the system.</summary>
public interface IShareSheet
{
    /// <summary>Throws when the file can't be shared; the result says what the player should be told.</summary>
    ShareSheetResult Share(string filePath, string subject, string text, string title);
}
