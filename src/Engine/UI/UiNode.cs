using Convoy.Engine.Core;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.UI;

/// <summary>
/// What a UI walk knows at one element: its rectangle in its own (unscaled) space, the mapping from
/// that space to canvas reference units (scale about pivots), and what the ancestors impose.
/// </summary>
internal struct UiNode
{
    public UiRect Rect;
    // canvas = O + S * local
    public float Ox, Oy, Sx, Sy;
    /// <summary>Multiplies every colour below: canvas-group alpha and a disabled control's dimming.</summary>
    public Color Tint;
    public float GroupAlpha;
    public bool Raycast;
    public bool Interactable;
    /// <summary>Below a control that is not interactable: colours are greyed.</summary>
    public bool Greyed;

    public static UiNode Root(in UiRect screen) => new()
    {
        Rect = screen, Sx = 1, Sy = 1, Tint = Color.White, GroupAlpha = 1, Raycast = true, Interactable = true,
    };

    /// <summary>The rectangle an element takes inside its parent's, from its anchors (or the whole parent without a RectTransform).</summary>
    public static UiRect Place(RectTransform? rt, in UiRect parent)
    {
        if (rt is null) return parent;
        float ax0 = parent.X + rt.AnchorMin.X * parent.W, ax1 = parent.X + rt.AnchorMax.X * parent.W;
        float ay0 = parent.Y + rt.AnchorMin.Y * parent.H, ay1 = parent.Y + rt.AnchorMax.Y * parent.H;
        float w = ax1 - ax0 + rt.SizeDelta.X, h = ay1 - ay0 + rt.SizeDelta.Y;
        var px = ax0 + (ax1 - ax0) * rt.Pivot.X + rt.AnchoredPosition.X;
        var py = ay0 + (ay1 - ay0) * rt.Pivot.Y + rt.AnchoredPosition.Y;
        return new UiRect(px - rt.Pivot.X * w, py - rt.Pivot.Y * h, w, h);
    }

    /// <summary>The node of a child placed at <paramref name="rect"/>, its object's local scale applied about its pivot.</summary>
    public static UiNode Child(in UiNode parent, SceneObject obj, in UiRect rect, RectTransform? rt)
    {
        var node = parent;
        node.Rect = rect;
        var scale = obj.Transform.LocalScale;
        if (scale.X != 1f || scale.Y != 1f)
        {
            float pivotX = rt?.Pivot.X ?? 0.5f, pivotY = rt?.Pivot.Y ?? 0.5f;
            float px = rect.X + pivotX * rect.W, py = rect.Y + pivotY * rect.H;
            node.Ox = parent.Ox + parent.Sx * (1 - scale.X) * px;
            node.Oy = parent.Oy + parent.Sy * (1 - scale.Y) * py;
            node.Sx = parent.Sx * scale.X;
            node.Sy = parent.Sy * scale.Y;
        }
        return node;
    }

    /// <summary>The rectangle in screen pixels (top-left origin) for a canvas scale factor and screen height.</summary>
    public readonly ScreenRect ToScreen(float scaleFactor, int screenHeight)
    {
        float x0 = Ox + Sx * Rect.X, x1 = Ox + Sx * (Rect.X + Rect.W);
        float y0 = Oy + Sy * Rect.Y, y1 = Oy + Sy * (Rect.Y + Rect.H);
        if (x1 < x0) (x0, x1) = (x1, x0);
        if (y1 < y0) (y0, y1) = (y1, y0);
        return new ScreenRect(x0 * scaleFactor, screenHeight - y1 * scaleFactor, (x1 - x0) * scaleFactor, (y1 - y0) * scaleFactor);
    }
}
