namespace Quiltora.Engine;

/// <summary>A button's click listeners, called in the order they were added.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    /// <summary>Removes every listener added from code.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        if (listeners.Count == 0)
        {
            return;
        }
        // A listener may add or remove listeners; run the ones present at the click.
        foreach (var listener in listeners.ToArray())
        {
            listener();
        }
    }
}
