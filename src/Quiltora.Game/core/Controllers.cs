using Quiltora.Engine;

namespace Quiltora.Game.Core;

/// <summary>
/// The registry of controllers and the spine of start-up: on creation it has the serializer load
/// the save document into every section owner, then calls <see cref="Controller.Init"/> from the
/// last array element to the first.
/// </summary>
public sealed class Controllers : Component
{
    public Controller[] ControllersArray = [];
    public Serializer serializer = null!;
    private Dictionary<Type, Controller>? cachedControllers;
    private static Controllers? instance;

    public static Controllers? Instance => instance;

    public static T? Get<T>() where T : class => instance?.GetByType<T>();

    protected override void Awake()
    {
        instance = this;
        serializer.Init(ControllersArray);
        for (var i = ControllersArray.Length - 1; i >= 0; i--)
        {
            ControllersArray[i].Init();
        }
    }

    private T? GetByType<T>() where T : class
    {
        if (cachedControllers == null)
        {
            cachedControllers = new Dictionary<Type, Controller>();
            foreach (var controller in ControllersArray)
            {
                cachedControllers.Add(controller.GetType(), controller);
            }
        }
        if (!cachedControllers.TryGetValue(typeof(T), out var found))
        {
            return null;
        }
        if (found is T typed)
        {
            return typed;
        }
        PlatformLog.Error(typeof(T).Name);
        return null;
    }

    /// <summary>Forgets the registry; a new game world registers its own.</summary>
    internal static void Reset() => instance = null;
}
