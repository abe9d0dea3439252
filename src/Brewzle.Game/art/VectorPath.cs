/*
 * Records a drawing as two lists that run side by side, one of operations and one of the points
 * they consume. Move, line, curve and close calls append to them and track the current contour,
 * and the shape helpers (arcs, rectangles, polygons, smooth curves, stars) are built from those
 * calls. Append replays another path through the same calls under a transform. Flatten walks the
 * lists in order, transforms the points and turns curves into short straight segments. Since
 * nothing stores where an operation's points begin, every reader must advance its point index
 * exactly as the recording calls did.
 */
using System.Numerics;

namespace Brewzle.Game.Art;

/// <summary>
/// A vector path of closed or open contours made of lines and quadratic/cubic curves. Coordinates are in the
/// drawing's own units; the canvas applies its transform and flattens curves at fill time.
/// </summary>
public sealed class VectorPath
{
    /// <summary>
    /// Points consumed per operation: Move and Line one, Quad two, Cubic three, Close none. A new
    /// operation needs a matching case in both Append and Flatten, or the point index drifts for
    /// everything after it.
    /// </summary>
    internal enum Op : byte { Move, Line, Quad, Cubic, Close }

    internal readonly List<Op> ops = new();
    internal readonly List<Vector2> pts = new();
    /// <summary>
    /// Close moves _current back to _start, so drawing resumed after a close begins at the closed
    /// contour's first point.
    /// </summary>
    private Vector2 _start, _current;
    private bool _open;

    public bool IsEmpty => ops.Count == 0;

    public VectorPath MoveTo(float x, float y) => MoveTo(new Vector2(x, y));
    public VectorPath LineTo(float x, float y) => LineTo(new Vector2(x, y));
    public VectorPath QuadTo(float cx, float cy, float x, float y) => QuadTo(new Vector2(cx, cy), new Vector2(x, y));
    public VectorPath CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y) =>
        CubicTo(new Vector2(c1x, c1y), new Vector2(c2x, c2y), new Vector2(x, y));

    public VectorPath MoveTo(Vector2 p)
    {
        ops.Add(Op.Move); pts.Add(p);
        _start = _current = p; _open = true;
        return this;
    }

    public VectorPath LineTo(Vector2 p)
    {
        // A contour must begin with a Move, which Flatten relies on to have a list to add to.
        // After a Close this inserts one at the closed contour's start; on a new path it inserts
        // one at (0, 0).
        if (!_open) MoveTo(_current);
        ops.Add(Op.Line); pts.Add(p); _current = p;
        return this;
    }

    public VectorPath QuadTo(Vector2 c, Vector2 p)
    {
        if (!_open) MoveTo(_current);
        ops.Add(Op.Quad); pts.Add(c); pts.Add(p); _current = p;
        return this;
    }

    public VectorPath CubicTo(Vector2 c1, Vector2 c2, Vector2 p)
    {
        if (!_open) MoveTo(_current);
        ops.Add(Op.Cubic); pts.Add(c1); pts.Add(c2); pts.Add(p); _current = p;
        return this;
    }

    public VectorPath Close()
    {
        // With no contour open there is nothing to close, so repeated calls record a single Close.
        if (!_open) return this;
        ops.Add(Op.Close); _current = _start; _open = false;
        return this;
    }

    /// <summary>An elliptical arc around a centre from angle a0 to a1 (radians, counter-clockwise in y-down space is negative).</summary>
    public VectorPath Arc(Vector2 centre, float rx, float ry, float a0, float a1, bool connect = true)
    {
        float sweep = a1 - a0;
        // One cubic covers at most a quarter turn, to keep the error small. A sweep of 3 radians
        // gives 3 / 1.571 = 1.91, so two segments of 1.5 each; a full turn gives four, and a zero
        // sweep still gives one.
        int segs = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / (MathF.PI / 2f)));
        float step = sweep / segs;
        // Handle length for a unit circle; a quarter turn gives about 0.5523. It takes the sign of
        // step, so negative sweeps need no separate case.
        float k = 4f / 3f * MathF.Tan(step / 4f);
        var p0 = centre + new Vector2(MathF.Cos(a0) * rx, MathF.Sin(a0) * ry);
        if (connect && _open) LineTo(p0); else MoveTo(p0);
        float a = a0;
        for (int i = 0; i < segs; i++)
        {
            float b = a + step;
            var c0 = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var c1 = new Vector2(MathF.Cos(b), MathF.Sin(b));
            // The handles lie along the tangents: forward from the segment's start, and backward
            // from its end for q2. Scaling by rx and ry afterwards turns the unit circle into the
            // ellipse.
            var q1 = centre + new Vector2((c0.X - k * c0.Y) * rx, (c0.Y + k * c0.X) * ry);
            var q2 = centre + new Vector2((c1.X + k * c1.Y) * rx, (c1.Y - k * c1.X) * ry);
            var e = centre + new Vector2(c1.X * rx, c1.Y * ry);
            CubicTo(q1, q2, e);
            a = b;
        }
        return this;
    }

    public VectorPath Arc(float cx, float cy, float r, float a0, float a1, bool connect = true) => Arc(new Vector2(cx, cy), r, r, a0, a1, connect);

    public VectorPath Ellipse(float cx, float cy, float rx, float ry)
    {
        Arc(new Vector2(cx, cy), rx, ry, 0, MathF.PI * 2f, connect: false);
        return Close();
    }

    public VectorPath Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    public VectorPath Rect(float x, float y, float w, float h) =>
        MoveTo(x, y).LineTo(x + w, y).LineTo(x + w, y + h).LineTo(x, y + h).Close();

    public VectorPath RoundRect(float x, float y, float w, float h, float r)
    {
        // Limits the radius to half the shorter side so that opposite corners can't overlap: a 10
        // by 4 box asked for 5 gets 2. A negative radius becomes 0 and yields a plain rectangle.
        r = MathF.Max(0, MathF.Min(r, MathF.Min(w, h) / 2f));
        if (r <= 0) return Rect(x, y, w, h);
        // The same handle ratio that Arc computes for a quarter turn.
        const float k = 0.5522848f;
        float kr = k * r;
        MoveTo(x + r, y);
        LineTo(x + w - r, y);
        CubicTo(x + w - r + kr, y, x + w, y + r - kr, x + w, y + r);
        LineTo(x + w, y + h - r);
        CubicTo(x + w, y + h - r + kr, x + w - r + kr, y + h, x + w - r, y + h);
        LineTo(x + r, y + h);
        CubicTo(x + r - kr, y + h, x, y + h - r + kr, x, y + h - r);
        LineTo(x, y + r);
        CubicTo(x, y + r - kr, x + r - kr, y, x + r, y);
        return Close();
    }

    public VectorPath Polygon(ReadOnlySpan<Vector2> points, bool close = true)
    {
        if (points.Length == 0) return this;
        MoveTo(points[0]);
        for (int i = 1; i < points.Length; i++) LineTo(points[i]);
        return close ? Close() : this;
    }

    public VectorPath Polygon(params Vector2[] points) => Polygon(points.AsSpan());

    /// <summary>A polygon from alternating x, y values.</summary>
    public VectorPath Poly(bool close, params float[] xy)
    {
        MoveTo(xy[0], xy[1]);
        // Needs at least one x, y pair; an unpaired last value is ignored.
        for (int i = 2; i + 1 < xy.Length; i += 2) LineTo(xy[i], xy[i + 1]);
        return close ? Close() : this;
    }

    /// <summary>A smooth closed curve through the points (Catmull-Rom turned into cubics).</summary>
    public VectorPath SmoothClosed(params Vector2[] p)
    {
        int n = p.Length;
        MoveTo(p[0]);
        for (int i = 0; i < n; i++)
        {
            // Neighbours wrap around the ends; adding n before the remainder keeps the index from
            // going negative when i is 0.
            var p0 = p[(i - 1 + n) % n]; var p1 = p[i]; var p2 = p[(i + 1) % n]; var p3 = p[(i + 2) % n];
            // The tangent at a point is half the vector between its neighbours, and a cubic's
            // handle is a third of the tangent, hence the division by 6.
            CubicTo(p1 + (p2 - p0) / 6f, p2 - (p3 - p1) / 6f, p2);
        }
        return Close();
    }

    /// <summary>A smooth open curve through the points.</summary>
    public VectorPath SmoothOpen(params Vector2[] p)
    {
        int n = p.Length;
        MoveTo(p[0]);
        for (int i = 0; i < n - 1; i++)
        {
            // The end points stand in for their own missing neighbours. A single point records
            // only a Move, which Flatten drops.
            var p0 = p[Math.Max(0, i - 1)]; var p1 = p[i]; var p2 = p[i + 1]; var p3 = p[Math.Min(n - 1, i + 2)];
            CubicTo(p1 + (p2 - p0) / 6f, p2 - (p3 - p1) / 6f, p2);
        }
        return this;
    }

    /// <summary>A star with <paramref name="points"/> tips, first tip straight up.</summary>
    public VectorPath Star(float cx, float cy, float outer, float inner, int points, float rotation = 0f)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            // Tips and notches alternate at half the tip spacing: five tips give ten vertices 36
            // degrees apart.
            float a = -MathF.PI / 2f + rotation + i * MathF.PI / points;
            float r = (i & 1) == 0 ? outer : inner;
            v[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(v);
    }

    /// <summary>Adds every contour of another path, transformed.</summary>
    public VectorPath Append(VectorPath other, Matrix3x2 m)
    {
        // Replaying through the public calls keeps this path's contour state right, so a contour
        // left open by the other path can be continued here. The other path must not be this one,
        // because its list is enumerated while this one grows.
        int pi = 0;
        foreach (var op in other.ops)
        {
            switch (op)
            {
                case Op.Move: MoveTo(Vector2.Transform(other.pts[pi++], m)); break;
                case Op.Line: LineTo(Vector2.Transform(other.pts[pi++], m)); break;
                case Op.Quad: QuadTo(Vector2.Transform(other.pts[pi], m), Vector2.Transform(other.pts[pi + 1], m)); pi += 2; break;
                case Op.Cubic: CubicTo(Vector2.Transform(other.pts[pi], m), Vector2.Transform(other.pts[pi + 1], m), Vector2.Transform(other.pts[pi + 2], m)); pi += 3; break;
                default: Close(); break;
            }
        }
        return this;
    }

    /// <summary>
    /// Flattens into polylines in device space. Each contour is a list of points; closed contours are flagged.
    /// </summary>
    internal void Flatten(Matrix3x2 m, float tolerance, List<(List<Vector2> Points, bool Closed)> into)
    {
        List<Vector2>? cur = null;
        int pi = 0;
        Vector2 last = default;
        float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        foreach (var op in ops)
        {
            switch (op)
            {
                case Op.Move:
                    // A new Move ends an unclosed contour as an open polyline; one holding a
                    // single point is discarded.
                    if (cur != null && cur.Count > 1) into.Add((cur, false));
                    cur = new List<Vector2>();
                    last = Vector2.Transform(pts[pi++], m);
                    cur.Add(last);
                    break;
                case Op.Line:
                    last = Vector2.Transform(pts[pi++], m);
                    cur!.Add(last);
                    break;
                case Op.Quad:
                {
                    var c = Vector2.Transform(pts[pi], m); var e = Vector2.Transform(pts[pi + 1], m); pi += 2;
                    float dd = (last - 2 * c + e).Length();
                    // The count grows with the square root of the curve's bend, dd. At a tolerance
                    // of 0.25, dd = 200 gives 10 segments, dd = 8 gives 2 but is raised to the
                    // minimum of 6, and dd up to 1 gives a single line.
                    int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(dd / (8f * tolerance))), dd > 4f * tolerance ? 6 : 1, 256);
                    // Starts at 1 because the curve's start point is already in the list. The
                    // start, last, may change only after the loop, since each sample is computed
                    // from it.
                    for (int i = 1; i <= n; i++)
                    {
                        float t = i / (float)n, u = 1 - t;
                        cur!.Add(u * u * last + 2 * u * t * c + t * t * e);
                    }
                    last = e;
                    break;
                }
                case Op.Cubic:
                {
                    var c1 = Vector2.Transform(pts[pi], m); var c2 = Vector2.Transform(pts[pi + 1], m); var e = Vector2.Transform(pts[pi + 2], m); pi += 3;
                    float dd = MathF.Max((last - 2 * c1 + c2).Length(), (c1 - 2 * c2 + e).Length());
                    // Takes the larger bend of the two halves of the control polygon. At a
                    // tolerance of 0.25, dd = 48 gives 12 segments, while dd = 12 gives 6 and is
                    // raised to 8.
                    int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(dd * 6f / (8f * tolerance))), dd > 4f * tolerance ? 8 : 1, 512);
                    for (int i = 1; i <= n; i++)
                    {
                        float t = i / (float)n, u = 1 - t;
                        cur!.Add(u * u * u * last + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * e);
                    }
                    last = e;
                    break;
                }
                case Op.Close:
                    if (cur != null && cur.Count > 1)
                    {
                        // The closed flag already implies the final edge, so an end point that
                        // lands on the start, as an ellipse's does, is dropped to avoid a
                        // zero-length edge.
                        if (Vector2.DistanceSquared(cur[0], cur[^1]) < 1e-8f) cur.RemoveAt(cur.Count - 1);
                        into.Add((cur, true));
                    }
                    // Clearing the list keeps the next Move, or the end of the path, from emitting
                    // this contour a second time as open.
                    cur = null;
                    break;
            }
        }
        if (cur != null && cur.Count > 1) into.Add((cur, false));
        _ = scale;
    }
}
