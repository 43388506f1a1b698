using System.Numerics;
using Quiltora.Engine;

namespace Quiltora.Game.Input;

/// <summary>
/// Stands in for the event system's hit tester while enabled: runs the standard hit test, then
/// the filters of <see cref="OnRaycast"/>. When filters remove every hit, one substitute hit on
/// the camera component's object takes the press, so it does not fall through to what lies
/// behind the UI.
/// </summary>
public sealed class RegulatedGraphitRaycaster : Component, IGraphicHitTester
{
    /// <summary>The filters run on every hit test: the hit list (changeable) and the pointer's screen position.</summary>
    public static event Action<List<RaycastResult>, Vector2>? OnRaycast;

    /// <summary>Shared result list of <see cref="IsPointerOverUIObject"/>; refilled on each call.</summary>
    public static readonly List<RaycastResult> results = new();

    public static readonly HashSet<SceneObject> AllowedTotal = new();

    private EventSystem? installedOn;
    private IGraphicHitTester standard = GraphicHitTester.Instance;
    private Action<List<RaycastResult>, Vector2>? filter;
    private Graphic? ownSubstitute;

    protected override void OnEnable() => Install();

    // The event system may come to life after this component.
    protected override void Update() => Install();

    protected override void OnDisable()
    {
        if (installedOn != null && ReferenceEquals(installedOn.HitTester, this))
        {
            installedOn.HitTester = standard;
        }
        installedOn = null;
    }

    private void Install()
    {
        var system = EventSystem.Current;
        if (system == null || ReferenceEquals(system.HitTester, this))
        {
            return;
        }
        standard = system.HitTester;
        system.HitTester = this;
        installedOn = system;
    }

    public void RaycastAll(World world, Vector2 screenPosition, List<RaycastResult> resultAppendList) =>
        Raycast(world, screenPosition, resultAppendList);

    public void Raycast(World world, Vector2 screenPosition, List<RaycastResult> resultAppendList)
    {
        standard.RaycastAll(world, screenPosition, resultAppendList);
        if (resultAppendList.Count == 0)
        {
            return;
        }
        OnRaycast?.Invoke(resultAppendList, screenPosition);
        if (resultAppendList.Count > 0)
        {
            return;
        }
        resultAppendList.Add(new RaycastResult(SubstituteGraphic(), 0));
    }

    /// <summary>The UI hits at a screen point, in the shared <see cref="results"/> list (do not hold on to it).</summary>
    public static List<RaycastResult> IsPointerOverUIObject(Vector2 mousePos)
    {
        results.Clear();
        EventSystem.Current?.RaycastAll(mousePos, results);
        return results;
    }

    public void BlockUI(IEnumerable<SceneObject> objects)
    {
        filter ??= BlockUI;
        OnRaycast -= filter;
        OnRaycast += filter;
        AllowedTotal.Clear();
        AllowedTotal.UnionWith(objects);
    }

    public void UnblockUI()
    {
        if (filter != null)
        {
            OnRaycast -= filter;
        }
    }

    public static bool CheckUIClickBlocked(SceneObject? _obj, bool _checkChildObjects) =>
        UIClickBlocking.IsBlocked(AllowedTotal, _obj, _checkChildObjects);

    private void BlockUI(List<RaycastResult> hits, Vector2 screenPosition) => UIClickBlocking.Filter(AllowedTotal, hits);

    // Without a camera component in the scene the substitute sits on an object of this component's own.
    private Graphic SubstituteGraphic()
    {
        if (MainOtrhographicCamera.Instance is { } camera)
        {
            return camera.SubstituteGraphic;
        }
        return ownSubstitute ??= SubstituteHit.Create(SceneObject);
    }

    internal static void ResetStatics()
    {
        OnRaycast = null;
        results.Clear();
        AllowedTotal.Clear();
    }
}
