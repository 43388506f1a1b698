namespace Quiltora.Game.Hints;

/// <summary>
/// SEAM: where the overlays meet pointer gestures and localized texts. Until the gesture events
/// and the language lookup are part of the game, the drag-start signal is raised through
/// <see cref="RaiseDragStart"/> and texts are shown as their keys.
/// </summary>
public static class HintLinks
{
    private static event Action? dragStarted;

    public static void AddDragStartListener(Action listener)
    {
        dragStarted -= listener;
        dragStarted += listener;
    }

    public static void RemoveDragStartListener(Action listener) => dragStarted -= listener;

    public static void RaiseDragStart() => dragStarted?.Invoke();

    public static string Locale(string key) => key;

    internal static void Reset() => dragStarted = null;
}
