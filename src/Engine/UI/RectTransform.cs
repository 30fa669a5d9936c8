using System.Numerics;
using Convoy.Engine.Core;

namespace Convoy.Engine.UI;

/// <summary>
/// Where a UI element sits inside its parent's rectangle, in the canvas's reference units with
/// y measured up from the bottom-left: (0,0) is the parent's bottom-left corner, (1,1) its top-right.
/// The anchors mark a sub-rectangle of the parent; <see cref="SizeDelta"/> is added to its size and
/// <see cref="AnchoredPosition"/> moves the pivot away from the matching point between the anchors.
/// Equal anchors give a fixed-size element; AnchorMin (0,0) with AnchorMax (1,1) and SizeDelta (0,0)
/// fills the parent. An element's Transform.LocalScale (x, y) scales it and its children about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Bottom-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    /// <summary>Top-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the element (fraction of its own size) that AnchoredPosition places, and that scaling keeps still.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from its anchor point, in reference units (y up).</summary>
    public Vector2 AnchoredPosition;

    /// <summary>Size added to the distance between the anchors, in reference units.</summary>
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>Where the element is drawn now, in screen pixels (top-left origin); empty when it is not on a shown canvas.</summary>
    public ScreenRect GetScreenRect() =>
        Owner.Context is { } context && context.Ui.TryGetScreenRect(Owner, out var rect) ? rect : default;

    /// <summary>Sets anchors, pivot, position and size in one go.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        AnchoredPosition = anchoredPosition;
        SizeDelta = sizeDelta;
        if (pivot is { } p) Pivot = p;
    }

    /// <summary>Makes the element fill its parent, less an inset on every side.</summary>
    public void Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
    }
}
