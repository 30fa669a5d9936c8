using System.Diagnostics;
using Convoy.Engine.Backends.Raylib;

namespace Convoy.App;

/// <summary>Frame-time figures for --bench: work time per frame (without the frame-rate wait) and whole frame time.</summary>
internal sealed class FrameStats
{
    private readonly List<double> _frameMs = new();
    private readonly List<double> _workMs = new();
    private long _allocatedAtStart;

    public void Begin() => _allocatedAtStart = GC.GetTotalAllocatedBytes(precise: false);

    private readonly List<RenderStats> _render = new();

    public void AddRender(RenderStats stats) => _render.Add(stats);

    private string RenderReport(int skip)
    {
        var r = _render.Skip(skip).ToArray();
        if (r.Length == 0) return "";
        return $"; drawing median {Median(r.Select(x => x.CpuMilliseconds)):F2} ms, swap median {Median(r.Select(x => x.SwapMilliseconds)):F2} ms, " +
               $"{Median(r.Select(x => (double)x.DrawCalls)):F0} draw calls, {Median(r.Select(x => (double)x.MeshesDrawn)):F0} meshes";
    }

    private static double Median(IEnumerable<double> xs)
    {
        var a = xs.OrderBy(x => x).ToArray();
        return a[a.Length / 2];
    }

    public void Add(TimeSpan frame, TimeSpan wait)
    {
        _frameMs.Add(frame.TotalMilliseconds);
        _workMs.Add(Math.Max(0, (frame - wait).TotalMilliseconds));
    }

    public string Report(string scene)
    {
        if (_frameMs.Count == 0) return "bench: no frames";
        // The first frames load the scene and upload textures; steady play is what matters.
        var skip = Math.Min(30, _frameMs.Count / 4);
        var steady = _frameMs.Skip(skip).OrderBy(x => x).ToArray();
        var work = _workMs.Skip(skip).OrderBy(x => x).ToArray();
        static double P(double[] xs, double q) => xs[Math.Clamp((int)Math.Ceiling(q * xs.Length) - 1, 0, xs.Length - 1)];
        var allocated = GC.GetTotalAllocatedBytes(precise: false) - _allocatedAtStart;
        return $"bench: scene \"{scene}\" frames {_frameMs.Count} (steady {steady.Length}) frame median {P(steady, 0.5):F2} ms p95 {P(steady, 0.95):F2} ms max {steady[^1]:F2} ms; " +
               $"work (without the frame-rate wait) median {P(work, 0.5):F2} ms p95 {P(work, 0.95):F2} ms max {work[^1]:F2} ms; allocated {allocated / 1024.0:F0} KiB in all" + RenderReport(skip);
    }

    public static Stopwatch Start() => Stopwatch.StartNew();
}
