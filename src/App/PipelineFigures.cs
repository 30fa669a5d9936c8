using Convoy.Engine.Hosting;

namespace Convoy.App;

/// <summary>The game thread's own figures for --bench when the game plays on a thread of its own.</summary>
internal static class PipelineFigures
{
    /// <summary>The game thread's CPU time and allocation per frame over the steady frames (the first <paramref name="skip"/> left out).</summary>
    public static string Line(FramePipeline pipeline, int skip)
    {
        var frames = pipeline.GameFrames.Skip(skip).ToArray();
        if (frames.Length == 0) return "bench: game thread: no frames";
        var cpu = frames.Select(f => f.CpuMs).OrderBy(x => x).ToArray();
        var waits = pipeline.WaitsForGameMs.Skip(skip).OrderBy(x => x).ToArray();
        static double P(double[] sorted, double q) => sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        return $"bench: pipelined: the game (update, world gather, UI build) ran on its own thread while the window's thread drew the frame before; " +
               $"game thread CPU {cpu.Average():F2} ms per frame (median {P(cpu, 0.5):F2}, p95 {P(cpu, 0.95):F2}); " +
               $"the window's thread waited for the game thread's frame median {P(waits, 0.5):F2} ms, p95 {P(waits, 0.95):F2} ms (counted in its work); " +
               $"allocated {frames.Average(f => (double)f.Allocated):F0} B per steady frame ({frames.Count(f => f.Allocated > 0)} frames allocate); " +
               "the figures above are the window's thread";
    }
}

/// <summary>
/// CONVOY_PIPELINE=ab: the game on its own thread and on the window's thread in turn, a second
/// each, in one window and one scene, so a busy machine disturbs both the same; --bench compares them.
/// </summary>
internal sealed class PipelineInTurn
{
    /// <summary>Frames played one way before the other way takes over.</summary>
    public const int Frames = 60;

    // the first frames load the scene and upload its textures
    private const int Settle = 2 * Frames;
    private readonly List<(double Work, double Cpu)> _threaded = new(), _one = new();
    private int _frames;

    /// <summary>One frame: whether the game ran on its own thread, the window's work time and its thread's CPU time.</summary>
    public void Add(bool threaded, double workMs, double windowCpuMs)
    {
        // the first frame after a switch starts or stops the game thread
        if (_frames++ >= Settle && _frames % Frames != 1) (threaded ? _threaded : _one).Add((workMs, windowCpuMs));
    }

    public string Report()
    {
        static double P(IEnumerable<double> xs, double q)
        {
            var a = xs.OrderBy(x => x).ToArray();
            return a.Length == 0 ? 0 : a[Math.Clamp((int)Math.Ceiling(q * a.Length) - 1, 0, a.Length - 1)];
        }
        string Of(List<(double Work, double Cpu)> f) =>
            $"work median {P(f.Select(x => x.Work), 0.5):F2} ms p95 {P(f.Select(x => x.Work), 0.95):F2} ms, window thread CPU median {P(f.Select(x => x.Cpu), 0.5):F2} ms p95 {P(f.Select(x => x.Cpu), 0.95):F2} ms ({f.Count} frames)";
        double Ratio(List<(double Work, double Cpu)> a, List<(double Work, double Cpu)> b, double q) =>
            P(b.Select(x => x.Work), q) > 0 ? P(a.Select(x => x.Work), q) / P(b.Select(x => x.Work), q) : 0;
        return $"bench: in turn, game on its own thread: {Of(_threaded)}" + Environment.NewLine +
               $"bench: in turn, game on the window's thread: {Of(_one)}" + Environment.NewLine +
               $"bench: in turn, own thread / window's thread: work median {Ratio(_threaded, _one, 0.5):F3}x, p95 {Ratio(_threaded, _one, 0.95):F3}x";
    }
}
