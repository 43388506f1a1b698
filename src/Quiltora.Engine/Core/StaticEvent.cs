namespace Quiltora.Engine;

/// <summary>
/// Raises plain C# events. Listeners run in the order they were attached; with none attached,
/// raising does nothing.
/// </summary>
public static class StaticEvent
{
    public static void Raise(Action? handlers) => handlers?.Invoke();

    public static void Raise<T>(Action<T>? handlers, T arg) => handlers?.Invoke(arg);

    public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b) => handlers?.Invoke(a, b);

    public static void Raise<T1, T2, T3>(Action<T1, T2, T3>? handlers, T1 a, T2 b, T3 c) => handlers?.Invoke(a, b, c);
}
