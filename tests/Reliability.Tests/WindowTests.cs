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

    private static (int Exit, string Output) RunWindow(string dir, params string[] args) => RunWindow(dir, new Dictionary<string, string>(), args);

    /// <summary>The game in a window of its own, with <paramref name="environment"/> added to its environment.</summary>
    internal static (int Exit, string Output) RunWindow(string dir, IReadOnlyDictionary<string, string> environment, params string[] args)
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
        foreach (var (key, value) in environment) info.Environment[key] = value;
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
