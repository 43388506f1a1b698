using System.Text.Json.Nodes;
using Quiltora.Game.Core;

namespace Quiltora.Game.Scripts;

/// <summary>The player's progress on one script: done, or still to come.</summary>
public sealed class PlayerScriptsInfo
{
    private readonly SriptDBItem info;
    private bool isDone;

    public PlayerScriptsInfo(SriptDBItem info)
    {
        this.info = info;
    }

    /// <summary>From one saved object; its id was matched to <paramref name="info"/> by the caller.</summary>
    public PlayerScriptsInfo(SriptDBItem info, JsonObject saved, SectionReader? read = null)
    {
        this.info = info;
        isDone = (read ?? new SectionReader(PlayerScriptsController._name)).Bool(saved, "d", "a[]");
    }

    public int Id => info.id;

    public SriptDBItem Info => info;

    public bool IsDone
    {
        get => isDone;
        private set => isDone = value;
    }

    public void SetDone() => IsDone = true;

    public JsonObject Serialize() => new() { ["id"] = Id, ["d"] = isDone };
}
