/*
 * Serves the registry statically from a scene component, caching the one last awoken or found and
 * searching the current world once it no longer exists; null without one.
 */
using Quiltora.Engine;

namespace Quiltora.Game.Database;

/// <summary>A scene component that holds the registry asset.</summary>
public sealed class DBManagerLink : Component
{
    public DBManager? _DBManager;

    private static DBManagerLink? instance;

    public static DBManager? DBManager
    {
        get
        {
            if (!Exists(instance))
            {
                instance = World.Current?.FindComponent<DBManagerLink>();
            }
            return instance?._DBManager;
        }
    }

    protected override void Awake() => instance = this;
}
