using Quiltora.Engine;

namespace Quiltora.Game.Core;

/// <summary>Adds further scenes to the running ones when it is created.</summary>
public sealed class ScenesLoader : Component
{
    public string[] scenes = [];

    protected override void Awake()
    {
        foreach (var scene in scenes)
        {
            SceneObject.World?.LoadSceneAdditive(scene);
        }
    }
}
