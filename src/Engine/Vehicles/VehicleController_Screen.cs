using System.Numerics;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;

namespace Convoy.Engine.Vehicles;

// The on-screen driving controls: pedals on the right, the steering control on the left.
public sealed partial class VehicleController
{
    private static readonly Color PadColor = new(0.08f, 0.1f, 0.08f, 0.55f);
    private static readonly Color PadPressed = new(0.95f, 0.75f, 0.2f, 0.8f);
    private static readonly Color Mark = new(1f, 1f, 1f, 0.9f);
    private static readonly Color GasColor = new(0.25f, 0.6f, 0.25f, 0.7f);
    private static readonly Color BrakeColor = new(0.7f, 0.2f, 0.15f, 0.7f);

    private float _wheelAngle;      // degrees, the wheel's turn as drawn
    private float _wheelGrabAngle;  // pointer angle at the grab
    private float _wheelStartAngle; // wheel angle at the grab
    private bool _wheelHeld;

    /// <summary>The largest turn of the on-screen wheel, degrees either way.</summary>
    private const float WheelLock = 135f;

    /// <summary>
    /// How far the drawn controls and speedometer sit below their place, as a share of the drop that
    /// hides them under the bottom edge: 0 in place, 1 out of sight. A HUD eases it to 0 to slide
    /// them in; touches always count at the controls' own place.
    /// </summary>
    public float OnScreenDrop;

    private readonly struct Layout
    {
        public readonly float Scale, Width, Height, Bottom;
        public Layout(float width, float height, float drop = 0f)
        {
            Width = width; Height = height;
            Scale = Math.Min(width / 1280f, height / 720f);
            Bottom = height + Math.Clamp(drop, 0f, 1f) * 300f * Scale;
        }
        public ScreenBox Gas => Box(Width - 150 * Scale, Bottom - 230 * Scale, 110, 200);
        public ScreenBox BrakePedal => Box(Width - 290 * Scale, Bottom - 170 * Scale, 120, 140);
        public ScreenBox LeftButton => Box(40 * Scale, Bottom - 170 * Scale, 130, 130);
        public ScreenBox RightButton => Box(190 * Scale, Bottom - 170 * Scale, 130, 130);
        public Vector2 WheelCentre => new(170 * Scale, Bottom - 160 * Scale);
        public float WheelRadius => 120 * Scale;
        private ScreenBox Box(float x, float y, float w, float h) => new(x, y, w * Scale, h * Scale);
    }

    private readonly record struct ScreenBox(float X, float Y, float W, float H)
    {
        public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
    }

    private Layout CurrentLayout => new(Math.Max(1, Application.ScreenWidth), Math.Max(1, Application.ScreenHeight));

    /// <summary>
    /// Whether the pointer holds the on-screen controls (not a press that began on a button).
    /// The physics steps run before the frame's pointer pass, so a press begun this frame is
    /// tested against the buttons here.
    /// </summary>
    private bool PointerOnControls()
    {
        var input = Input;
        var ui = Context.Ui;
        if (!ShowOnScreenControls || !input.GetPointer(0) || ui.InputBlocked) return false;
        return input.GetPointerDown(0) ? ui.HitTest(input.PointerPosition) is null : !ui.PointerPressedOnUi;
    }

    /// <summary>The pedals as the pointer holds them now, read at each physics step as the keys are.</summary>
    private (float Throttle, float Brake) ReadPedals()
    {
        if (!PointerOnControls()) return (0f, 0f);
        var layout = CurrentLayout;
        var p = Input.PointerPosition;
        return (layout.Gas.Contains(p) ? 1f : 0f, layout.BrakePedal.Contains(p) ? 1f : 0f);
    }

    private void ReadOnScreenControls()
    {
        _screenSteering = false;
        var input = Input;
        var held = PointerOnControls();
        var layout = CurrentLayout;
        var p = input.PointerPosition;
        (_screenThrottle, _screenBrake) = ReadPedals();

        if (SteeringWheelMode && WheelShown)
            ReadWheel(held, p, layout);
        else
        {
            _wheelHeld = false;
            _wheelAngle = 0f;
        }

        if (!ShowOnScreenControls) return;
        if (TiltMode && !SteeringWheelMode)
        {
            // On the desktop the pointer's place across the window is the tilt.
            if (p.X >= 0 && p.X <= layout.Width && p.Y >= 0 && p.Y <= layout.Height)
            {
                _screenSteer = Math.Clamp((p.X / layout.Width - 0.5f) * 2.5f, -1f, 1f);
                if (MathF.Abs(_screenSteer) < 0.08f) _screenSteer = 0f;
                _screenSteering = true;
            }
        }
        else if (ButtonsMode && held)
        {
            if (layout.LeftButton.Contains(p)) { _screenSteer = -1f; _screenSteering = true; }
            else if (layout.RightButton.Contains(p)) { _screenSteer = 1f; _screenSteering = true; }
        }
    }

    private void ReadWheel(bool held, Vector2 p, Layout layout)
    {
        var centre = layout.WheelCentre;
        var offset = p - centre;
        var pointerAngle = MathF.Atan2(offset.X, -offset.Y) * 180f / MathF.PI;
        if (held && !_wheelHeld && offset.Length() <= layout.WheelRadius * 1.1f)
        {
            _wheelHeld = true;
            _wheelGrabAngle = pointerAngle;
            _wheelStartAngle = _wheelAngle;
        }
        if (!held) _wheelHeld = false;

        if (_wheelHeld)
        {
            var delta = pointerAngle - _wheelGrabAngle;
            if (delta > 180) delta -= 360;
            if (delta < -180) delta += 360;
            _wheelAngle = Math.Clamp(_wheelStartAngle + delta, -WheelLock, WheelLock);
        }
        else
        {
            // Let go, the wheel centres itself.
            var back = 360f * Time.UnscaledDeltaTime;
            _wheelAngle = _wheelAngle > 0 ? Math.Max(0, _wheelAngle - back) : Math.Min(0, _wheelAngle + back);
        }
        _screenSteer = _wheelAngle / WheelLock;
        _screenSteering = true;
    }

    /// <summary>Speed in km/h as the speedometer shows it (whole numbers, never negative).</summary>
    public int SpeedKmh => (int)MathF.Round(MathF.Abs(ForwardSpeed) * 3.6f);

    protected internal override void OnImmediateGui(ImmediateGui gui)
    {
        // Paused (or stopped behind an outcome card): nothing to drive, nothing drawn over the card.
        if (Time.Scale < 0.01f) return;
        var layout = new Layout(Math.Max(1, gui.ScreenWidth), Math.Max(1, gui.ScreenHeight), OnScreenDrop);
        var s = layout.Scale;
        if (ShowSpeedometer) DrawSpeedometer(gui, layout);
        if (!ShowOnScreenControls) return;

        Pedal(gui, layout.Gas, _screenThrottle > 0 || Throttle > 0, GasColor, "GAS", s);
        Pedal(gui, layout.BrakePedal, Brake > 0 || _screenBrake > 0, BrakeColor, "BRAKE", s);

        if (SteeringWheelMode)
        {
            if (WheelShown) DrawWheel(gui, layout);
        }
        else if (TiltMode)
        {
            var c = layout.WheelCentre;
            gui.Rect(c.X - 130 * s, c.Y - 30 * s, 260 * s, 60 * s, PadColor, 30 * s);
            gui.Label(c.X - 130 * s, c.Y - 30 * s, 260 * s, 60 * s, Steer switch { < -0.05f => "< TILT", > 0.05f => "TILT >", _ => "TILT" },
                24 * s, Mark, TextAlign.MiddleCenter, bold: true);
        }
        else
        {
            Pedal(gui, layout.LeftButton, Steer < -0.05f, PadColor, "<", s);
            Pedal(gui, layout.RightButton, Steer > 0.05f, PadColor, ">", s);
        }
    }

    // Bottom centre, between the steering control and the pedals: the speed and a bar of it.
    private void DrawSpeedometer(ImmediateGui gui, Layout layout)
    {
        var s = layout.Scale;
        float w = 190 * s, h = 78 * s;
        var x = layout.Width / 2f - w / 2f;
        var y = layout.Bottom - h - 18 * s;
        gui.Rect(x, y, w, h, new Color(0.05f, 0.07f, 0.05f, 0.72f), 16 * s);
        gui.Label(x + 12 * s, y + 4 * s, w * 0.58f, h - 22 * s, SpeedKmh.ToString(System.Globalization.CultureInfo.InvariantCulture), 44 * s, Mark, TextAlign.MiddleRight, bold: true);
        gui.Label(x + w * 0.62f + 6 * s, y + 4 * s, w * 0.38f - 12 * s, h - 22 * s, ForwardSpeed < -0.3f ? "km/h R" : "km/h", 18 * s, new Color(0.8f, 0.85f, 0.75f, 0.95f), TextAlign.MiddleLeft, bold: true);
        var fill = Math.Clamp(MathF.Abs(ForwardSpeed) / Math.Max(1f, TopSpeed), 0f, 1f);
        float bx = x + 14 * s, by = y + h - 16 * s, bw = w - 28 * s, bh = 7 * s;
        gui.Rect(bx, by, bw, bh, new Color(1f, 1f, 1f, 0.18f), bh / 2);
        if (fill > 0.01f) gui.Rect(bx, by, bw * fill, bh, fill > 0.9f ? PadPressed : new Color(0.45f, 0.8f, 0.35f, 0.95f), bh / 2);
    }

    private static void Pedal(ImmediateGui gui, ScreenBox box, bool pressed, Color colour, string label, float s)
    {
        gui.Rect(box.X, box.Y, box.W, box.H, pressed ? PadPressed : colour, 18 * s);
        gui.Rect(box.X + 8 * s, box.Y + 8 * s, box.W - 16 * s, box.H - 16 * s, new Color(0, 0, 0, 0.25f), 12 * s);
        gui.Label(box.X, box.Y, box.W, box.H, label, (label.Length == 1 ? 56 : 26) * s, Mark, TextAlign.MiddleCenter, bold: true);
    }

    private void DrawWheel(ImmediateGui gui, Layout layout)
    {
        var c = layout.WheelCentre;
        var r = layout.WheelRadius;
        gui.Rect(c.X - r, c.Y - r, r * 2, r * 2, new Color(0.1f, 0.1f, 0.1f, 0.7f), r);
        gui.Rect(c.X - r * 0.78f, c.Y - r * 0.78f, r * 1.56f, r * 1.56f, new Color(0.3f, 0.3f, 0.3f, 0.35f), r);
        gui.Rect(c.X - r * 0.28f, c.Y - r * 0.28f, r * 0.56f, r * 0.56f, new Color(0.15f, 0.15f, 0.15f, 0.9f), r);
        // The top mark turns with the wheel so the player sees how far it is turned.
        var a = _wheelAngle * MathF.PI / 180f;
        for (var i = 0; i < 3; i++)
        {
            var angle = a + i * MathF.PI * 2f / 3f;
            var dot = new Vector2(c.X + MathF.Sin(angle) * r * 0.89f, c.Y - MathF.Cos(angle) * r * 0.89f);
            var size = i == 0 ? r * 0.2f : r * 0.12f;
            gui.Rect(dot.X - size / 2, dot.Y - size / 2, size, size, i == 0 ? PadPressed : Mark, size);
        }
    }
}
