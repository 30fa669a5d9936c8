using System.Diagnostics;

namespace Convoy.App;

/// <summary>Frame-time figures for --bench: work time per frame (without the frame-rate wait) and whole frame time.</summary>
internal sealed class FrameStats
{
    private readonly List<double> _frameMs = new();
    private long _allocatedAtStart;

    public void Begin() => _allocatedAtStart = GC.GetTotalAllocatedBytes(precise: false);

    public void Add(TimeSpan frame) => _frameMs.Add(frame.TotalMilliseconds);

    public string Report(string scene)
    {
        if (_frameMs.Count == 0) return "bench: no frames";
        // The first frames load the scene and upload textures; steady play is what matters.
        var steady = _frameMs.Skip(Math.Min(30, _frameMs.Count / 4)).OrderBy(x => x).ToArray();
        double P(double q) => steady[Math.Clamp((int)Math.Ceiling(q * steady.Length) - 1, 0, steady.Length - 1)];
        var allocated = GC.GetTotalAllocatedBytes(precise: false) - _allocatedAtStart;
        return $"bench: scene \"{scene}\" frames {_frameMs.Count} (steady {steady.Length}) median {P(0.5):F2} ms p95 {P(0.95):F2} ms max {steady[^1]:F2} ms; allocated {allocated / 1024.0:F0} KiB in all";
    }

    public static Stopwatch Start() => Stopwatch.StartNew();
}
