using SkiaSharp;

namespace Quiltora.Game.Authoring.Artworks;

/// <summary>One recorded picture to play back: where (matrix into picture pixels) and how opaque.</summary>
internal sealed record DrawStep(SKPicture Picture, SKMatrix Matrix, float Opacity);

/// <summary>The pictures that together make one sprite.</summary>
internal sealed record DrawJob(string Name, int DrawOrder, IReadOnlyList<DrawStep> Steps);
