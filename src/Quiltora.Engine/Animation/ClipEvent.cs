namespace Quiltora.Engine;

/// <summary>A method called by name on the object's components when a clip passes a time.</summary>
public readonly record struct ClipEvent(float Time, string Method);
