/*
 * Builds the small world used by the pointer routing tests and records what happens in it. The
 * constructor clears the static state, sets up camera, event system, canvas and buttons, and then
 * subscribes recorders that fill Clicks, Presses and WorldClicks. Tests send input through Tap or
 * the driver and read those lists. Dispose clears the statics again before the world goes, so no
 * listener outlives its scene.
 */
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Input;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.Input;

/// <summary>
/// The main camera with its pointer component over a canvas whose hit tester can block: a panel
/// holding button A at the left, and button B at the right. Screen 540 × 960 at 400 DPI.
/// </summary>
internal sealed class PointerScene : IDisposable
{
    /// <summary>
    /// Above both buttons and the panel: with one canvas unit to a pixel, the panel is centred at
    /// height 480 and reaches 200 further, to 680, which is below 800.
    /// </summary>
    public static readonly Vector2 Outside = new(270, 800);

    public PointerScene()
    {
        // Must come before the subscriptions further down, since the listeners are held in static
        // events. The property initializers have already run, so Test and the lists exist by now.
        MainOtrhographicCamera.ResetStatics();
        RegulatedGraphitRaycaster.ResetStatics();
        Test.World.Platform.Dpi = 400;
        var cameraObject = Test.World.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainTag;
        cameraObject.LocalPosition = new Vector3(1, 2, -10);
        Camera = cameraObject.AddComponent<Camera>();
        UIBuilder.CreateEventSystem(Test.World);
        var canvas = UIBuilder.CreateCanvas(Test.World);
        Raycaster = canvas.SceneObject.AddComponent<RegulatedGraphitRaycaster>();
        Panel = UIBuilder.CreateImage(canvas.SceneObject, "Panel", null, Color.White).SceneObject;
        Panel.GetComponent<RectTransform>()!.Place(new Vector2(0.25f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        // A is placed under the panel and B under the canvas, so allowing the panel covers A
        // through its parent but leaves B out.
        A = UIBuilder.CreateButton(Panel, "A", null, Color.White);
        A.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        B = UIBuilder.CreateButton(canvas.SceneObject, "B", null, Color.White);
        B.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.75f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        A.OnClick.AddListener(() => Clicks.Add("A"));
        B.OnClick.AddListener(() => Clicks.Add("B"));
        Pointer = cameraObject.AddComponent<MainOtrhographicCamera>();
        Pointer.Camera = Camera;
        // The hit objects are copied into a list of their own for each press, so a press without
        // hits adds an empty list and the count of presses stays right.
        MainOtrhographicCamera.OnAnyClick += hits => Presses.Add([.. hits.Select(h => h.SceneObject)]);
        MainOtrhographicCamera.OnClick += point => WorldClicks.Add(point);
        Driver = new HeadlessDriver(Test.World, TestWorld.FrameTime);
        Driver.Step();
    }

    public TestWorld Test { get; } = new();

    public HeadlessDriver Driver { get; }

    public Camera Camera { get; }

    public MainOtrhographicCamera Pointer { get; }

    public RegulatedGraphitRaycaster Raycaster { get; }

    public SceneObject Panel { get; }

    public Button A { get; }

    public Button B { get; }

    public SceneObject Substitute => Pointer.SubstituteGraphic.SceneObject;

    /// <summary>Button clicks, by name.</summary>
    public List<string> Clicks { get; } = new();

    /// <summary>The hit objects of every press.</summary>
    public List<List<SceneObject>> Presses { get; } = new();

    public List<Vector2> WorldClicks { get; } = new();

    /// <summary>
    /// The centre of the world rectangle is used directly as a screen position, which holds only
    /// while the canvas's world units are screen pixels.
    /// </summary>
    public static Vector2 Centre(Button button) => button.SceneObject.GetComponent<RectTransform>()!.WorldRect.Center;

    /// <summary>Presses and releases in place, then gives the routines time to settle.</summary>
    public void Tap(Vector2 at)
    {
        Driver.Click(at);
        Driver.Step(3);
    }

    public void Dispose()
    {
        MainOtrhographicCamera.ResetStatics();
        RegulatedGraphitRaycaster.ResetStatics();
        Test.Dispose();
    }
}
