using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Core;
using Quiltora.Game.Localisation;

namespace Quiltora.Game.Hints;

/// <summary>Holds the three hint overlays and shows or stops them for anyone who asks.</summary>
public sealed class HintsController : Controller
{
    public DragHint? dragHint;

    public ClickHint? clickHint;

    public TextHint? textHint;

    /// <summary>Where a shared picture went on the desktop, with its folder and copy buttons.</summary>
    public Quiltora.Game.Services.UISharedPicture? sharedPicture;

    public static HintsController? Instance => Controllers.Get<HintsController>();

    public static void ShowDragHint(SceneObject obj1, SceneObject obj2) => Instance?.DragHint(obj1, obj2);

    public static void ShowDragHint(Vector3 from, Vector3 to) => Instance?.DragHint(from, to);

    public static void StopDragHint() => Instance?.dragHint?.Stop();

    public static void ShowClickHint(Vector3 target) => Instance?.clickHint?.Init(target);

    public static void StopClickHint() => Instance?.clickHint?.Stop();

    /// <summary>Shows the text of <paramref name="key"/> in the chosen language.</summary>
    public static void ShowText(string key) => Instance?.textHint?.Init(key.Locale());

    public void DragHint(SceneObject obj1, SceneObject obj2) => dragHint?.Init(obj1, obj2);

    public void DragHint(Vector3 from, Vector3 to) => dragHint?.Init(from, to);
}
