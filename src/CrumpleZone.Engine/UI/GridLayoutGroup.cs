using System.Numerics;

namespace CrumpleZone.Engine.UI;

/// <summary>Places children in equal cells, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>Size of every cell in reference units; each child is made exactly this big.</summary>
    public Vector2 CellSize = new(100f, 100f);

    /// <summary>Gap between columns (X) and between rows (Y), in reference units.</summary>
    public Vector2 Spacing;

    /// <summary>How the number of columns is chosen; see <see cref="GridConstraint"/>.</summary>
    public GridConstraint Constraint = GridConstraint.Flexible;

    /// <summary>
    /// Columns for <see cref="GridConstraint.FixedColumnCount"/>, rows for <see
    /// cref="GridConstraint.FixedRowCount"/>; at least 1 counts.
    /// </summary>
    public int ConstraintCount = 2;

    /// <summary>Columns the children are laid out in at the current size.</summary>
    public int ColumnCount(int childCount)
    {
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                return Math.Max(1, ConstraintCount);
            case GridConstraint.FixedRowCount:
                int rows = Math.Max(1, ConstraintCount);
                return Math.Max(1, (childCount + rows - 1) / rows);
            default:
                float inner = OwnSize().X - Padding.Left - Padding.Right;
                return Math.Max(1, (int)MathF.Floor((inner + Spacing.X) / (CellSize.X + Spacing.X)));
        }
    }

    /// <summary>Puts every active child into its cell now, row by row from the top-left.</summary>
    public override void ApplyLayout()
    {
        var children = Children();
        int columns = ColumnCount(children.Count);
        for (int i = 0; i < children.Count; i++)
        {
            int col = i % columns;
            int row = i / columns;
            Put(children[i], Padding.Left + (col * (CellSize.X + Spacing.X)), Padding.Top + (row * (CellSize.Y + Spacing.Y)), CellSize.X, CellSize.Y);
        }

        if (ResizeToContent)
        {
            int rowCount = (children.Count + columns - 1) / columns;
            float content = rowCount == 0 ? 0f : (rowCount * CellSize.Y) + ((rowCount - 1) * Spacing.Y);
            Resize(1, Padding.Top + content + Padding.Bottom);
        }
    }
}
