namespace Quiltora.Game.Authoring.Artworks;

/// <summary>What the validator found in one file: problems fail `validate`, warnings do not.</summary>
public sealed record ValidationReport(IReadOnlyList<string> Problems, IReadOnlyList<string> Warnings);
