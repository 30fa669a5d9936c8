using System.Numerics;

namespace Convoy.Engine.Input;

/// <summary>
/// Keys and pointer for the current frame. The backend fills "held" state each frame and reports
/// every press it saw since the last frame (<see cref="NoteKeyPress"/>): a press is latched, so a
/// tap whose press and release both fall between two polls still reads as held and pressed for
/// one frame, and a key released and pressed again between two polls is pressed again. The
/// released edges are worked out by comparing with the previous frame.
/// </summary>
public sealed class InputState
{
    private const int KeySlots = 512;
    private readonly bool[] _held = new bool[KeySlots];
    private readonly bool[] _wasHeld = new bool[KeySlots];
    private readonly bool[] _pressed = new bool[KeySlots];
    private readonly bool[] _pointerHeld = new bool[3];
    private readonly bool[] _pointerWasHeld = new bool[3];
    private readonly bool[] _pointerPressed = new bool[3];
    private const int PadButtons = 12, PadAxes = 6;
    private readonly bool[] _padHeld = new bool[PadButtons];
    private readonly bool[] _padWasHeld = new bool[PadButtons];
    private readonly float[] _padAxes = new float[PadAxes];

    /// <summary>Sticks closer to centre than this read as 0 (worn sticks rest slightly off centre).</summary>
    public const float StickDeadZone = 0.18f;

    /// <summary>A gamepad is connected (the first one is read).</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>Pointer position in screen pixels, origin top-left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Mouse wheel movement this frame.</summary>
    public float Wheel { get; set; }

    /// <summary>Called by the game loop before the backend writes this frame's state.</summary>
    public void BeginFrame()
    {
        // What the last frame read as held, latched presses included.
        for (var i = 0; i < KeySlots; i++) _wasHeld[i] = _held[i] || _pressed[i];
        for (var b = 0; b < 3; b++) _pointerWasHeld[b] = _pointerHeld[b] || _pointerPressed[b];
        Array.Clear(_pressed);
        Array.Clear(_pointerPressed);
        Array.Copy(_padHeld, _padWasHeld, PadButtons);
        Wheel = 0;
    }

    public void SetKey(Key key, bool held)
    {
        var i = (int)key;
        if (i is > 0 and < KeySlots) _held[i] = held;
    }

    /// <summary>The device saw this key go down since the last frame (whether or not it is still down).</summary>
    public void NoteKeyPress(Key key)
    {
        var i = (int)key;
        if (i is > 0 and < KeySlots) _pressed[i] = true;
    }

    public void SetPointerButton(int button, bool held)
    {
        if (button is >= 0 and < 3) _pointerHeld[button] = held;
    }

    /// <summary>The device saw this pointer button go down since the last frame (whether or not it is still down).</summary>
    public void NotePointerPress(int button)
    {
        if (button is >= 0 and < 3) _pointerPressed[button] = true;
    }

    /// <summary>Taking a pointer press away for this frame (an overlay took it): neither held nor latched.</summary>
    public void ClearPointerButton(int button)
    {
        if (button is < 0 or >= 3) return;
        _pointerHeld[button] = false;
        _pointerPressed[button] = false;
    }

    public bool GetKey(Key key) => Slot(key) is var i && i > 0 && (_held[i] || _pressed[i]);
    public bool GetKeyDown(Key key) => Slot(key) is var i && i > 0 && (_pressed[i] || _held[i] && !_wasHeld[i]);
    public bool GetKeyUp(Key key) => Slot(key) is var i && i > 0 && !_held[i] && !_pressed[i] && _wasHeld[i];

    public bool GetPointer(int button) => button is >= 0 and < 3 && (_pointerHeld[button] || _pointerPressed[button]);
    public bool GetPointerDown(int button) => button is >= 0 and < 3 && (_pointerPressed[button] || _pointerHeld[button] && !_pointerWasHeld[button]);
    /// <summary>Pressed this frame while it read as held in the last one: it was let go in between (a quick second click).</summary>
    public bool GetPointerPressedAgain(int button) => button is >= 0 and < 3 && _pointerPressed[button] && _pointerWasHeld[button];

    public bool GetPointerUp(int button) => button is >= 0 and < 3 && !_pointerHeld[button] && !_pointerPressed[button] && _pointerWasHeld[button];

    public void SetGamepadButton(GamepadButton button, bool held)
    {
        if ((int)button is >= 0 and < PadButtons) _padHeld[(int)button] = held;
    }

    /// <summary>Sets an axis as the device reports it; triggers may come as -1 (released) to 1 and are mapped to 0 to 1 by the backend.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        if ((int)axis is >= 0 and < PadAxes) _padAxes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    public bool GetGamepadButton(GamepadButton b) => (int)b is >= 0 and < PadButtons && _padHeld[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => (int)b is >= 0 and < PadButtons && _padHeld[(int)b] && !_padWasHeld[(int)b];

    /// <summary>An axis with the stick dead zone applied (the rest of the travel rescaled to reach 1).</summary>
    public float GetGamepadAxis(GamepadAxis axis)
    {
        if ((int)axis is < 0 or >= PadAxes) return 0f;
        var v = _padAxes[(int)axis];
        if (axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger) return Math.Clamp(v, 0f, 1f);
        var a = MathF.Abs(v);
        return a < StickDeadZone ? 0f : MathF.Sign(v) * (a - StickDeadZone) / (1f - StickDeadZone);
    }

    /// <summary>"Back" this frame: Escape or the gamepad's B.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape) || GetGamepadButtonDown(GamepadButton.B);

    /// <summary>"Pause" this frame: Escape, P or the gamepad's Start.</summary>
    public bool PausePressed => GetKeyDown(Key.Escape) || GetKeyDown(Key.P) || GetGamepadButtonDown(GamepadButton.Start);

    /// <summary>Releases everything (window lost focus, scene change in tests).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_held);
        Array.Clear(_pressed);
        Array.Clear(_pointerHeld);
        Array.Clear(_pointerPressed);
        Array.Clear(_padHeld);
        Array.Clear(_padAxes);
    }

    /// <summary>
    /// Hands what the device wrote in this frame's poll (held and latched keys and buttons, the
    /// pointer, the wheel, the gamepad) to another state whose own frame has begun, as if the
    /// device had written it there: a window that polls on one thread and plays on another.
    /// </summary>
    public void CopyPolledTo(InputState target)
    {
        Array.Copy(_held, target._held, KeySlots);
        Array.Copy(_pressed, target._pressed, KeySlots);
        Array.Copy(_pointerHeld, target._pointerHeld, 3);
        Array.Copy(_pointerPressed, target._pointerPressed, 3);
        Array.Copy(_padHeld, target._padHeld, PadButtons);
        Array.Copy(_padAxes, target._padAxes, PadAxes);
        target.GamepadConnected = GamepadConnected;
        target.PointerPosition = PointerPosition;
        target.Wheel = Wheel;
    }

    private static int Slot(Key key) => (int)key is > 0 and < KeySlots ? (int)key : 0;
}
