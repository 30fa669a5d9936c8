using System.Runtime.InteropServices;
using Raylib_cs;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// Times the drawing stages for CONVOY_PROF. With CONVOY_PROF=1 a stage is the wall time its GL
/// calls took to issue; software GL draws on other threads, so that shows where the frame waits
/// rather than what each stage costs. CONVOY_PROF=2 finishes the GL work at every stage boundary
/// and reads this thread's CPU time: run it with LP_NUM_THREADS=0 and llvmpipe rasterizes on this
/// thread, so each stage's figure is its whole cost, however loaded the machine is.
/// </summary>
internal unsafe partial struct StageTimer
{
    public static readonly bool Finishing = Environment.GetEnvironmentVariable("CONVOY_PROF") == "2";
    private const int ThreadCpuClock = 3;

    private Lap _wall;
    private double _cpu;

    public static StageTimer Start()
    {
        Finish();
        return new StageTimer { _wall = Lap.Start(), _cpu = Finishing ? ThreadCpuMs() : 0 };
    }

    /// <summary>Milliseconds since the start or the last call, and starts again.</summary>
    public double Next()
    {
        if (!Finishing) return _wall.Next();
        Finish();
        var now = ThreadCpuMs();
        var ms = now - _cpu;
        _cpu = now;
        return ms;
    }

    private static void Finish()
    {
        if (!Finishing) return;
        Rlgl.DrawRenderBatchActive();
        GlFinish();
    }

    private static double ThreadCpuMs()
    {
        var time = stackalloc long[2];
        return ClockGetTime(ThreadCpuClock, time) == 0 ? time[0] * 1000.0 + time[1] / 1e6 : 0;
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, long* time);
}
