using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Hints;
using Quiltora.Game.Tests.Scripts;

namespace Quiltora.Game.Tests.Hints;

/// <summary>What a player sees of the shared hand: whether it is up, where its fingertip is, and its gesture state.</summary>
public sealed class HandProbe(ScriptsScene scene)
{
    public DragHint Drag => scene.Hints.dragHint!;

    public ClickHint Click => scene.Hints.clickHint!;

    public bool Shown => Drag.SceneObject.ActiveInHierarchy;

    public string? State => Drag.animator!.CurrentStateName;

    public Vector2 At => new(Drag.SceneObject.Position.X, Drag.SceneObject.Position.Y);

    /// <summary>One record per frame: whether shown, the state, the fingertip.</summary>
    public List<(bool Shown, string? State, Vector2 At)> Record(int frames)
    {
        var frames_ = new List<(bool, string?, Vector2)>();
        for (var i = 0; i < frames; i++)
        {
            scene.Driver.Step();
            frames_.Add((Shown, State, At));
        }
        return frames_;
    }

    /// <summary>Steps until a stroke has begun (the hand entered its moving state); the frames it took.</summary>
    public int StepUntilMoving(int limit = 120)
    {
        for (var i = 0; i < limit; i++)
        {
            if (State == "Moving")
            {
                return i;
            }
            scene.Driver.Step();
        }
        throw new Xunit.Sdk.XunitException($"the hand did not start a stroke within {limit} frames (state {State}, shown {Shown})");
    }

    /// <summary>Steps until the stroke under way is over; the frames it took.</summary>
    public int StepUntilStrokeEnds(int limit = 120)
    {
        for (var i = 0; i < limit; i++)
        {
            if (State != "Moving")
            {
                return i;
            }
            scene.Driver.Step();
        }
        throw new Xunit.Sdk.XunitException($"the stroke did not end within {limit} frames");
    }

    public bool StepUntilHidden(int limit = 10) => scene.Driver.StepUntil(() => !Shown, limit);

    /// <summary>A UI object on a canvas of its own, at a window point.</summary>
    public static SceneObject UITarget(World world, string name, Vector2 at)
    {
        var canvas = new SceneObject(name + "Canvas");
        canvas.AddComponent<Canvas>();
        world.Add(canvas);
        var target = canvas.CreateChild(name);
        target.AddComponent<RectTransform>();
        target.Position = new Vector3(at, 0);
        return target;
    }
}
