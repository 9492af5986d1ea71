using System.Numerics;

namespace Brigade.Engine;

/// <summary>
/// Places its children in cells of one size, left to right and then down, and gives each child the cell's
/// size. The block of cells sits in the container by <see cref="LayoutGroup.ChildAlignment"/>.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    int _columns;
    Vector2 _cell = new(100, 100);
    Vector2 _spacing;

    /// <summary>Cells in a row; 0 fits as many as the width holds (one row when the width comes from the content).</summary>
    public int Columns
    {
        get => _columns;
        set => Change(ref _columns, Math.Max(0, value));
    }

    /// <summary>A cell's size; 0 on an axis shares the container's width among the columns (or its height among the rows).</summary>
    public Vector2 CellSize
    {
        get => _cell;
        set => Change(ref _cell, Vector2.Max(Vector2.Zero, value));
    }

    /// <summary>Room between cells, across and down.</summary>
    public Vector2 Spacing
    {
        get => _spacing;
        set => Change(ref _spacing, value);
    }

    public override Vector2 Measure()
    {
        int count = TakenCount();
        var (columns, rows) = Shape(count, Inner(Transform.LocalRect).Width);
        var cell = Cell(Inner(Transform.LocalRect), columns, rows);
        var p = Padding;
        return new Vector2(
            columns * cell.X + Math.Max(0, columns - 1) * _spacing.X + p.Horizontal,
            rows * cell.Y + Math.Max(0, rows - 1) * _spacing.Y + p.Vertical);
    }

    protected override void Arrange(Rect rect)
    {
        int count = TakenCount();
        if (count == 0)
            return;
        var inner = Inner(rect);
        var (columns, rows) = Shape(count, inner.Width);
        var cell = Cell(inner, columns, rows);
        var block = new Vector2(columns * cell.X + (columns - 1) * _spacing.X, rows * cell.Y + (rows - 1) * _spacing.Y);
        var align = AnchorFractions.Of(ChildAlignment);
        float left = inner.X + (inner.Width - block.X) * align.X;
        float top = inner.Y + inner.Height - (inner.Height - block.Y) * (1 - align.Y);
        int n = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i]))
                continue;
            int column = n % columns, row = n / columns;
            var min = new Vector2(left + column * (cell.X + _spacing.X), top - (row + 1) * cell.Y - row * _spacing.Y);
            Place(children[i], min, cell);
            n++;
        }
    }

    Rect Inner(Rect rect)
    {
        var p = Padding;
        return new Rect(rect.X + p.Left, rect.Y + p.Bottom, rect.Width - p.Horizontal, rect.Height - p.Vertical);
    }

    int TakenCount()
    {
        int count = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (Takes(children[i]))
                count++;
        }
        return count;
    }

    (int Columns, int Rows) Shape(int count, float width)
    {
        int columns = _columns;
        if (columns == 0)
        {
            if (FitWidth || _cell.X <= 0)
                columns = Math.Max(1, count);
            else
                columns = Math.Max(1, (int)MathF.Floor((width + _spacing.X) / (_cell.X + _spacing.X)));
        }
        int rows = count == 0 ? 0 : (count + columns - 1) / columns;
        return (columns, rows);
    }

    Vector2 Cell(Rect inner, int columns, int rows) => new(
        _cell.X > 0 ? _cell.X : Math.Max(0, (inner.Width - (columns - 1) * _spacing.X) / columns),
        _cell.Y > 0 ? _cell.Y : rows == 0 ? 0 : Math.Max(0, (inner.Height - (rows - 1) * _spacing.Y) / rows));
}
