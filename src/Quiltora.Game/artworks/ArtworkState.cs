namespace Quiltora.Game.Artworks;

/// <summary>
/// Where an artwork file stands in the library. An entry starts unknown, becomes preview ready
/// once its gallery picture is in memory and picture ready while its whole picture is loaded
/// (and back to preview ready when another picture takes its place). A file that cannot be used
/// is failed, with the reason; a file taken away at run time is unavailable.
/// </summary>
public enum ArtworkState
{
    Unknown,
    PreviewReady,
    PictureReady,
    Failed,
    Unavailable,
}
