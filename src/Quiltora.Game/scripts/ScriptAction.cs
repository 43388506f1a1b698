using Quiltora.Engine;

namespace Quiltora.Game.Scripts;

/// <summary>
/// One step of a tutorial script, a component of the script's object. A step starts in
/// <see cref="OnStart"/> and decides itself when it has ended by calling <see cref="OnEnd"/>;
/// the script then starts its next step. Step classes are named by "$type" in scripts.json.
/// </summary>
public abstract class ScriptAction : Component
{
    /// <summary>Catalogue name for authoring tools, "Directory/Name"; every step class declares its own.</summary>
    public const string Name = "Directory/Name";

    /// <summary>The script this step belongs to; set when the step is authored.</summary>
    public PlayerScript? Owner;

    private bool isComplete;

    public bool IsStarted;

    public bool IsComplete
    {
        get => isComplete;
        private set => isComplete = value;
    }

    public virtual string Description() => "Description";

    public virtual void OnStart() => IsStarted = true;

    /// <summary>
    /// Completes the step and lets the script go on. A second call does nothing: a step that ended
    /// twice would start its successor twice or finish the script twice.
    /// </summary>
    public virtual void OnEnd()
    {
        if (IsComplete)
        {
            return;
        }
        IsComplete = true;
        Owner?.OnActionEnd(this);
    }
}
