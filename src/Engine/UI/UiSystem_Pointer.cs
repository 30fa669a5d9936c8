using System.Collections.Concurrent;
using System.Reflection;
using Convoy.Engine.Core;

namespace Convoy.Engine.UI;

/// <summary>
/// Pointer events. On a press the top-most raycast target under the pointer is found; the event
/// goes to the first object, from the target up through its ancestors, that handles pointer events
/// (a behaviour overriding OnPointerDown or OnPointerUp, or a button, toggle or slider), and to
/// every such behaviour on it. The release goes to the same object wherever the pointer is. A
/// control clicks when the release is over the same control and it is still interactable.
/// </summary>
public sealed partial class UiSystem
{
    private static readonly ConcurrentDictionary<Type, bool> HandlesPointer = new();

    private readonly PointerEvent _event = new();
    private Selectable? _hovered;
    private Selectable? _pressedControl;
    private SceneObject? _pressedObject;
    private SceneObject? _pressedTarget;

    /// <summary>The pointer is over an element that takes pointer events (on-screen controls and "tap anywhere" check it).</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The primary button is held and the press began over the UI.</summary>
    public bool PointerPressedOnUi { get; private set; }

    /// <summary>While true (a full-screen overlay of the platform is up) no canvas takes the pointer, and PointerOverUi reads true.</summary>
    public bool InputBlocked { get; set; }

    /// <summary>Step 5: pointer down/up over UI elements, button clicks, slider drags.</summary>
    internal void ProcessPointer()
    {
        var input = _context.Input;
        var point = input.PointerPosition;
        var hit = HitTest(point);
        PointerOverUi = InputBlocked || hit is not null;
        _hovered = hit is null ? null : ControlOf(hit);

        // A second quick click: the first one's release fell between the two polls.
        if (input.GetPointerPressedAgain(0)) Release(point);
        if (input.GetPointerDown(0))
        {
            ClearPointer();
            PointerPressedOnUi = PointerOverUi;
            if (hit is not null)
            {
                _pressedTarget = hit;
                _pressedObject = HandlerOf(hit);
                _pressedControl = _hovered;
                Send(_pressedObject, down: true, point);
                if (_pressedControl is { IsInteractable: true } control) Act(control, ControlAction.Press, point);
            }
        }
        else if (input.GetPointer(0) && _pressedControl is { IsInteractable: true } dragged)
        {
            Act(dragged, ControlAction.Drag, point);
        }

        if (input.GetPointerUp(0)) Release(point);
    }

    private void Release(System.Numerics.Vector2 point)
    {
        var obj = _pressedObject;
        var control = _pressedControl;
        ClearPointer();
        Send(obj, down: false, point);
        if (control is not null && control == ControlOf(HitTest(point)) && control.IsInteractable)
            Act(control, ControlAction.Click, point);
    }

    private void ClearPointer()
    {
        _pressedObject = null;
        _pressedControl = null;
        _pressedTarget = null;
        PointerPressedOnUi = false;
    }

    private void Send(SceneObject? obj, bool down, System.Numerics.Vector2 point)
    {
        if (obj is null || obj.IsDestroyed) return;
        _event.Position = point;
        _event.Button = 0;
        _event.Target = _pressedTarget ?? obj;
        _event.Handler = obj;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { Running: true } b || !Handles(b)) continue;
            try
            {
                if (down) b.OnPointerDown(_event);
                else b.OnPointerUp(_event);
            }
            catch (Exception e)
            {
                _context.ReportError(e, $"{b.GetType().Name}.OnPointer{(down ? "Down" : "Up")} on '{obj.Path}'");
            }
        }
    }

    private enum ControlAction { Press, Drag, Click }

    private void Act(Selectable control, ControlAction action, System.Numerics.Vector2 point)
    {
        try
        {
            switch (action)
            {
                case ControlAction.Press: control.Press(point); break;
                case ControlAction.Drag: control.Drag(point); break;
                default: control.Click(); break;
            }
        }
        catch (Exception e) { _context.ReportError(e, $"{control.GetType().Name} on '{control.Owner.Path}'"); }
    }

    /// <summary>The first object from the hit upwards that handles pointer events.</summary>
    private static SceneObject HandlerOf(SceneObject hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Behaviour { Running: true } b && (b is Selectable || Handles(b))) return o;
        }
        return hit;
    }

    /// <summary>The control that a hit on this element presses: on it or its nearest ancestor.</summary>
    private static Selectable? ControlOf(SceneObject? hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
            if (o.GetComponent<Selectable>() is { Running: true } control) return control;
        return null;
    }

    private static bool Handles(Behaviour b) => HandlesPointer.GetOrAdd(b.GetType(), static t =>
        Overrides(t, nameof(Behaviour.OnPointerDown)) || Overrides(t, nameof(Behaviour.OnPointerUp)));

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m is not null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
