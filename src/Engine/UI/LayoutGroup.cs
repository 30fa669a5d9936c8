using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.UI;

/// <summary>
/// Places the active children of its object instead of their own anchors (a child's pivot and
/// scale still apply). Children without a RectTransform count as 100x100 where a size is needed.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    /// <summary>Space kept free inside the rectangle: (left, right, top, bottom), reference units.</summary>
    public Vector4 Padding;

    /// <summary>Where the block of children sits inside the padded rectangle.</summary>
    public TextAlign ChildAlignment = TextAlign.UpperLeft;

    internal static bool TakesPart(SceneObject child) => child.ActiveSelf && !child.IsDestroyed;

    internal static Vector2 SizeOf(RectTransform? rt) => rt?.SizeDelta ?? new Vector2(100, 100);

    /// <summary>The padded area inside the group's rectangle.</summary>
    internal UiRect Content(in UiRect area) =>
        new(area.X + Padding.X, area.Y + Padding.W, area.W - Padding.X - Padding.Y, area.H - Padding.Z - Padding.W);

    /// <summary>Horizontal (0 left .. 1 right) and vertical (0 top .. 1 bottom) alignment fractions.</summary>
    internal (float h, float v) AlignFractions() => ((int)ChildAlignment % 3 * 0.5f, (int)ChildAlignment / 3 * 0.5f);

    /// <summary>Starts placing the children of <paramref name="owner"/> inside <paramref name="area"/>.</summary>
    internal abstract LayoutCursor Begin(SceneObject owner, in UiRect area);

    /// <summary>The rectangle of the next child that takes part, in the group's space.</summary>
    internal abstract UiRect Next(ref LayoutCursor cursor, in UiRect area, RectTransform? child);
}

/// <summary>Progress of a layout group through its children during one walk.</summary>
internal struct LayoutCursor
{
    public int Index;
    public int Columns;
    public float Offset;
    public float StartX;
    public float StartTop;
}
