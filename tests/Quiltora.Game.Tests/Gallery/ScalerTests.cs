/*
 * Checks where Scaler puts an object and how large it makes it on four screen sizes, by handing it
 * a rect of each size and reading back the local position and scale.
 */
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.Gallery;

public sealed class ScalerTests : IDisposable
{
    private readonly TestWorld test = new();

    public void Dispose() => test.Dispose();

    [Theory]
    [InlineData(1080, 1920, 7.5f, 1f)]
    [InlineData(1080, 2340, 6f, 1f)]
    [InlineData(720, 1560, 6f, 720f / 1080f)]
    [InlineData(1536, 2048, 7.5f, 1f)]
    public void It_moves_down_and_scales_with_the_width_at_or_below_the_ratio_limit(float width, float height, float y, float scale)
    {
        var canvas = UIBuilder.CreateCanvas(test.World);
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        var rect = UIBuilder.CreateObject(canvas.SceneObject, "Screen");
        rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(width, height), Vector2.Zero);
        var target = test.World.CreateObject("Picture");
        // The object stays inactive until both references are set, since activating it must apply
        // the placement: no frame is stepped before the assertions. For 720 × 1560 the height is
        // 2.17 times the width, which gives y 6 and scale 720 / 1080.
        target.SetActive(false);
        var component = target.AddComponent<Scaler>();
        component.canvasRect = rect;
        component.canvas = scaler;
        target.SetActive(true);

        Assert.Equal(new Vector3(0, y, 0), target.LocalPosition);
        Assert.Equal(new Vector3(scale, scale, scale), target.LocalScale);
    }
}
