/*
 * Turns a canvas's object tree into either draw entries on a frame or a single hit object, using
 * one shared recursion so that what is drawn and what can be pressed come from the same
 * rectangles. Draw and Hit store their mode and inputs in fields, Walk builds the root node, and
 * Visit carries position, tint and interaction flags down by value. Since those fields are shared,
 * one walk must finish before the next begins on the same instance. UiSystem calls it for root
 * canvases in sort order; nested canvases are reached within their root's walk.
 */
using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.UI;

/// <summary>
/// Walks one canvas depth-first in child order, computing rectangles on the way, to draw it or to
/// find the top-most raycast target under a point. Later in the walk means drawn later, on top.
/// Allocation-free: recursion with values, index loops, no enumerators.
/// </summary>
internal sealed class UiWalker
{
    private enum Mode { Draw, Hit }

    private Mode _mode;
    private Canvas _canvas = null!;
    /// <summary>
    /// Screen pixels per reference unit, set by Walk before any node is visited.
    /// </summary>
    private float _scale;
    private int _screenW, _screenH;
    /// <summary>
    /// Set only while Draw walks, which is why Emit can dereference it without a check.
    /// </summary>
    private RenderFrame? _frame;
    private Selectable? _hovered, _pressed;
    private Vector2 _point;
    private SceneObject? _hit;

    /// <summary>
    /// UiSystem passes the focused button as hovered when the pointer is over no control, so
    /// keyboard focus shows the same highlight.
    /// </summary>
    public void Draw(Canvas canvas, int screenW, int screenH, RenderFrame frame, Selectable? hovered, Selectable? pressed)
    {
        _mode = Mode.Draw;
        _frame = frame;
        _hovered = hovered;
        _pressed = pressed;
        Walk(canvas, screenW, screenH);
        _frame = null;
    }

    /// <summary>The top-most raycast target of this canvas under the point, else <paramref name="below"/>.</summary>
    public SceneObject? Hit(Canvas canvas, int screenW, int screenH, Vector2 point, SceneObject? below)
    {
        _mode = Mode.Hit;
        _point = point;
        // Seeding with the hit from the canvases beneath lets the caller chain calls: a target
        // found here replaces it, a miss hands it back.
        _hit = below;
        Walk(canvas, screenW, screenH);
        var hit = _hit;
        _hit = null;
        return hit;
    }

    /// <summary>The root node of a canvas: the whole screen in reference units.</summary>
    public static UiNode RootNode(Canvas canvas, int screenW, int screenH, out float scale)
    {
        // The scale divides the screen size, so it must not be zero: at scale 2 a 1920-pixel width
        // becomes 960 units.
        scale = canvas.ScaleFor(screenW, screenH);
        return UiNode.Root(new UiRect(0, 0, screenW / scale, screenH / scale));
    }

    private void Walk(Canvas canvas, int screenW, int screenH)
    {
        _canvas = canvas;
        _screenW = screenW;
        _screenH = screenH;
        var root = RootNode(canvas, screenW, screenH, out _scale);
        Visit(canvas.Owner, root, root.Rect, null);
    }

    /// <summary>
    /// Handles one object, then its children. The first enabled group, control and layout on the
    /// object win; at the canvas's owner the passed node is used as it is, and rect and rt are
    /// ignored.
    /// </summary>
    private void Visit(SceneObject obj, in UiNode parent, in UiRect rect, RectTransform? rt)
    {
        CanvasGroup? group = null;
        Selectable? selectable = null;
        LayoutGroup? layout = null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case { IsDestroyed: true }: break;
                case Canvas nested when nested != _canvas && !nested.Enabled: return; // a switched-off canvas hides its part
                case CanvasGroup g when g.Enabled: group ??= g; break;
                case Selectable s when s.Enabled: selectable ??= s; break;
                case LayoutGroup l when l.Enabled: layout ??= l; break;
            }
        }

        var node = obj == _canvas.Owner ? parent : UiNode.Child(parent, obj, rect, rt);
        if (group is not null)
        {
            // Clamped, so an alpha of 1.5 counts as 1. GroupAlpha is kept apart from the tint
            // because it alone decides whether the subtree is skipped.
            var alpha = Math.Clamp(group.Alpha, 0f, 1f);
            node.GroupAlpha *= alpha;
            node.Tint = node.Tint with { A = node.Tint.A * alpha };
            if (!group.BlocksRaycasts || node.GroupAlpha <= 0f) node.Raycast = false;
            if (!group.Interactable) node.Interactable = false;
        }
        if (_mode == Mode.Hit && !node.Raycast) return;             // nothing below can be hit
        if (_mode == Mode.Draw && node.GroupAlpha <= 0f) return;    // nothing below can be seen
        // Must run before the graphics and children, which read the tints it sets. Hit walks leave
        // control states untouched.
        if (selectable is not null && _mode == Mode.Draw) ApplyState(selectable, obj, ref node);

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { Enabled: true, IsDestroyed: false } graphic) continue;
            // A hit overwrites any earlier one, so children beat their parent. Colour is not
            // consulted: a transparent graphic with RaycastTarget still takes the pointer.
            if (_mode == Mode.Draw) Emit(graphic, node);
            else if (graphic.RaycastTarget && node.ToScreen(_scale, _screenH).Contains(_point)) _hit = obj;
        }

        var children = obj.Transform.Children;
        var cursor = layout?.Begin(obj, node.Rect) ?? default;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            if (!LayoutGroup.TakesPart(child)) continue;
            var childRt = child.GetComponent<RectTransform>();
            // Next advances the cursor, so it must be called once per participating child, in
            // child order. UiSystem.NodeOf repeats these steps for a single element; change both
            // together or TryGetScreenRect will disagree with the drawing.
            var childRect = layout is null ? UiNode.Place(childRt, node.Rect) : layout.Next(ref cursor, node.Rect, childRt);
            Visit(child, node, childRect, childRt);
        }
    }

    private void ApplyState(Selectable s, SceneObject obj, ref UiNode node)
    {
        // Either the control's own flag or a canvas group can disable it, and Disabled outranks
        // the pointer states. A held control looks pressed only while also hovered.
        var interactable = s.Interactable && node.Interactable;
        var state = !interactable ? SelectionState.Disabled
            : s == _pressed && s == _hovered ? SelectionState.Pressed
            : s == _hovered ? SelectionState.Highlighted
            : SelectionState.Normal;
        s.State = state;
        var tint = s.TintFor(state);
        var graphic = s.ResolvedGraphic;
        if (state == SelectionState.Disabled && s.DimsChildrenWhenDisabled)
        {
            // The whole control reads as locked: label and icons dim with it. Its own graphic,
            // when it sits below, gets the tint through the node rather than twice.
            node.Tint *= tint;
            node.Greyed = true;
            // With a tint of 0.5, a graphic inside the subtree would otherwise end at 0.25. One
            // outside never receives this node's tint, so it is given the tint directly.
            if (graphic is not null) graphic.StateTint = IsAtOrBelow(graphic.Owner, obj) ? Color.White : tint;
        }
        else if (graphic is not null) graphic.StateTint = tint;
    }

    private static bool IsAtOrBelow(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private void Emit(Graphic graphic, in UiNode node)
    {
        var r = node.ToScreen(_scale, _screenH);
        if (r.Width <= 0 || r.Height <= 0) return;
        if (r.X >= _screenW || r.Y >= _screenH || r.Right <= 0 || r.Bottom <= 0) return; // off-screen (a panel waiting to slide in)
        // Greying comes before the tints, so it affects only the graphic's own colour.
        var color = node.Greyed ? Grey(graphic.Color) : graphic.Color;
        color = color * graphic.StateTint * node.Tint;
        if (color.A <= 0f) return;
        // The smaller axis scale keeps corners from outgrowing a squashed rectangle; absolute
        // values keep mirrored nodes positive. Radius 8 at scale 2 with Sx 1 and Sy -0.5 gives 8
        // pixels.
        var units = _scale * MathF.Min(MathF.Abs(node.Sx), MathF.Abs(node.Sy));
        if (graphic is Image image)
        {
            if (image.PreserveAspect && image.Sprite is { Texture: { Width: > 0, Height: > 0 } texture })
                r = Fit(r, (float)texture.Width / texture.Height);
            _frame!.Ui.Add(new UiDraw
            {
                Kind = UiDrawKind.Rect, X = r.X, Y = r.Y, Width = r.Width, Height = r.Height, Color = color,
                Sprite = image.Sprite, CornerRadius = image.CornerRadius * units,
                Fill = image.FillMethod, FillAmount = Math.Clamp(image.FillAmount, 0f, 1f),
            });
        }
        else if (graphic is Text text && !string.IsNullOrEmpty(text.Value))
        {
            var outline = text.OutlineColor;
            _frame!.Ui.Add(new UiDraw
            {
                Kind = UiDrawKind.Text, X = r.X, Y = r.Y, Width = r.Width, Height = r.Height, Color = color,
                Text = text.Value, FontSize = text.FontSize * _scale * MathF.Abs(node.Sy), Align = text.Align, Bold = text.Bold,
                OutlineColor = outline with { A = outline.A * node.Tint.A * graphic.StateTint.A },
            });
        }
    }

    /// <summary>
    /// Shrinks one side to the aspect and centres the result. A 200x100 rectangle at aspect 1
    /// becomes 100x100, moved right by 50. Emit has already rejected zero heights, so the division
    /// holds.
    /// </summary>
    private static ScreenRect Fit(ScreenRect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return r with { X = r.X + (r.Width - w) / 2, Width = w };
        }
        var h = r.Width / aspect;
        return r with { Y = r.Y + (r.Height - h) / 2, Height = h };
    }

    /// <summary>Most of the way to grey, keeping brightness: a locked button loses its colour.</summary>
    private static Color Grey(Color c)
    {
        // The weights add up to 1, so blending towards lum leaves the weighted brightness
        // unchanged: pure red has lum 0.3 and becomes (0.475, 0.225, 0.225).
        var lum = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        const float k = 0.75f;
        return new Color(c.R + (lum - c.R) * k, c.G + (lum - c.G) * k, c.B + (lum - c.B) * k, c.A);
    }
}
