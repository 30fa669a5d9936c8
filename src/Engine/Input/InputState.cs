using System.Numerics;

namespace Convoy.Engine.Input;

/// <summary>
/// Keys and pointer for the current frame. The backend fills "held" state each frame; the
/// pressed/released edges are worked out here by comparing with the previous frame.
/// </summary>
public sealed class InputState
{
    private const int KeySlots = 512;
    private readonly bool[] _held = new bool[KeySlots];
    private readonly bool[] _wasHeld = new bool[KeySlots];
    private readonly bool[] _pointerHeld = new bool[3];
    private readonly bool[] _pointerWasHeld = new bool[3];

    /// <summary>Pointer position in screen pixels, origin top-left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Mouse wheel movement this frame.</summary>
    public float Wheel { get; set; }

    /// <summary>Called by the game loop before the backend writes this frame's state.</summary>
    public void BeginFrame()
    {
        Array.Copy(_held, _wasHeld, KeySlots);
        Array.Copy(_pointerHeld, _pointerWasHeld, 3);
        Wheel = 0;
    }

    public void SetKey(Key key, bool held)
    {
        var i = (int)key;
        if (i is > 0 and < KeySlots) _held[i] = held;
    }

    public void SetPointerButton(int button, bool held)
    {
        if (button is >= 0 and < 3) _pointerHeld[button] = held;
    }

    public bool GetKey(Key key) => Slot(key) is var i && i > 0 && _held[i];
    public bool GetKeyDown(Key key) => Slot(key) is var i && i > 0 && _held[i] && !_wasHeld[i];
    public bool GetKeyUp(Key key) => Slot(key) is var i && i > 0 && !_held[i] && _wasHeld[i];

    public bool GetPointer(int button) => button is >= 0 and < 3 && _pointerHeld[button];
    public bool GetPointerDown(int button) => button is >= 0 and < 3 && _pointerHeld[button] && !_pointerWasHeld[button];
    public bool GetPointerUp(int button) => button is >= 0 and < 3 && !_pointerHeld[button] && _pointerWasHeld[button];

    /// <summary>Releases everything (window lost focus, scene change in tests).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_held);
        Array.Clear(_pointerHeld);
    }

    private static int Slot(Key key) => (int)key is > 0 and < KeySlots ? (int)key : 0;
}
