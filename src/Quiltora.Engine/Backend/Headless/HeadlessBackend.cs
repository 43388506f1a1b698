namespace Quiltora.Engine;

/// <summary>No window, no sound device: frames are stepped as fast as they come.</summary>
public sealed class HeadlessBackend : IBackend
{
    public HeadlessBackend(int width = 540, int height = 960)
    {
        Graphics = new HeadlessGraphics(width, height);
    }

    /// <summary>The counting graphics the frames are drawn into.</summary>
    public HeadlessGraphics Graphics { get; }

    public bool CloseRequested => false;

    public bool HasAudio => false;

    public void PollInput(InputState input) => input.ScreenSize = new System.Numerics.Vector2(Graphics.Width, Graphics.Height);

    public void Present(World world, IFrameRenderer renderer, string? screenshotPath)
    {
        Graphics.BeginFrame();
        renderer.Render(world, Graphics);
        Graphics.EndFrame();
        // A headless device that pulls streams takes one frame of sound here, as the window's does.
        AudioSystem.Device.Update();
        // No memory policy here: every frame is a quiet one.
        MemoryReturn.NoteQuiet();
        if (screenshotPath != null)
        {
            PlatformLog.Warning("A headless run has no window to take a screenshot of.");
        }
    }

    public void SkipPresent()
    {
        AudioSystem.Device.Update();
        MemoryReturn.NoteQuiet();
    }

    public void WaitForNextFrame() { }

    public void Dispose() { }
}
