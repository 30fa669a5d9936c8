using Convoy.Engine.Core;

namespace Convoy.Engine.UI;

/// <summary>
/// Places children one after another: a vertical layout from the top down, a horizontal one from
/// the left. Each child keeps its own size along the line (its SizeDelta); across the line it is
/// stretched to the padded rectangle when <see cref="ExpandChildren"/> is on.
/// </summary>
public abstract class LinearLayout : LayoutGroup
{
    /// <summary>Gap between two children, reference units.</summary>
    public float Spacing;

    /// <summary>Stretch children across the line (full width in a vertical layout); otherwise they keep their size and follow ChildAlignment.</summary>
    public bool ExpandChildren = true;

    private protected abstract bool Vertical { get; }

    internal override LayoutCursor Begin(SceneObject owner, in UiRect area)
    {
        var content = Content(area);
        var total = 0f;
        var count = 0;
        var children = owner.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            if (!TakesPart(child)) continue;
            var size = SizeOf(child.GetComponent<RectTransform>());
            total += Vertical ? size.Y : size.X;
            count++;
        }
        if (count > 1) total += Spacing * (count - 1);
        var (h, v) = AlignFractions();
        return new LayoutCursor
        {
            StartX = Vertical ? content.X : content.X + (content.W - total) * h,
            StartTop = Vertical ? content.Top - (content.H - total) * v : content.Top,
        };
    }

    internal override UiRect Next(ref LayoutCursor cursor, in UiRect area, RectTransform? child)
    {
        var content = Content(area);
        var size = SizeOf(child);
        var (h, v) = AlignFractions();
        UiRect rect;
        if (Vertical)
        {
            var w = ExpandChildren ? content.W : size.X;
            var top = cursor.StartTop - cursor.Offset;
            rect = new UiRect(content.X + (content.W - w) * h, top - size.Y, w, size.Y);
            cursor.Offset += size.Y + Spacing;
        }
        else
        {
            var ht = ExpandChildren ? content.H : size.Y;
            var top = content.Top - (content.H - ht) * v;
            rect = new UiRect(cursor.StartX + cursor.Offset, top - ht, size.X, ht);
            cursor.Offset += size.X + Spacing;
        }
        cursor.Index++;
        return rect;
    }
}
