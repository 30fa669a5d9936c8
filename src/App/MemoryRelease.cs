using System.Runtime;
using System.Runtime.InteropServices;

namespace Convoy.App;

/// <summary>
/// Gives memory that a scene's start needed and no longer does back to the system, once per scene
/// when it has settled: the first frames of a level stream every mesh and fill buffer pools twice
/// the size it needs later, the start-up check builds every scene once, and the pixels of every
/// texture are made ahead though this scene drew only some (the rest are read again from the
/// texture cache when another scene first draws them). When the start-up check is done the managed
/// heap is compacted and its free space returned; a settled scene is being played, so its
/// collection runs in the background beside the frames. On Linux the C heap's free pages go back
/// too (the GL driver's and raylib's buffers live there), and so does program code that was only
/// needed while the scene started (see <see cref="WorkingSetTrim"/>), both on a worker.
/// </summary>
internal sealed class MemoryRelease
{
    private readonly IReadOnlyList<Convoy.Engine.Rendering.Texture> _madeAhead;

    /// <summary>
    /// <paramref name="madeAhead"/>: textures whose pixels were made before anything asked for them;
    /// <paramref name="workingSet"/>: the game's one trim of program pages, shared with the scene
    /// changes so that two never run at once.
    /// </summary>
    public MemoryRelease(IReadOnlyList<Convoy.Engine.Rendering.Texture> madeAhead, WorkingSetTrim workingSet)
    {
        _madeAhead = madeAhead;
        _workingSet = workingSet;
    }

    // About five seconds at 60 fps: long enough for the renderer's pools to have shrunk to what the scene uses.
    private const int SettleFrames = 300;

    private object? _scene;
    private int _framesInScene;
    private bool _released, _checkedOnce;
    private volatile bool _trimUnavailable = !OperatingSystem.IsLinux();
    private readonly WorkingSetTrim _workingSet;

    /// <summary>Call once a frame with the current scene; <paramref name="ready"/> false holds the release back (work still going on).</summary>
    public void AfterFrame(object? scene, bool ready)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _framesInScene = 0;
            _released = false;
        }
        ++_framesInScene;
        if (ready && !_checkedOnce)
        {
            // the start-up check's garbage goes as soon as it is done, whatever the scene
            _checkedOnce = true;
            Collect(inPlay: false);
        }
        if (_released || _framesInScene < SettleFrames || !ready) return;
        _released = true;
        // an uploaded texture has let go already; one still holding pixels was not drawn in this scene
        foreach (var t in _madeAhead)
            if (t.HasPixels) t.ReleasePixels();
        Collect(inPlay: true);
    }

    /// <summary>Releases (collection, C heap, trim) run so far.</summary>
    public int Releases { get; private set; }

    /// <param name="inPlay">A scene is being played: the collection runs beside its frames (a background
    /// collection, which does not compact) instead of stopping the game for a compacting one.</param>
    private void Collect(bool inPlay)
    {
        Releases++;
        if (inPlay) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false, compacting: false);
        else
        {
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        if (_trimUnavailable)
        {
            _ = _workingSet.TrimInBackground();
            return;
        }
        // the C heap's free pages go back on the trim's worker too: walking the heap takes a few ms
        _ = _workingSet.TrimInBackground(TrimCHeap);
    }

    private void TrimCHeap()
    {
        try { _ = malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // not glibc (musl, say): its heap is left as it is
            _trimUnavailable = true;
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
