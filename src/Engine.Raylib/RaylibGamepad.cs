/*
 * Copies the state of one gamepad into the engine's input state, translating raylib's buttons and
 * axes through two fixed tables of pairs. Poll walks both tables on each call and writes a value
 * for each entry, connected or not, so nothing from an earlier call lingers in those entries.
 * Trigger rescales the two trigger axes on the way.
 */
using Convoy.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>Reads the first gamepad into the input state each frame.</summary>
internal static class RaylibGamepad
{
    // The first gamepad: raylib maps known pads to one layout (A bottom, B right); triggers run -1 to 1.
    public static void Poll(InputState input)
    {
        const int pad = 0;
        var connected = RL.IsGamepadAvailable(pad);
        input.GamepadConnected = connected;
        // With no pad connected this writes false, so a button held while the pad is unplugged
        // reads as released.
        foreach (var (button, raylib) in PadButtons)
            input.SetGamepadButton(button, connected && RL.IsGamepadButtonDown(pad, raylib));
        foreach (var (axis, raylib) in PadAxes)
        {
            var raw = connected ? RL.GetGamepadAxisMovement(pad, raylib) : 0f;
            // Sticks pass through unscaled, with no dead zone; triggers become 0 to 1, so a raw
            // 0.5 gives 0.75. The 0 used for a missing pad stays 0 rather than becoming half
            // pulled.
            input.SetGamepadAxis(axis, axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? Trigger(raw) : raw);
        }
    }

    private static readonly (GamepadAxis, Raylib_cs.GamepadAxis)[] PadAxes =
    {
        (GamepadAxis.LeftX, Raylib_cs.GamepadAxis.LeftX), (GamepadAxis.LeftY, Raylib_cs.GamepadAxis.LeftY),
        (GamepadAxis.RightX, Raylib_cs.GamepadAxis.RightX), (GamepadAxis.RightY, Raylib_cs.GamepadAxis.RightY),
        (GamepadAxis.LeftTrigger, Raylib_cs.GamepadAxis.LeftTrigger), (GamepadAxis.RightTrigger, Raylib_cs.GamepadAxis.RightTrigger),
    };

    // A released trigger reads -1, a pulled one 1 (0 before the pad reports anything).
    private static float Trigger(float raw) => raw == 0f ? 0f : (raw + 1f) * 0.5f;

    /// <summary>
    /// Raylib's LeftTrigger1 and RightTrigger1 are the bumpers; the analogue triggers go through
    /// PadAxes instead.
    /// </summary>
    private static readonly (GamepadButton, Raylib_cs.GamepadButton)[] PadButtons =
    {
        (GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
    };
}
