namespace Quiltora.Import;

/// <summary>An artwork made from a player's picture: the game's own file format, ready to store.</summary>
public sealed record ImportedArtwork(byte[] Svg, int Width, int Height, int Pieces, int Layers);
