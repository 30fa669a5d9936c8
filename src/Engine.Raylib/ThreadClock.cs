using System.Runtime.InteropServices;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// CPU time of the calling thread: for --bench, the game thread's own share of a frame (update,
/// culling, GL submission) is what the frame waits on with software GL, and a busy machine
/// disturbs it far less than the wall clock; CONVOY_PROF=2 times the drawing stages with it.
/// Zero where the clock is not available.
/// </summary>
public static class ThreadClock
{
    private const int ThreadCpuTimeId = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    public static double Milliseconds()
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

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);
}
