/*
 * Turns a collider's shape into a grid of points and moves a spawner's pooled drops onto those
 * inside it. When the collider reference changes, Update runs Refresh, which builds a world-space
 * polygon and sorts the grid points into two arrays, and then Fill, which places the drops. Fill
 * and Clear work from the stored inside points, so Refresh has to run before either. Moving or
 * resizing the same collider changes nothing until Refresh is called again.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Rillo;

/// <summary>
/// Lays a spawner's particles out inside a box, circle or polygon collider: one particle per grid point inside the
/// shape, the points one particle diameter apart.
/// </summary>
public sealed class ColliderFiller : Component
{
    public Collider2D? collider;
    public Rillo_Spawner? rillo_Spawner;
    public float radius = 1f;
    public int circleDetailPoints = 10;
    public bool Masked;
    private Vector3[]? pointsInside;
    private Vector3[]? pointsOutside;
    private Collider2D? _lastCollider;

    public Vector3[]? PointsInside => pointsInside;
    public Vector3[]? PointsOutside => pointsOutside;
    public int InsidePointsCount => pointsInside?.Length ?? 0;
    public int OutsidePointsCount => pointsOutside?.Length ?? 0;
    /// <summary>
    /// Half the grid spacing. With a spawner set, its drop size decides and the radius field is
    /// ignored.
    /// </summary>
    public float Radius => rillo_Spawner != null ? rillo_Spawner.ColliderSize * rillo_Spawner.size : radius;

    protected override void Update()
    {
        // Compares references only. A collider that is null from the start equals _lastCollider
        // and returns quietly; one that becomes null later reaches Refresh, which logs the error
        // and empties both arrays.
        if (collider == _lastCollider) return;
        _lastCollider = collider;
        Refresh();
        Fill();
    }

    public void Refresh()
    {
        if (collider == null)
        {
            Log.Error("Collider is NULL!");
            pointsInside = Array.Empty<Vector3>();
            pointsOutside = Array.Empty<Vector3>();
            return;
        }
        float r = Radius;
        float z = collider.Transform.Position.Z;
        var polygon = WorldPolygon(collider);
        var inside = new List<Vector3>();
        var outside = new List<Vector3>();
        // A zero radius would make the step 0 and the divisions below meaningless, so both arrays
        // stay empty instead.
        if (polygon != null && polygon.Length > 0 && r > 0f)
        {
            var (min, max) = Bounds(polygon);
            var size = max - min;
            var centre = (min + max) / 2f;
            float step = 2f * r;
            // The casts drop partial cells. A box 1 wide with r = 0.15 has step 0.3 and 3 columns,
            // at -0.35, -0.05 and 0.25 from its centre, with 0.1 left over on the right. A shape
            // narrower than one diameter gets no points.
            int rows = (int)(size.Y / step), columns = (int)(size.X / step);
            for (int j = 0; j < rows; j++)
                for (int k = 0; k < columns; k++)
                {
                    var pt = new Vector3(centre.X - size.X / 2 + r + step * k, centre.Y - size.Y / 2 + r + step * j, z);
                    (IsPointInPolygon(new Vector2(pt.X, pt.Y), polygon, Masked) ? inside : outside).Add(pt);
                }
        }
        pointsInside = inside.ToArray();
        pointsOutside = outside.ToArray();
        // Activating a drop doesn't raise DropsUsed, though deactivating one lowers it by 1, so
        // the count is set here.
        if (rillo_Spawner != null) rillo_Spawner.DropsUsed = pointsInside.Length;
    }

    private Vector2[]? WorldPolygon(Collider2D c)
    {
        Vector2[] local;
        switch (c)
        {
            case BoxCollider2D box:
                float w = box.Size.X, h = box.Size.Y;
                local = new[] { new Vector2(-w / 2, h / 2), new Vector2(w / 2, h / 2), new Vector2(w / 2, -h / 2), new Vector2(-w / 2, -h / 2) };
                break;
            case CircleCollider2D circle:
                // The circle becomes a polygon with its corners on the circumference, so few
                // detail points cut off more of the edge. Zero or less gives an empty polygon and
                // therefore no points.
                local = new Vector2[Math.Max(0, circleDetailPoints)];
                for (int i = 0; i < local.Length; i++)
                {
                    float a = 2f * MathF.PI * i / local.Length;
                    local[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * circle.Radius;
                }
                break;
            case PolygonCollider2D poly:
                local = poly.Points.ToArray();
                break;
            default:
                // Refresh treats null as a shape without points.
                return null;
        }
        var t = c.Transform;
        var world = new Vector2[local.Length];
        for (int i = 0; i < local.Length; i++)
        {
            var p = t.TransformPoint(new Vector3(local[i], 0));
            world[i] = new Vector2(p.X, p.Y);
        }
        return world;
    }

    private static (Vector2 min, Vector2 max) Bounds(Vector2[] pts)
    {
        // Starting from reversed extremes lets the first point replace both; an empty array would
        // return them as they are, so Refresh checks the length first.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return (min, max);
    }

    /// <summary>Crossing-number test; the inverting flag reports the outside of the polygon as inside.</summary>
    public static bool IsPointInPolygon(Vector2 point, Vector2[] polygon, bool masked)
    {
        bool result = masked;
        int j = polygon.Length - 1;
        // j trails i by one and starts at the last vertex, so the closing edge is tested too.
        for (int i = 0; i < polygon.Length; j = i++)
        {
            var pi = polygon[i];
            var pj = polygon[j];
            // Flips for each edge crossed by a ray from the point towards +X. For a square with
            // corners at ±1 and the point (0, 0), only the right edge counts, so false becomes
            // true, or true becomes false when masked. The Y comparison skips horizontal edges,
            // which also keeps the divisor from being 0.
            if ((pi.Y > point.Y) != (pj.Y > point.Y) && point.X < (pj.X - pi.X) * (point.Y - pi.Y) / (pj.Y - pi.Y) + pi.X)
                result = !result;
        }
        return result;
    }

    public void Fill()
    {
        if (rillo_Spawner == null) { Log.Error("Rillo Spawner is NULL!"); return; }
        var pool = rillo_Spawner.WaterDropsObjects;
        var pts = pointsInside ?? Array.Empty<Vector3>();
        for (int i = 0; i < pts.Length; i++)
        {
            // Drops placed before the pool ran out stay active; only the remaining points go
            // without.
            if (i >= pool.Length)
            {
                Log.Error("Points in the shape exceed the number of drops. You should increment to " + InsidePointsCount + " drops in the spawner");
                return;
            }
            pool[i].Transform.Position = pts[i];
            pool[i].Active = true;
        }
    }

    public void Clear()
    {
        if (rillo_Spawner == null) { Log.Error("Rillo Spawner is NULL!"); return; }
        var pool = rillo_Spawner.WaterDropsObjects;
        var pts = pointsInside ?? Array.Empty<Vector3>();
        // Unlike Fill, this stops silently at the end of the pool, and then calls the spawner's
        // Restore.
        for (int i = 0; i < pts.Length && i < pool.Length; i++)
        {
            pool[i].Transform.Position = pts[i];
            pool[i].Active = true;
        }
        rillo_Spawner.Restore();
    }
}
