using Quiltora.Game.Database;

namespace Quiltora.Game.Scripts;

/// <summary>The tutorial scripts, in the order they are offered to the player.</summary>
public sealed class ScriptsDatabase : DBBase<SriptDBItem>
{
    public static ScriptsDatabase Instance => DBManager.Get<ScriptsDatabase>();
}
