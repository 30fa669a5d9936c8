using Convoy.Engine.Data;

namespace Convoy.App;

/// <summary>
/// The start-up check of the data folder (every scene and template built once) on a worker beside
/// the game. The first scene is built at once, so its files are read and its code compiled when the
/// game loads it; the rest waits until the game's first frame is on screen, so that the check's
/// garbage does not pile up on top of that frame's shader compiles and texture uploads. Between
/// files the worker hands back what it has thrown away once it has made enough of it, so the
/// check never holds more than a few files' worth of built objects.
/// </summary>
internal sealed class StartUpCheck
{
    /// <summary>How much the check may allocate before its garbage is collected.</summary>
    public const long CollectEvery = 6L << 20;

    // Only a guard: the game always lets the check go on once its first frame is drawn or it stops.
    private static readonly TimeSpan LongestHold = TimeSpan.FromSeconds(10);

    private readonly ManualResetEventSlim _firstFrame = new();
    private int _collections;

    private StartUpCheck(DataFolder data, string? first)
    {
        Task = Task.Run(() => Run(data, first));
    }

    /// <summary>Starts checking <paramref name="data"/> on a worker, <paramref name="first"/> (a scene's name) first.</summary>
    public static StartUpCheck Start(DataFolder data, string? first) => new(data, first);

    /// <summary>Ends with the first <see cref="DataException"/> found, or with nothing when the data is sound.</summary>
    public Task Task { get; }

    /// <summary>Collections the check asked for between files.</summary>
    public int Collections => Volatile.Read(ref _collections);

    /// <summary>The game's first frame is drawn (or the game is stopping): the check goes on past its first scene.</summary>
    public void GoOn() => _firstFrame.Set();

    private void Run(DataFolder data, string? first)
    {
        var firstFile = first is null ? null : $"scenes/{first}.json";
        var mark = GC.GetAllocatedBytesForCurrentThread();
        data.ValidateAll(first, file =>
        {
            if (file == firstFile) _firstFrame.Wait(LongestHold);
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            if (allocated - mark < CollectEvery) return;
            mark = allocated;
            // The files built so far are garbage now; a young collection frees them before they are
            // promoted to where only a full collection would reach them.
            GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);
            Interlocked.Increment(ref _collections);
        });
    }
}
