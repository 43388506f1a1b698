using Quiltora.Engine;

namespace Quiltora.Game.Core;

/// <summary>Base of every service the registry holds; found through <see cref="Controllers.Get{T}"/>.</summary>
public abstract class Controller : Component
{
    /// <summary>Called once at start-up, after the save document was handed out, last array element first.</summary>
    public virtual void Init() { }
}
