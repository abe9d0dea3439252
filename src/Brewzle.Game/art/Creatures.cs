/*
 * Draws the creatures, their table and a single dish as vector pictures. Register is the entry: it
 * adds an ArtSpec for each picture to the caller's list, and the matching private method runs when
 * that spec's Draw is called with a canvas. A creature method usually lays its ground shadow
 * first, then whatever sits behind the body, then the body, then the face, so reordering lines
 * changes what hides what. Eye, Smile, Cheeks and Shadow are the shared parts, and Eye also serves
 * the people in Characters. Coordinates are absolute pixels with y growing downwards, and no state
 * is kept between calls.
 */
using System.Numerics;
using Brewzle.Platform;
using static Brewzle.Game.Art.Ink;
using P = Brewzle.Game.Art.Palette;

namespace Brewzle.Game.Art;

/// <summary>The creatures of the table (180 × 180 world pictures, pivot centre) and the table itself.</summary>
internal static class Creatures
{
    /// <summary>
    /// Thinner parts take a fraction of it: Eye uses 0.75, which gives 4.5. As Eye is called from
    /// Characters too, a change here also alters the cured villagers' eyes.
    /// </summary>
    private const float O = 6f; // outline

    public static void Register(List<ArtSpec> a)
    {
        // The creature methods hold pixel positions for a 180 square, with 90 as the centre line,
        // so a new size here would leave them off centre instead of scaling them.
        void C(string n, Action<ArtCanvas> d) => a.Add(new ArtSpec { Name = n, Space = ArtSpace.World, Width = 180, Height = 180, Draw = d, Group = "Creatures" });
        a.Add(new ArtSpec { Name = ArtNames.CreatureTable, Space = ArtSpace.World, Width = 1000, Height = 360, Draw = Table, Group = "Creatures" });
        a.Add(new ArtSpec { Name = ArtNames.CreatureSlot, Space = ArtSpace.World, Width = 200, Height = 90, Draw = Slot, Group = "Creatures" });
        C(ArtNames.Bat, Bat);
        C(ArtNames.Toad, Toad);
        C(ArtNames.Spider, Spider);
        C(ArtNames.Snail, Snail);
        C(ArtNames.Newt, Newt);
        C(ArtNames.Owl, Owl);
        C(ArtNames.Rat, Rat);
        C(ArtNames.Beetle, Beetle);
        C(ArtNames.Crow, Crow);
        C(ArtNames.Eyeball, Eyeball);
        C(ArtNames.Worm, Worm);
        C(ArtNames.Slime, Slime);
        C(ArtNames.Ghost, Ghost);
        C(ArtNames.Fish, Fish);
    }

    /// <summary>
    /// lx and ly shift the pupil as fractions of r, so a look keeps its direction at any size. With
    /// r = 20 and the defaults, the pupil has radius 11 and sits 4 right and 3 down; the highlight,
    /// radius 4, lands at x and 1.4 above y. An offset longer than 0.45 would push the pupil over
    /// the rim, since 0.45 + 0.55 = 1. A null white gives plain white.
    /// </summary>
    internal static void Eye(ArtCanvas c, float x, float y, float r, float lx = 0.2f, float ly = 0.15f, Colour? white = null)
    {
        c.FillStroke(Circle(x, y, r), white ?? Colour.White, P.Ink, O * 0.75f);
        c.Fill(Circle(x + lx * r, y + ly * r, r * 0.55f), P.Ink);
        c.Fill(Circle(x + lx * r - r * 0.2f, y + ly * r - r * 0.22f, r * 0.2f), Colour.White);
    }

    /// <summary>
    /// The control point lies w * depth below the ends, and a quadratic curve reaches half of that:
    /// the toad's 64 at 0.22 puts it 14 lower and the mouth dips about 7. A negative depth would
    /// turn the smile into a frown.
    /// </summary>
    private static void Smile(ArtCanvas c, float x, float y, float w, float depth = 0.5f, float width = 5f)
    {
        c.Stroke(new VectorPath().MoveTo(x - w / 2, y).QuadTo(x, y + w * depth, x + w / 2, y), width, P.Ink);
    }

    private static void Cheeks(ArtCanvas c, float x0, float x1, float y, float r = 9f)
    {
        c.Fill(Ellipse(x0, y, r, r * 0.65f), P.A(P.Pink, 0.55f));
        c.Fill(Ellipse(x1, y, r, r * 0.65f), P.A(P.Pink, 0.55f));
    }

    private static void Shadow(ArtCanvas c, float w = 60) => GroundShadow(c, 90, 166, w, 10, 0.35f);

    private static void Bat(ArtCanvas c)
    {
        Shadow(c, 50);
        var body = P.Purple;
        foreach (int s in new[] { -1, 1 })
        {
            // s mirrors the wing about x = 90: the tip at 86 lands on 4 and 176, just inside the
            // picture. The roots, 18 to 20 off centre, are hidden later by the body, which reaches
            // 40 each way.
            var wing = new VectorPath().MoveTo(90 + s * 20, 80).QuadTo(90 + s * 60, 36, 90 + s * 86, 52).QuadTo(90 + s * 78, 70, 90 + s * 84, 92)
                .QuadTo(90 + s * 68, 86, 90 + s * 62, 104).QuadTo(90 + s * 50, 96, 90 + s * 40, 112).QuadTo(90 + s * 30, 100, 90 + s * 18, 110).Close();
            Shaded(c, wing, P.Mix(body, P.Ink, 0.2f), P.Mix(body, P.Ink, 0.55f), 40, 112, O);
            c.Stroke(new VectorPath().MoveTo(90 + s * 24, 86).LineTo(90 + s * 62, 58), 3.5f, P.A(P.Ink, 0.5f));
        }
        foreach (int s in new[] { -1, 1 })
        {
            var ear = new VectorPath().MoveTo(90 + s * 12, 58).LineTo(90 + s * 30, 24).LineTo(90 + s * 34, 64).Close();
            Lit(c, ear, body, 24, 64, O);
            c.Fill(new VectorPath().MoveTo(90 + s * 17, 56).LineTo(90 + s * 28, 36).LineTo(90 + s * 30, 60).Close(), P.A(P.Pink, 0.7f));
        }
        var b = Ellipse(90, 94, 40, 44);
        Lit(c, b, body, 50, 138, O);
        c.Fill(Ellipse(90, 112, 24, 22), P.A(P.PurpleLight, 0.8f));
        Eye(c, 75, 84, 13, 0.1f, 0.2f);
        Eye(c, 105, 84, 13, -0.1f, 0.2f);
        Smile(c, 90, 106, 18, 0.45f);
        c.Fill(new VectorPath().MoveTo(83, 109).LineTo(86, 118).LineTo(89, 110).Close(), Colour.White);
        c.Fill(new VectorPath().MoveTo(91, 110).LineTo(94, 118).LineTo(97, 109).Close(), Colour.White);
        foreach (int s in new[] { -1, 1 }) c.Stroke(new VectorPath().MoveTo(90 + s * 14, 136).LineTo(90 + s * 16, 150), 6, P.Ink);
    }

    private static void Toad(ArtCanvas c)
    {
        Shadow(c, 66);
        var g = Colour.Hex("#7CC95A");
        foreach (int s in new[] { -1, 1 })
        {
            var leg = Ellipse(90 + s * 52, 140, 30, 20);
            Lit(c, leg, P.Darker(g, 0.15f), 120, 160, O);
        }
        var body = new VectorPath().MoveTo(30, 128).CubicTo(24, 80, 50, 62, 90, 62).CubicTo(130, 62, 156, 80, 150, 128).CubicTo(148, 150, 32, 150, 30, 128).Close();
        Lit(c, body, g, 62, 150, O);
        c.Fill(Ellipse(90, 128, 40, 18), P.A(Colour.Hex("#E8F3B0"), 0.85f));
        foreach (var (x, y, r) in new[] { (48f, 100f, 6f), (132f, 104f, 5f), (112f, 84f, 4f), (62f, 118f, 4f) }) c.Fill(Circle(x, y, r), P.A(P.GreenDark, 0.6f));
        foreach (int s in new[] { -1, 1 })
        {
            c.FillStroke(Circle(90 + s * 30, 58, 22), P.Lighter(g, 0.1f), P.Ink, O);
            Eye(c, 90 + s * 30, 56, 14, -s * 0.05f, 0.1f, Colour.Hex("#FFF2A8"));
        }
        Smile(c, 90, 108, 64, 0.22f, 5.5f);
        Cheeks(c, 52, 128, 112, 8);
        // crown-like wart crest for a witchy touch
        c.FillStroke(new VectorPath().MoveTo(76, 44).LineTo(80, 30).LineTo(86, 40).LineTo(90, 26).LineTo(94, 40).LineTo(100, 30).LineTo(104, 44).Close(), P.Gold, P.Ink, 4);
    }

    private static void Spider(ArtCanvas c)
    {
        Shadow(c, 60);
        var body = Colour.Hex("#4B3A78");
        foreach (int s in new[] { -1, 1 })
            for (int i = 0; i < 4; i++)
            {
                // Going from i = 0 to 3, the legs start at y 86, 96, 106 and 116, their control
                // points lie 40, 28, 16 and 4 above that and their feet end at 110, 132, 154 and
                // 176, so the top pair arches high and the lowest has hardly any rise.
                float y0 = 86 + i * 10;
                var leg = new VectorPath().MoveTo(90 + s * 20, y0).QuadTo(90 + s * (50 + i * 4), y0 - 40 + i * 12, 90 + s * (74 + i * 3), y0 + 24 + i * 12);
                // Ink first at 12, colour after at 5, leaving 3.5 pixels of outline each side. The
                // same pairing draws other open limbs in this class, as an open path has no edge
                // of its own to outline.
                c.Stroke(leg, 12, P.Ink);
                c.Stroke(leg, 5, P.Lighter(body, 0.15f));
            }
        var abdomen = Ellipse(90, 70, 36, 32);
        Lit(c, abdomen, body, 38, 102, O);
        c.Fill(new VectorPath().MoveTo(90, 52).LineTo(98, 66).LineTo(90, 80).LineTo(82, 66).Close(), P.Red);
        var head = Ellipse(90, 118, 32, 28);
        Lit(c, head, P.Lighter(body, 0.1f), 90, 146, O);
        Eye(c, 78, 114, 10, 0.1f, 0.2f);
        Eye(c, 102, 114, 10, -0.1f, 0.2f);
        c.Fill(Circle(90, 104, 5), P.Ink);
        Smile(c, 90, 130, 16, 0.4f, 4);
        c.Stroke(new VectorPath().MoveTo(90, 0).LineTo(90, 40), 3, P.A(Colour.White, 0.7f));
    }

    private static void Snail(ArtCanvas c)
    {
        Shadow(c, 70);
        var foot = new VectorPath().MoveTo(18, 150).QuadTo(20, 130, 50, 132).LineTo(120, 132).QuadTo(138, 110, 140, 80).QuadTo(142, 62, 156, 62).QuadTo(170, 64, 166, 90).QuadTo(160, 140, 130, 152).Close();
        Lit(c, foot, Colour.Hex("#C9E38A"), 60, 152, O);
        // s is 0 and 1 here, not a mirror: the snail faces right, so the two stalks stand side by
        // side, rooted at 150 and 160 with tips at 144 and 166.
        foreach (int s in new[] { 0, 1 })
        {
            var st = new VectorPath().MoveTo(150 + s * 10, 70).LineTo(144 + s * 22, 34);
            c.Stroke(st, 9, P.Ink); c.Stroke(st, 3.5f, Colour.Hex("#C9E38A"));
            c.FillStroke(Circle(144 + s * 22, 32, 7), Colour.Hex("#C9E38A"), P.Ink, 4);
        }
        Eye(c, 150, 84, 9, 0.2f, 0.1f);
        Smile(c, 154, 104, 12, 0.4f, 3.5f);
        var shell = Circle(80, 96, 50);
        c.FillStroke(shell, Paint.Radial(V(66, 78), 70, Colour.Hex("#FFB46A"), Colour.Hex("#E07A3A"), Colour.Hex("#A2472A")), P.Ink, O);
        var spiral = new VectorPath();
        // 61 points trace the spiral: the angle grows to 4.2 pi, a little over two turns, while
        // the radius shrinks from 40 to 40 * 0.08 = 3.2. The f in 60f matters, as integer division
        // would give 0 for each i below 60.
        for (int i = 0; i <= 60; i++)
        {
            float t = i / 60f, ang = t * MathF.PI * 4.2f, r = 40 * (1 - t * 0.92f);
            var p = V(82 + MathF.Cos(ang) * r, 98 + MathF.Sin(ang) * r);
            if (i == 0) spiral.MoveTo(p); else spiral.LineTo(p);
        }
        c.Stroke(spiral, 6, P.A(P.Ink, 0.75f));
        Gloss(c, 60, 68, 12, 8, 0.6f, -0.5f);
    }

    private static void Newt(ArtCanvas c)
    {
        Shadow(c, 70);
        var g = Colour.Hex("#FF8A4C");
        var tail = new VectorPath().MoveTo(60, 120).QuadTo(20, 130, 18, 100).QuadTo(18, 80, 36, 84).QuadTo(28, 104, 50, 108).Close();
        Lit(c, tail, g, 80, 130, O);
        // s is the way a leg points, while x and y place its own hip, since the four are not
        // mirrored about one line. They are drawn before the body, so it overlaps the hips.
        foreach (var (x, y, s) in new[] { (64f, 132f, -1), (118f, 132f, 1), (70f, 96f, -1), (116f, 96f, 1) })
        {
            var leg = new VectorPath().MoveTo(x, y - 8).LineTo(x + s * 20, y + 10);
            c.Stroke(leg, 16, P.Ink); c.Stroke(leg, 8, P.Darker(g, 0.1f));
            foreach (int k in new[] { -1, 0, 1 }) c.FillStroke(Circle(x + s * 22 + k * 6, y + 14, 4), P.Darker(g, 0.1f), P.Ink, 3);
        }
        var body = Ellipse(92, 112, 42, 26);
        Lit(c, body, g, 86, 138, O);
        foreach (var (x, y) in new[] { (78f, 104f), (96f, 100f), (112f, 108f) }) c.Fill(Circle(x, y, 5), P.A(P.Gold, 0.9f));
        var head = Ellipse(132, 80, 32, 26);
        Lit(c, head, g, 54, 106, O);
        Eye(c, 122, 70, 11, 0.15f, 0.1f);
        Eye(c, 146, 70, 11, 0.15f, 0.1f);
        Smile(c, 136, 90, 22, 0.3f, 4.5f);
        Cheeks(c, 116, 156, 88, 6);
    }

    private static void Owl(ArtCanvas c)
    {
        Shadow(c, 52);
        var brown = Colour.Hex("#A8744A");
        var body = new VectorPath().MoveTo(90, 30).CubicTo(140, 30, 146, 80, 142, 116).CubicTo(138, 150, 116, 158, 90, 158).CubicTo(64, 158, 42, 150, 38, 116).CubicTo(34, 80, 40, 30, 90, 30).Close();
        foreach (int s in new[] { -1, 1 })
        {
            var ear = new VectorPath().MoveTo(90 + s * 26, 40).LineTo(90 + s * 48, 14).LineTo(90 + s * 48, 56).Close();
            Lit(c, ear, brown, 14, 56, O);
        }
        Lit(c, body, brown, 30, 158, O);
        c.Fill(Ellipse(90, 124, 32, 30), P.A(Colour.Hex("#F3D9A8"), 0.95f));
        for (int i = 0; i < 3; i++) c.Stroke(new VectorPath().MoveTo(76 + i * 14, 118 + (i % 2) * 10).QuadTo(80 + i * 14, 124 + (i % 2) * 10, 84 + i * 14, 118 + (i % 2) * 10), 3, P.A(brown, 0.9f));
        foreach (int s in new[] { -1, 1 })
        {
            var wing = new VectorPath().MoveTo(90 + s * 46, 90).QuadTo(90 + s * 62, 120, 90 + s * 44, 148).QuadTo(90 + s * 38, 120, 90 + s * 46, 90).Close();
            Lit(c, wing, P.Darker(brown, 0.2f), 90, 148, O * 0.8f);
            // Each disc has radius 24 and stands 24 off centre, so the two meet exactly at x = 90.
            // Changing one of these numbers without the other would open a gap or an overlap.
            c.FillStroke(Circle(90 + s * 24, 72, 24), Colour.Hex("#FFF0D2"), P.Ink, O * 0.8f);
            Eye(c, 90 + s * 24, 72, 16, 0f, 0.1f, Colour.Hex("#FFD24A"));
        }
        var beak = new VectorPath().MoveTo(82, 90).LineTo(98, 90).LineTo(90, 106).Close();
        c.FillStroke(beak, P.Orange, P.Ink, 4);
        foreach (int s in new[] { -1, 1 }) c.FillStroke(Ellipse(90 + s * 16, 158, 10, 6), P.Orange, P.Ink, 4);
    }

    private static void Rat(ArtCanvas c)
    {
        Shadow(c, 70);
        var grey = Colour.Hex("#9C93B8");
        var tail = new VectorPath().MoveTo(40, 130).QuadTo(4, 130, 14, 100).QuadTo(22, 80, 10, 64);
        c.Stroke(tail, 12, P.Ink); c.Stroke(tail, 5, P.Pink);
        var body = new VectorPath().MoveTo(30, 140).CubicTo(24, 100, 60, 76, 100, 84).CubicTo(130, 88, 150, 100, 162, 118).CubicTo(168, 130, 160, 146, 140, 146).LineTo(40, 148).Close();
        Lit(c, body, grey, 76, 148, O);
        // The two ears overlap, with centres about 26 apart and radius 20, so both outer circles
        // are drawn before the pink inner ones. In a single loop the second ear would cover the
        // right edge of the first one's pink, which reaches x 119 while that ear starts at 114.
        foreach (int s in new[] { 0, 1 }) c.FillStroke(Circle(108 + s * 26, 78 - s * 4, 20), P.Lighter(grey, 0.1f), P.Ink, O);
        foreach (int s in new[] { 0, 1 }) c.Fill(Circle(108 + s * 26, 78 - s * 4, 11), P.A(P.Pink, 0.85f));
        Eye(c, 138, 108, 10, 0.2f, 0f);
        c.FillStroke(Circle(164, 124, 7), P.Pink, P.Ink, 4);
        foreach (int k in new[] { -1, 1 }) c.Stroke(new VectorPath().MoveTo(156, 126 + k * 3).LineTo(176, 120 + k * 10), 2.5f, P.A(P.Ink, 0.8f));
        Smile(c, 150, 134, 12, 0.35f, 3.5f);
        foreach (var x in new[] { 60f, 120f }) c.FillStroke(Ellipse(x, 150, 12, 6), P.Pink, P.Ink, 4);
    }

    private static void Beetle(ArtCanvas c)
    {
        Shadow(c, 60);
        var shell = Colour.Hex("#3FB7A0");
        foreach (int s in new[] { -1, 1 })
            for (int i = 0; i < 3; i++)
            {
                var leg = new VectorPath().MoveTo(90 + s * 30, 84 + i * 22).LineTo(90 + s * 60, 78 + i * 28).LineTo(90 + s * 70, 92 + i * 28);
                c.Stroke(leg, 10, P.Ink);
            }
        var head = Ellipse(90, 54, 26, 20);
        Lit(c, head, P.InkSoft, 34, 74, O);
        foreach (int s in new[] { -1, 1 })
        {
            var ant = new VectorPath().MoveTo(90 + s * 10, 40).QuadTo(90 + s * 20, 14, 90 + s * 36, 16);
            c.Stroke(ant, 5, P.Ink);
            c.Fill(Circle(90 + s * 36, 16, 6), P.Ink);
        }
        Eye(c, 80, 52, 8, 0f, 0.2f); Eye(c, 100, 52, 8, 0f, 0.2f);
        var body = Ellipse(90, 108, 46, 52);
        c.FillStroke(body, Paint.Radial(V(72, 84), 80, P.Lighter(shell, 0.35f), shell, P.Darker(shell, 0.4f)), P.Ink, O);
        c.Stroke(new VectorPath().MoveTo(90, 58).LineTo(90, 160), 5, P.Ink);
        foreach (var (x, y) in new[] { (70f, 96f), (110f, 96f), (66f, 130f), (114f, 130f) }) c.Fill(Circle(x, y, 7), P.A(P.Ink, 0.5f));
        Gloss(c, 68, 82, 12, 18, 0.6f, 0.4f);
    }

    private static void Crow(ArtCanvas c)
    {
        Shadow(c, 56);
        var black = Colour.Hex("#3C3658");
        var tail = new VectorPath().MoveTo(40, 110).LineTo(10, 132).LineTo(22, 100).LineTo(8, 96).LineTo(44, 88).Close();
        Lit(c, tail, black, 88, 132, O);
        var body = new VectorPath().MoveTo(36, 104).CubicTo(40, 70, 70, 46, 104, 50).CubicTo(136, 54, 148, 86, 136, 120).CubicTo(126, 146, 70, 150, 36, 104).Close();
        Lit(c, body, black, 46, 148, O);
        var wing = new VectorPath().MoveTo(60, 92).QuadTo(96, 80, 118, 108).QuadTo(90, 126, 52, 116).Close();
        Lit(c, wing, P.Lighter(black, 0.15f), 80, 126, O * 0.8f);
        var beak = new VectorPath().MoveTo(132, 66).LineTo(172, 78).LineTo(134, 90).Close();
        c.FillStroke(beak, Paint.Vertical(66, 90, P.Gold, P.OrangeDark), P.Ink, 5);
        Eye(c, 116, 70, 12, 0.25f, 0f);
        foreach (var x in new[] { 84f, 104f })
        {
            var leg = new VectorPath().MoveTo(x, 140).LineTo(x, 160).MoveTo(x - 8, 162).LineTo(x + 8, 162);
            c.Stroke(leg, 6, P.Orange);
        }
        // a tiny witch-hat sash
        c.Fill(new VectorPath().MoveTo(92, 52).LineTo(106, 16).LineTo(118, 56).Close(), P.Purple);
        // Outlines the triangle just filled; the points are written out twice, so a change to one
        // must be made in the other.
        c.Stroke(new VectorPath().MoveTo(92, 52).LineTo(106, 16).LineTo(118, 56).Close(), 4, P.Ink);
        c.Stroke(new VectorPath().MoveTo(86, 54).LineTo(124, 56), 7, P.Ink);
        c.Stroke(new VectorPath().MoveTo(86, 54).LineTo(124, 56), 3, P.Gold);
    }

    private static void Eyeball(ArtCanvas c)
    {
        Shadow(c, 50);
        var ball = Circle(90, 90, 58);
        c.FillStroke(ball, Paint.Radial(V(74, 70), 80, Colour.White, Colour.Hex("#F3ECF7"), Colour.Hex("#CFC0DC")), P.Ink, O);
        // Each vein bends towards its midpoint moved 6 right and 6 up: (40, 70) to (62, 84) has
        // midpoint (51, 77) and control point (57, 71). The iris is painted next and hides the
        // ends of the two veins on the right, which reach inside its radius of 28.
        foreach (var (x0, y0, x1, y1) in new[] { (40f, 70f, 62f, 84f), (44f, 116f, 64f, 104f), (138f, 66f, 118f, 80f), (132f, 120f, 116f, 106f) })
            c.Stroke(new VectorPath().MoveTo(x0, y0).QuadTo((x0 + x1) / 2 + 6, (y0 + y1) / 2 - 6, x1, y1), 3, P.A(P.Red, 0.75f));
        c.FillStroke(Circle(98, 92, 28), Paint.Radial(V(98, 92), 28, Colour.Hex("#9BE86B"), Colour.Hex("#3FA64B")), P.Ink, 4);
        c.Fill(Circle(100, 93, 14), P.Ink);
        c.Fill(Circle(92, 84, 7), Colour.White);
        Gloss(c, 62, 58, 16, 10, 0.8f, -0.6f);
        // optic stalk
        var stalk = new VectorPath().MoveTo(60, 134).QuadTo(48, 156, 30, 158);
        c.Stroke(stalk, 14, P.Ink); c.Stroke(stalk, 6, P.Pink);
    }

    private static void Worm(ArtCanvas c)
    {
        Shadow(c, 66);
        var pink = Colour.Hex("#FF9BB8");
        var body = new VectorPath().MoveTo(26, 140).CubicTo(30, 100, 70, 150, 90, 116).CubicTo(108, 86, 96, 60, 128, 54);
        c.Stroke(body, 46, P.Ink);
        c.Stroke(body, 34, pink);
        // Retraces the body 4 left and 6 up as a highlight. Restore must come before the next
        // step, or the rings, head, face and hat would be shifted too.
        c.Save(); c.Translate(-4, -6); c.Stroke(body, 8, P.A(Colour.White, 0.4f)); c.Restore();
        for (int i = 1; i < 5; i++)
        {
            float t = i / 5f;
            // Rings are spaced along the straight line between the body's ends (26, 140) and (128,
            // 54), not along its curve; i = 1 gives x 46.4, y 122.8. Starting at 1 and stopping at
            // 4 leaves both ends bare.
            float x = 26 + (128 - 26) * t, y = 140 - (140 - 54) * t;
            c.Stroke(new VectorPath().MoveTo(x - 10, y - 8).LineTo(x + 10, y + 8), 3.5f, P.A(P.PinkDark, 0.6f));
        }
        // Covers the body's cut end at (128, 54): the radius of 26 is larger than half the 46 wide
        // stroke. 28 and 80 are 54 minus and plus 26.
        c.FillStroke(Circle(134, 54, 26), Paint.Vertical(28, 80, P.Lighter(pink, 0.2f), pink), P.Ink, O);
        Eye(c, 126, 48, 9, 0.2f, 0.1f);
        Eye(c, 146, 48, 9, 0.2f, 0.1f);
        Smile(c, 138, 64, 14, 0.5f, 4);
        // a little top hat
        c.FillStroke(Round(120, 8, 30, 22, 4), P.InkSoft, P.Ink, 4);
        c.FillStroke(Round(112, 26, 46, 8, 4), P.InkSoft, P.Ink, 4);
        c.Fill(new VectorPath().Rect(122, 20, 26, 5), P.Red);
    }

    private static void Slime(ArtCanvas c)
    {
        Shadow(c, 64);
        var g = Colour.Hex("#8BE05C");
        var body = new VectorPath().MoveTo(24, 150).CubicTo(20, 110, 40, 40, 90, 40).CubicTo(140, 40, 160, 110, 156, 150)
            .QuadTo(140, 158, 128, 148).QuadTo(112, 160, 100, 150).QuadTo(84, 160, 70, 150).QuadTo(50, 160, 24, 150).Close();
        c.FillStroke(body, Paint.Radial(V(70, 70), 110, P.A(P.Lighter(g, 0.4f), 0.95f), P.A(g, 0.92f), P.A(P.Darker(g, 0.35f), 0.95f)), P.Ink, O);
        c.Fill(Circle(124, 110, 8), P.A(Colour.White, 0.35f));
        c.Fill(Circle(58, 128, 6), P.A(Colour.White, 0.35f));
        Eye(c, 72, 90, 15, 0.1f, 0.1f);
        Eye(c, 110, 90, 15, -0.1f, 0.1f);
        c.FillStroke(Ellipse(91, 120, 14, 9), P.Darker(g, 0.5f), P.Ink, 4);
        Gloss(c, 60, 60, 16, 10, 0.75f, -0.5f);
        var drip = new VectorPath().MoveTo(30, 140).QuadTo(28, 162, 36, 166).QuadTo(44, 162, 40, 146).Close();
        c.FillStroke(drip, P.A(g, 0.95f), P.Ink, 4);
    }

    private static void Ghost(ArtCanvas c)
    {
        // Calls GroundShadow directly, for a smaller and fainter shadow than the others get from
        // Shadow; its top is at y 160, clear of the hem, which ends at 152.
        GroundShadow(c, 90, 168, 44, 8, 0.25f);
        var body = new VectorPath().MoveTo(36, 150).LineTo(36, 84).CubicTo(36, 40, 60, 22, 90, 22).CubicTo(120, 22, 144, 40, 144, 84).LineTo(144, 150)
            .QuadTo(132, 138, 122, 152).QuadTo(110, 138, 98, 152).QuadTo(86, 138, 74, 152).QuadTo(62, 138, 50, 152).QuadTo(42, 140, 36, 150).Close();
        GlowSpot(c, 90, 90, 90, P.MoonGlow, 0.35f);
        c.FillStroke(body, Paint.Vertical(22, 152, Colour.White, Colour.Hex("#E2DAF5"), Colour.Hex("#BBA9E8")), P.Ink, O);
        c.Fill(Ellipse(72, 78, 10, 14), P.Ink);
        c.Fill(Ellipse(108, 78, 10, 14), P.Ink);
        c.Fill(Circle(69, 73, 4), Colour.White);
        c.Fill(Circle(105, 73, 4), Colour.White);
        c.FillStroke(Ellipse(90, 108, 10, 12), P.InkSoft, P.Ink, 3);
        Cheeks(c, 58, 122, 96, 8);
        foreach (int s in new[] { -1, 1 })
        {
            // The arms start 52 off centre, 2 pixels inside the body's side at 54, and are drawn
            // after it so no seam of background shows.
            var arm = new VectorPath().MoveTo(90 + s * 52, 96).QuadTo(90 + s * 74, 92, 90 + s * 70, 74);
            c.Stroke(arm, 18, P.Ink); c.Stroke(arm, 9, Colour.Hex("#EEE8FA"));
        }
    }

    private static void Fish(ArtCanvas c)
    {
        Shadow(c, 60);
        var blue = Colour.Hex("#55C8F0");
        var tail = new VectorPath().MoveTo(46, 90).LineTo(12, 56).QuadTo(20, 90, 12, 124).Close();
        Lit(c, tail, P.Blue, 56, 124, O);
        var fin = new VectorPath().MoveTo(70, 56).QuadTo(96, 24, 118, 52).Close();
        Lit(c, fin, P.Blue, 30, 56, O);
        var body = new VectorPath().MoveTo(40, 90).CubicTo(60, 46, 130, 40, 164, 90).CubicTo(130, 140, 60, 134, 40, 90).Close();
        Lit(c, body, blue, 46, 134, O);
        // The clip keeps the scales and belly light inside the fish: the belly ellipse runs to x
        // 158, past the narrowing body. Restore has to come before the bubbles, which lie outside
        // the body and would vanish.
        c.Save(); c.ClipTo(body);
        for (int i = 0; i < 3; i++) c.Stroke(new VectorPath().Arc(64 + i * 18, 90, 24, -0.9f, 0.9f, connect: false), 3.5f, P.A(P.BlueDark, 0.55f));
        c.Fill(Ellipse(112, 112, 46, 14), P.A(Colour.White, 0.3f));
        c.Restore();
        Eye(c, 132, 80, 12, 0.25f, 0.05f);
        c.Stroke(new VectorPath().MoveTo(150, 100).QuadTo(156, 106, 162, 100), 4, P.Ink);
        foreach (var (x, y, r) in new[] { (168f, 50f, 7f), (158f, 30f, 5f) }) c.Stroke(Circle(x, y, r), 3, P.A(Colour.White, 0.8f));
    }

    private static void Table(ArtCanvas c)
    {
        // a wooden shelf-table with a cloth runner and five dish slots on top
        var top = Round(20, 110, 960, 60, 22);
        // Casts the shadow of the table top now, though the top itself is painted after legs,
        // apron and cloth so that it covers their upper edges: it ends at y 170, while the legs
        // and apron start at 160 and the cloth at 150.
        c.Shadow(top, V(0, 20), 22, P.A(Colour.Black, 0.45f));
        foreach (float x in new[] { 90f, 860f })
        {
            var leg = new VectorPath().MoveTo(x, 160).LineTo(x + 50, 160).LineTo(x + 42, 350).LineTo(x + 8, 350).Close();
            Lit(c, leg, P.WoodDark, 160, 350, 7);
        }
        var apron = Round(50, 160, 900, 70, 16);
        Lit(c, apron, P.Wood, 160, 230, 7);
        var cloth = new VectorPath().MoveTo(300, 150).LineTo(700, 150).LineTo(690, 260).LineTo(600, 240).LineTo(500, 262).LineTo(400, 240).LineTo(310, 260).Close();
        c.FillStroke(cloth, Paint.Vertical(150, 260, P.PurpleLight, P.Purple), P.Ink, 6);
        for (int i = 0; i < 3; i++) c.Fill(Sparkle(400 + i * 100, 200, 12), P.A(P.Gold, 0.9f));
        Lit(c, top, P.WoodLight, 110, 170, 7, 0.2f);
        c.Fill(Round(40, 116, 920, 10, 5), P.A(Colour.White, 0.2f));
        foreach (float sx in ArtNames.CreatureSlotsX)
        {
            // Slot positions are measured in world units from the table's middle: 500 is half the
            // 1000 pixel width, and the scale turns units into pixels, so 0 lands at 500. One dish
            // is drawn per entry, on the already painted top.
            float x = 500 + sx * ArtLibrary.ReferencePixelsPerUnit;
            SlotAt(c, x, 112);
        }
    }

    /// <summary>
    /// Shared by Table and Slot so the dish looks the same in both. With half its outline the
    /// ellipse reaches 84 + 3 sideways and 22 + 3 up and down, which is x 13 to 187 and y 25 to 75
    /// in Slot's 200 by 90 picture.
    /// </summary>
    private static void SlotAt(ArtCanvas c, float x, float y)
    {
        var dish = Ellipse(x, y, 84, 22);
        c.FillStroke(dish, Paint.Vertical(y - 22, y + 22, P.Lighter(P.Teal, 0.3f), P.TealDark), P.Ink, 6);
        c.Fill(Ellipse(x, y - 3, 64, 12), P.A(P.Darker(P.TealDark, 0.3f), 0.6f));
        // Radii of 74 and 16 stay inside the dish's 84 and 22, so the highlight keeps clear of the
        // inked rim.
        c.Stroke(new VectorPath().Arc(V(x, y), 74, 16, MathF.PI * 1.1f, MathF.PI * 1.4f, connect: false), 4, P.A(Colour.White, 0.5f));
    }

    private static void Slot(ArtCanvas c) => SlotAt(c, 100, 50);
}
