using System.Numerics;
using Convoy.Engine.Core;

namespace Convoy.Engine.UI;

/// <summary>Places children in equal cells, row by row from the top-left (level-select grids).</summary>
public sealed class GridLayout : LayoutGroup
{
    /// <summary>Size of every cell in reference units; each child fills its cell.</summary>
    public Vector2 CellSize = new(100, 100);

    /// <summary>Gap between cells (x between columns, y between rows).</summary>
    public Vector2 Spacing;

    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int Columns;

    internal override LayoutCursor Begin(SceneObject owner, in UiRect area)
    {
        var content = Content(area);
        var count = 0;
        var children = owner.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (TakesPart(children[i].Owner)) count++;
        var columns = Columns > 0 ? Columns : Math.Max(1, (int)MathF.Floor((content.W + Spacing.X) / Math.Max(1e-3f, CellSize.X + Spacing.X)));
        var usedColumns = Math.Max(1, Math.Min(columns, count));
        var rows = Math.Max(1, (count + columns - 1) / columns);
        var blockW = usedColumns * CellSize.X + (usedColumns - 1) * Spacing.X;
        var blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        var (h, v) = AlignFractions();
        return new LayoutCursor
        {
            Columns = columns,
            StartX = content.X + (content.W - blockW) * h,
            StartTop = content.Top - (content.H - blockH) * v,
        };
    }

    internal override UiRect Next(ref LayoutCursor cursor, in UiRect area, RectTransform? child)
    {
        int column = cursor.Index % cursor.Columns, row = cursor.Index / cursor.Columns;
        cursor.Index++;
        var x = cursor.StartX + column * (CellSize.X + Spacing.X);
        var top = cursor.StartTop - row * (CellSize.Y + Spacing.Y);
        return new UiRect(x, top - CellSize.Y, CellSize.X, CellSize.Y);
    }
}
