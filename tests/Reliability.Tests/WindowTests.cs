using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Convoy.Reliability.Tests;

/// <summary>
/// The real window, as its own process under Xvfb (software GL, as on CI): the log's window line
/// says what the driver reports, and a software rasterizer gets no multisampling.
/// </summary>
public class WindowTests
{
    [Fact]
    public void TheWindowLineReportsTheSamplesTheDriverGaveAndSoftwareGlGetsNone()
    {
        var dir = Directory.CreateTempSubdirectory("convoy-window-").FullName;
        try
        {
            var json = Path.Combine(dir, "bench.json");
            var (exit, output) = RunWindow(dir, "--prefs", Path.Combine(dir, "prefs.json"), "--frames", "40", "--bench-floor", "--bench-json", json);
            Assert.True(exit == 0, $"the game exited with {exit}:\n{output}");

            var line = Regex.Match(output, @"window: (\d+)x(\d+), renderer (.+), multisampling (on|off) \(GL_SAMPLES (\d+)\)");
            Assert.True(line.Success, $"no window line in:\n{output}");
            var renderer = line.Groups[3].Value;
            var on = line.Groups[4].Value == "on";
            var samples = int.Parse(line.Groups[5].Value);
            Assert.Equal(samples > 1, on);
            if (Regex.IsMatch(renderer, "llvmpipe|softpipe|software", RegexOptions.IgnoreCase))
                Assert.True(samples <= 1, $"software GL ({renderer}) was given {samples} samples");

            // --bench-floor draws the floor for as many frames, and the JSON carries both sets of figures
            Assert.Contains("bench: game / floor:", output);
            var figures = File.ReadAllText(json);
            foreach (var key in new[] { "\"game\"", "\"floor\"", "work_p95_ms", "allocated_bytes_per_steady_frame", "triangles", "resident_memory_bytes", "time_to_first_frame_ms", "work_p95_ratio" })
                Assert.Contains(key, figures);
            // The game thread's CPU in one frame, median and p95, fit the mean per frame: at least half
            // the frames cost the median or more, and a twentieth the p95, so neither can pass
            // twice or twenty times the mean (a running total instead of each frame's share would).
            using var doc = JsonDocument.Parse(figures);
            foreach (var part in new[] { "game", "floor" })
            {
                var f = doc.RootElement.GetProperty(part);
                double mean = f.GetProperty("main_thread_cpu_ms_per_frame").GetDouble();
                double median = f.GetProperty("main_thread_cpu_median_ms").GetDouble(), p95 = f.GetProperty("main_thread_cpu_p95_ms").GetDouble();
                var what = $"{part}: game thread CPU mean {mean} ms, median {median} ms, p95 {p95} ms";
                Assert.True(median > 0 && median <= p95, what);
                Assert.True(median <= 2 * mean + 0.01 && p95 <= 20 * mean + 0.01, what);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void ALevelPlaysWithTheGameOnItsOwnThreadAndOnTheWindowsInTurn()
    {
        var dir = Directory.CreateTempSubdirectory("convoy-window-").FullName;
        try
        {
            var prefs = Path.Combine(dir, "prefs.json");
            File.WriteAllText(prefs, """{"version":1,"ints":{"MainLoading":1,"Level":6},"strings":{"Policy":"Y"}}""");
            var shot = Path.Combine(dir, "last.png");
            // a second each way: the game thread starts and stops four times in the level
            var (exit, output) = RunWindow(dir, [("CONVOY_PIPELINE", "ab")], "--prefs", prefs, "--scene", "GamePlay", "--autopilot", "--frames", "300", "--screenshot", shot, "--bench");
            Assert.True(exit == 0, $"the game exited with {exit}:\n{output}");
            Assert.DoesNotContain("error", output, StringComparison.OrdinalIgnoreCase);
            foreach (var way in new[] { "game on its own thread", "game on the window's thread" })
            {
                var line = Regex.Match(output, $@"bench: in turn, {Regex.Escape(way)}: work median ([\d.]+) ms .*\((\d+) frames\)");
                Assert.True(line.Success, $"no figures for the {way} in:\n{output}");
                Assert.True(double.Parse(line.Groups[1].Value) > 0 && int.Parse(line.Groups[2].Value) >= 50, line.Value);
            }
            // the last frame (drawn from the game thread's copy of it) was saved, and it is a picture
            Assert.True(new FileInfo(shot).Length > 10_000, "the screenshot is missing or empty");
            Assert.Contains("\"Level\": 6", File.ReadAllText(prefs));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void TheBenchSummaryIsComputedFromThePerFrameRecordOfALevel()
    {
        var dir = Directory.CreateTempSubdirectory("convoy-frames-").FullName;
        try
        {
            var prefs = Path.Combine(dir, "prefs.json");
            File.WriteAllText(prefs, """{"version":1,"ints":{"MainLoading":1,"Level":1},"strings":{"Policy":"Y"}}""");
            string json = Path.Combine(dir, "bench.json"), csv = Path.Combine(dir, "frames.csv");
            const int frames = 160;
            var (exit, output) = RunWindow(dir, "--prefs", prefs, "--scene", "GamePlay", "--autopilot", "--frames", frames.ToString(), "--bench-json", json, "--bench-frames", csv);
            Assert.True(exit == 0, $"the game exited with {exit}:\n{output}");

            var lines = File.ReadAllLines(csv);
            var header = lines[0].Split(',');
            var rows = lines.Skip(1).Select(l => l.Split(',').Select(v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray()).ToArray();
            double[] Column(string name, IEnumerable<double[]> of) => of.Select(r => r[Array.IndexOf(header, name)]).ToArray();
            Assert.Equal(frames, rows.Length);
            Assert.Equal(Enumerable.Range(0, frames).Select(i => (double)i), Column("frame", rows));

            // each frame starts where the one before it ended, and the game thread cannot spend more
            // CPU in a frame than the frame lasted, nor the window's drawing take longer than its work
            var start = Column("start_ms", rows);
            var frame = Column("frame_ms", rows);
            for (var i = 1; i < frames; i++) Assert.InRange(start[i] - start[i - 1] - frame[i - 1], -0.01, 0.01);
            foreach (var r in rows)
            {
                double Get(string name) => r[Array.IndexOf(header, name)];
                var what = string.Join(",", r);
                Assert.True(Get("game_thread_cpu_ms") <= Get("frame_ms") + 0.5, what);
                Assert.True(Get("wait_cpu_ms") <= Get("game_thread_cpu_ms") + 0.01, what);
                Assert.True(Get("drawing_ms") + Get("swap_ms") <= Get("work_ms") + 0.01, what);
                Assert.True(Get("triangles") > 0 && Get("draw_calls") > 0, what);
            }

            // the summary is that of the steady rows, and nothing else
            var steady = rows.Where(r => r[Array.IndexOf(header, "steady")] == 1).ToArray();
            Assert.Equal(30, frames - steady.Length);
            using var doc = JsonDocument.Parse(File.ReadAllText(json));
            var game = doc.RootElement.GetProperty("game");
            Assert.Equal(frames, game.GetProperty("frames").GetInt32());
            Assert.Equal(steady.Length, game.GetProperty("steady_frames").GetInt32());
            foreach (var (key, column, q) in new[]
                     {
                         ("work_median_ms", "work_ms", 0.5), ("work_p95_ms", "work_ms", 0.95),
                         ("frame_median_ms", "frame_ms", 0.5), ("frame_p95_ms", "frame_ms", 0.95),
                         ("main_thread_cpu_median_ms", "game_thread_cpu_ms", 0.5), ("main_thread_cpu_p95_ms", "game_thread_cpu_ms", 0.95),
                         ("drawing_median_ms", "drawing_ms", 0.5), ("swap_median_ms", "swap_ms", 0.5),
                         ("draw_calls", "draw_calls", 0.5), ("triangles", "triangles", 0.5),
                     })
                Assert.True(Math.Abs(Percentile(Column(column, steady), q) - game.GetProperty(key).GetDouble()) < 0.002, $"{key}: {game.GetProperty(key)} against the record's {Percentile(Column(column, steady), q)}");
            foreach (var (key, column) in new[] { ("main_thread_cpu_ms_per_frame", "game_thread_cpu_ms"), ("cpu_ms_per_frame", "process_cpu_ms"), ("allocated_bytes_per_steady_frame", "allocated_bytes") })
                Assert.True(Math.Abs(Column(column, steady).Average() - game.GetProperty(key).GetDouble()) < 0.1, $"{key}: {game.GetProperty(key)} against the record's mean {Column(column, steady).Average()}");
            foreach (var (key, column) in new[] { ("flushed_steady_frames", "flushed"), ("flush_trial_steady_frames", "flush_trial"), ("allocating_steady_frames", "allocated_bytes") })
                Assert.Equal(Column(column, steady).Count(v => v > 0), game.GetProperty(key).GetInt32());
            Assert.Equal(steady.Sum(r => Column("gc0", [r])[0] + Column("gc1", [r])[0] + Column("gc2", [r])[0]), game.GetProperty("steady_collections").GetInt32());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // the nearest-rank percentile: the smallest value at least a share q of the values do not exceed
    private static double Percentile(double[] values, double q)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    private static (int Exit, string Output) RunWindow(string dir, params string[] args) => RunWindow(dir, [], args);

    internal static (int Exit, string Output) RunWindow(string dir, (string Name, string Value)[] environment, params string[] args)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Convoy.dll");
        // a display of our own when there is none (CI and this test's usual home have Xvfb)
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var info = string.IsNullOrEmpty(display) ? new ProcessStartInfo("xvfb-run") : new ProcessStartInfo("dotnet");
        if (string.IsNullOrEmpty(display))
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) info.ArgumentList.Add(a);
        info.ArgumentList.Add(app);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.WorkingDirectory = dir;
        foreach (var (name, value) in environment) info.Environment[name] = value;
        using var p = Process.Start(info) ?? throw new InvalidOperationException("could not start the game");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
