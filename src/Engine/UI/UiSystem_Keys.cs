using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Input;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.UI;

/// <summary>
/// The keyboard and the gamepad in the menus. Back (Escape, the gamepad's B) presses the top-most
/// shown button named "Back", "Close", "Later" or "No", unless a component took the key this frame
/// (<see cref="ConsumeBack"/>). The arrow keys, the d-pad or the left stick move a visible focus
/// from button to button in the direction pressed; Enter or the gamepad's A presses the focused
/// button. While a vehicle is being driven the arrows steer it instead. In a scene where a vehicle is
/// played (driven, held at a loading zone, waiting for the start) the arrows belong to it: the focus
/// only moves over a card that covers the play (pause, outcome), never onto the driving HUD.
/// </summary>
public sealed partial class UiSystem
{
    private static readonly string[] BackNames = { "Back", "Close", "Later", "No" };
    private static readonly Color FocusColor = new(1f, 0.85f, 0.3f, 1f);

    private int _backConsumedFrame = -1;
    private int _drivingFrame = -10;
    private Button? _focused;
    private Vector2 _lastStick;
    private readonly List<Button> _candidates = new();
    private readonly List<Component> _arrowOwners = new();

    /// <summary>The button the keyboard or gamepad focus is on (null when none).</summary>
    public Button? Focused => _focused is { IsInteractable: true } f && f.Owner.ActiveInHierarchy ? f : null;

    /// <summary>A component handled Back this frame: the menus' own back handling leaves it alone.</summary>
    public void ConsumeBack() => _backConsumedFrame = _context.Time.FrameCount;

    /// <summary>A vehicle takes the arrows and the stick this frame (called by it while it is driven).</summary>
    public void MarkDriving() => _drivingFrame = _context.Time.FrameCount;

    /// <summary>
    /// A vehicle is played in this scene for as long as <paramref name="owner"/> is on an active
    /// object: the arrows then move the focus only over cards that cover the play.
    /// </summary>
    public void AddArrowOwner(Component owner)
    {
        if (!_arrowOwners.Contains(owner)) _arrowOwners.Add(owner);
    }

    public void RemoveArrowOwner(Component owner) => _arrowOwners.Remove(owner);

    /// <summary>True while a vehicle is played in the current scene (see <see cref="AddArrowOwner"/>).</summary>
    public bool ArrowsOwnedByPlay
    {
        get
        {
            for (var i = _arrowOwners.Count - 1; i >= 0; i--)
            {
                var owner = _arrowOwners[i];
                if (owner.IsDestroyed || owner.Owner.Scene is not { IsLive: true }) { _arrowOwners.RemoveAt(i); continue; }
                if (owner.Owner.ActiveInHierarchy) return true;
            }
            return false;
        }
    }

    /// <summary>The top-most shown, pressable back button ("Back", "Close", "Later", "No"), or null.</summary>
    public Button? FindBackButton()
    {
        Button? best = null;
        List<int>? bestKey = null;
        foreach (var control in _controls)
        {
            if (control is not Button { IsInteractable: true } b || !b.Owner.ActiveInHierarchy || Array.IndexOf(BackNames, b.Owner.Name) < 0) continue;
            if (!TryGetScreenRect(b.Owner, out _)) continue;
            var key = DrawKey(b.Owner);
            if (bestKey is null || Compare(key, bestKey) > 0) { best = b; bestKey = key; }
        }
        return best;
    }

    /// <summary>Step 6, after every component had its turn: Back, focus moves and Enter.</summary>
    internal void ProcessKeys()
    {
        var input = _context.Input;
        if (InputBlocked) return;
        var frame = _context.Time.FrameCount;
        if (input.BackPressed && _backConsumedFrame != frame && FindBackButton() is { } back)
        {
            _focused = null;
            back.OnClick.Invoke(_context);
            return;
        }
        if (_drivingFrame >= frame - 1) { _focused = null; return; }
        var cardsOnly = ArrowsOwnedByPlay;
        // A focus left on the HUD (a card closed under it) must not take Enter from the driver.
        if (cardsOnly && _focused is { } left && !OnCard(left)) _focused = null;

        var move = Vector2.Zero;
        if (input.GetKeyDown(Key.Up) || input.GetGamepadButtonDown(GamepadButton.DpadUp)) move = new Vector2(0, -1);
        else if (input.GetKeyDown(Key.Down) || input.GetGamepadButtonDown(GamepadButton.DpadDown)) move = new Vector2(0, 1);
        else if (input.GetKeyDown(Key.Left) || input.GetGamepadButtonDown(GamepadButton.DpadLeft)) move = new Vector2(-1, 0);
        else if (input.GetKeyDown(Key.Right) || input.GetGamepadButtonDown(GamepadButton.DpadRight)) move = new Vector2(1, 0);
        var stick = new Vector2(input.GetGamepadAxis(GamepadAxis.LeftX), input.GetGamepadAxis(GamepadAxis.LeftY));
        if (move == Vector2.Zero && stick.Length() > 0.6f && _lastStick.Length() <= 0.6f)
            move = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
        _lastStick = stick;
        if (move != Vector2.Zero) MoveFocus(move, cardsOnly);

        if ((input.GetKeyDown(Key.Enter) || input.GetGamepadButtonDown(GamepadButton.A)) && Focused is { } pressed)
            pressed.OnClick.Invoke(_context);
    }

    private void MoveFocus(Vector2 direction, bool cardsOnly)
    {
        _candidates.Clear();
        foreach (var control in _controls)
            if (control is Button { IsInteractable: true } b && b.Owner.ActiveInHierarchy && HitTest(Centre(b)) is { } hit && Reaches(hit, b.Owner)
                && (!cardsOnly || OnCard(b)))
                _candidates.Add(b);
        if (_candidates.Count == 0) { _focused = null; return; }
        if (Focused is not { } from || !_candidates.Contains(from))
        {
            // The first press lands on the button nearest the middle of the screen.
            var middle = new Vector2(_context.Backend.ScreenWidth, _context.Backend.ScreenHeight) / 2f;
            _focused = _candidates.MinBy(b => Vector2.Distance(Centre(b), middle));
            return;
        }
        var origin = Centre(from);
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in _candidates)
        {
            if (b == from) continue;
            var d = Centre(b) - origin;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            var score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best is not null) _focused = best;
    }

    /// <summary>
    /// The button sits on a card that covers the play: an ancestor is a full-screen shade that takes
    /// the pointer (a card that lets the pointer through to the pedals is not one).
    /// </summary>
    private bool OnCard(Button b)
    {
        int w = _context.Backend.ScreenWidth, h = _context.Backend.ScreenHeight;
        for (var o = b.Owner.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<Image>() is { Enabled: true, RaycastTarget: true } && TryGetScreenRect(o, out var r)
                && r.X <= 1f && r.Y <= 1f && r.Width >= w - 2f && r.Height >= h - 2f)
                return true;
        return false;
    }

    private Vector2 Centre(Button b) => TryGetScreenRect(b.Owner, out var r) ? r.Center : new Vector2(-1e6f);

    private static bool Reaches(SceneObject hit, SceneObject target)
    {
        for (var o = hit; o is not null; o = o.Parent)
            if (o == target) return true;
        return false;
    }

    /// <summary>Draws a ring round the focused button (after the canvases, so it is never hidden).</summary>
    internal void DrawFocus(RenderFrame frame)
    {
        if (Focused is not { } f || !TryGetScreenRect(f.Owner, out var r)) return;
        const float t = 4f;
        Bar(frame, r.X - t * 2, r.Y - t * 2, r.Width + t * 4, t);
        Bar(frame, r.X - t * 2, r.Y + r.Height + t, r.Width + t * 4, t);
        Bar(frame, r.X - t * 2, r.Y - t, t, r.Height + t * 2);
        Bar(frame, r.X + r.Width + t, r.Y - t, t, r.Height + t * 2);
    }

    private static void Bar(RenderFrame frame, float x, float y, float w, float h) =>
        frame.Ui.Add(new UiDraw { Kind = UiDrawKind.Rect, X = x, Y = y, Width = w, Height = h, Color = FocusColor });

    // Sibling indices from the scene root down: a later key is drawn later, on top.
    private static List<int> DrawKey(SceneObject obj)
    {
        var key = new List<int>();
        for (var o = obj; o is not null; o = o.Parent) key.Insert(0, o.Transform.SiblingIndex);
        return key;
    }

    private static int Compare(List<int> a, List<int> b)
    {
        for (var i = 0; i < Math.Min(a.Count, b.Count); i++)
            if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        return a.Count.CompareTo(b.Count);
    }
}
