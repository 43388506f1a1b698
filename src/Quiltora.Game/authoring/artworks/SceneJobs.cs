namespace Quiltora.Game.Authoring.Artworks;

/// <summary>One piece's recorded parts: its own picture, its details and, when checking, the whole group as authored.</summary>
internal sealed record PieceJobs(string Name, DrawJob Sprite, IReadOnlyList<DrawJob> Details, DrawJob? Authored);

/// <summary>Everything of an artwork recorded and ready to draw.</summary>
internal sealed record SceneJobs(
    string Id,
    int Width,
    int Height,
    DrawJob? Background,
    IReadOnlyList<PieceJobs> Pieces,
    IReadOnlyList<DrawJob> Done,
    IReadOnlyList<DrawStep> Preview,
    int PreviewWidth,
    int PreviewHeight,
    float Scale = 1f);
