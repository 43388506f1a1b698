namespace Quiltora.Engine;

/// <summary>A tint as the GPU blends it: colour bytes already multiplied by alpha.</summary>
public readonly record struct PremultipliedColor(byte R, byte G, byte B, byte A)
{
    public static readonly PremultipliedColor White = new(255, 255, 255, 255);

    public static PremultipliedColor From(Color color)
    {
        var (r, g, b, a) = color.ToPremultipliedBytes();
        return new PremultipliedColor(r, g, b, a);
    }
}
