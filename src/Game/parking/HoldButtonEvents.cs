using Convoy.Engine.Core;
using Convoy.Engine.UI;

namespace Convoy.Game.Parking;

/// <summary>A control held down: calls its press bindings when the pointer goes down on it and its release bindings when it comes up.</summary>
public sealed class HoldButtonEvents : Behaviour
{
    public EventList OnPress = new();
    public EventList OnRelease = new();

    protected override void OnPointerDown(PointerEvent e) => OnPress.Invoke(Context);

    protected override void OnPointerUp(PointerEvent e) => OnRelease.Invoke(Context);
}
