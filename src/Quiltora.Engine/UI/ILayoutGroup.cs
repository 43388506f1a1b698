namespace Quiltora.Engine;

/// <summary>A component that places its children's rectangles.</summary>
public interface ILayoutGroup
{
    /// <summary>Places the children now.</summary>
    void RebuildLayout();
}
