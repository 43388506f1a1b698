namespace Quiltora.Import;

/// <summary>
/// An artwork made from a player's picture: the game's own file format, ready to store.
/// <paramref name="MeanColour"/>, the picture's mean sRGB colour from 0 to 1, is given when the
/// importer knows it already, so it need not be drawn again to find it.
/// </summary>
public sealed record ImportedArtwork(byte[] Svg, int Width, int Height, int Pieces, int Layers, (float R, float G, float B)? MeanColour = null);
