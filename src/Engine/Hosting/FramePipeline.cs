using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Convoy.Engine.Audio;
using Convoy.Engine.Backends;
using Convoy.Engine.Core;
using Convoy.Engine.Input;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Hosting;

/// <summary>
/// The window's frame loop on two threads. The window's own thread (which holds the GL context
/// and the window's events) polls the input, draws and presents frame n while a game thread runs
/// the game's frame n+1 (update, world gather, UI build) into a second <see cref="RenderFrame"/>,
/// so a frame costs the longer of the two instead of their sum.
/// </summary>
/// <remarks>
/// The game plays on <see cref="GameBackend"/>: it reads the input, clock and window size the
/// window's thread took when it picked up the previous frame, and every call the game makes into
/// the window (resizing, rumble) is carried out on the window's thread at the next hand-over.
/// The sound device is used by the game thread only (the window's thread closes it after the
/// game thread stopped). A frame handed over holds its own copies of every material it draws
/// and of its static blocks, so the game may change the originals while the frame is drawn.
/// The two threads go in lockstep: the game thread never runs more than one frame ahead, and
/// hands over each frame once; the window draws each frame once, in order.
/// </remarks>
public sealed class FramePipeline : IDisposable
{
    private readonly IBackend _window;
    private readonly Func<double> _threadCpuMs;
    private readonly object _gate = new();
    private readonly InputState _polled = new();
    // what the window's thread took for the game's next frame; written only while the game
    // thread waits for its release, read by it only before it hands over its next frame
    private readonly InputState _handed = new();
    private double _handedNow;
    private int _handedWidth, _handedHeight;
    private bool _handedClose;
    private readonly ConcurrentQueue<Action> _windowCalls = new();
    private readonly (RenderFrame? Frame, FrameCopies Copies)[] _copies = [(null, new FrameCopies()), (null, new FrameCopies())];

    // the hand-over, under _gate
    private RenderFrame? _ready;
    private Scene? _readyScene;
    private int _readyFrameRate;
    private bool _released, _stopAfterFrame, _stopping, _gameDone;
    private ExceptionDispatchInfo? _failure;
    private Thread? _thread;
    private bool _finished = true;

    /// <summary>A pipeline over a window; <paramref name="threadCpuMs"/> reads the calling thread's CPU time (for the bench).</summary>
    public FramePipeline(IBackend window, Func<double>? threadCpuMs = null)
    {
        _window = window;
        _threadCpuMs = threadCpuMs ?? (() => 0);
        GameBackend = new GameSide(this, window);
    }

    /// <summary>The backend the game is made with: it plays on the game thread through this.</summary>
    public IBackend GameBackend { get; }

    /// <summary>Frames the window drew.</summary>
    public int Drawn { get; private set; }

    /// <summary>
    /// True from <see cref="Start"/> until the game thread stopped (quit, the last frame asked for,
    /// the window closed, an error) and its last frame was drawn. While it is false the game may
    /// be played on the window's thread through <see cref="GameBackend"/>, one frame after the other.
    /// </summary>
    public bool Running => !_finished;

    /// <summary>How long the window's thread slept for the frame-rate cap after the last frame.</summary>
    public TimeSpan LastWait { get; private set; }

    /// <summary>How long the window's thread waited for the game thread's frame before the last one was drawn.</summary>
    public TimeSpan LastWaitForGame { get; private set; }

    /// <summary>How long the window's thread waited for each frame it drew (for the bench).</summary>
    public IReadOnlyList<double> WaitsForGameMs => _waitsForGame;
    private readonly List<double> _waitsForGame = new();

    /// <summary>The scene of the frame drawn last, as the game thread handed it over.</summary>
    public Scene? LastScene { get; private set; }

    /// <summary>The game thread's CPU time and managed allocation in each frame it ran (for the bench).</summary>
    public IReadOnlyList<(double CpuMs, long Allocated)> GameFrames => _gameFrames;
    private readonly List<(double, long)> _gameFrames = new();

    /// <summary>
    /// Starts the game thread on its first frame, with the input of a poll made now.
    /// <paramref name="runFrame"/> runs one whole game frame (the game's loop); <paramref name="quitRequested"/>
    /// is asked after each: true stops the game thread with that frame as the last.
    /// </summary>
    public void Start(Action runFrame, Func<bool> quitRequested)
    {
        if (!_finished) throw new InvalidOperationException("the pipeline runs already");
        if (_failure is not null) throw new InvalidOperationException("the game thread failed; the pipeline cannot start again");
        _ready = null;
        _released = _stopAfterFrame = _stopping = _gameDone = false;
        _finished = false;
        TakeInput();
        _thread = new Thread(() => GameThread(runFrame, quitRequested), 16 << 20) { Name = "Convoy game", IsBackground = true };
        _thread.Start();
    }

    /// <summary>
    /// The window's half of one frame: waits for the game thread's next frame, takes the input for
    /// the one after and lets the game thread go on (unless <paramref name="more"/> is false, the
    /// window is closing, or the game quit), then draws the frame, presents it and waits for the
    /// frame-rate cap. False when there was no frame left to draw. An exception that stopped the
    /// game thread is thrown here, as it was thrown there.
    /// </summary>
    public bool DrawNext(bool more)
    {
        if (_finished) return false;
        var waiting = Stopwatch.GetTimestamp();
        RenderFrame? frame;
        int frameRate;
        lock (_gate)
        {
            while (_ready is null && !_gameDone) Monitor.Wait(_gate);
            frame = _ready;
            _ready = null;
            LastScene = _readyScene;
            frameRate = _readyFrameRate;
        }
        if (frame is null)
        {
            // the game thread stopped without a frame: it quit, or it failed
            Finish();
            return false;
        }
        LastWaitForGame = Stopwatch.GetElapsedTime(waiting);
        _waitsForGame.Add(LastWaitForGame.TotalMilliseconds);
        // the game thread waits in its hand-over now: what it asked of the window is done first
        while (_windowCalls.TryDequeue(out var call)) call();
        // the input for the game's next frame, when there is one here (the next frame may be
        // played on this thread, which polls for itself)
        if (more) TakeInput();
        var goOn = more && !_handedClose;
        lock (_gate)
        {
            _stopAfterFrame |= !goOn;
            _released = true;
            Monitor.PulseAll(_gate);
        }
        _window.Render(frame);
        Drawn++;
        var sleeping = Stopwatch.GetTimestamp();
        _window.WaitForNextFrame(frameRate);
        LastWait = Stopwatch.GetElapsedTime(sleeping);
        if (!goOn)
        {
            // the game thread ends the frame it is in (sounds, destruction, prefs) and stops
            Finish();
        }
        return true;
    }

    /// <summary>Stops the game thread after the frame it is in and waits for it; the game's state may be read after this.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _stopAfterFrame = true;
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread?.Join();
        _finished = true;
    }

    private void Finish()
    {
        _thread?.Join();
        _finished = true;
        _failure?.Throw();
    }

    private void TakeInput()
    {
        _polled.BeginFrame();
        _window.PollInput(_polled);
        _polled.CopyPolledTo(_handed);
        _handedNow = _window.Now;
        _handedWidth = _window.ScreenWidth;
        _handedHeight = _window.ScreenHeight;
        _handedClose = _window.CloseRequested;
    }

    private void GameThread(Action runFrame, Func<bool> quitRequested)
    {
        try
        {
            while (true)
            {
                var cpu = _threadCpuMs();
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                runFrame();
                var frame = (_threadCpuMs() - cpu, GC.GetAllocatedBytesForCurrentThread() - allocated);
                lock (_gate)
                {
                    _gameFrames.Add(frame);
                    if (_stopAfterFrame || quitRequested()) break;
                }
            }
        }
        catch (Exception e)
        {
            _failure = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            lock (_gate)
            {
                _gameDone = true;
                Monitor.PulseAll(_gate);
            }
        }
    }

    // The game thread's hand-over, inside the game's draw step.
    private void HandOver(RenderFrame frame)
    {
        CopiesFor(frame).Freeze(frame);
        var context = GameContext.CurrentOrNull;
        lock (_gate)
        {
            _ready = frame;
            _readyScene = context?.CurrentScene;
            _readyFrameRate = context?.Application.TargetFrameRate ?? 0;
            _released = false;
            Monitor.PulseAll(_gate);
            // the window takes this frame only once it has drawn the one before, so the frame
            // gathered next can go into that one's place
            while (!_released && !_stopping) Monitor.Wait(_gate);
        }
    }

    private FrameCopies CopiesFor(RenderFrame frame)
    {
        for (var i = 0; i < _copies.Length; i++)
            if (ReferenceEquals(_copies[i].Frame, frame)) return _copies[i].Copies;
        for (var i = 0; i < _copies.Length; i++)
        {
            if (_copies[i].Frame is not null) continue;
            _copies[i].Frame = frame;
            return _copies[i].Copies;
        }
        throw new InvalidOperationException("the game gathered into a third frame; a frame may only be filled again once the window took the next");
    }

    /// <summary>The game's side: the window as the game thread sees it.</summary>
    private sealed class GameSide : IBackend
    {
        private readonly FramePipeline _p;
        private readonly IBackend _window;
        private double _now;
        private int _width, _height;
        private bool _close, _gamepad;

        public GameSide(FramePipeline pipeline, IBackend window)
        {
            _p = pipeline;
            _window = window;
            _now = window.Now;
            _width = window.ScreenWidth;
            _height = window.ScreenHeight;
        }

        public bool IsHeadless => _window.IsHeadless;
        public bool DrawsWorld => _window.DrawsWorld;
        public bool DrawsStaticBlocks => _window.DrawsStaticBlocks;
        // while the game thread is stopped the game plays on the window's thread, straight on the window
        private bool Direct => _p._finished;
        public bool HoldsFrames => !Direct;
        public int ScreenWidth => Direct ? _window.ScreenWidth : _width;
        public int ScreenHeight => Direct ? _window.ScreenHeight : _height;
        public bool CloseRequested => Direct ? _window.CloseRequested : _close;
        public double Now => Direct ? _window.Now : _now;
        public IAudioDevice Audio => _window.Audio;

        public void PollInput(InputState input)
        {
            if (Direct)
            {
                _window.PollInput(input);
                return;
            }
            _p._handed.CopyPolledTo(input);
            _now = _p._handedNow;
            _width = _p._handedWidth;
            _height = _p._handedHeight;
            _close = _p._handedClose;
            _gamepad = input.GamepadConnected;
        }

        public void Render(RenderFrame frame)
        {
            if (Direct) _window.Render(frame);
            else _p.HandOver(frame);
        }

        // the window's thread keeps the frame rate, after it presented the frame
        public void WaitForNextFrame(int targetFps)
        {
            if (Direct) _window.WaitForNextFrame(targetFps);
        }

        public void SetWindowSize(int width, int height)
        {
            if (Direct)
            {
                _window.SetWindowSize(width, height);
                return;
            }
            // seen by the game at once, as the window reports the size it was given
            _width = Math.Max(1, width);
            _height = Math.Max(1, height);
            _p._windowCalls.Enqueue(() => _window.SetWindowSize(width, height));
        }

        public bool RumbleGamepad(float seconds, float strength)
        {
            if (Direct) return _window.RumbleGamepad(seconds, strength);
            if (!_gamepad) return false;
            _p._windowCalls.Enqueue(() => _window.RumbleGamepad(seconds, strength));
            return true;
        }

        public bool SaveScreenshot(string path) =>
            Direct ? _window.SaveScreenshot(path) : throw new InvalidOperationException("a screenshot is taken on the window's thread, once the game thread stopped");

        public void Dispose() { }
    }
}

/// <summary>
/// A frame's own copies of what it draws that the game may change while it is drawn: the
/// materials of its meshes and its static blocks (with their pieces' materials). One set per
/// frame buffer; the copies are refreshed each time the frame is gathered again.
/// </summary>
internal sealed class FrameCopies
{
    private readonly Dictionary<Material, Material> _materials = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<StaticBlock, StaticBlock> _blocks = new(ReferenceEqualityComparer.Instance);
    private readonly Func<Material, Material> _look;
    private int _epoch = int.MinValue;

    // materials made while playing (a flashing light's own) are copied once each: past this many
    // the copies start again, so a long run's copies do not pile up
    private const int MaxMaterials = 4096;

    public FrameCopies() { _look = Look; }

    public void Freeze(RenderFrame frame)
    {
        if (frame.StaticEpoch != _epoch)
        {
            // a new scene: the old scene's blocks are gone
            _blocks.Clear();
            _materials.Clear();
            _epoch = frame.StaticEpoch;
        }
        if (_materials.Count > MaxMaterials) _materials.Clear();
        var meshes = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(frame.Meshes);
        for (var i = 0; i < meshes.Length; i++)
            if (meshes[i].Material is { } m) meshes[i].Material = Look(m);
        var blocks = frame.StaticBlocks;
        for (var i = 0; i < blocks.Count; i++)
        {
            var block = blocks[i];
            if (!_blocks.TryGetValue(block, out var copy)) _blocks[block] = copy = block.MakeCopy();
            copy.CopyFrom(_look);
            blocks[i] = copy;
        }
    }

    // this frame's copy of a material, with the look it has now
    private Material Look(Material m)
    {
        if (!_materials.TryGetValue(m, out var copy)) _materials[m] = copy = m.Clone();
        else copy.CopyLookFrom(m);
        return copy;
    }
}
