namespace Quiltora.Engine;

/// <summary>What the host needs of a window system: input, a drawing surface, frame pacing.</summary>
public interface IBackend : IDisposable
{
    /// <summary>The window's close button was pressed (or the process was asked to end).</summary>
    bool CloseRequested { get; }

    bool HasAudio { get; }

    /// <summary>Writes this frame's pointer, keys and window size.</summary>
    void PollInput(InputState input);

    /// <summary>Draws one frame through the renderer and, if asked, saves it as a PNG.</summary>
    void Present(World world, IFrameRenderer renderer, string? screenshotPath);

    /// <summary>
    /// A frame no one can see (the window is minimised): the window's events are still read and
    /// sound fed, but nothing is drawn.
    /// </summary>
    void SkipPresent();

    /// <summary>Waits for the next frame's moment (nothing when headless).</summary>
    void WaitForNextFrame();
}
