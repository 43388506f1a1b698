namespace Quiltora.Engine;

/// <summary>One graphic under the pointer; results are ordered topmost first.</summary>
public readonly record struct RaycastResult(Graphic Graphic, int Depth)
{
    public SceneObject SceneObject => Graphic.SceneObject;

    public bool IsValid => Graphic != null;
}
