using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game.Art;

/// <summary>What a fill is painted with: a solid colour, a linear or a radial gradient (in drawing units).</summary>
public sealed class Paint
{
    internal enum Kind { Solid, Linear, Radial }

    internal Kind kind;
    internal Vector4 solid;             // premultiplied
    internal Vector4[]? lut;            // 256 premultiplied entries
    internal Vector2 p0, p1;            // linear: from, to; radial: centre, (rx, ry)
    internal float rotation;            // radial ellipse rotation (radians)

    private Paint() { }

    public static implicit operator Paint(Colour c) => Solid(c);

    public static Paint Solid(Colour c) => new() { kind = Kind.Solid, solid = Premul(c) };

    /// <summary>A linear gradient from <paramref name="from"/> to <paramref name="to"/> with evenly spaced colours.</summary>
    public static Paint Linear(Vector2 from, Vector2 to, params Colour[] colours) => Linear(from, to, Even(colours));

    public static Paint Linear(Vector2 from, Vector2 to, params (float At, Colour Colour)[] stops) =>
        new() { kind = Kind.Linear, p0 = from, p1 = to, lut = BuildLut(stops) };

    /// <summary>Vertical gradient from y0 (first colour) to y1 (last colour).</summary>
    public static Paint Vertical(float y0, float y1, params Colour[] colours) => Linear(new Vector2(0, y0), new Vector2(0, y1), colours);

    /// <summary>A radial gradient, circular or elliptical, first colour at the centre.</summary>
    public static Paint Radial(Vector2 centre, float rx, float ry, params Colour[] colours) => Radial(centre, rx, ry, Even(colours));

    public static Paint Radial(Vector2 centre, float r, params Colour[] colours) => Radial(centre, r, r, Even(colours));

    public static Paint Radial(Vector2 centre, float r, params (float At, Colour Colour)[] stops) => Radial(centre, r, r, stops);

    public static Paint Radial(Vector2 centre, float rx, float ry, params (float At, Colour Colour)[] stops) =>
        new() { kind = Kind.Radial, p0 = centre, p1 = new Vector2(rx, ry), lut = BuildLut(stops) };

    private static (float, Colour)[] Even(Colour[] c)
    {
        var s = new (float, Colour)[c.Length];
        for (int i = 0; i < c.Length; i++) s[i] = (c.Length == 1 ? 0 : i / (float)(c.Length - 1), c[i]);
        return s;
    }

    internal static Vector4 Premul(Colour c)
    {
        float a = Math.Clamp(c.a, 0, 1);
        return new Vector4(Math.Clamp(c.r, 0, 1) * a, Math.Clamp(c.g, 0, 1) * a, Math.Clamp(c.b, 0, 1) * a, a);
    }

    private static Vector4[] BuildLut((float At, Colour Colour)[] stops)
    {
        var lut = new Vector4[256];
        for (int i = 0; i < 256; i++)
        {
            float t = i / 255f;
            Colour c;
            if (t <= stops[0].At) c = stops[0].Colour;
            else if (t >= stops[^1].At) c = stops[^1].Colour;
            else
            {
                int k = 0;
                while (k < stops.Length - 2 && t > stops[k + 1].At) k++;
                float span = stops[k + 1].At - stops[k].At;
                float u = span <= 0 ? 0 : (t - stops[k].At) / span;
                c = Colour.LerpUnclamped(stops[k].Colour, stops[k + 1].Colour, u);
            }
            lut[i] = Premul(c);
        }
        return lut;
    }

    /// <summary>Per-fill evaluator: the paint mapped to device pixels through the inverse of the canvas transform.</summary>
    internal struct Shader
    {
        private readonly Paint _p;
        private readonly Matrix3x2 _inv;
        private readonly float _ax, _ay, _ac; // linear: t = ax*x + ay*y + ac

        public Shader(Paint p, Matrix3x2 transform)
        {
            _p = p;
            Matrix3x2.Invert(transform, out _inv);
            _ax = _ay = _ac = 0;
            if (p.kind == Kind.Linear)
            {
                var d = p.p1 - p.p0;
                float len2 = MathF.Max(1e-9f, d.LengthSquared());
                // t(user) = dot(u - p0, d) / len2, u = inv * device
                var ex = new Vector2(_inv.M11, _inv.M12);
                var ey = new Vector2(_inv.M21, _inv.M22);
                var o = new Vector2(_inv.M31, _inv.M32);
                _ax = Vector2.Dot(ex, d) / len2;
                _ay = Vector2.Dot(ey, d) / len2;
                _ac = Vector2.Dot(o - p.p0, d) / len2;
            }
        }

        public bool IsSolid => _p.kind == Kind.Solid;
        /// <summary>A linear gradient whose value does not change along a device row.</summary>
        public bool IsRowConstant => _p.kind == Kind.Linear && MathF.Abs(_ax) < 1e-9f;
        public Vector4 SolidColour => _p.solid;

        public Vector4 At(float x, float y)
        {
            switch (_p.kind)
            {
                case Kind.Solid: return _p.solid;
                case Kind.Linear:
                {
                    float t = _ax * x + _ay * y + _ac;
                    int i = (int)(Math.Clamp(t, 0f, 1f) * 255f + 0.5f);
                    return _p.lut![i];
                }
                default:
                {
                    var u = Vector2.Transform(new Vector2(x, y), _inv) - _p.p0;
                    float dx = u.X / _p.p1.X, dy = u.Y / _p.p1.Y;
                    float t = MathF.Sqrt(dx * dx + dy * dy);
                    int i = (int)(Math.Clamp(t, 0f, 1f) * 255f + 0.5f);
                    return _p.lut![i];
                }
            }
        }
    }
}
