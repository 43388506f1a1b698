using Quiltora.Engine;
using Quiltora.Game.Core;

namespace Quiltora.Game.UI;

/// <summary>
/// The window manager: knows each window by its exact class, opens and closes them, and keeps
/// the shared shadow directly beneath the most recently opened window that asks for it. A click
/// on the shadow closes that window.
/// </summary>
public sealed class UIController : Controller
{
    public const string NotFoundMessage = "interface was not found";

    /// <summary>The shared shadow; a sibling of the windows under the same parent.</summary>
    public Button? shadow;

    /// <summary>Open windows with ShowShadow, most recently opened first.</summary>
    public readonly List<UserInterface> shadowOwners = new();

    public Dictionary<Type, UserInterface>? UserInterfaces;

    /// <summary>Every window of the scene, in registration order.</summary>
    public List<UserInterface> AllUserInterfaces = new();

    // Every open window, most recently opened first: the back key closes the front one.
    private readonly List<UserInterface> openOrder = new();

    private readonly List<UserInterface> registrationOrder = new();

    public static event Action<UserInterface>? OnUserInterfaceOpened;

    public static event Action<UserInterface>? OnUserInterfaceClosed;

    public static UIController? Instance => Controllers.Get<UIController>();

    protected override void Awake() => shadow?.OnClick.AddListener(CloseByShadow);

    public override void Init()
    {
        UserInterfaces = new Dictionary<Type, UserInterface>();
        registrationOrder.Clear();
        foreach (var window in AllUserInterfaces)
        {
            if (!UserInterfaces.TryAdd(window.GetType(), window))
            {
                // An authoring error: registration stops here, as a map refusing the key would.
                PlatformLog.Error($"Two windows of the class {window.GetType().Name}; it and the windows after it are not registered.");
                return;
            }
            registrationOrder.Add(window);
        }
    }

    public T? GetUI<T>() where T : UserInterface
    {
        if (UserInterfaces == null || UserInterfaces.Count == 0)
        {
            Init();
        }
        if (UserInterfaces!.TryGetValue(typeof(T), out var window))
        {
            return (T)window;
        }
        PlatformLog.Error(NotFoundMessage);
        return null;
    }

    /// <summary>A plain lookup by class: no log and no registry build.</summary>
    public UserInterface? GetUI(Type type) =>
        UserInterfaces != null && UserInterfaces.TryGetValue(type, out var window) ? window : null;

    /// <summary>Opens the window unless it is open already (a window that is closing opens again); returns it either way.</summary>
    public T? OpenUI<T>() where T : UserInterface
    {
        var window = GetUI<T>();
        if (window != null && (!window.IsOpen || window.IsClosing))
        {
            window.Open();
        }
        return window;
    }

    public void CloseUI<T>() where T : UserInterface => GetUI<T>()?.Close();

    public void OnOpened(UserInterface window)
    {
        if (window.ShowShadow)
        {
            if (shadow != null)
            {
                shadow.SceneObject.SetSiblingIndex(window.SceneObject.SiblingIndex - 1);
                shadow.SceneObject.SetActive(true);
            }
            // A window opened again during its close clip is listed once, or its close would
            // leave the shadow behind for an entry that never closes.
            shadowOwners.Remove(window);
            shadowOwners.Insert(0, window);
        }
        ShadowCatchesPointer();
        openOrder.Remove(window);
        openOrder.Insert(0, window);
        StaticEvent.Raise(OnUserInterfaceOpened, window);
    }

    public void OnWindowClosed(UserInterface window)
    {
        if (window.ShowShadow && shadowOwners.Count > 0)
        {
            if (shadowOwners.Count == 1 && shadowOwners[0] == window)
            {
                shadow?.SceneObject.SetActive(false);
                shadowOwners.Remove(window);
            }
            else
            {
                shadowOwners.Remove(window);
                shadow?.SceneObject.SetSiblingIndex(shadowOwners[0].SceneObject.SiblingIndex - 1);
            }
        }
        ShadowCatchesPointer();
        openOrder.Remove(window);
        StaticEvent.Raise(OnUserInterfaceClosed, window);
    }

    /// <summary>A window started its close clip: the shadow beneath it lets the pointer through.</summary>
    public void OnClosing(UserInterface window) => ShadowCatchesPointer();

    private void ShadowCatchesPointer()
    {
        if (shadow?.GetComponent<Graphic>() is { } graphic)
        {
            graphic.RaycastTarget = shadowOwners.Count > 0 && !shadowOwners[0].IsClosing;
        }
    }

    public void CloseByShadow()
    {
        if (shadowOwners.Count > 0 && !shadowOwners[0].DoNotClose)
        {
            shadowOwners[0].Close();
        }
    }

    public void CloseAll()
    {
        foreach (var window in Registered())
        {
            window.CloseAll();
        }
    }

    /// <summary>The first registered window that is open and may be closed.</summary>
    public UserInterface? AnyWindowCanBeClosed()
    {
        foreach (var window in Registered())
        {
            if (window.IsOpen && !window.DoNotClose)
            {
                return window;
            }
        }
        return null;
    }

    /// <summary>The most recently opened window that is still open and may be closed: what the back key closes first.</summary>
    public UserInterface? FrontWindowCanBeClosed()
    {
        foreach (var window in openOrder)
        {
            if (window.IsOpen && !window.DoNotClose)
            {
                return window;
            }
        }
        return null;
    }

    /// <summary>The back key: closes the front closable window; false when there is none (the game flow decides then).</summary>
    public bool CloseFrontWindow() => FrontWindowCanBeClosed()?.Close() ?? false;

    private List<UserInterface> Registered() => registrationOrder;

    /// <summary>Forgets the listeners of a previous world (tests start many).</summary>
    internal static void ResetStatics()
    {
        OnUserInterfaceOpened = null;
        OnUserInterfaceClosed = null;
    }
}
