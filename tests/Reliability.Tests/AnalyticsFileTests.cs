/*
 * Puts a named pipe where the analytics file would go, then checks that a host started on that
 * folder records two events without blocking, holds them in memory in order and logs the reason
 * once.
 */
using System.Diagnostics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Services;

namespace Convoy.Reliability.Tests;

public class AnalyticsFileTests
{
    [Fact]
    public async Task AFifoWhereTheEventsGoNeverBlocksTheGameAndEventsStayInMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("convoy-analytics-").FullName;
        try
        {
            var prefsPath = Path.Combine(dir, "prefs.json");
            using (Process.Start("mkfifo", Path.Combine(dir, Analytics.FileName))!) { }
            // Disposing the Process object does not wait for mkfifo to exit, so the pipe may not
            // exist yet; a host started too early could find nothing at that path.
            SpinWait.SpinUntil(() => File.Exists(Path.Combine(dir, Analytics.FileName)), 5000);
            using var host = GameHost.Start(Convoy.Game.ConvoyGame.Definition, "Start", prefs: Prefs.Open(prefsPath));

            // Appending to a FIFO with no reader would wait for ever; run it where a hang shows as a timeout.
            var send = Task.Run(() => { host.Context.MakeCurrent(); host.Context.Analytics.Event("Mode2Level31"); host.Context.Analytics.Event("Mode3Level21"); });
            // A send that threw would count as finished too; the comparison of Events below shows
            // whether both events got in.
            var finished = await Task.WhenAny(send, Task.Delay(TimeSpan.FromSeconds(10)));
            Assert.True(finished == send, "recording an event blocked on a FIFO");

            Assert.Equal(new[] { "Mode2Level31", "Mode3Level21" }, host.Context.Analytics.Events);
            Assert.Single(host.Log.Lines, l => l.Contains("is not a regular file; events are kept in memory only"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
