using Raylib_cs;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// Times the drawing stages for CONVOY_PROF. With CONVOY_PROF=1 a stage is the wall time its GL
/// calls took to issue; software GL draws on other threads, so that shows where the frame waits
/// rather than what each stage costs. CONVOY_PROF=2 finishes the GL work at every stage boundary
/// and reads this thread's CPU time: run it with LP_NUM_THREADS=0 and llvmpipe rasterizes on this
/// thread, so each stage's figure is its whole cost, however loaded the machine is. CONVOY_PROF=3
/// reads this thread's CPU time without finishing: what issuing each stage costs the game thread
/// itself, steadier than the wall time on a busy machine.
/// </summary>
internal struct StageTimer
{
    public static readonly bool Finishing = Environment.GetEnvironmentVariable("CONVOY_PROF") == "2";
    private static readonly bool Cpu = Finishing || Environment.GetEnvironmentVariable("CONVOY_PROF") == "3";

    private Lap _wall;
    private double _cpu;

    public static StageTimer Start()
    {
        Finish();
        return new StageTimer { _wall = Lap.Start(), _cpu = Cpu ? ThreadClock.Milliseconds() : 0 };
    }

    /// <summary>Milliseconds since the start or the last call, and starts again.</summary>
    public double Next()
    {
        if (!Cpu) return _wall.Next();
        Finish();
        var now = ThreadClock.Milliseconds();
        var ms = now - _cpu;
        _cpu = now;
        return ms;
    }

    private static void Finish()
    {
        if (!Finishing) return;
        Rlgl.DrawRenderBatchActive();
        Gl.Finish();
    }
}
