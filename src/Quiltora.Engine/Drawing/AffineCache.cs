using System.Numerics;

namespace Quiltora.Engine;

/// <summary>An object's local-to-world mapping in the view plane, recomputed only when its transform version changes.</summary>
internal struct AffineCache
{
    private SceneObject? owner;
    private int version;
    private Matrix3x2 matrix;

    public Matrix3x2 Get(SceneObject obj)
    {
        if (!ReferenceEquals(owner, obj) || version != obj.TransformVersion)
        {
            owner = obj;
            version = obj.TransformVersion;
            matrix = Compute(obj);
        }
        return matrix;
    }

    /// <summary>Composed from the local transforms up the chain; differences of transformed points would lose precision far from the origin.</summary>
    public static Matrix3x2 Compute(SceneObject obj)
    {
        var s = obj.LocalScale;
        var p = obj.LocalPosition;
        var local = Matrix3x2.CreateScale(s.X, s.Y);
        if (obj.LocalRotation != 0)
        {
            local *= Matrix3x2.CreateRotation(obj.LocalRotation * MathF.PI / 180f);
        }
        local *= Matrix3x2.CreateTranslation(p.X, p.Y);
        return obj.Parent is { } parent ? local * Compute(parent) : local;
    }
}
