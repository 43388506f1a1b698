using System.Collections;
using System.Numerics;
using Quiltora.Engine;

namespace Quiltora.Game.Hints;

/// <summary>
/// Base of the hint overlays. While shown, an overlay runs <see cref="WaitOfEndAction"/>: each
/// frame it ends the overlay once the player has done what it asks, or else does the frame's work.
/// </summary>
public abstract class Hint : Component
{
    // The hand's state machine parameters; the engine's animator addresses them by name.
    public static readonly string OnDragId = "OnDrag";
    public static readonly string OnClickId = "OnClick";
    public static readonly string ShowId = "Show";
    public static readonly string HideId = "Hide";

    /// <summary>Work done each frame while the overlay waits.</summary>
    public virtual void FrameUptade() { }

    /// <summary>Ends the overlay.</summary>
    public virtual void Stop() { }

    /// <summary>The player has done what the overlay asks: by default, the primary pointer is down.</summary>
    public virtual bool EndAction() => SceneObject?.World?.Input.PointerHeld ?? false;

    /// <summary>The first check happens as the routine is started.</summary>
    protected IEnumerator WaitOfEndAction()
    {
        while (true)
        {
            if (EndAction())
            {
                Stop();
                yield break;
            }
            FrameUptade();
            yield return NextFrame();
        }
    }

    /// <summary>
    /// The point a hand uses for a scene object, in screen pixels: a UI object's world position
    /// already is one; a world object goes through the main camera.
    /// </summary>
    public static Vector3 GetPosition(SceneObject target)
    {
        if (target.Layer == SceneObject.UILayer)
        {
            return target.Position;
        }
        var camera = Camera.Main;
        return camera != null ? camera.WorldToScreenPoint(target.Position) : target.Position;
    }

    /// <summary>
    /// Waits until the next frame step. A routine started during a frame step may be resumed in
    /// that same step; overlay timings count whole frames, so such a resume waits on.
    /// </summary>
    protected static IEnumerator NextFrame()
    {
        var frame = GameTime.FrameCount;
        do
        {
            yield return null;
        }
        while (GameTime.FrameCount == frame);
    }
}
