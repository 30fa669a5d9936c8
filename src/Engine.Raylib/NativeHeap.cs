using System.Runtime.InteropServices;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// The C heap's give-back rules. Software GL allocates and frees its vertex buffers on the game
/// thread in every draw; with glibc's defaults a freed block at the top of the heap goes straight
/// back to the kernel and the next draw faults the same pages in again (about a tenth of the game
/// thread's time in a level). Keeping freed memory for reuse ends that; an explicit
/// <c>malloc_trim</c> still returns it when a scene has settled.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;
    // free memory kept at the heap's top before it is returned on its own
    private const int KeepAtTop = 64 << 20;
    // the largest glibc allows: blocks below it come from the heap, whose pages stay mapped
    private const int MapAbove = 32 << 20;

    /// <summary>Keeps freed C memory for reuse instead of unmapping it; false where the C library is not glibc.</summary>
    public static bool KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return Mallopt(MmapThreshold, MapAbove) == 1 && Mallopt(TrimThreshold, KeepAtTop) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int option, int value);
}
