using System.Numerics;

namespace Brewzle.Game.Art;

/// <summary>
/// Exact-area anti-aliased scan conversion: each edge adds its signed area to an accumulation buffer, and a
/// running sum along every row turns that into coverage (non-zero winding, clamped to 1). Works on a window
/// (x0, y0, w, h) of device pixels so small shapes cost little.
/// </summary>
internal sealed class Rasterizer
{
    private float[] _acc = Array.Empty<float>();
    // per row, the first and last accumulation cells any edge touched: coverage is zero outside them
    private int[] _rowMin = Array.Empty<int>(), _rowMax = Array.Empty<int>();
    public int X0 { get; private set; }
    public int Y0 { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    private int _stride;

    /// <summary>Starts a shape in the window (x0, y0, w, h); a larger accumulation buffer is lent from
    /// <paramref name="pool"/> (the smaller one given back to it) when one is given.</summary>
    public void Reset(int x0, int y0, int w, int h, ArtCanvas.BufferPool? pool = null)
    {
        X0 = x0; Y0 = y0; Width = Math.Max(0, w); Height = Math.Max(0, h);
        _stride = Width + 2;
        int n = _stride * Height;
        if (_acc.Length < n)
        {
            if (pool == null) _acc = new float[Math.Max(n, _acc.Length * 3 / 2)];
            else
            {
                if (_acc.Length > 0) pool.Return(_acc);
                _acc = pool.Floats(n, clear: true);
            }
        }
        else Array.Clear(_acc, 0, n);
        if (_rowMin.Length < Height) { _rowMin = new int[Math.Max(Height, _rowMin.Length * 3 / 2)]; _rowMax = new int[_rowMin.Length]; }
        _rowMin.AsSpan(0, Height).Fill(int.MaxValue);
        _rowMax.AsSpan(0, Height).Fill(-1);
    }

    /// <summary>The columns [From, To) of row <paramref name="y"/> that can have coverage.</summary>
    public (int From, int To) Span(int y)
    {
        int a = _rowMin[y], b = _rowMax[y];
        if (b < 0) return (0, 0);
        return (Math.Max(0, a), Math.Min(Width, b + 1));
    }

    /// <summary>Adds an edge in device coordinates.</summary>
    public void AddLine(Vector2 a, Vector2 b)
    {
        float ax = a.X - X0, ay = a.Y - Y0, bx = b.X - X0, by = b.Y - Y0;
        if (ay == by) return;
        float w = Width;
        // Split at the left and right borders: parts outside become vertical edges on the border.
        if ((ax < 0) != (bx < 0) && ax != bx)
        {
            float t = (0 - ax) / (bx - ax);
            float my = ay + (by - ay) * t;
            Edge(ax, ay, 0, my, w); Edge(0, my, bx, by, w);
            return;
        }
        Edge(ax, ay, bx, by, w);
    }

    private void Edge(float ax, float ay, float bx, float by, float w)
    {
        if ((ax > w) != (bx > w) && ax != bx)
        {
            float t = (w - ax) / (bx - ax);
            float my = ay + (by - ay) * t;
            Line(Math.Clamp(ax, 0, w), ay, w, my); Line(w, my, Math.Clamp(bx, 0, w), by);
            return;
        }
        Line(Math.Clamp(ax, 0, w), ay, Math.Clamp(bx, 0, w), by);
    }

    private void Line(float x0, float y0, float x1, float y1)
    {
        if (y0 == y1) return;
        float dir;
        if (y0 < y1) dir = 1f;
        else { dir = -1f; (x0, x1) = (x1, x0); (y0, y1) = (y1, y0); }
        if (y1 <= 0 || y0 >= Height) return;
        float dxdy = (x1 - x0) / (y1 - y0);
        float x = x0;
        if (y0 < 0) { x -= y0 * dxdy; y0 = 0; }
        int yStart = (int)y0;
        int yEnd = Math.Min(Height, (int)MathF.Ceiling(y1));
        var acc = _acc;
        int maxX = Width + 1;
        for (int y = yStart; y < yEnd; y++)
        {
            int row = y * _stride;
            float dy = MathF.Min(y + 1, y1) - MathF.Max(y, y0);
            float xnext = x + dxdy * dy;
            float d = dy * dir;
            float xa, xb;
            if (x < xnext) { xa = x; xb = xnext; } else { xa = xnext; xb = x; }
            float xaFloor = MathF.Floor(xa);
            int xai = (int)xaFloor;
            float xbCeil = MathF.Ceiling(xb);
            int xbi = (int)xbCeil;
            if (xai > maxX - 1) xai = maxX - 1;
            if (xai < _rowMin[y]) _rowMin[y] = xai;
            int touched = xbi <= xai + 1 ? xai + 1 : xbi;
            if (touched > maxX) touched = maxX;
            if (touched > _rowMax[y]) _rowMax[y] = touched;
            if (xbi <= xai + 1)
            {
                float xmf = 0.5f * (x + xnext) - xaFloor;
                acc[row + xai] += d - d * xmf;
                if (xai + 1 <= maxX) acc[row + xai + 1] += d * xmf;
            }
            else
            {
                float s = 1f / (xb - xa);
                float xaf = xa - xaFloor;
                float a0 = 0.5f * s * (1 - xaf) * (1 - xaf);
                float xbf = xb - xbCeil + 1;
                float am = 0.5f * s * xbf * xbf;
                acc[row + xai] += d * a0;
                if (xbi == xai + 2) acc[row + xai + 1] += d * (1 - a0 - am);
                else
                {
                    float a1 = s * (1.5f - xaf);
                    acc[row + xai + 1] += d * (a1 - a0);
                    for (int xi = xai + 2; xi < xbi - 1; xi++) acc[row + xi] += d * s;
                    float a2 = a1 + (xbi - xai - 3) * s;
                    acc[row + xbi - 1] += d * (1 - a2 - am);
                }
                if (xbi <= maxX) acc[row + xbi] += d * am;
            }
            x = xnext;
        }
    }

    public void AddPolygon(List<Vector2> pts)
    {
        int n = pts.Count;
        for (int i = 0; i < n; i++) AddLine(pts[i], pts[(i + 1) % n]);
    }

    public void AddPolygon(ReadOnlySpan<Vector2> pts)
    {
        int n = pts.Length;
        for (int i = 0; i < n; i++) AddLine(pts[i], pts[(i + 1) % n]);
    }

    /// <summary>Turns the accumulated areas of one row into coverage 0..1 (written into <paramref name="cov"/>).</summary>
    public void Row(int y, Span<float> cov)
    {
        var (from, to) = Span(y);
        cov[..Width].Clear();
        Row(y, cov, from, to);
    }

    /// <summary>Coverage of the columns [from, to) of one row (the running sum is zero before the row's first touched cell).</summary>
    public void Row(int y, Span<float> cov, int from, int to)
    {
        int row = y * _stride;
        float s = 0;
        var acc = _acc;
        for (int x = from; x < to; x++)
        {
            s += acc[row + x];
            float c = MathF.Abs(s);
            cov[x] = c > 1f ? 1f : c;
        }
    }
}
