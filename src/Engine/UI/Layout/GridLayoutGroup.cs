/*
 * Sizes and places children in equal cells, filling along the start axis and wrapping to the next
 * line. The CalculateLayoutInput methods report the space the grid needs, from the child count and
 * the constraint. Both SetLayout methods run SetCells, which works out the whole grid again but
 * writes only the axis it is given. With no fixed count, the rows needed depend on the rect's
 * current width, so the width must be settled before the vertical input is calculated.
 */
namespace Engine.UI;

/// <summary>Lays its children out in a grid of equal cells.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    private Vector2 _cellSize = new(100, 100), _spacing;
    private Corner _startCorner;
    private Axis _startAxis;
    private Constraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; SetDirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public Corner StartCorner { get => _startCorner; set { _startCorner = value; SetDirty(); } }
    public Axis StartAxis { get => _startAxis; set { _startAxis = value; SetDirty(); } }
    public Constraint ConstraintMode { get => _constraint; set { _constraint = value; SetDirty(); } }
    /// <summary>
    /// Kept at 1 or more because it is used as a divisor.
    /// </summary>
    public int ConstraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); SetDirty(); } }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = RectChildren.Count, minCols, prefCols;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount: minCols = prefCols = _constraintCount; break;
            // Rounds up to whole columns: 7 children in 3 rows need 3. The small subtraction keeps
            // float error in an exact quotient from adding a column.
            case Constraint.FixedRowCount: minCols = prefCols = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f); break;
            // A flexible grid can shrink to one column but prefers a roughly square shape: 10
            // children prefer 4 columns.
            default: minCols = 1; prefCols = (int)MathF.Ceiling(MathF.Sqrt(n)); break;
        }
        // Each column counts one spacing, so the surplus one is taken off: 3 columns of 100 with
        // spacing 10 need 320 plus padding.
        SetLayoutInputForAxis(Padding.Horizontal + (_cellSize.x + _spacing.x) * minCols - _spacing.x,
            Padding.Horizontal + (_cellSize.x + _spacing.x) * prefCols - _spacing.x, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = RectChildren.Count, minRows;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount: minRows = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f); break;
            case Constraint.FixedRowCount: minRows = _constraintCount; break;
            default:
                float width = RectTransform.Rect.width;
                // One spacing is added because the last column needs none: width 320 with cells of
                // 100 and spacing 10 gives 330 / 110 = 3. The 0.001 stops rounding from losing a
                // column that fits exactly.
                int cellsX = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.x + 0.001f) / (_cellSize.x + _spacing.x)));
                minRows = (int)MathF.Ceiling(n / (float)cellsX);
                break;
        }
        float min = Padding.Vertical + (_cellSize.y + _spacing.y) * minRows - _spacing.y;
        SetLayoutInputForAxis(min, min, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);
    public override void SetLayoutVertical() => SetCells(1);

    private void SetCells(int axis)
    {
        int n = RectChildren.Count;
        // With no children the clamps below would have a maximum under their minimum, and
        // Math.Clamp throws.
        if (n == 0) return;
        var r = RectTransform.Rect;
        int cellsX, cellsY;
        if (_constraint == Constraint.FixedColumnCount) { cellsX = _constraintCount; cellsY = n > cellsX ? n / cellsX + (n % cellsX > 0 ? 1 : 0) : 1; }
        else if (_constraint == Constraint.FixedRowCount) { cellsY = _constraintCount; cellsX = n > cellsY ? n / cellsY + (n % cellsY > 0 ? 1 : 0) : 1; }
        else
        {
            // A cell step of zero or less can't be divided by, so the count becomes unlimited and
            // is clamped to the child count later.
            cellsX = _cellSize.x + _spacing.x <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((r.width - Padding.Horizontal + _spacing.x + 0.001f) / (_cellSize.x + _spacing.x)));
            cellsY = _cellSize.y + _spacing.y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((r.height - Padding.Vertical + _spacing.y + 0.001f) / (_cellSize.y + _spacing.y)));
        }
        // Splits the corner into a right flag and a lower flag: LowerLeft (2) gives 0 and 1.
        int cornerX = (int)_startCorner % 2, cornerY = (int)_startCorner / 2;
        int perMain, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            // perMain stays unclamped because it decides where lines wrap, while the actual counts
            // cover only occupied cells: 2 children with room for 5 columns give perMain 5 and
            // actualX 2.
            perMain = cellsX;
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(n / (float)perMain));
        }
        else
        {
            perMain = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(n / (float)perMain));
        }
        // Alignment uses the size of the occupied block, not of all the cells that would fit.
        var required = new Vector2(actualX * _cellSize.x + (actualX - 1) * _spacing.x, actualY * _cellSize.y + (actualY - 1) * _spacing.y);
        var start = new Vector2(GetStartOffset(0, required.x), GetStartOffset(1, required.y));
        for (int i = 0; i < n; i++)
        {
            int px, py;
            // With 3 per line, child 4 lands in column 1 of row 1 on the horizontal axis.
            if (_startAxis == Axis.Horizontal) { px = i % perMain; py = i / perMain; }
            else { px = i / perMain; py = i % perMain; }
            // Mirrors within the occupied columns, so with 3 of them column 0 becomes 2.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            var child = RectChildren[i];
            if (axis == 0) SetChildAlongAxis(child, 0, start.x + (_cellSize.x + _spacing.x) * px, _cellSize.x);
            else SetChildAlongAxis(child, 1, start.y + (_cellSize.y + _spacing.y) * py, _cellSize.y);
        }
    }
}
