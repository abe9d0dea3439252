using System.Numerics;

namespace Brewzle.Platform.Raylib;

/// <summary>
/// Which square cells of a render target a pass drew into: each draw marks the cells its bounds touch (with a couple of
/// pixels to spare for filtering), so whatever reads the target can skip the cells left transparent.
/// </summary>
internal sealed class DrawnCells
{
    /// <summary>A cell's side in target pixels.</summary>
    public const int Size = 16;
    private const float Spare = 2f;

    private bool[] _marked = Array.Empty<bool>();
    private int _cols, _rows, _width, _height;

    public int Columns => _cols;
    public int Rows => _rows;
    /// <summary>Whether any cell is marked.</summary>
    public bool Any { get; private set; }

    /// <summary>Clears every cell, for a target <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public void Reset(int width, int height)
    {
        _width = width; _height = height;
        _cols = (width + Size - 1) / Size;
        _rows = (height + Size - 1) / Size;
        if (_marked.Length < _cols * _rows) _marked = new bool[_cols * _rows];
        else Array.Clear(_marked, 0, _cols * _rows);
        Any = false;
    }

    /// <summary>Marks the cells a rectangle of target pixels (top-left origin) touches.</summary>
    public void Mark(float x0, float y0, float x1, float y1)
    {
        if (!(x1 >= x0 && y1 >= y0)) return;
        x0 -= Spare; y0 -= Spare; x1 += Spare; y1 += Spare;
        if (x1 < 0f || y1 < 0f || x0 >= _width || y0 >= _height) return;
        int c0 = Math.Max(0, (int)(x0 / Size)), c1 = Math.Min(_cols - 1, (int)(x1 / Size));
        int r0 = Math.Max(0, (int)(y0 / Size)), r1 = Math.Min(_rows - 1, (int)(y1 / Size));
        for (int r = r0; r <= r1; r++)
        {
            int row = r * _cols;
            for (int c = c0; c <= c1; c++) _marked[row + c] = true;
        }
        Any = true;
    }

    /// <summary>Marks the cells along a stroke from <paramref name="a"/> to <paramref name="b"/>, <paramref name="halfWidth"/> either side.</summary>
    public void MarkSegment(Vector2 a, Vector2 b, float halfWidth)
    {
        float length = Vector2.Distance(a, b);
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (Size * 0.5f)));
        for (int i = 0; i <= steps; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)steps);
            Mark(p.X - halfWidth, p.Y - halfWidth, p.X + halfWidth, p.Y + halfWidth);
        }
    }

    public bool IsMarked(int col, int row) => _marked[row * _cols + col];

    /// <summary>The next run of marked cells in <paramref name="row"/> from column <paramref name="col"/> on: its first
    /// column and the column after its last; <paramref name="col"/> moves past it.</summary>
    public bool NextRun(int row, ref int col, out int first, out int end)
    {
        int start = row * _cols;
        while (col < _cols && !_marked[start + col]) col++;
        first = col;
        while (col < _cols && _marked[start + col]) col++;
        end = col;
        return end > first;
    }
}
