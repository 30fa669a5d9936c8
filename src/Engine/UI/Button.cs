using Convoy.Engine.Core;

namespace Convoy.Engine.UI;

/// <summary>
/// A pressable button. A click is a pointer press and release over the same button while it is
/// shown and interactable. The target graphic defaults to the Image on the button's object.
/// </summary>
public sealed class Button : Selectable
{
    /// <summary>What a click calls, in order (bindings from the scene, listeners added by code).</summary>
    public EventList OnClick = new();

    internal override void Click() => OnClick.Invoke(Context);
}
