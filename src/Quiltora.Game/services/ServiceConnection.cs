using Quiltora.Game.Database;

namespace Quiltora.Game.Services;

/// <summary>Two flags of a service connection's state; nothing is authored.</summary>
public sealed class ServiceConnection : DataAsset
{
    public bool connecting;
    public bool connected;

    /// <summary>Kept loaded for the whole run: the flags must outlive every user of them.</summary>
    public bool KeepLoaded { get; private set; }

    public void OnEnable() => KeepLoaded = true;

    public void OnDisable()
    {
        connecting = false;
        connected = false;
    }
}
