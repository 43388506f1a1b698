/*
 * Delays a script by scheduling the inherited OnEnd instead of calling it within OnStart.
 */
using System.Globalization;

namespace Quiltora.Game.Scripts;

/// <summary>Ends after <see cref="Time"/> seconds of game time.</summary>
public sealed class SA_Wait : ScriptAction
{
    public new const string Name = "Tools/Wait";

    public float Time = 1f;

    public override string Description() => "Wait for " + Time.ToString(CultureInfo.InvariantCulture) + " sec ";

    public override void OnStart()
    {
        base.OnStart();
        // Until OnEnd runs, the owner is not told to go on.
        Invoke(nameof(OnEnd), Time);
    }
}
