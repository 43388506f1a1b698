namespace Quiltora.Engine;

/// <summary>A rectangle of whole pixels; in textures Y counts rows from the top.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height)
{
    public int XMax => X + Width;

    public int YMax => Y + Height;
}
