namespace Quiltora.Engine;

/// <summary>
/// The drawing surface a backend offers for one frame. Coordinates are window pixels with the
/// origin at the top-left. The Raylib backend draws; the headless backend records nothing.
/// </summary>
public interface IGraphics
{
    int Width { get; }

    int Height { get; }

    void Clear(Color color);
}

/// <summary>Draws the world each frame; the game installs the scene renderer.</summary>
public interface IFrameRenderer
{
    void Render(World world, IGraphics graphics);
}
