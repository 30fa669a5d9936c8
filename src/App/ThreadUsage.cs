using System.Runtime.InteropServices;

namespace Convoy.App;

/// <summary>
/// What the kernel counts for the calling thread (Linux getrusage): page faults, and how often it
/// gave up its core (waiting) or had it taken (another thread ran). For the per-frame record of
/// --bench: a frame that refaults program pages or is pushed off its core shows it here. All zero
/// where the call is not available.
/// </summary>
internal static class ThreadUsage
{
    private const int RusageThread = 1;
    private static bool _unavailable = !OperatingSystem.IsLinux();

    internal readonly record struct Counts(long MinorFaults, long MajorFaults, long VoluntarySwitches, long InvoluntarySwitches);

    public static Counts Now()
    {
        if (_unavailable) return default;
        try
        {
            return getrusage(RusageThread, out var u) == 0 ? new Counts(u.MinorFaults, u.MajorFaults, u.VoluntarySwitches, u.InvoluntarySwitches) : default;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return default;
        }
    }

    // struct rusage of 64-bit Linux: two timevals, then fourteen longs
    [StructLayout(LayoutKind.Sequential)]
    private struct Rusage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        public long MaxResident, SharedText, UnsharedData, UnsharedStack;
        public long MinorFaults, MajorFaults, Swaps, BlockIn, BlockOut, MessagesSent, MessagesReceived, Signals;
        public long VoluntarySwitches, InvoluntarySwitches;
    }

    [DllImport("libc")]
    private static extern int getrusage(int who, out Rusage usage);
}
