using Quiltora.Engine;

namespace Quiltora.Game.Scripts;

/// <summary>A running script: its steps, run one after another, each starting when the one before it ends.</summary>
public sealed class PlayerScript : Component
{
    public SriptDBItem? info;

    public List<ScriptAction> actions = new();

    public ScriptAction? currentAction;

    public List<ScriptAction> Actions => actions;

    public SriptDBItem? Info
    {
        get => info;
        set => info = value;
    }

    protected override void Start()
    {
        if (actions.Count > 0)
        {
            StartAction(actions[0]);
        }
    }

    private void StartAction(ScriptAction action)
    {
        currentAction = action;
        action.OnStart();
    }

    /// <summary>A step has ended: start the next one, or finish the script after the last.</summary>
    public void OnActionEnd(ScriptAction action)
    {
        var index = actions.IndexOf(action);
        if (index < 0)
        {
            PlatformLog.Error($"Script '{SceneObject?.Name}': a step that is not one of its own has ended.");
            return;
        }
        if (index == actions.Count - 1)
        {
            SetScriptsDone();
        }
        else
        {
            StartAction(actions[index + 1]);
        }
    }

    private void SetScriptsDone() => PlayerScriptsController.Instance?.SetScriptDone(this);
}
