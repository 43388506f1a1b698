using System.Diagnostics;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.Reliability;

public sealed class ProbeTiming
{
    [Fact]
    public void Probe()
    {
        var times = new List<long>();
        for (var i = 0; i < 5; i++)
        {
            var w = Stopwatch.StartNew();
            using (var game = new GameHarness())
            {
                game.Driver.Step(2);
            }
            times.Add(w.ElapsedMilliseconds);
        }
        File.WriteAllText("/tmp/rel-k7q2/probe.txt", string.Join(",", times));
    }
}
