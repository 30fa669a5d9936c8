using System.Diagnostics;
using Convoy.Engine.Audio;
using Convoy.Engine.Input;
using Convoy.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// The real window: a resizable raylib/OpenGL window with our renderer, keyboard and mouse, sound
/// and the clock. Everything here must run on the thread that created it, but for the sound
/// device: when the game plays on a thread of its own (<see cref="Hosting.FramePipeline"/>), that
/// thread alone uses it until it stops.
/// </summary>
/// <remarks>
/// Frames end with our own swap and event poll rather than raylib's EndDrawing, which would also
/// save a screenshot into the working folder whenever F12 is pressed. <see cref="SaveScreenshot"/>
/// draws the last frame again into the back buffer and reads it back before presenting it.
/// </remarks>
public sealed class RaylibBackend : IBackend
{
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    private readonly GpuTextures _textures;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly RaylibAudioDevice _audio;
    private readonly FrameClock _clock = new();
    // Clicks shorter than a frame, from the X server's raw button events (null where there are none).
    private readonly X11RawButtons? _rawButtons;
    private readonly MissedClicks _missedClicks = new();
    private readonly bool[] _polledButtons = new bool[MissedClicks.Buttons];
    private readonly int[] _clicksToReplay = new int[MissedClicks.Buttons];
    private readonly FlushTuner? _flushTuner;
    private RenderFrame? _lastFrame;
    private FloorScene? _floor;
    private (int Meshes, int Ui, int Particles, bool Camera) _lastShape;
    private bool _disposed;
    // Upload-ahead time per frame: a 60 fps frame on software GL leaves about this much spare in a menu.
    private const double UploadBudgetMs = 3;

    /// <summary>
    /// Opens the window and the sound device. The window opens without multisampling; only on a
    /// hardware renderer (and unless <paramref name="multisample"/> is off) is it reopened with
    /// the 4x hint. raylib's config flags only accumulate, so the hint can never be taken back
    /// once set: asking for it first and dropping it on software GL would keep it on.
    /// </summary>
    public RaylibBackend(int width = 1280, int height = 720, string title = "Convoy", bool multisample = true)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady())
            throw new InvalidOperationException(
                "Convoy could not open its window: no display or no OpenGL 3.3 driver was found. " +
                "Check DISPLAY (or run under xvfb-run), or start with --headless.");
        if (multisample && !SoftwareRenderer.IsActive())
        {
            // A hardware driver has multisampled framebuffer configs; a software rasterizer would
            // pay four times over for every pixel, so it keeps the plain window.
            RL.CloseWindow();
            RL.SetConfigFlags(ConfigFlags.Msaa4xHint);
            RL.InitWindow(width, height, title);
            if (!RL.IsWindowReady())
                throw new InvalidOperationException("the driver offered no multisampled window");
        }
        // what the framebuffer really has, not what was asked for
        Samples = SoftwareRenderer.Samples() ?? 0;
        Multisampled = Samples > 1;
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(320, 240);
        RendererName = SoftwareRenderer.Name();
        _textures = new GpuTextures();
        _scene = new SceneRenderer(_textures);
        // Software GL: the rasterizer threads may start on the big opaque stages while this thread
        // submits the rest, instead of all at the swap, when the frames show that it pays (see
        // FlushTuner); it starts flushing, as pays on a machine with idle cores, tries the other
        // way a second and a half in and then for a third of a second every 20 s (a twelfth of a
        // second when its first frames are all slower). A hardware driver queues its commands and
        // runs them anyway.
        // CONVOY_FLUSH=<flags> fixes the flush points instead, for measuring them (0: none).
        if (int.TryParse(Environment.GetEnvironmentVariable("CONVOY_FLUSH"), out var points)) _scene.FlushAt = (FlushPoints)points;
        else if (SoftwareRenderer.IsSoftware(RendererName)) _flushTuner = new FlushTuner(flushFirst: true, firstTrialAfter: 90, earlyVerdict: true);
        _ui = new UiRenderer(_textures);
        _audio = new RaylibAudioDevice();
        _rawButtons = X11RawButtons.TryOpen(out var why);
        RawClicks = _rawButtons is null ? "polled (" + why + ")" : "XInput 2 raw button events";
    }

    /// <summary>Where software GL is handed the frame's draws so far, while flushing pays: after the static blocks and after the terrain.</summary>
    internal const FlushPoints SoftwareFlushPoints = FlushPoints.AfterStatic | FlushPoints.AfterTerrain;

    /// <summary>Whether software GL is flushed mid-frame now, and how the choice came about (for --bench).</summary>
    public string FlushNote => _flushTuner is { } t
        ? $"{(t.Flushing ? "on" : "off")} (chosen by the frames' cost, changed {t.Switches} times)"
        : _scene.FlushAt == FlushPoints.None ? "off" : $"fixed at {_scene.FlushAt}";

    /// <summary>How pointer clicks shorter than a frame are caught: by the X server's raw button events, or not (polled).</summary>
    public string RawClicks { get; }

    public bool IsHeadless => false;

    /// <summary>Unmoving meshes are kept in static GPU buffers (see <see cref="StaticBuffers"/>).</summary>
    public bool DrawsStaticBlocks => true;

    /// <summary>The OpenGL renderer as the driver names it (null where it cannot be asked).</summary>
    public string? RendererName { get; } = null;

    /// <summary>Whether the window's framebuffer is multisampled (GL_SAMPLES above 1).</summary>
    public bool Multisampled { get; }

    /// <summary>Samples per pixel as the driver reports them (GL_SAMPLES; 0 when not multisampled or not known).</summary>
    public int Samples { get; }
    public int ScreenWidth => RL.GetScreenWidth();
    public int ScreenHeight => RL.GetScreenHeight();
    public bool CloseRequested => RL.WindowShouldClose();
    public double Now => _step > 0 ? _polls * _step : RL.GetTime();

    // CONVOY_STEP=<seconds>: the game's clock moves this much per frame instead of with the wall
    // clock, so two builds draw the same frames (for comparing screenshots of the same moment).
    private readonly double _step = double.TryParse(Environment.GetEnvironmentVariable("CONVOY_STEP"),
        System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var step) && step > 0 ? step : 0;
    private long _polls;
    public IAudioDevice Audio => _audio;

    /// <summary>Cost of the last rendered frame (the --bench figures).</summary>
    public RenderStats LastFrameStats { get; private set; }

    public void PollInput(InputState input)
    {
        RL.PollInputEvents();
        _polls++;
        // The raw button events are read right after raylib's own poll (see MissedClicks).
        for (var b = 0; b < MissedClicks.Buttons; b++) _polledButtons[b] = RL.IsMouseButtonDown((MouseButton)b);
        if (_rawButtons is not null)
        {
            _missedClicks.Poll(_polledButtons);
            _rawButtons.Drain(_missedClicks);
        }
        if (!RL.IsWindowFocused())
        {
            input.ReleaseAll();
            Array.Clear(_clicksToReplay);
            return;
        }
        // Held keys are polled; every press raylib queued since the last poll is latched as well,
        // so a tap whose press and release both fall between two polls is never lost.
        foreach (var key in Keys) input.SetKey(key, RL.IsKeyDown((KeyboardKey)key));
        for (var code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed()) input.NoteKeyPress((Key)code);
        // A click raylib's poll missed counts if the pointer is over the window now; a second
        // one in the same frame is played in the next.
        var overWindow = RL.IsCursorOnScreen();
        for (var b = 0; b < MissedClicks.Buttons; b++)
        {
            var missed = _missedClicks.TakeMissed(b);
            _clicksToReplay[b] = overWindow ? Math.Min(_clicksToReplay[b] + missed, 2) : 0;
            input.SetPointerButton(b, _polledButtons[b]);
            if (RL.IsMouseButtonPressed((MouseButton)b)) input.NotePointerPress(b);
            else if (_clicksToReplay[b] > 0 && !_polledButtons[b])
            {
                input.NotePointerPress(b);
                _clicksToReplay[b]--;
            }
        }
        input.PointerPosition = RL.GetMousePosition();
        input.Wheel = RL.GetMouseWheelMove();
        RaylibGamepad.Poll(input);
        // F11: borderless full screen and back, whatever the scene.
        if (input.GetKeyDown(Key.F11)) RL.ToggleBorderlessWindowed();
    }

    public bool RumbleGamepad(float seconds, float strength)
    {
        if (!RL.IsGamepadAvailable(0)) return false;
        RL.SetGamepadVibration(0, strength, strength, seconds);
        return true;
    }

    public void Render(RenderFrame frame)
    {
        if (_flushTuner is not null) _scene.FlushAt = _flushTuner.Flushing ? SoftwareFlushPoints : FlushPoints.None;
        var trial = _flushTuner?.InTrial == true;
        var lap = Lap.Start();
        DrawFrame(frame);
        var drawn = lap.Next();
        RL.SwapScreenBuffer();
        var swapped = lap.Next();
        LastFrameStats = new RenderStats(drawn, swapped, _scene.DrawCalls, _scene.DrawnMeshes, _scene.Triangles, frame.HasCamera && _scene.FlushAt != FlushPoints.None, trial);
        // only frames with a 3D view tell whether flushing its stages pays
        if (frame.HasCamera) _flushTuner?.FrameDone(drawn + swapped);
        // only on screens without a 3D view (start-up, loading, menus), where a frame has time to spare
        if (!frame.HasCamera) _textures.UploadSome(UploadBudgetMs);
        _lastFrame = frame;
        _lastShape = Shape(frame);
    }

    public void WaitForNextFrame(int targetFps)
    {
        var cpu = ThreadClock.Milliseconds();
        _clock.Wait(targetFps);
        LastWaitCpuMilliseconds = ThreadClock.Milliseconds() - cpu;
    }

    /// <summary>The game thread's CPU time in the last frame-rate wait (its last stretch spins): --bench takes it off the frame's.</summary>
    public double LastWaitCpuMilliseconds { get; private set; }

    /// <summary>Textures to upload in spare frame time before they are first drawn (see <see cref="GpuTextures.UploadAhead"/>).</summary>
    public void UploadAhead(IEnumerable<Rendering.Texture> textures) => _textures.UploadAhead(textures);

    /// <summary>
    /// One frame of the bare floor scene (clear, one lit textured ground plane, swap) with the
    /// same input poll as a game frame: what any 3D frame costs on this machine (--bench-floor).
    /// </summary>
    public void RenderFloor()
    {
        RL.PollInputEvents();
        var lap = Lap.Start();
        _floor ??= new FloorScene(_textures);
        _floor.Draw(ScreenWidth, ScreenHeight);
        var drawn = lap.Next();
        RL.SwapScreenBuffer();
        LastFrameStats = new RenderStats(drawn, lap.Next(), 1, 1, 2);
    }

    public void SetWindowSize(int width, int height) => RL.SetWindowSize(Math.Max(1, width), Math.Max(1, height));

    /// <summary>
    /// Saves the last rendered frame as a PNG. The frame is drawn again and read back before it is
    /// presented (after a swap the back buffer's contents are undefined). If the frame object was
    /// cleared since, what the back buffer holds is saved instead. The folder is created if needed.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (_lastFrame is null) return false;
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var redraw = Shape(_lastFrame) == _lastShape;
        if (redraw) DrawFrame(_lastFrame);
        var image = RL.LoadImageFromScreen();
        try
        {
            return image.Width > 0 && RL.ExportImage(image, full);
        }
        finally
        {
            RL.UnloadImage(image);
            if (redraw) RL.SwapScreenBuffer();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _audio.Dispose();
        _rawButtons?.Dispose();
        _floor?.Dispose();
        _ui.Dispose();
        _scene.Dispose();
        _textures.Dispose();
        RL.CloseWindow();
    }

    private void DrawFrame(RenderFrame frame)
    {
        int width = ScreenWidth, height = ScreenHeight;
        // the UI's pictures are painted first, while nothing else is queued (counted as UI time)
        var lap = StageTimer.Start();
        _ui.Prepare(frame.Ui, width, height);
        var prepared = lap.Next();
        RL.BeginDrawing();
        var (r, g, b, _) = frame.SkyHorizon.ToBytes();
        RL.ClearBackground(frame.HasCamera ? new Raylib_cs.Color(r, g, b, (byte)255) : new Raylib_cs.Color(0, 0, 0, 255));
        lap = StageTimer.Start();
        _scene.Draw(frame, width, height);
        SceneRenderer.Prof[6] += lap.Next();
        _ui.Tint(frame.ScreenTint, width, height);
        _ui.Draw(frame.Ui, width, height);
        SceneRenderer.Prof[7] += prepared + lap.Next();
        Rlgl.DrawRenderBatchActive();
    }

    private static (int, int, int, bool) Shape(RenderFrame f) => (f.Meshes.Count, f.Ui.Count, f.Particles.Count, f.HasCamera);
}
