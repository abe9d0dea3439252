/*
 * Supplies the shared colours and vector drawing recipes that pictures such as those in LevelArt
 * are built from. Palette holds fixed colours and small blending helpers; Ink turns them into
 * shaded shapes, glows, buttons, panels and ribbons on the canvas the caller passes in. The
 * recipes paint back to front, usually shadow, fill, clipped highlight and then outline, so the
 * order of calls decides what stays visible. Clips, transforms and blend modes are set between
 * Save and Restore to keep them from reaching later drawing. The only changing state held here is
 * the number inside an Rng instance.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game.Art;

/// <summary>The game's palette: a night-time potion lab, warm candle tones, strong button colours.</summary>
public static class Palette
{
    /// <summary>
    /// Shaded falls back to this colour for its outline, and the buttons, panel, ribbon and ground
    /// shadow use it directly, so a change here shifts them together.
    /// </summary>
    public static readonly Colour Ink = Colour.Hex("#26142F");
    public static readonly Colour InkSoft = Colour.Hex("#3A2148");
    public static readonly Colour NightTop = Colour.Hex("#2C1B4E");
    public static readonly Colour NightBottom = Colour.Hex("#140C25");
    public static readonly Colour Wall = Colour.Hex("#3B2960");
    public static readonly Colour WallDark = Colour.Hex("#221640");
    public static readonly Colour Brick = Colour.Hex("#4A3573");
    public static readonly Colour WoodLight = Colour.Hex("#B2723F");
    public static readonly Colour Wood = Colour.Hex("#8A4F2D");
    public static readonly Colour WoodDark = Colour.Hex("#5A301F");
    public static readonly Colour Moon = Colour.Hex("#FFF3D1");
    public static readonly Colour MoonGlow = Colour.Hex("#B9A6FF");
    public static readonly Colour Candle = Colour.Hex("#F6E7C8");
    public static readonly Colour CandleShade = Colour.Hex("#D9BE93");
    public static readonly Colour Flame = Colour.Hex("#FFD45C");
    public static readonly Colour FlameHot = Colour.Hex("#FFF6C2");
    public static readonly Colour Glow = Colour.Hex("#FFB347");
    public static readonly Colour Cream = Colour.Hex("#FFF4DE");
    public static readonly Colour CreamShade = Colour.Hex("#F0D9B5");
    public static readonly Colour Parchment = Colour.Hex("#F7E4C0");
    public static readonly Colour Purple = Colour.Hex("#7A4BC2");
    public static readonly Colour PurpleDark = Colour.Hex("#4E2A86");
    public static readonly Colour PurpleLight = Colour.Hex("#A77BEA");
    public static readonly Colour Green = Colour.Hex("#6FD66B");
    public static readonly Colour GreenDark = Colour.Hex("#2F9A4A");
    public static readonly Colour Teal = Colour.Hex("#3FD0C0");
    public static readonly Colour TealDark = Colour.Hex("#1E8E8A");
    public static readonly Colour Orange = Colour.Hex("#FFB23E");
    public static readonly Colour OrangeDark = Colour.Hex("#E0701E");
    public static readonly Colour Red = Colour.Hex("#FF6269");
    public static readonly Colour RedDark = Colour.Hex("#C5303F");
    public static readonly Colour Blue = Colour.Hex("#55B8FF");
    public static readonly Colour BlueDark = Colour.Hex("#2A6FD0");
    public static readonly Colour Pink = Colour.Hex("#FF7FB6");
    public static readonly Colour PinkDark = Colour.Hex("#D9488A");
    public static readonly Colour Gold = Colour.Hex("#FFD047");
    public static readonly Colour GoldDark = Colour.Hex("#E0921C");
    public static readonly Colour GoldDeep = Colour.Hex("#A65E12");
    public static readonly Colour Glass = Colour.Hex("#CFE9FF");
    public static readonly Colour Iron = Colour.Hex("#4A4560");
    public static readonly Colour IronLight = Colour.Hex("#6E6890");
    public static readonly Colour IronDark = Colour.Hex("#2C283D");
    public static readonly Colour Copper = Colour.Hex("#D98A4E");
    public static readonly Colour CopperDark = Colour.Hex("#9A5230");
    public static readonly Colour Skin = Colour.Hex("#F5C9A0");
    public static readonly Colour SkinShade = Colour.Hex("#DDA27A");
    public static readonly Colour Zombie = Colour.Hex("#9CCB74");
    public static readonly Colour ZombieShade = Colour.Hex("#6E9E55");
    public static readonly Colour White = Colour.White;

    /// <summary>Colours that liquids on the shelves may have.</summary>
    public static readonly Colour[] Potions =
    {
        Colour.Hex("#6FD66B"), Colour.Hex("#3FD0C0"), Colour.Hex("#FF7FB6"), Colour.Hex("#FFB23E"),
        Colour.Hex("#A77BEA"), Colour.Hex("#55B8FF"), Colour.Hex("#FF6269"), Colour.Hex("#FFE066"),
    };

    public static Colour A(Colour c, float alpha) => c.WithAlpha(alpha);
    public static Colour Mix(Colour a, Colour b, float t) => Colour.Lerp(a, b, t);
    /// <summary>
    /// White takes on the alpha of c before blending, so lightening a translucent colour leaves its
    /// opacity alone.
    /// </summary>
    public static Colour Lighter(Colour c, float t) => Colour.Lerp(c, Colour.White.WithAlpha(c.a), t);
    /// <summary>
    /// Blends toward a very dark violet rather than black, which keeps shadows in the night-time
    /// range. A channel of 1.0 for red at t = 0.3 becomes 1 + (0.08 - 1) * 0.3 = 0.724.
    /// </summary>
    public static Colour Darker(Colour c, float t) => Colour.Lerp(c, new Colour(0.08f, 0.04f, 0.12f, c.a), t);
}

/// <summary>Drawing recipes shared by the pictures: shaded shapes, glossy highlights, buttons and panels.</summary>
public static class Ink
{
    /// <summary>
    /// These helpers build a new path on each call, so a caller can go on adding to the result
    /// without altering another shape.
    /// </summary>
    public static VectorPath Circle(float x, float y, float r) => new VectorPath().Circle(x, y, r);
    public static VectorPath Ellipse(float x, float y, float rx, float ry) => new VectorPath().Ellipse(x, y, rx, ry);
    public static VectorPath Round(float x, float y, float w, float h, float r) => new VectorPath().RoundRect(x, y, w, h, r);
    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A shape with a top-to-bottom gradient and an ink outline.</summary>
    public static void Shaded(ArtCanvas c, VectorPath p, Colour top, Colour bottom, float y0, float y1, float outline = 6f, Colour? ink = null)
    {
        // The gradient runs between y0 and y1 as given, not between the bounds of the path, so
        // callers must pass the shape's own top and bottom to see the full range.
        c.Fill(p, Paint.Vertical(y0, y1, top, bottom));
        // An outline of zero or less leaves the shape without a border. The stroke comes after the
        // fill so that the fill can't cover its inner half.
        if (outline > 0) c.Stroke(p, outline, ink ?? Palette.Ink);
    }

    /// <summary>A shape in one colour, lit from the top-left (lighter top, darker bottom), with an outline.</summary>
    public static void Lit(ArtCanvas c, VectorPath p, Colour baseColour, float y0, float y1, float outline = 6f, float contrast = 0.22f)
    {
        // One contrast value drives both ends of the gradient. No ink colour is passed on, so the
        // outline is Palette.Ink.
        Shaded(c, p, Palette.Lighter(baseColour, contrast), Palette.Darker(baseColour, contrast), y0, y1, outline);
    }

    /// <summary>A soft white gloss ellipse.</summary>
    public static void Gloss(ArtCanvas c, float x, float y, float rx, float ry, float alpha = 0.55f, float rotation = 0f)
    {
        c.Save();
        // Moving to the centre before rotating makes the ellipse, drawn at the origin, turn about
        // its own middle instead of swinging around the canvas origin.
        c.Translate(x, y);
        c.Rotate(rotation);
        c.Fill(Ellipse(0, 0, rx, ry), Paint.Radial(V(0, 0), rx, ry, (0f, Palette.A(Colour.White, alpha)), (0.6f, Palette.A(Colour.White, alpha * 0.8f)), (1f, Palette.A(Colour.White, 0))));
        c.Restore();
    }

    /// <summary>A sharp highlight streak (glass).</summary>
    public static void Streak(ArtCanvas c, VectorPath p, float width, float alpha = 0.7f)
    {
        c.Stroke(p, width, Palette.A(Colour.White, alpha));
    }

    /// <summary>A radial glow added on top (candles, magic).</summary>
    public static void GlowSpot(ArtCanvas c, float x, float y, float r, Colour colour, float strength = 0.6f)
    {
        c.Save();
        c.Blend = BlendMode.Add;
        // Fades to zero exactly at the circle's edge so no rim shows. The default strength of 0.6
        // gives 0.6 at the centre and 0.27 at 35% of the radius.
        c.Fill(Circle(x, y, r), Paint.Radial(V(x, y), r, (0f, Palette.A(colour, strength)), (0.35f, Palette.A(colour, strength * 0.45f)), (1f, Palette.A(colour, 0f))));
        c.Restore();
    }

    /// <summary>A soft dark shadow ellipse on the ground.</summary>
    public static void GroundShadow(ArtCanvas c, float x, float y, float rx, float ry, float alpha = 0.35f)
    {
        c.Fill(Ellipse(x, y, rx, ry), Paint.Radial(V(x, y), rx, ry, (0f, Palette.A(Palette.Ink, alpha)), (0.7f, Palette.A(Palette.Ink, alpha * 0.6f)), (1f, Palette.A(Palette.Ink, 0))));
    }

    /// <summary>
    /// A chunky casual button base: a darker lip below, a gradient face, a gloss band and an ink outline.
    /// </summary>
    public static void Button(ArtCanvas c, float x, float y, float w, float h, Colour face, Colour lip, float radius = -1, float outline = 6f)
    {
        // A negative radius means "choose from the height", capped at 48. A height of 100 gives
        // 42, while 150 would give 63 and is held to 48.
        if (radius < 0) radius = MathF.Min(h * 0.42f, 48f);
        // The face is shorter than the button by this much, and the strip left uncovered at the
        // bottom is the visible lip. At h = 150 the lip is 18 and the face 132.
        float lipH = h * 0.12f;
        var full = Round(x, y, w, h, radius);
        c.Shadow(full, V(0, h * 0.05f), h * 0.08f, Palette.A(Palette.Ink, 0.45f));
        c.Fill(full, Paint.Vertical(y, y + h, Palette.Darker(lip, 0.1f), Palette.Darker(lip, 0.3f)));
        var top = Round(x, y, w, h - lipH, radius);
        c.Fill(top, Paint.Vertical(y, y + h - lipH, Palette.Lighter(face, 0.28f), face, Palette.Mix(face, lip, 0.45f)));
        c.Save();
        // The clip keeps the gloss on the face, so it can't spill over the rounded corners or the
        // lip.
        c.ClipTo(top);
        c.Fill(Round(x + w * 0.06f, y + (h - lipH) * 0.07f, w * 0.88f, (h - lipH) * 0.38f, radius * 0.7f), Paint.Vertical(y, y + h * 0.45f, Palette.A(Colour.White, 0.55f), Palette.A(Colour.White, 0.08f)));
        c.Restore();
        c.Stroke(full, outline, Palette.Ink);
    }

    /// <summary>A round button base.</summary>
    public static void RoundButton(ArtCanvas c, float cx, float cy, float r, Colour face, Colour lip, float outline = 6f)
    {
        c.Shadow(Circle(cx, cy + r * 0.08f, r), V(0, r * 0.06f), r * 0.12f, Palette.A(Palette.Ink, 0.45f));
        c.Fill(Circle(cx, cy, r), Paint.Vertical(cy - r, cy + r, Palette.Darker(lip, 0.1f), Palette.Darker(lip, 0.3f)));
        // Raising and shrinking the face leaves an uneven rim of lip: 0.18r at the bottom but
        // 0.02r at the top. For r = 112 that is about 20 and 2, which makes the button look
        // raised.
        var faceP = Circle(cx, cy - r * 0.08f, r * 0.9f);
        c.Fill(faceP, Paint.Vertical(cy - r, cy + r * 0.8f, Palette.Lighter(face, 0.3f), face, Palette.Mix(face, lip, 0.5f)));
        c.Save();
        c.ClipTo(faceP);
        c.Fill(Ellipse(cx, cy - r * 0.45f, r * 0.66f, r * 0.36f), Paint.Vertical(cy - r * 0.85f, cy - r * 0.1f, Palette.A(Colour.White, 0.55f), Palette.A(Colour.White, 0.05f)));
        c.Restore();
        c.Stroke(Circle(cx, cy, r), outline, Palette.Ink);
    }

    /// <summary>The cream panel of dialogs: thick purple frame, inner cream face, soft inner shade.</summary>
    public static void Panel(ArtCanvas c, float x, float y, float w, float h, float radius = 56f, Colour? frame = null, Colour? face = null)
    {
        var fr = frame ?? Palette.Purple;
        var fc = face ?? Palette.Cream;
        var outer = Round(x, y, w, h, radius);
        c.Shadow(outer, V(0, 14), 22, Palette.A(Colour.Black, 0.45f));
        c.Fill(outer, Paint.Vertical(y, y + h, Palette.Lighter(fr, 0.15f), Palette.Darker(fr, 0.25f)));
        // The frame is 8% of the shorter side, at most 28, so the cap takes over once that side
        // reaches 350. A 300 by 200 panel gets 16.
        float b = MathF.Min(28f, MathF.Min(w, h) * 0.08f);
        var inner = Round(x + b, y + b, w - 2 * b, h - 2 * b, MathF.Max(8, radius - b * 0.7f));
        // The test is on the argument, not on fc: with no face given the bottom tends to
        // CreamShade, whereas any colour passed in, even Cream itself, is darkened by 30%.
        c.Fill(inner, Paint.Vertical(y + b, y + h - b, fc, face == null ? Palette.Mix(fc, Palette.CreamShade, 0.8f) : Palette.Darker(fc, 0.3f)));
        c.Save();
        c.ClipTo(inner);
        // This stroke's centre line lies 4 outside the inner face and it is 14 wide, so only about
        // 3 units reach inside. The clip keeps just that sliver, as a thin shade along the edge.
        c.Stroke(Round(x + b - 4, y + b - 4, w - 2 * b + 8, h - 2 * b + 8, radius - b * 0.7f + 4), 14, Palette.A(Palette.WoodDark, 0.18f));
        c.Restore();
        c.Stroke(inner, 4, Palette.A(Palette.Ink, 0.55f));
        c.Stroke(outer, 7, Palette.Ink);
        // rim gloss
        c.Save();
        c.ClipTo(outer);
        // Insets of a little under half of b place this line within the frame, between the outer
        // edge and the inner face.
        c.Stroke(Round(x + b * 0.45f, y + b * 0.4f, w - b * 0.9f, h - b * 0.9f, radius - b * 0.3f), 3, Palette.A(Colour.White, 0.35f));
        c.Restore();
    }

    /// <summary>A ribbon banner across the top of a dialog.</summary>
    public static void Ribbon(ArtCanvas c, float cx, float cy, float w, float h, Colour face, Colour dark)
    {
        float tail = h * 0.55f;
        // tails
        for (int s = -1; s <= 1; s += 2)
        {
            // The sign s mirrors one set of sums for the left and right tails. With w = 170 and h
            // = 44, tail is 24.2, so the outer end lies about 106.8 from cx and the inner end
            // about 77.7, some 7 units under the body. The body must be drawn afterwards to hide
            // that join.
            float ex = cx + s * (w / 2 + tail * 0.9f);
            float ix = cx + s * (w / 2 - tail * 0.3f);
            // The third point is pulled back toward the centre by 0.55 of the tail, cutting the
            // swallowtail notch.
            var t = new VectorPath().MoveTo(ix, cy - h * 0.25f).LineTo(ex, cy - h * 0.25f).LineTo(ex - s * tail * 0.55f, cy + h * 0.2f)
                .LineTo(ex, cy + h * 0.65f).LineTo(ix, cy + h * 0.65f).Close();
            c.FillStroke(t, Paint.Vertical(cy - h * 0.3f, cy + h * 0.7f, Palette.Darker(face, 0.1f), Palette.Darker(dark, 0.2f)), Palette.Ink, 6);
        }
        // Both long edges have their control point 0.18h higher, so they bow upward in parallel
        // and the ribbon keeps its height. A quadratic curve reaches half that way, about 4 units
        // in the middle at h = 44.
        var body = new VectorPath().MoveTo(cx - w / 2, cy - h / 2).QuadTo(cx, cy - h / 2 - h * 0.18f, cx + w / 2, cy - h / 2)
            .LineTo(cx + w / 2, cy + h / 2).QuadTo(cx, cy + h / 2 - h * 0.18f, cx - w / 2, cy + h / 2).Close();
        c.Shadow(body, V(0, 8), 10, Palette.A(Colour.Black, 0.35f));
        c.FillStroke(body, Paint.Vertical(cy - h / 2, cy + h / 2, Palette.Lighter(face, 0.2f), face, dark), Palette.Ink, 7);
        c.Save();
        c.ClipTo(body);
        // Starts 10 above the body's corners and relies on the clip to trim it to the curved top
        // edge.
        c.Fill(Round(cx - w / 2 + 10, cy - h / 2 - 10, w - 20, h * 0.45f, 12), Palette.A(Colour.White, 0.16f));
        c.Restore();
    }

    /// <summary>A four-pointed sparkle.</summary>
    public static VectorPath Sparkle(float cx, float cy, float r, float waist = 0.18f)
    {
        var p = new VectorPath();
        // Sets how far the control points sit from the centre. Small values pinch the sides into
        // thin points; at a waist of 0.5 they fall on the straight line between tips and the shape
        // becomes a plain diamond.
        float w = r * waist;
        p.MoveTo(cx, cy - r);
        p.QuadTo(cx + w, cy - w, cx + r, cy);
        p.QuadTo(cx + w, cy + w, cx, cy + r);
        p.QuadTo(cx - w, cy + w, cx - r, cy);
        p.QuadTo(cx - w, cy - w, cx, cy - r);
        return p.Close();
    }

    /// <summary>A deterministic generator for a picture's scattered details.</summary>
    public sealed class Rng
    {
        private uint _s;
        /// <summary>
        /// The multiplication wraps within 32 bits, spreading nearby seeds apart. Zero is replaced
        /// by 1 because the shifts and XORs in Next would turn a zero state into zero for ever.
        /// </summary>
        public Rng(int seed) { _s = (uint)seed * 2654435761u + 1013904223u; if (_s == 0) _s = 1; }
        /// <summary>
        /// Advances the state, then divides its low 24 bits by 2^24. The largest result is 16777215
        /// / 16777216, so 1 is never returned. Range and Int each use up one step, so adding or
        /// reordering draws changes the values that follow for the same seed.
        /// </summary>
        public float Next() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return (_s & 0xFFFFFF) / 16777216f; }
        public float Range(float a, float b) => a + (b - a) * Next();
        /// <summary>
        /// The cast drops the fraction, so b itself is left out: Int(2, 5) gives 2, 3 or 4, and
        /// equal bounds give a.
        /// </summary>
        public int Int(int a, int b) => a + (int)(Next() * (b - a));
    }
}
