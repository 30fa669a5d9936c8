namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// CPU time of the calling thread: for --bench, the game thread's own share of a frame (update,
/// culling, GL submission) is what the frame waits on with software GL, and a busy machine
/// disturbs it far less than the wall clock; CONVOY_PROF=2 times the drawing stages with it.
/// Zero where the clock is not available.
/// </summary>
public static class ThreadClock
{
    public static double Milliseconds() => Core.FrameParts.ThreadCpuMilliseconds();
}
