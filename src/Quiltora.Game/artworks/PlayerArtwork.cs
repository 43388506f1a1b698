namespace Quiltora.Game.Artworks;

/// <summary>
/// One of the player's own pictures made into an artwork: its catalogue id (never a shipped
/// one), its name, its file in the player's artwork folder, the hash of the file it was made
/// from (so a second import finds it), its piece count and outline colour.
/// </summary>
public sealed record PlayerArtwork(int Id, string Name, string File, string SourceHash, int Pieces, int Layers, OutlineColour Color);

/// <summary>A colour as RGBA from 0 to 1, compared by value.</summary>
public readonly record struct OutlineColour(float R, float G, float B, float A = 1f);
