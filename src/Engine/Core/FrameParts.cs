using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Convoy.Engine.Core;

/// <summary>
/// Where a frame's time goes on the game thread, part by part (input, physics, per-frame steps,
/// the world gather, the UI gather, the backend's drawing and swap, the end of the frame, the
/// frame-rate wait), as wall time and as this thread's own CPU time. When enabled, summed from the
/// 60th frame on, and printed when the process ends unless asked not to.
/// </summary>
public sealed partial class FrameParts
{
    public enum Part { Input, Physics, Steps, Gather, UiGather, Backend, EndOfFrame, Wait }

    private static readonly string[] Names = ["input", "physics", "steps", "gather", "ui-gather", "backend", "end", "wait"];
    private const int Warmup = 60;

    private readonly double[] _wall = new double[Names.Length];
    private readonly double[] _cpu = new double[Names.Length];
    private long _wallAt;
    private double _cpuAt;
    private int _frames;

    public FrameParts(bool enabled, bool printAtExit = true)
    {
        Enabled = enabled;
        if (enabled && printAtExit) AppDomain.CurrentDomain.ProcessExit += (_, _) => Console.WriteLine(Summary());
    }

    public bool Enabled { get; }

    /// <summary>Frames summed so far (those after the warm-up).</summary>
    public int Frames => Math.Max(0, _frames - Warmup);

    /// <summary>Call at the start of a frame: the laps that follow are counted from here.</summary>
    public void BeginFrame()
    {
        if (!Enabled) return;
        if (++_frames == Warmup + 1)
        {
            Array.Clear(_wall);
            Array.Clear(_cpu);
        }
        _wallAt = Stopwatch.GetTimestamp();
        _cpuAt = ThreadCpuMilliseconds();
    }

    /// <summary>The time since the last lap (or the frame's start) goes to <paramref name="part"/>.</summary>
    public void Lap(Part part)
    {
        if (!Enabled) return;
        var now = Stopwatch.GetTimestamp();
        var cpu = ThreadCpuMilliseconds();
        _wall[(int)part] += (now - _wallAt) * 1000.0 / Stopwatch.Frequency;
        _cpu[(int)part] += cpu - _cpuAt;
        _wallAt = now;
        _cpuAt = cpu;
    }

    /// <summary>Average milliseconds per frame of a part, wall or CPU.</summary>
    public double PerFrame(Part part, bool cpu) => (cpu ? _cpu : _wall)[(int)part] / Math.Max(1, Frames);

    public string Summary()
    {
        var parts = new string[Names.Length];
        for (var i = 0; i < Names.Length; i++)
            parts[i] = $"{Names[i]} {PerFrame((Part)i, false):F2}/{PerFrame((Part)i, true):F2}";
        return $"frame parts per frame over {Frames} (wall/cpu ms): " + string.Join(", ", parts);
    }

    private const int ThreadCpuTimeId = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    /// <summary>CPU time of the calling thread in milliseconds; zero where the clock is not available.</summary>
    public static double ThreadCpuMilliseconds()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            return ClockGetTime(ThreadCpuTimeId, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
