using System.Numerics;
using Convoy.Engine.Audio;
using Convoy.Engine.Input;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Backends.Headless;

/// <summary>
/// No window, GL or sound device. The clock advances by a fixed frame time per frame, so a run is
/// deterministic; input is whatever the caller sets. Drawing only counts what would be drawn.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>();
    private static readonly GamepadAxis[] PadAxes = Enum.GetValues<GamepadAxis>();
    private readonly HashSet<Key> _keys = new();
    private readonly bool[] _buttons = new bool[3];
    private readonly List<Key> _keyTaps = new();
    private readonly bool[] _buttonTaps = new bool[3];
    private readonly HashSet<GamepadButton> _padButtons = new();
    private readonly Dictionary<GamepadAxis, float> _padAxes = new();
    private double _now;
    private bool _started;

    public HeadlessBackend(int width = 1280, int height = 720, float frameTime = 1f / 60f)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        FrameTime = frameTime;
    }

    public bool IsHeadless => true;

    /// <summary>
    /// Whether the 3D view is gathered each frame (so tests can read what would be drawn). A run
    /// that only plays turns it off: nothing looks at the meshes, and gathering them is most of
    /// a headless frame.
    /// </summary>
    public bool DrawsWorld { get; set; } = true;

    /// <summary>Whether the frame lists unmoving meshes as static blocks, as the window does (off by default: tests read every draw).</summary>
    public bool DrawsStaticBlocks { get; set; }
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public bool CloseRequested { get; set; }

    /// <summary>Seconds the clock moves per frame.</summary>
    public float FrameTime { get; set; }

    /// <summary>Extra real seconds added before the next frame (a test "advancing real time").</summary>
    public double PendingRealTime { get; set; }

    public double Now => _now;

    public Vector2 PointerPosition { get; set; }

    public int FramesRendered { get; private set; }
    public int LastMeshCount { get; private set; }
    public int LastUiCount { get; private set; }
    public int LastParticleCount { get; private set; }

    public IAudioDevice Audio { get; } = new SilentAudioDevice();

    public void PressKey(Key key) => _keys.Add(key);
    public void ReleaseKey(Key key) => _keys.Remove(key);
    public void SetPointerButton(int button, bool held) => _buttons[button] = held;

    /// <summary>A key pressed and released again before the next poll (a tap shorter than a frame).</summary>
    public void TapKey(Key key) => _keyTaps.Add(key);

    /// <summary>A pointer button pressed and released again before the next poll (a click shorter than a frame).</summary>
    public void TapPointerButton(int button) => _buttonTaps[button] = true;

    /// <summary>A gamepad is plugged in; its buttons and axes are whatever the caller sets.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>Gamepad rumbles asked for, in order (seconds, strength).</summary>
    public List<(float seconds, float strength)> Rumbles { get; } = new();

    public bool RumbleGamepad(float seconds, float strength)
    {
        if (!GamepadConnected) return false;
        Rumbles.Add((seconds, strength));
        return true;
    }

    public void SetGamepadButton(GamepadButton button, bool held)
    {
        if (held) _padButtons.Add(button);
        else _padButtons.Remove(button);
    }

    public void SetGamepadAxis(GamepadAxis axis, float value) => _padAxes[axis] = value;

    public void PollInput(InputState input)
    {
        // The first frame starts at time 0; each later frame one frame time on.
        if (_started) _now += FrameTime + PendingRealTime;
        _started = true;
        PendingRealTime = 0;
        foreach (var key in AllKeys) input.SetKey(key, _keys.Contains(key));
        foreach (var key in _keyTaps) input.NoteKeyPress(key);
        _keyTaps.Clear();
        for (var b = 0; b < 3; b++)
        {
            input.SetPointerButton(b, _buttons[b]);
            if (_buttonTaps[b]) input.NotePointerPress(b);
            _buttonTaps[b] = false;
        }
        input.PointerPosition = PointerPosition;
        input.GamepadConnected = GamepadConnected;
        foreach (var b in PadButtons) input.SetGamepadButton(b, GamepadConnected && _padButtons.Contains(b));
        foreach (var a in PadAxes) input.SetGamepadAxis(a, GamepadConnected ? _padAxes.GetValueOrDefault(a) : 0f);
    }

    public void Render(RenderFrame frame)
    {
        FramesRendered++;
        LastMeshCount = frame.Meshes.Count;
        LastUiCount = frame.Ui.Count;
        LastParticleCount = frame.Particles.Count;
    }

    public void WaitForNextFrame(int targetFps) { }

    public void SetWindowSize(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public bool SaveScreenshot(string path) => false;

    public void Dispose() { }
}
