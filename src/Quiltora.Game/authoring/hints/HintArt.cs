using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Authoring.UI;

namespace Quiltora.Game.Authoring.Hints;

/// <summary>The hand and the banner panel, rasterised once from content/ui and kept for the life of the process.</summary>
public static class HintArt
{
    /// <summary>The hand's viewBox and its fingertip in it (y down): the point aligned with a target.</summary>
    public static readonly Vector2 HandViewBox = new(200, 240);
    public static readonly Vector2 Fingertip = new(40, 26);

    // Drawn at twice the reference size so large windows stay sharp.
    private const int HandPixelScale = 2;

    // The panel art is 900 × 1100 with 9-slice margins (104, 118, 104, 100); drawn at half size.
    private static readonly Vector2 panelViewBox = new(900, 1100);
    private static readonly Vector4 panelBorder = new(104, 118, 104, 100);
    private const float PanelPixelScale = 0.5f;

    private static readonly object gate = new();
    private static Sprite? hand;
    private static Sprite? panel;

    /// <summary>The hand's pivot, normalised from its bottom-left: the fingertip.</summary>
    public static Vector2 HandPivot => new(Fingertip.X / HandViewBox.X, 1 - Fingertip.Y / HandViewBox.Y);

    public static Sprite Hand
    {
        get
        {
            lock (gate)
            {
                return hand ??= Render("hand", HandViewBox * HandPixelScale, HandPivot, default);
            }
        }
    }

    /// <summary>Units of the sliced image per border pixel, so the corners keep their reference size.</summary>
    public const float PanelBorderScale = 1f;

    public static Sprite Panel
    {
        get
        {
            lock (gate)
            {
                return panel ??= Render("panel", panelViewBox * PanelPixelScale, new Vector2(0.5f, 0.5f), panelBorder * PanelPixelScale);
            }
        }
    }

    private static Sprite Render(string stem, Vector2 size, Vector2 pivot, Vector4 border)
    {
        var text = File.ReadAllText(Path.Combine(DataAssets.ContentRoot, "ui", stem + ".svg"));
        var width = (int)size.X;
        var height = (int)size.Y;
        var name = "ui/" + stem;
        var texture = new Texture(width, height, UIArt.Draw(stem, text, width, height), name);
        return new Sprite(texture, new RectInt(0, 0, width, height), pivot, name: name, border: border);
    }
}
