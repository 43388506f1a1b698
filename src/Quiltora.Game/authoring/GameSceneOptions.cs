using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Artworks;
using Quiltora.Game.Gameplay;

namespace Quiltora.Game.Authoring;

/// <summary>
/// What a host may put in place of the desktop's own pieces when it builds the scene: tests use
/// recorders and small previews; the game leaves everything at its default.
/// </summary>
public sealed record GameSceneOptions
{
    /// <summary>The host's artwork library; a library of the content's artworks working inline when null.</summary>
    public ArtworkLibrary? Artworks { get; init; }

    /// <summary>The gallery's and loading window's pictures; the artworks' own previews when null.</summary>
    public Func<PuzzleInfo, Sprite?>? PreviewSource { get; init; }

    public IAnalyticsSink? Analytics { get; init; }

    public IReviewService? Review { get; init; }

    /// <summary>Makes artworks of the player's pictures; without it the gallery has no add card and drops are not taken.</summary>
    public IPictureImporter? Import { get; init; }

    /// <summary>The add card's file chooser; the desktop's (zenity or kdialog) when null.</summary>
    public IFileChooser? FileChooser { get; init; }

    /// <summary>Picture files to import once the gallery shows, one import window after another.</summary>
    public IReadOnlyList<string> OpenFiles { get; init; } = [];

    /// <summary>The artwork the gallery starts on (its id), instead of the first unfinished one.</summary>
    public int? StartArtwork { get; init; }

    /// <summary>The screen in pixels, for a world that has no backend to report it.</summary>
    public Vector2? ScreenSize { get; init; }
}
