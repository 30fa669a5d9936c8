using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.UI;

/// <summary>
/// The part buttons, toggles and sliders share: an interactable switch and the tints of their
/// target graphic. Tints multiply the graphic's own colour at draw time, so code may change
/// <see cref="Graphic.Color"/> freely. The control gets the pointer when an element on its object
/// or below it is hit (a button's label or icon child counts as the button).
/// </summary>
public abstract class Selectable : Behaviour
{
    /// <summary>When false the control ignores the pointer and shows <see cref="DisabledColor"/>.</summary>
    public bool Interactable = true;

    /// <summary>The image tinted by state; when not set, the control's own default (see each control).</summary>
    public Image? TargetGraphic;

    public Color NormalColor = Color.White;

    /// <summary>Tint while the pointer is over the control.</summary>
    public Color HighlightedColor = new(0.9f, 0.9f, 0.9f, 1f);

    /// <summary>Tint while the control is held down with the pointer over it.</summary>
    public Color PressedColor = new(0.72f, 0.72f, 0.72f, 1f);

    /// <summary>Tint of a control that is not interactable (its own or through a canvas group).</summary>
    public Color DisabledColor = new(0.55f, 0.55f, 0.55f, 0.7f);

    /// <summary>The look worked out in the last drawn frame.</summary>
    public SelectionState State { get; internal set; }

    /// <summary>Shown, enabled, interactable and not locked by a canvas group above it: a press would act.</summary>
    public bool IsInteractable => IsActiveAndEnabled && Interactable && UiSystem.GroupsAllowInteraction(Owner);

    /// <summary>The graphic the state tints apply to.</summary>
    internal Image? ResolvedGraphic => TargetGraphic ?? DefaultGraphic;

    private protected virtual Image? DefaultGraphic => GetComponent<Image>();

    /// <summary>
    /// Whether being non-interactable also dims and greys everything below the control (label,
    /// icons), so a locked button reads as locked. Sliders only tint their handle.
    /// </summary>
    internal virtual bool DimsChildrenWhenDisabled => true;

    /// <summary>A press and release over the control while it is interactable.</summary>
    internal virtual void Click() { }

    /// <summary>The pointer went down on the control (interactable); screen pixels.</summary>
    internal virtual void Press(Vector2 point) { }

    /// <summary>The pointer moved while held after pressing the control; screen pixels.</summary>
    internal virtual void Drag(Vector2 point) { }

    /// <summary>Brings the control's visuals in line with its value before a frame is drawn.</summary>
    internal virtual void SyncVisuals() { }

    internal Color TintFor(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    protected internal override void OnEnable()
    {
        Context.Ui.Register(this);
        OnControlEnabled();
    }

    protected internal override void OnDisable()
    {
        Context.Ui.Unregister(this);
        if (ResolvedGraphic is { } g) g.StateTint = Color.White;
    }

    private protected virtual void OnControlEnabled() { }

    /// <summary>True once the scene is running and this control has been created, so value changes notify.</summary>
    private protected bool Live => Created && !IsDestroyed && Owner.Scene is { IsLive: true };
}
