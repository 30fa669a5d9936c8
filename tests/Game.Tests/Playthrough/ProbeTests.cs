/*
 * Drives levels 1 to 20 by autopilot, a fresh MissionRun for each, and writes one line of results
 * per level; it asserts nothing, so an unfinished level shows only in that text.
 */
using Xunit.Abstractions;
namespace Convoy.Game.Tests.Playthrough;

public class ProbeTests
{
    private readonly ITestOutputHelper _out;
    public ProbeTests(ITestOutputHelper o) { _out = o; }

    [Fact]
    public void Probe()
    {
        var all = System.Diagnostics.Stopwatch.StartNew();
        for (var level = 1; level <= 20; level++)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            using var run = MissionRun.Open(level);
            // Read before START, while the HUD clock still shows the full limit.
            var limit = run.Clock;
            run.DriveWithAutopilot();
            _out.WriteLine($"L{level} limit={limit} left={run.Clock} ({100.0 * run.Clock / limit:F0}%) driven={run.Driven:F0} completed={run.Completed} failed={run.Failed} loaded={run.Autopilot.Loaded} wall={sw.ElapsedMilliseconds}ms errors={run.Host.Context.Errors.Count} pos={run.TruckPosition}");
        }
        _out.WriteLine($"all {all.ElapsedMilliseconds} ms");
    }
}
