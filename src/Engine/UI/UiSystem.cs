using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.UI;

/// <summary>
/// The canvases of the current scene: layout, drawing and pointer events. Canvases and controls
/// register themselves while enabled; every frame the system walks the shown canvases in sort
/// order, first for the pointer (step 5) and then to draw (step 7). Rectangles are worked out on
/// each walk, so nothing goes stale when code moves, resizes or re-parents an element.
/// </summary>
public sealed partial class UiSystem
{
    private readonly GameContext _context;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Selectable> _controls = new();
    private readonly UiWalker _walker = new();
    private long _enableCount;

    internal UiSystem(GameContext context) { _context = context; }

    /// <summary>Canvases shown now (enabled on active objects), nested ones included.</summary>
    public int CanvasCount => _canvases.Count;

    internal void Register(Canvas canvas)
    {
        canvas.EnableOrder = _enableCount++;
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(Selectable control)
    {
        if (!_controls.Contains(control)) _controls.Add(control);
    }

    internal void Unregister(Selectable control)
    {
        _controls.Remove(control);
        if (_hovered == control) _hovered = null;
        if (_pressedControl == control) _pressedControl = null;
    }

    /// <summary>Adds every shown canvas's draws to the frame, in sort order.</summary>
    internal void Gather(RenderFrame frame)
    {
        for (var i = 0; i < _controls.Count; i++) _controls[i].SyncVisuals();
        SortCanvases();
        int w = _context.Backend.ScreenWidth, h = _context.Backend.ScreenHeight;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsRoot) _walker.Draw(canvas, w, h, frame, _hovered ?? Focused, _pressedControl);
        }
        DrawFocus(frame);
    }

    internal void Reset()
    {
        _canvases.Clear();
        _controls.Clear();
        ClearPointer();
    }

    /// <summary>Where an element is drawn on screen (pixels, top-left origin); false when it is not on a shown canvas.</summary>
    public bool TryGetScreenRect(SceneObject element, out ScreenRect rect)
    {
        rect = default;
        if (element.IsDestroyed || element.Scene is not { IsLive: true } || !element.ActiveInHierarchy) return false;
        Canvas? root = null;
        for (var o = element; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() is not { } canvas) continue;
            if (!canvas.Enabled) return false;
            root = canvas;
        }
        if (root is null) return false;
        int w = _context.Backend.ScreenWidth, h = _context.Backend.ScreenHeight;
        var rootNode = UiWalker.RootNode(root, w, h, out var scale);
        rect = NodeOf(element, root, rootNode).ToScreen(scale, h);
        return true;
    }

    /// <summary>The top-most element under a screen point that takes pointer events, or null (always null while input is blocked).</summary>
    public SceneObject? HitTest(Vector2 point)
    {
        if (InputBlocked) return null;
        SortCanvases();
        int w = _context.Backend.ScreenWidth, h = _context.Backend.ScreenHeight;
        SceneObject? hit = null;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsRoot) hit = _walker.Hit(canvas, w, h, point, hit);
        }
        return hit;
    }

    /// <summary>False when a canvas group on the element or above it locks interaction.</summary>
    internal static bool GroupsAllowInteraction(SceneObject element)
    {
        for (var o = element; o is not null; o = o.Parent)
            if (o.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false }) return false;
        return true;
    }

    // The node of one element, worked out down the chain of its ancestors from the canvas.
    private static UiNode NodeOf(SceneObject element, Canvas root, in UiNode rootNode)
    {
        if (element == root.Owner || element.Parent is not { } parent) return rootNode;
        var parentNode = NodeOf(parent, root, rootNode);
        var rt = element.GetComponent<RectTransform>();
        var layout = ActiveLayout(parent);
        var rect = UiNode.Place(rt, parentNode.Rect);
        if (layout is not null)
        {
            var cursor = layout.Begin(parent, parentNode.Rect);
            var siblings = parent.Transform.Children;
            for (var i = 0; i < siblings.Count; i++)
            {
                var sibling = siblings[i].Owner;
                if (!LayoutGroup.TakesPart(sibling)) continue;
                var r = layout.Next(ref cursor, parentNode.Rect, sibling.GetComponent<RectTransform>());
                if (sibling == element) { rect = r; break; }
            }
        }
        return UiNode.Child(parentNode, element, rect, rt);
    }

    private static LayoutGroup? ActiveLayout(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is LayoutGroup { Enabled: true, IsDestroyed: false } layout) return layout;
        return null;
    }

    // Stable insertion sort by (SortOrder, enable order): the list is nearly always sorted already.
    private void SortCanvases()
    {
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && After(_canvases[j], c))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static bool After(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder > b.SortOrder : a.EnableOrder > b.EnableOrder;
}
