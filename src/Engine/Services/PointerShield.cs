using Convoy.Engine.Core;

namespace Convoy.Engine.Services;

/// <summary>
/// Keeps pointer presses away from everything under a full-screen overlay: the canvases are told
/// through <see cref="UI.UiSystem.InputBlocked"/>, and the buttons are cleared right after input is
/// polled, so the on-screen pedals and game code reading the pointer do not see them either. A
/// press that was down while the overlay showed stays hidden until it is released, so closing the
/// overlay never turns the same press into a click on whatever lies beneath.
/// </summary>
internal sealed class PointerShield
{
    private bool _pressHidden;
    private bool _blockingUi;

    /// <summary>Call in step 2 of the frame, after the overlay has read the pointer for itself.</summary>
    public void Apply(GameContext context, bool overlayShowing)
    {
        if (overlayShowing != _blockingUi)
        {
            _blockingUi = overlayShowing;
            // On the way out the other overlay may still be up.
            context.Ui.InputBlocked = overlayShowing || Overlays.BlockPointer(context);
        }
        var input = context.Input;
        var held = input.GetPointer(0) || input.GetPointer(1) || input.GetPointer(2);
        if (overlayShowing) _pressHidden = held;
        else if (!held) _pressHidden = false;
        if (!overlayShowing && !_pressHidden) return;
        for (var button = 0; button < 3; button++) input.ClearPointerButton(button);
        input.Wheel = 0;
    }
}
