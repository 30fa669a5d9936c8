using System.Text.Json;
using Convoy.Engine.Backends.Raylib;

namespace Convoy.App;

/// <summary>
/// Frame figures for --bench: one record per frame (<see cref="Sample"/>: its time, work time
/// without the frame-rate wait, the game thread's CPU, the drawing figures, collections, compiles,
/// page faults and the like; --bench-frames writes them out), and the summary over the steady
/// frames computed from those records alone. The first frames load the scene and upload
/// textures, so the summary leaves them out.
/// <para>
/// A frame runs from one <see cref="BeginFrame"/> to the next, so the work the loop does between
/// frames (the memory release's collection, say) is part of the frame before it; allocation is
/// counted from <see cref="BeginFrame"/> to <see cref="Add"/> only, the game's own frame.
/// </para>
/// </summary>
internal sealed class FrameStats
{
    private readonly List<Sample> _samples = new(1024);
    private readonly WorkingSetTrim? _trim;
    private readonly MemoryRelease? _release;
    private long _allocatedBefore;
    private Mark _begin;
    private bool _open;

    /// <param name="trim">and <paramref name="release"/>: the game's memory work, noted per frame when given.</param>
    public FrameStats(WorkingSetTrim? trim = null, MemoryRelease? release = null)
    {
        _trim = trim;
        _release = release;
    }

    /// <summary>Frames at the start that are left out of the figures.</summary>
    public int Skip => Math.Min(30, _samples.Count / 4);

    public int Count => _samples.Count;

    /// <summary>Every frame's record so far, in order.</summary>
    public IReadOnlyList<Sample> Samples => _samples;

    /// <summary>Call just before a frame: it starts here, and allocation is counted from here.</summary>
    public void BeginFrame()
    {
        var now = Mark.Take(_trim, _release);
        // the frame before ends where this one starts
        if (_open) _samples[^1] = Close(_samples[^1], _begin, now);
        _begin = now;
        _allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Call after the frame with its whole time and the frame-rate wait in it.</summary>
    public void Add(TimeSpan frame, TimeSpan wait, int physicsSteps = 0)
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedBefore;
        var now = Mark.Take(_trim, _release);
        var sample = new Sample
        {
            Frame = _samples.Count,
            StartMs = _begin.Wall * 1000.0 / System.Diagnostics.Stopwatch.Frequency,
            WaitMs = wait.TotalMilliseconds,
            Allocated = allocated,
            PhysicsSteps = physicsSteps,
        };
        // until the next frame begins, the frame is what the caller timed
        sample = Close(sample, _begin, now);
        sample.FrameMs = frame.TotalMilliseconds;
        sample.WorkMs = Math.Max(0, sample.FrameMs - sample.WaitMs);
        _samples.Add(sample);
        _open = true;
    }

    /// <summary>The drawing figures of the frame just added.</summary>
    public void AddRender(RenderStats stats)
    {
        if (_samples.Count == 0) return;
        var s = _samples[^1];
        s.HasRender = true;
        s.DrawingMs = stats.CpuMilliseconds;
        s.SwapMs = stats.SwapMilliseconds;
        s.DrawCalls = stats.DrawCalls;
        s.Meshes = stats.MeshesDrawn;
        s.Triangles = stats.Triangles;
        s.Flushed = stats.Flushed;
        s.FlushTrial = stats.FlushTrial;
        _samples[^1] = s;
    }

    /// <summary>The game thread's CPU time in the frame-rate wait of the frame just added (the window spins its last stretch).</summary>
    public void AddWaitCpu(double milliseconds)
    {
        if (_samples.Count == 0) return;
        var s = _samples[^1];
        s.WaitCpuMs = milliseconds;
        _samples[^1] = s;
    }

    private static Sample Close(Sample s, in Mark from, in Mark to)
    {
        s.FrameMs = (to.Wall - from.Wall) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        s.WorkMs = Math.Max(0, s.FrameMs - s.WaitMs);
        s.CpuMs = to.ThreadCpu - from.ThreadCpu;
        s.ProcessCpuMs = to.ProcessCpu - from.ProcessCpu;
        s.Gen0 = to.Gen0 - from.Gen0;
        s.Gen1 = to.Gen1 - from.Gen1;
        s.Gen2 = to.Gen2 - from.Gen2;
        s.GcPauseMs = to.GcPause - from.GcPause;
        s.JitMethods = (int)(to.JitMethods - from.JitMethods);
        s.JitMs = to.JitMs - from.JitMs;
        s.GameThreadJitMs = to.GameThreadJitMs - from.GameThreadJitMs;
        s.MinorFaults = to.Usage.MinorFaults - from.Usage.MinorFaults;
        s.MajorFaults = to.Usage.MajorFaults - from.Usage.MajorFaults;
        s.Preempted = to.Usage.InvoluntarySwitches - from.Usage.InvoluntarySwitches;
        s.Waited = to.Usage.VoluntarySwitches - from.Usage.VoluntarySwitches;
        s.Trimming = from.Trimming || to.Trimming || to.Trims != from.Trims;
        s.Released = to.Releases != from.Releases;
        return s;
    }

    /// <summary>The clocks and counters at one moment of the game thread.</summary>
    private readonly record struct Mark(long Wall, double ThreadCpu, double ProcessCpu, int Gen0, int Gen1, int Gen2, double GcPause,
        long JitMethods, double JitMs, double GameThreadJitMs, ThreadUsage.Counts Usage, bool Trimming, int Trims, int Releases)
    {
        public static Mark Take(WorkingSetTrim? trim, MemoryRelease? release) => new(
            System.Diagnostics.Stopwatch.GetTimestamp(),
            ThreadClock.Milliseconds(),
            // CPU time of every thread of the process (software GL draws on several): a figure the
            // other programs on a shared machine disturb far less than the wall clock
            Environment.CpuUsage.TotalTime.TotalMilliseconds,
            GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2),
            GC.GetTotalPauseDuration().TotalMilliseconds,
            System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false),
            System.Runtime.JitInfo.GetCompilationTime(currentThread: false).TotalMilliseconds,
            System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds,
            ThreadUsage.Now(),
            trim?.Running == true, trim?.Runs ?? 0, release?.Releases ?? 0);
    }

    /// <summary>One frame's record.</summary>
    internal struct Sample
    {
        public int Frame;
        /// <summary>When the frame began, on the stopwatch's clock (ms).</summary>
        public double StartMs;
        public double FrameMs, WorkMs, WaitMs;
        /// <summary>CPU time of the game thread, and of the whole process, in the frame.</summary>
        public double CpuMs, ProcessCpuMs;
        /// <summary>The game thread's CPU time in the frame-rate wait (part of <see cref="CpuMs"/>).</summary>
        public double WaitCpuMs;
        public bool HasRender;
        public double DrawingMs, SwapMs;
        public int DrawCalls, Meshes, Triangles;
        public bool Flushed, FlushTrial;
        public long Allocated;
        public int PhysicsSteps;
        /// <summary>Garbage collections of each generation that ran in the frame (on any thread), and the time the runtime was paused for them.</summary>
        public int Gen0, Gen1, Gen2;
        public double GcPauseMs;
        /// <summary>Methods compiled in the frame (on any thread: the runtime's tier-up is on a worker), their compile time, and the game thread's own.</summary>
        public int JitMethods;
        public double JitMs, GameThreadJitMs;
        /// <summary>The game thread's page faults, and the times it was pushed off its core or waited.</summary>
        public long MinorFaults, MajorFaults, Preempted, Waited;
        /// <summary>Whether the working-set trim ran during the frame; whether the memory release ran after it.</summary>
        public bool Trimming, Released;

        /// <summary>Everything in the frame's work that is not drawing or the swap: input, the simulation, the world gather, sound, the loop's own work.</summary>
        public readonly double UpdateMs => Math.Max(0, WorkMs - DrawingMs - SwapMs);
    }

    public const string CsvHeader = "frame,steady,start_ms,frame_ms,work_ms,wait_ms,game_thread_cpu_ms,wait_cpu_ms,process_cpu_ms,drawing_ms,swap_ms,update_ms," +
                                    "draw_calls,meshes,triangles,flushed,flush_trial,allocated_bytes,physics_steps,gc0,gc1,gc2,gc_pause_ms," +
                                    "jit_methods,jit_ms,game_thread_jit_ms,minor_faults,major_faults,preempted,waited,trimming,released";

    /// <summary>Every frame's record as CSV (one header line, one line per frame; <c>steady</c> 1 for the frames the summary covers).</summary>
    public void WriteCsv(TextWriter to)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        to.WriteLine(CsvHeader);
        var skip = Skip;
        var t0 = _samples.Count == 0 ? 0 : _samples[0].StartMs;
        foreach (var s in _samples)
        {
            to.WriteLine(string.Create(c,
                $"{s.Frame},{(s.Frame >= skip ? 1 : 0)},{s.StartMs - t0:F3},{s.FrameMs:F4},{s.WorkMs:F4},{s.WaitMs:F4},{s.CpuMs:F4},{s.WaitCpuMs:F4},{s.ProcessCpuMs:F4},{s.DrawingMs:F4},{s.SwapMs:F4},{s.UpdateMs:F4}," +
                $"{s.DrawCalls},{s.Meshes},{s.Triangles},{B(s.Flushed)},{B(s.FlushTrial)},{s.Allocated},{s.PhysicsSteps},{s.Gen0},{s.Gen1},{s.Gen2},{s.GcPauseMs:F4}," +
                $"{s.JitMethods},{s.JitMs:F4},{s.GameThreadJitMs:F4},{s.MinorFaults},{s.MajorFaults},{s.Preempted},{s.Waited},{B(s.Trimming)},{B(s.Released)}"));
        }
        static int B(bool b) => b ? 1 : 0;
    }

    public Figures Summarise()
    {
        if (_samples.Count == 0) return new Figures();
        var steady = _samples.Skip(Skip).ToArray();
        var frames = Sorted(steady, s => s.FrameMs);
        var work = Sorted(steady, s => s.WorkMs);
        var mainCpu = Sorted(steady, s => s.CpuMs);
        var render = steady.Where(s => s.HasRender).ToArray();
        return new Figures
        {
            Frames = _samples.Count,
            Steady = steady.Length,
            FrameMedian = P(frames, 0.5), FrameP95 = P(frames, 0.95), FrameMax = frames[^1],
            WorkMedian = P(work, 0.5), WorkP95 = P(work, 0.95), WorkMax = work[^1],
            CpuPerFrame = steady.Average(s => s.ProcessCpuMs),
            MainCpuPerFrame = steady.Average(s => s.CpuMs),
            MainCpuMedian = P(mainCpu, 0.5),
            MainCpuP95 = P(mainCpu, 0.95),
            AllocatedPerFrame = steady.Average(s => (double)s.Allocated),
            AllocatingFrames = steady.Count(s => s.Allocated > 0),
            DrawingMedian = render.Length == 0 ? 0 : P(Sorted(render, r => r.DrawingMs), 0.5),
            SwapMedian = render.Length == 0 ? 0 : P(Sorted(render, r => r.SwapMs), 0.5),
            DrawCalls = render.Length == 0 ? 0 : (int)P(Sorted(render, r => r.DrawCalls), 0.5),
            Meshes = render.Length == 0 ? 0 : (int)P(Sorted(render, r => r.Meshes), 0.5),
            Triangles = render.Length == 0 ? 0 : (int)P(Sorted(render, r => r.Triangles), 0.5),
            HasRender = render.Length > 0,
            FlushTrialFrames = steady.Count(s => s.FlushTrial),
            FlushedFrames = steady.Count(s => s.Flushed),
            Collections = steady.Sum(s => s.Gen0 + s.Gen1 + s.Gen2),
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
        /// <summary>Steady frames that flushed mid-frame, and those of them and the others that were the flush tuner's trials.</summary>
        public int FlushedFrames { get; init; }
        public int FlushTrialFrames { get; init; }
        /// <summary>Garbage collections during the steady frames.</summary>
        public int Collections { get; init; }

        public string Line(string what)
        {
            if (Frames == 0) return $"bench: {what}: no frames";
            var line = $"bench: {what} frames {Frames} (steady {Steady}) frame median {FrameMedian:F2} ms p95 {FrameP95:F2} ms max {FrameMax:F2} ms; " +
                       $"work (without the frame-rate wait) median {WorkMedian:F2} ms p95 {WorkP95:F2} ms max {WorkMax:F2} ms; " +
                       $"CPU {CpuPerFrame:F2} ms per frame (all threads), {MainCpuPerFrame:F2} ms on the game thread (median {MainCpuMedian:F2}, p95 {MainCpuP95:F2}); allocated {AllocatedPerFrame:F0} B per steady frame ({AllocatingFrames} frames allocate)";
            if (HasRender)
                line += $"; drawing median {DrawingMedian:F2} ms, swap median {SwapMedian:F2} ms, {DrawCalls} draw calls, {Meshes} meshes, {Triangles} triangles; " +
                        $"{FlushedFrames} steady frames flushed mid-frame, {FlushTrialFrames} were flush trials; {Collections} collections";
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
        json.WriteNumber("steady_collections", f.Collections);
        if (f.HasRender)
        {
            json.WriteNumber("draw_calls", f.DrawCalls);
            json.WriteNumber("meshes", f.Meshes);
            json.WriteNumber("triangles", f.Triangles);
            json.WriteNumber("drawing_median_ms", Math.Round(f.DrawingMedian, 3));
            json.WriteNumber("swap_median_ms", Math.Round(f.SwapMedian, 3));
            json.WriteNumber("flushed_steady_frames", f.FlushedFrames);
            json.WriteNumber("flush_trial_steady_frames", f.FlushTrialFrames);
        }
        json.WriteEndObject();
    }

    private static double Ratio(double a, double b) => b > 1e-9 ? a / b : double.PositiveInfinity;

    private static double P(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static double[] Sorted(IEnumerable<Sample> samples, Func<Sample, double> value) => samples.Select(value).OrderBy(x => x).ToArray();
}
