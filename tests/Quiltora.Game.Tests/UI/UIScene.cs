using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Authoring.UI;
using Quiltora.Game.Core;
using Quiltora.Game.Tests.Support;
using Quiltora.Game.UI;

namespace Quiltora.Game.Tests.UI;

/// <summary>A window layer on a test world: canvas, event system, shadow, and windows built with the kit, driven by the pointer.</summary>
internal sealed class UIScene : IDisposable
{
    public static readonly Vector2 Corner = new(20, 20);

    public UIScene(IKeyValueStore? store = null)
    {
        Test = new TestWorld(store);
        Canvas = UIKit.CreateWindowCanvas(Test.World);
        UIBuilder.CreateEventSystem(Test.World);
        Shadow = UIKit.CreateShadow(Canvas.SceneObject);
        Driver = new HeadlessDriver(Test.World, TestWorld.FrameTime);
    }

    public TestWorld Test { get; }

    public World World => Test.World;

    public Canvas Canvas { get; }

    public Button Shadow { get; }

    public HeadlessDriver Driver { get; }

    public UIController? Manager { get; private set; }

    public IReadOnlyList<string> Log => Test.Log;

    /// <summary>A closed window with a small panel in the middle of the screen.</summary>
    public T Window<T>(bool clips = false, bool shadow = true, bool doNotClose = false) where T : UserInterface, new()
    {
        var window = UIKit.CreateWindow<T>(Canvas.SceneObject, typeof(T).Name, clips);
        window.ShowShadow = shadow;
        window.DoNotClose = doNotClose;
        var panel = UIBuilder.CreateImage(window.SceneObject, "Panel", null, Color.White);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 600));
        return window;
    }

    /// <summary>Starts the registry with the window manager over the given windows, plus any other controllers.</summary>
    public UIController Start(IEnumerable<UserInterface> windows, params Controller[] others)
    {
        Manager = UIKit.CreateUIController(Shadow, windows);
        Test.BuildControllers([Manager, .. others]);
        return Manager;
    }

    /// <summary>The shadow's place among the windows' siblings, with the windows' names around it.</summary>
    public string Order => string.Join(" ", Canvas.SceneObject.Children.Where(c => c.ActiveSelf).Select(c => c.Name));

    public void Step(int frames = 1) => Driver.Step(frames);

    public void Dispose()
    {
        UIController.ResetStatics();
        Test.Dispose();
    }
}
