namespace Quiltora.Engine;

/// <summary>No window, no sound device: frames are stepped as fast as they come.</summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly HeadlessGraphics graphics;

    public HeadlessBackend(int width = 540, int height = 960)
    {
        graphics = new HeadlessGraphics(width, height);
    }

    public bool CloseRequested => false;

    public bool HasAudio => false;

    public void PollInput(InputState input) => input.ScreenSize = new System.Numerics.Vector2(graphics.Width, graphics.Height);

    public void Present(World world, IFrameRenderer renderer, string? screenshotPath)
    {
        renderer.Render(world, graphics);
        if (screenshotPath != null)
        {
            PlatformLog.Warning("A headless run has no window to take a screenshot of.");
        }
    }

    public void WaitForNextFrame() { }

    public void Dispose() { }

    private sealed class HeadlessGraphics(int width, int height) : IGraphics
    {
        public int Width => width;

        public int Height => height;

        public void Clear(Color color) { }
    }
}
