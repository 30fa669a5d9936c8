namespace Convoy.Engine.Input;

/// <summary>Gamepad buttons, named by the common layout (A bottom, B right; Start on the right of the centre).</summary>
public enum GamepadButton
{
    A, B, X, Y,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftBumper, RightBumper,
    Back, Start,
}
