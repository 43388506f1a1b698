using Quiltora.Engine;
using Quiltora.Game.Core;
using Quiltora.Game.Database;

namespace Quiltora.Game.Authoring;

/// <summary>
/// Builds the main scene: the data registry, the controller registry with its serializer and
/// controllers, and the shared instances. Tests build the same scene.
/// </summary>
public static class GameScene
{
    public const string MainSceneName = "Main";

    /// <summary>Forgets the statics of a previous world so a new one starts clean.</summary>
    public static void ResetStatics()
    {
        Controllers.Reset();
        Serializer.ResetStatics();
        DBManager.Reset();
        GameSettings.Reset();
    }

    public static void Build(World world)
    {
        ResetStatics();
        var db = new SceneObject("Database");
        db.AddComponent<DBManagerLink>()._DBManager = DBManager.Instance;
        world.Add(db);

        var shared = new SceneObject("DefaultInstances");
        shared.AddComponent<DefaultInstances>();
        world.Add(shared);

        BuildControllers(world, ControllerSet.Create());
    }

    /// <summary>The registry object: assembled inactive so its start-up runs once, with everything in place.</summary>
    public static Controllers BuildControllers(World world, IReadOnlyList<Controller> controllers)
    {
        var root = new SceneObject("Controllers");
        root.SetActive(false);
        var serializer = root.AddComponent<Serializer>();
        foreach (var controller in controllers)
        {
            var child = root.CreateChild(controller.GetType().Name);
            child.AddComponent(controller);
        }
        var registry = root.AddComponent<Controllers>();
        registry.serializer = serializer;
        registry.ControllersArray = controllers.ToArray();
        world.Add(root);
        root.SetActive(true);
        return registry;
    }
}
