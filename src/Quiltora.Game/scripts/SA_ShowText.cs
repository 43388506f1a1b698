using Quiltora.Game.Hints;

namespace Quiltora.Game.Scripts;

/// <summary>Shows the text of <see cref="Key"/> in the text banner and ends at once; the banner fades by itself.</summary>
public sealed class SA_ShowText : ScriptAction
{
    public new const string Name = "Hints/ShowText";

    public string Key = "";

    public override string Description() => "Show text " + Key;

    public override void OnStart()
    {
        HintsController.ShowText(Key);
        base.OnStart();
        OnEnd();
    }
}
