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
        double P(double q) => cpu[Math.Clamp((int)Math.Ceiling(q * cpu.Length) - 1, 0, cpu.Length - 1)];
        return $"bench: pipelined: the game (update, world gather, UI build) ran on its own thread while the window's thread drew the frame before; " +
               $"game thread CPU {cpu.Average():F2} ms per frame (median {P(0.5):F2}, p95 {P(0.95):F2}); " +
               $"allocated {frames.Average(f => (double)f.Allocated):F0} B per steady frame ({frames.Count(f => f.Allocated > 0)} frames allocate); " +
               "the figures above are the window's thread";
    }
}
