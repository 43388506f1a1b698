using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>Lets the shared shadow fade in over the window clip's length instead of popping in.</summary>
public sealed class UIShadowFade : Component
{
    public Graphic? graphic;

    /// <summary>The shadow's full opacity.</summary>
    public float Alpha = 0.5f;

    public float Seconds = 0.2f;

    protected override void Awake() => graphic ??= GetComponent<Graphic>();

    protected override void OnEnable() => SetAlpha(0);

    protected override void Update()
    {
        if (graphic == null || graphic.Color.A >= Alpha)
        {
            return;
        }
        var step = Seconds <= 0 ? Alpha : Alpha * (SceneObject.World?.Clock.UnscaledDeltaTime ?? 0) / Seconds;
        SetAlpha(MathF.Min(Alpha, graphic.Color.A + step));
    }

    private void SetAlpha(float a)
    {
        if (graphic != null)
        {
            graphic.Color = graphic.Color with { A = a };
        }
    }
}
