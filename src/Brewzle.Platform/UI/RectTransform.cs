using System.Numerics;

namespace Brewzle.Platform;

/// <summary>
/// A transform of the UI canvas, in reference pixels. The rectangle is anchored in its parent's rectangle:
/// its size is the anchor span of the parent plus <see cref="SizeDelta"/>, and <see cref="AnchoredPosition"/>
/// is the pivot's offset from the anchor reference point.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f), _sizeDelta = new(100, 100);

    public Vector2 AnchorMin { get => _anchorMin; set { var ap = AnchoredPosition; _anchorMin = value; AnchoredPosition = ap; } }
    public Vector2 AnchorMax { get => _anchorMax; set { var ap = AnchoredPosition; _anchorMax = value; AnchoredPosition = ap; } }
    public Vector2 Pivot { get => _pivot; set { var ap = AnchoredPosition; _pivot = value; AnchoredPosition = ap; } }
    public Vector2 SizeDelta { get => _sizeDelta; set { var ap = AnchoredPosition; _sizeDelta = value; AnchoredPosition = ap; } }

    /// <summary>Sets both anchors at once (keeping the anchored position).</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        var ap = AnchoredPosition;
        _anchorMin = min; _anchorMax = max;
        AnchoredPosition = ap;
    }

    private RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>Size of the rectangle in reference pixels.</summary>
    public Vector2 Size
    {
        get
        {
            var ps = ParentRect?.Size ?? Vector2.Zero;
            return new Vector2(ps.X * (_anchorMax.X - _anchorMin.X) + _sizeDelta.X, ps.Y * (_anchorMax.Y - _anchorMin.Y) + _sizeDelta.Y);
        }
        set
        {
            var ps = ParentRect?.Size ?? Vector2.Zero;
            SizeDelta = new Vector2(value.X - ps.X * (_anchorMax.X - _anchorMin.X), value.Y - ps.Y * (_anchorMax.Y - _anchorMin.Y));
        }
    }

    private Vector2 AnchorReference()
    {
        var p = ParentRect;
        if (p == null) return Vector2.Zero;
        var ps = p.Size;
        float xMin = -p._pivot.X * ps.X, yMin = -p._pivot.Y * ps.Y;
        return new Vector2(
            xMin + ps.X * (_anchorMin.X + (_anchorMax.X - _anchorMin.X) * _pivot.X),
            yMin + ps.Y * (_anchorMin.Y + (_anchorMax.Y - _anchorMin.Y) * _pivot.Y));
    }

    public Vector2 AnchoredPosition
    {
        get { var lp = LocalPosition; return new Vector2(lp.X, lp.Y) - AnchorReference(); }
        set { var r = AnchorReference() + value; LocalPosition = new Vector3(r.X, r.Y, LocalPosition.Z); }
    }

    /// <summary>The rectangle in local space, relative to the pivot: (xMin, yMin, width, height).</summary>
    public (float X, float Y, float Width, float Height) Rect
    {
        get { var s = Size; return (-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y); }
    }

    /// <summary>The four corners in canvas space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var (x, y, w, h) = Rect;
        corners[0] = TransformPoint(new Vector3(x, y, 0));
        corners[1] = TransformPoint(new Vector3(x, y + h, 0));
        corners[2] = TransformPoint(new Vector3(x + w, y + h, 0));
        corners[3] = TransformPoint(new Vector3(x + w, y, 0));
    }

    /// <summary>Centre of the rectangle in canvas space.</summary>
    public Vector3 WorldCenter
    {
        get { var (x, y, w, h) = Rect; return TransformPoint(new Vector3(x + w / 2, y + h / 2, 0)); }
    }

    /// <summary>Whether a canvas-space point lies inside the rectangle; never for a rectangle scaled to nothing.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        if (!CanvasToLocal(canvasPoint, out var lp)) return false;
        var (x, y, w, h) = Rect;
        return lp.X >= x && lp.X <= x + w && lp.Y >= y && lp.Y <= y + h;
    }

    /// <summary>
    /// The point of the canvas plane in this rectangle's local plane (2D inverse of the placement); false when the
    /// rectangle is scaled to nothing along x or y.
    /// </summary>
    public bool CanvasToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        var m = LocalToWorld;
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        if (MathF.Abs(det) < 1e-12f || float.IsNaN(det)) { local = default; return false; }
        float px = canvasPoint.X - m.M41, py = canvasPoint.Y - m.M42;
        local = new Vector2((px * m.M22 - py * m.M21) / det, (py * m.M11 - px * m.M12) / det);
        return true;
    }
}
