/*
 * Times ten full start-ups of the save owners on the real document and writes the timings, plus
 * the first run's resulting state, to a text file.
 */
using System.Diagnostics;

namespace Quiltora.Game.Tests.Reliability;

public sealed class ProbeTiming
{
    [Fact]
    public void Probe()
    {
        var times = new List<long>();
        var lines = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            var w = Stopwatch.StartNew();
            using (var o = new SaveOwners(SaveOwners.RealDocument()).Start())
            {
                if (i == 0)
                {
                    lines.AddRange(o.Log);
                    lines.Add(o.Document().ToJsonString());
                    lines.Add(string.Join(",", o.DoneArtworks) + " level " + o.Profile.Level);
                }
            }
            // Read after the using block, so disposal counts too; the first figure also includes
            // collecting the lines above.
            times.Add(w.ElapsedMilliseconds);
        }
        // WriteAllText creates no directories, so the folder must already exist.
        File.WriteAllText("/tmp/rel-k7q2/probe.txt", string.Join(",", times) + "\n" + string.Join("\n", lines));
    }
}
