namespace Quiltora.Engine;

/// <summary>
/// What a share did. <see cref="Notice"/> is a line for the player when the platform shows
/// nothing of its own (the desktop says where the file is); null when the system's sheet opened.
/// </summary>
public sealed record ShareSheetResult(string FilePath, bool CopiedToClipboard, string? Notice);
