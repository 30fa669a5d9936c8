using System.Text.Json;
using Convoy.Engine.Backends.Raylib;

namespace Convoy.App;

/// <summary>
/// Frame figures for --bench: whole frame time, work time (without the frame-rate wait), managed
/// allocation per frame and, in a window, the drawing figures. The first frames load the scene
/// and upload textures, so the figures are over the steady frames after them.
/// </summary>
internal sealed class FrameStats
{
    private readonly List<double> _frameMs = new();
    private readonly List<double> _workMs = new();
    private readonly List<long> _allocated = new();
    private readonly List<double> _cpuAt = new();
    private readonly List<double> _mainCpuAt = new();
    private readonly List<RenderStats> _render = new();
    private long _allocatedBefore;

    /// <summary>Frames at the start that are left out of the figures.</summary>
    public int Skip => Math.Min(30, _frameMs.Count / 4);

    public int Count => _frameMs.Count;

    /// <summary>Call just before a frame: allocation is counted from here.</summary>
    public void BeginFrame() => _allocatedBefore = GC.GetAllocatedBytesForCurrentThread();

    public void Add(TimeSpan frame, TimeSpan wait)
    {
        _allocated.Add(GC.GetAllocatedBytesForCurrentThread() - _allocatedBefore);
        // CPU time of every thread of the process (software GL draws on several): a figure the
        // other programs on a shared machine disturb far less than the wall clock
        _cpuAt.Add(Environment.CpuUsage.TotalTime.TotalMilliseconds);
        _mainCpuAt.Add(ThreadClock.Milliseconds());
        _frameMs.Add(frame.TotalMilliseconds);
        _workMs.Add(Math.Max(0, (frame - wait).TotalMilliseconds));
    }

    public void AddRender(RenderStats stats) => _render.Add(stats);

    public Figures Summarise()
    {
        if (_frameMs.Count == 0) return new Figures();
        var skip = Skip;
        var frames = _frameMs.Skip(skip).OrderBy(x => x).ToArray();
        var work = _workMs.Skip(skip).OrderBy(x => x).ToArray();
        var allocated = _allocated.Skip(skip).ToArray();
        var render = _render.Skip(skip).ToArray();
        // each steady frame's own share of the game thread, from the clock read after each frame
        var mainCpu = new double[Math.Max(0, frames.Length - 1)];
        for (var i = 0; i < mainCpu.Length; i++) mainCpu[i] = _mainCpuAt[skip + i + 1] - _mainCpuAt[skip + i];
        Array.Sort(mainCpu);
        return new Figures
        {
            Frames = _frameMs.Count,
            Steady = frames.Length,
            FrameMedian = P(frames, 0.5), FrameP95 = P(frames, 0.95), FrameMax = frames[^1],
            WorkMedian = P(work, 0.5), WorkP95 = P(work, 0.95), WorkMax = work[^1],
            CpuPerFrame = frames.Length > 1 ? (_cpuAt[^1] - _cpuAt[skip]) / (frames.Length - 1) : 0,
            MainCpuPerFrame = frames.Length > 1 ? (_mainCpuAt[^1] - _mainCpuAt[skip]) / (frames.Length - 1) : 0,
            MainCpuMedian = mainCpu.Length == 0 ? 0 : P(mainCpu, 0.5),
            MainCpuP95 = mainCpu.Length == 0 ? 0 : P(mainCpu, 0.95),
            AllocatedPerFrame = allocated.Length == 0 ? 0 : (double)allocated.Sum() / allocated.Length,
            AllocatingFrames = allocated.Count(a => a > 0),
            DrawingMedian = render.Length == 0 ? 0 : Median(render.Select(r => r.CpuMilliseconds)),
            SwapMedian = render.Length == 0 ? 0 : Median(render.Select(r => r.SwapMilliseconds)),
            DrawCalls = render.Length == 0 ? 0 : (int)Median(render.Select(r => (double)r.DrawCalls)),
            Meshes = render.Length == 0 ? 0 : (int)Median(render.Select(r => (double)r.MeshesDrawn)),
            Triangles = render.Length == 0 ? 0 : (int)Median(render.Select(r => (double)r.Triangles)),
            HasRender = render.Length > 0,
        };
    }

    /// <summary>The figures of one measured run.</summary>
    internal sealed record Figures
    {
        public int Frames { get; init; }
        public int Steady { get; init; }
        public double FrameMedian { get; init; }
        public double FrameP95 { get; init; }
        public double FrameMax { get; init; }
        public double WorkMedian { get; init; }
        public double WorkP95 { get; init; }
        public double WorkMax { get; init; }
        public double AllocatedPerFrame { get; init; }
        public double CpuPerFrame { get; init; }
        /// <summary>CPU time of the game's own thread per frame: the part software GL cannot spread over its threads.</summary>
        public double MainCpuPerFrame { get; init; }
        /// <summary>The game thread's CPU time in one frame: median and 95th percentile over the steady frames.</summary>
        public double MainCpuMedian { get; init; }
        public double MainCpuP95 { get; init; }
        public int AllocatingFrames { get; init; }
        public bool HasRender { get; init; }
        public double DrawingMedian { get; init; }
        public double SwapMedian { get; init; }
        public int DrawCalls { get; init; }
        public int Meshes { get; init; }
        public int Triangles { get; init; }

        public string Line(string what)
        {
            if (Frames == 0) return $"bench: {what}: no frames";
            var line = $"bench: {what} frames {Frames} (steady {Steady}) frame median {FrameMedian:F2} ms p95 {FrameP95:F2} ms max {FrameMax:F2} ms; " +
                       $"work (without the frame-rate wait) median {WorkMedian:F2} ms p95 {WorkP95:F2} ms max {WorkMax:F2} ms; " +
                       $"CPU {CpuPerFrame:F2} ms per frame (all threads), {MainCpuPerFrame:F2} ms on the game thread (median {MainCpuMedian:F2}, p95 {MainCpuP95:F2}); allocated {AllocatedPerFrame:F0} B per steady frame ({AllocatingFrames} frames allocate)";
            if (HasRender)
                line += $"; drawing median {DrawingMedian:F2} ms, swap median {SwapMedian:F2} ms, {DrawCalls} draw calls, {Meshes} meshes, {Triangles} triangles";
            return line;
        }
    }

    /// <summary>The whole --bench result: the game's figures, the floor's when it was drawn, memory and start-up.</summary>
    public static string Report(string scene, Figures game, Figures? floor, StartUpTimes startUp, long residentBytes, long managedBytes)
    {
        var lines = new List<string> { game.Line($"scene \"{scene}\"") };
        lines.Add($"bench: first frame drawn {startUp.At("first frame"):F0} ms after start (data open at {startUp.At("data"):F0} ms, window at {startUp.At("window"):F0} ms); resident memory {residentBytes / 1048576.0:F0} MiB (managed heap {managedBytes / 1048576.0:F0} MiB)");
        if (floor is { Frames: > 0 })
        {
            lines.Add(floor.Line("floor (clear and one lit ground plane)"));
            lines.Add($"bench: game / floor: work median {Ratio(game.WorkMedian, floor.WorkMedian):F1}x, p95 {Ratio(game.WorkP95, floor.WorkP95):F1}x, CPU {Ratio(game.CpuPerFrame, floor.CpuPerFrame):F1}x, game thread CPU {Ratio(game.MainCpuPerFrame, floor.MainCpuPerFrame):F1}x");
        }
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>The same figures as JSON, for scripts.</summary>
    public static void WriteJson(string path, string scene, Figures game, Figures? floor, StartUpTimes startUp, long residentBytes, long managedBytes)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var stream = File.Create(full);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteString("scene", scene);
        WriteFigures(json, "game", game);
        json.WriteNumber("time_to_first_frame_ms", Math.Round(startUp.At("first frame"), 1));
        json.WriteStartObject("start_up_ms");
        foreach (var (step, ms) in startUp.Marks) json.WriteNumber(step.Replace(' ', '_'), Math.Round(ms, 1));
        json.WriteEndObject();
        json.WriteNumber("resident_memory_bytes", residentBytes);
        json.WriteNumber("managed_heap_bytes", managedBytes);
        if (floor is { Frames: > 0 })
        {
            WriteFigures(json, "floor", floor);
            json.WriteNumber("work_median_ratio", Math.Round(Ratio(game.WorkMedian, floor.WorkMedian), 2));
            json.WriteNumber("work_p95_ratio", Math.Round(Ratio(game.WorkP95, floor.WorkP95), 2));
            json.WriteNumber("cpu_ratio", Math.Round(Ratio(game.CpuPerFrame, floor.CpuPerFrame), 2));
            json.WriteNumber("main_thread_cpu_ratio", Math.Round(Ratio(game.MainCpuPerFrame, floor.MainCpuPerFrame), 2));
        }
        json.WriteEndObject();
    }

    private static void WriteFigures(Utf8JsonWriter json, string name, Figures f)
    {
        json.WriteStartObject(name);
        json.WriteNumber("frames", f.Frames);
        json.WriteNumber("steady_frames", f.Steady);
        json.WriteNumber("frame_median_ms", Math.Round(f.FrameMedian, 3));
        json.WriteNumber("frame_p95_ms", Math.Round(f.FrameP95, 3));
        json.WriteNumber("work_median_ms", Math.Round(f.WorkMedian, 3));
        json.WriteNumber("work_p95_ms", Math.Round(f.WorkP95, 3));
        json.WriteNumber("cpu_ms_per_frame", Math.Round(f.CpuPerFrame, 3));
        json.WriteNumber("main_thread_cpu_ms_per_frame", Math.Round(f.MainCpuPerFrame, 3));
        json.WriteNumber("main_thread_cpu_median_ms", Math.Round(f.MainCpuMedian, 3));
        json.WriteNumber("main_thread_cpu_p95_ms", Math.Round(f.MainCpuP95, 3));
        json.WriteNumber("allocated_bytes_per_steady_frame", Math.Round(f.AllocatedPerFrame, 1));
        json.WriteNumber("allocating_steady_frames", f.AllocatingFrames);
        if (f.HasRender)
        {
            json.WriteNumber("draw_calls", f.DrawCalls);
            json.WriteNumber("meshes", f.Meshes);
            json.WriteNumber("triangles", f.Triangles);
            json.WriteNumber("drawing_median_ms", Math.Round(f.DrawingMedian, 3));
            json.WriteNumber("swap_median_ms", Math.Round(f.SwapMedian, 3));
        }
        json.WriteEndObject();
    }

    private static double Ratio(double a, double b) => b > 1e-9 ? a / b : double.PositiveInfinity;

    private static double P(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static double Median(IEnumerable<double> xs)
    {
        var a = xs.OrderBy(x => x).ToArray();
        return a[a.Length / 2];
    }
}
