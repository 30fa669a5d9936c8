/*
 * Checks that analytics events are kept in memory and, when there is a file path, appended as JSON
 * lines next to the preferences file. One test writes to a temporary folder and parses the lines
 * back; the other starts without a file and then points the path at a place that cannot be
 * written. Both reach the service through the host's context.
 */
using System.Text.Json;
using Convoy.Engine.Hosting;
using Convoy.Engine.Services;

namespace Convoy.Engine.Tests.Services;

public sealed class AnalyticsTests
{
    [Fact]
    public void EachEventIsOneValidJsonLineWithItsLocalTimeBesideThePrefsFile()
    {
        // The GUID keeps parallel or repeated runs out of each other's folder, so the line count
        // below sees this run's events alone.
        var folder = Path.Combine(Path.GetTempPath(), "convoy-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            var prefs = Prefs.Open(Path.Combine(folder, "prefs.json"));
            using var host = GameHost.WithScene(scene => scene.CreateObject("LevelSelect"), prefs);
            var now = new DateTime(2025, 3, 9, 14, 5, 7, 250, DateTimeKind.Local);
            host.Context.Device.Clock = () => now;
            var analytics = host.Context.Analytics;
            Assert.Equal(Path.Combine(folder, "analytics.jsonl"), analytics.FilePath);

            // The third name holds a quote, a backslash and a line break. If the break were
            // written unescaped, the file would have five lines instead of four.
            string[] names = { "Mode2Level41", "Mode3Level01", "quote\"back\\slash\nnew line", "Grüße ✓" };
            foreach (var name in names) analytics.Event(name);

            var lines = File.ReadAllLines(analytics.FilePath!);
            Assert.Equal(names.Length, lines.Length);
            for (var i = 0; i < names.Length; i++)
            {
                using var json = JsonDocument.Parse(lines[i]);
                Assert.Equal(names[i], json.RootElement.GetProperty("event").GetString());
                var time = DateTimeOffset.Parse(json.RootElement.GetProperty("time").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
                // DateTimeOffset takes the machine's local offset from the Local kind, so the test
                // holds in any time zone, and the 250 milliseconds must survive the round trip.
                Assert.Equal(new DateTimeOffset(now), time);
            }
            Assert.Equal(names, analytics.Events);
            Assert.Equal(lines, analytics.Lines);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void WithoutAFileEventsStayInMemoryAndAnUnwritableFileDoesNotStopTheGame()
    {
        using var host = GameHost.WithScene(scene => scene.CreateObject("LevelSelect"));
        var analytics = host.Context.Analytics;
        Assert.Null(analytics.FilePath);                  // in-memory prefs: nothing on disk
        analytics.Event("Mode2Level31");
        Assert.Equal(new[] { "Mode2Level31" }, analytics.Events);

        // Using an existing file as a folder makes writing fail on any platform, without touching
        // permissions.
        var blocker = Path.GetTempFileName();             // a file where the folder should be
        try
        {
            analytics.FilePath = Path.Combine(blocker, "analytics.jsonl");
            analytics.Event("Mode3Level21");
            analytics.Event("Mode3Level31");
            // One earlier event plus two failed writes gives three in memory, yet the failure is
            // logged once, not per event.
            Assert.Equal(3, analytics.Events.Count);
            Assert.Single(host.Log.Lines, l => l.StartsWith("Analytics: cannot write"));
        }
        finally { File.Delete(blocker); }
    }
}
