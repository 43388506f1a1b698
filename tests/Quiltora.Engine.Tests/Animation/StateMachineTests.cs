/*
 * Checks how StateMachine moves on triggers and bools, and what its behaviours hear. Both tests
 * take the same machine from Machine(), which leads from Idle to Open to Closed and back to Idle,
 * then set values and step the scene so that the machine acts on them. One runs short text scripts
 * and compares the final state; the other reads the log written on entering and leaving states.
 */
namespace Quiltora.Engine.Tests;

public class StateMachineTests
{
    /// <summary>
    /// The three states get separate instances that share one list, so the entries show the order
    /// across states.
    /// </summary>
    private sealed class Log(List<string> entries, string name) : StateBehaviour
    {
        public override void OnStateEnter(StateMachine machine) => entries.Add($"enter {name}");

        public override void OnStateExit(StateMachine machine) => entries.Add($"exit {name}");
    }

    /// <summary>
    /// The scene is handed to the caller, who must dispose it.
    /// </summary>
    private static (TestScene Scene, StateMachine Machine, List<string> Log) Machine()
    {
        var scene = new TestScene();
        var log = new List<string>();
        var machine = scene.World.CreateObject("Piece").AddComponent<StateMachine>();
        foreach (var name in new[] { "Idle", "Open", "Closed" })
        {
            machine.AddState(name).AddBehaviour(new Log(log, name));
        }
        machine.AddTransition("Idle", "Open").WhenTrigger("Show");
        machine.AddTransition("Open", "Closed").WhenBool("Done", true);
        // Both conditions must hold, so Reset alone doesn't leave Closed while Done is true.
        machine.AddTransition("Closed", "Idle").WhenBool("Done", false).WhenTrigger("Reset");
        return (scene, machine, log);
    }

    /// <summary>
    /// In the third row Show is taken back within the same frame, before the machine sees it. In
    /// the last row Reset comes while Done is still true, stays set, and takes effect once Done
    /// turns false.
    /// </summary>
    public static TheoryData<string, string> Scripts => new()
    {
        { "", "Idle" },
        { "trigger Show", "Open" },
        { "trigger Show & reset Show", "Idle" },
        { "bool Done, trigger Show", "Closed" },
        { "trigger Show, bool Done, trigger Reset", "Closed" },
        { "trigger Show, bool Done, trigger Reset, unbool Done", "Idle" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Triggers_and_bools_move_between_states(string script, string expected)
    {
        var (scene, machine, _) = Machine();
        using (scene)
        {
            // One frame runs before the first command, so commands reach a machine that has
            // already started.
            scene.Step();
            // ", " separates frames; " & " joins commands within one frame.
            foreach (var frame in script.Split(", ", StringSplitOptions.RemoveEmptyEntries))
            {
                foreach (var command in frame.Split(" & "))
                {
                    var (verb, name) = (command.Split(' ')[0], command.Split(' ')[1]);
                    switch (verb)
                    {
                        case "trigger": machine.SetTrigger(name); break;
                        case "reset": machine.ResetTrigger(name); break;
                        case "bool": machine.SetBool(name, true); break;
                        case "unbool": machine.SetBool(name, false); break;
                    }
                }
                scene.Step();
            }
            // Spare frames let a chain of transitions finish: with Done already true, one Show
            // leads through Open to Closed.
            scene.Step(3);
            Assert.Equal(expected, machine.CurrentStateName);
        }
    }

    [Fact]
    public void Behaviours_hear_enter_and_exit_and_used_triggers_are_consumed()
    {
        var (scene, machine, log) = Machine();
        using (scene)
        {
            scene.Step();
            machine.SetTrigger("Show");
            scene.Step();
            Assert.False(machine.IsTriggerSet("Show"));
            // Reset belongs only to the way out of Closed and the machine is in Open, so no
            // transition uses it up.
            machine.SetTrigger("Reset");
            scene.Step();
            Assert.True(machine.IsTriggerSet("Reset"), "a trigger no transition used stays set");
            Assert.Equal(["enter Idle", "exit Idle", "enter Open"], log);
        }
    }
}
