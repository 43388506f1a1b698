namespace Quiltora.Engine;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>9-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,

    /// <summary>Only a fraction (<see cref="Image.FillAmount"/>) is shown, from one side.</summary>
    Filled,
}
