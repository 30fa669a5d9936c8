using Convoy.Engine.Core;

namespace Convoy.Engine.UI;

/// <summary>Fades and locks a whole piece of UI: everything on this object and below it.</summary>
public sealed class CanvasGroup : Behaviour
{
    /// <summary>Multiplies the alpha of everything below (nested groups multiply). At 0 nothing below takes the pointer.</summary>
    public float Alpha = 1f;

    /// <summary>When false, buttons, toggles and sliders below do not respond (and show their disabled look).</summary>
    public bool Interactable = true;

    /// <summary>When false, the pointer passes through everything below to what lies underneath.</summary>
    public bool BlocksRaycasts = true;
}
