using Quiltora.Engine;
using Quiltora.Game.Hints;
using Quiltora.Game.Services;

namespace Quiltora.Game.Authoring.Hints;

/// <summary>
/// Builds the hint overlays on a canvas of their own, drawn above the windows, and hands them to
/// the hints controller.
/// </summary>
public static class HintOverlays
{
    public const string ObjectName = "Hints";

    /// <summary>Above the windows' canvas.</summary>
    public const int SortingOrder = 40;

    public static HintsController Build(World world, HintsController? controller = null)
    {
        controller ??= new HintsController();
        var root = new SceneObject(ObjectName);
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        canvas.SortingOrder = SortingOrder;
        world.Add(root);

        controller.textHint = BannerAuthoring.Create(root);

        var frameObject = root.CreateChild("ScreenPixels");
        frameObject.Layer = SceneObject.UILayer;
        var frame = frameObject.AddComponent<ScreenPixelFrame>();
        frame.canvas = canvas;
        var (drag, click, art) = HandAuthoring.Create(frameObject);
        frame.referenceSized = [art];
        frame.Refresh();
        controller.dragHint = drag;
        controller.clickHint = click;
        return controller;
    }

    /// <summary>Adds the saved-picture banner (it needs the kit's button art) to the overlays' canvas.</summary>
    public static UISharedPicture AddSharedPicture(HintsController controller, int clickSound = -1)
    {
        var root = controller.textHint?.SceneObject.Parent ?? throw new InvalidOperationException("The hint overlays are not built.");
        controller.sharedPicture = BannerAuthoring.CreateSharedPicture(root, clickSound);
        return controller.sharedPicture;
    }
}
