/*
 * Places children in equal cells, filling each row before starting the next. The preferred sizes
 * are computed from the children collected into Measured, while Arrange positions those in Placed
 * and records the resulting grid in the Placed properties. Preferred height and Arrange both get
 * their column count from Columns, so they agree when given the same width and number of children.
 * Preferred width cannot use the current width, so it picks a column count of its own.
 */
using System.Numerics;

namespace Zund.Engine.UI;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, row by row from the upper-left; the column count follows the width or a constraint.</summary>
public sealed class GridLayout : LayoutGroup
{
    [Serialized] private Vector2 cellSize = new(100f, 100f);
    [Serialized] private Vector2 spacing;
    [Serialized] private GridConstraint constraint;
    [Serialized] private int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set { cellSize = value; UiLayout.ContentChanged(this); } }
    public Vector2 Spacing { get => spacing; set { spacing = value; UiLayout.ContentChanged(this); } }
    public GridConstraint Constraint { get => constraint; set { constraint = value; UiLayout.ContentChanged(this); } }
    /// <summary>
    /// Held at 1 or more because the row constraint divides by it.
    /// </summary>
    public int ConstraintCount { get => constraintCount; set { constraintCount = Math.Max(1, value); UiLayout.ContentChanged(this); } }

    public override float PreferredWidth
    {
        get
        {
            CollectChildren(Measured);
            // Row counts round up: 5 children in 2 fixed rows need 3 columns. Without a constraint
            // the grid aims for a square, so 5 children also give 3, the square root rounded up.
            var columns = constraint switch
            {
                GridConstraint.FixedColumnCount => constraintCount,
                GridConstraint.FixedRowCount => (Measured.Count + constraintCount - 1) / constraintCount,
                _ => (int)MathF.Ceiling(MathF.Sqrt(Measured.Count)),
            };
            // Columns beyond the number of children take no width, but an empty grid still asks
            // for one cell.
            columns = Math.Max(1, Math.Min(columns, Math.Max(1, Measured.Count)));
            return Padding.Horizontal + columns * cellSize.X + (columns - 1) * spacing.X;
        }
    }

    public override float PreferredHeight
    {
        get
        {
            CollectChildren(Measured);
            // Uses the rectangle's current width, so the width has to be settled before this
            // height is right.
            var columns = Columns(Rect.Size.X, Measured.Count);
            var rows = Measured.Count == 0 ? 0 : (Measured.Count + columns - 1) / columns;
            return Padding.Vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        }
    }

    /// <summary>Columns for a rectangle of this width.</summary>
    public int Columns(float width, int childCount)
    {
        var count = Math.Max(1, childCount);
        // In the flexible case n cells need n widths but only n - 1 gaps, so one extra spacing is
        // added before dividing. Width 320 with cells of 100, spacing 10 and no padding gives 330
        // / 110 = 3 columns. The 0.001 keeps rounding from losing a column that fits exactly, and
        // a width too small for one cell still gives 1.
        return constraint switch
        {
            GridConstraint.FixedColumnCount => constraintCount,
            GridConstraint.FixedRowCount => Math.Max(1, (count + constraintCount - 1) / constraintCount),
            _ => Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X))),
        };
    }

    /// <summary>The cells of the last pass: columns per row, the first cell's distance from the upper-left corner, and the distance between cells.</summary>
    internal int PlacedColumns { get; private set; }
    internal Vector2 PlacedStart { get; private set; }
    internal Vector2 PlacedStep { get; private set; }
    internal Vector2 PlacedCell { get; private set; }

    private protected override void Arrange(Vector2 size)
    {
        var padding = Padding;
        var columns = Columns(size.X, Placed.Count);
        var rows = Placed.Count == 0 ? 0 : (Placed.Count + columns - 1) / columns;
        // A fixed column count can exceed the children. Only the filled columns count towards the
        // block, so 2 children in a 4-column grid are aligned as a block two cells wide.
        var usedColumns = Math.Min(columns, Placed.Count);
        var blockWidth = usedColumns * cellSize.X + Math.Max(0, usedColumns - 1) * spacing.X;
        var blockHeight = rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        // The alignment fraction shares out the space left after padding and cells. That space is
        // negative when the block is too large, so a fraction above 0 then starts it before the
        // padding.
        var startX = padding.Left + (size.X - padding.Horizontal - blockWidth) * AlignmentFraction(0);
        var startY = padding.Top + (size.Y - padding.Vertical - blockHeight) * AlignmentFraction(1);
        PlacedColumns = columns;
        PlacedStart = new Vector2(startX, startY);
        PlacedStep = cellSize + spacing;
        PlacedCell = cellSize;
        for (var i = 0; i < Placed.Count; i++)
        {
            var column = i % columns;
            var row = i / columns;
            Place(Placed[i], startX + column * (cellSize.X + spacing.X), startY + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}
