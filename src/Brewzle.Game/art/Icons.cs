/*
 * Registers the icon pictures and draws them from simple vector parts. Register adds one spec per
 * name, whose Draw delegate calls Glyph; Glyph asks Design for the shapes, maps them from a box
 * centred on (0, 0) to the canvas, and paints shadow, outline, face and ink details in that order.
 * Design holds only geometry and the face colour, so the styling shared by the icons lives in
 * Glyph. In the box, y grows downward and units are scaled by size / 100.
 */
using System.Numerics;
using Brewzle.Platform;
using static Brewzle.Game.Art.Ink;
using P = Brewzle.Game.Art.Palette;

namespace Brewzle.Game.Art;

/// <summary>Icon glyphs: cream shapes with an ink outline and a soft shadow, designed in a 100-unit box.</summary>
internal static class Icons
{
    /// <summary>
    /// A new icon needs an entry here to be registered and a case in Design; with the entry alone
    /// it is drawn as the plain disc of the default case.
    /// </summary>
    private static readonly string[] s_names =
    {
        ArtNames.IconPlay, ArtNames.IconHome, ArtNames.IconRestart, ArtNames.IconNext, ArtNames.IconPause, ArtNames.IconResume,
        ArtNames.IconClose, ArtNames.IconShop, ArtNames.IconWheel, ArtNames.IconShare, ArtNames.IconMoreGames, ArtNames.IconSocial,
        ArtNames.IconSoundOn, ArtNames.IconSoundOff, ArtNames.IconVibrationOn, ArtNames.IconVibrationOff, ArtNames.IconWatchVideo,
        ArtNames.IconSettings, ArtNames.IconLock, ArtNames.IconCheck, ArtNames.IconSkip, ArtNames.IconStir,
        ArtNames.IconColourCodes,
    };

    public static void Register(List<ArtSpec> a)
    {
        foreach (var n in s_names)
        {
            var name = n;
            // Nothing is drawn yet: the delegate keeps the name and runs when a canvas is
            // supplied. Size 112 gives a scale of 1.12, and the centre sits 2 pixels above the
            // middle of the 128 pixel canvas, on the side away from the shadow.
            a.Add(new ArtSpec { Name = name, Space = ArtSpace.Ui, Width = 128, Height = 128, Group = "Icons", Draw = c => Glyph(c, name, 64, 62, 112) });
        }
    }

    /// <summary>The parts of a glyph: filled shapes, stroked lines (width in box units) and ink details drawn on top.</summary>
    private sealed class Parts
    {
        /// <summary>
        /// Fill and Lines together form the silhouette: both get shadow, outline and face. Details
        /// get none of these and are painted in flat ink over the finished face.
        /// </summary>
        public readonly VectorPath Fill = new();
        public readonly List<(VectorPath Path, float Width)> Lines = new();
        public readonly VectorPath Details = new();
        public readonly List<(VectorPath Path, float Width)> DetailLines = new();
        public Colour Colour = P.Cream;
    }

    /// <summary>Draws the named icon centred at (x, y), <paramref name="size"/> reference pixels across.</summary>
    public static void Glyph(ArtCanvas c, string name, float x, float y, float size)
    {
        var p = Design(name);
        float s = size / 100f;
        // Scales first, then moves. At size 112 and x = 64, box x = 10 lands at 75.2; in the other
        // order the centre itself would be scaled.
        var m = Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(x, y);
        var fill = new VectorPath().Append(p.Fill, m);
        // Widths are scaled by hand because the matrix changes only the path's points.
        var lines = p.Lines.Select(l => (new VectorPath().Append(l.Path, m), l.Width * s)).ToList();
        float ink = 11 * s;
        // shadow
        c.Save();
        // The offset and the alpha apply to the shadow only; Restore must come before the outline,
        // which is drawn in place at full strength.
        c.Translate(0, 5 * s);
        c.Alpha = 0.35f;
        if (!fill.IsEmpty) { c.Fill(fill, P.Ink); c.Stroke(fill, ink * 2, P.Ink); }
        foreach (var (lp, w) in lines) c.Stroke(lp, w + ink * 2, P.Ink);
        c.Restore();
        // outline
        if (!fill.IsEmpty) c.Stroke(fill, ink * 2, P.Ink);
        foreach (var (lp, w) in lines) c.Stroke(lp, w + ink * 2, P.Ink);
        // face
        var face = Paint.Vertical(y - size / 2, y + size / 2, P.Lighter(p.Colour, 0.4f), p.Colour, P.Mix(p.Colour, P.CreamShade, 0.6f));
        if (!fill.IsEmpty) c.Fill(fill, face);
        foreach (var (lp, w) in lines) c.Stroke(lp, w, face);
        var det = new VectorPath().Append(p.Details, m);
        if (!det.IsEmpty) c.Fill(det, P.Ink);
        foreach (var (dp, w) in p.DetailLines) c.Stroke(new VectorPath().Append(dp, m), w * s, P.Ink);
    }

    private static VectorPath Tri(float x0, float y0, float x1, float y1, float x2, float y2) => new VectorPath().Poly(true, x0, y0, x1, y1, x2, y2);

    private static Parts Design(string name)
    {
        var p = new Parts();
        switch (name)
        {
            case ArtNames.IconPlay:
                p.Fill.Poly(true, -22, -34, 34, 0, -22, 34);
                // Stroking the same triangle that was filled grows it by half the line width, here
                // 5 units a side. Other cases do the same, so their corner points lie inside the
                // visible edge.
                p.Lines.Add((Tri(-22, -34, 34, 0, -22, 34), 10));
                break;
            case ArtNames.IconResume:
                p.Lines.Add((new VectorPath().Circle(0, 0, 40), 10));
                p.Fill.Poly(true, -12, -22, 24, 0, -12, 22);
                p.Lines.Add((Tri(-12, -22, 24, 0, -12, 22), 6));
                break;
            case ArtNames.IconHome:
                p.Fill.Poly(true, 0, -40, 42, -2, 30, -2, 30, 36, -30, 36, -30, -2, -42, -2);
                p.Lines.Add((new VectorPath().Poly(true, 0, -40, 42, -2, 30, -2, 30, 36, -30, 36, -30, -2, -42, -2), 6));
                p.Details.RoundRect(-10, 10, 20, 26, 6);
                break;
            case ArtNames.IconRestart:
                // The arc covers 1.65 pi, about 297 degrees, leaving a gap at the top. The
                // arrowhead below covers its starting end, near (14, -23).
                p.Lines.Add((new VectorPath().Arc(0, 4, 30, -MathF.PI * 0.35f, MathF.PI * 1.3f, connect: false), 14));
                p.Fill.Poly(true, 6, -44, 34, -24, 4, -6);
                p.Lines.Add((Tri(6, -44, 34, -24, 4, -6), 6));
                break;
            case ArtNames.IconNext:
                // The shaft stops at x = 18, inside the head that starts at x = 6, so no gap opens
                // between them.
                p.Lines.Add((new VectorPath().MoveTo(-36, 0).LineTo(18, 0), 16));
                p.Fill.Poly(true, 6, -28, 40, 0, 6, 28);
                p.Lines.Add((Tri(6, -28, 40, 0, 6, 28), 8));
                break;
            case ArtNames.IconStir:
                // a paddle tipped to the right over three drops
                p.Fill.RoundRect(-6, -46, 12, 46, 6);
                // Starts at y = -2 while the handle ends at y = 0; the overlap keeps the two
                // joined.
                p.Fill.RoundRect(-16, -2, 32, 34, 12);
                p.Lines.Add((new VectorPath().RoundRect(-6, -46, 12, 46, 6), 6));
                p.Lines.Add((new VectorPath().RoundRect(-16, -2, 32, 34, 12), 7));
                p.Fill.Circle(-30, 38, 7).Circle(30, 38, 7).Circle(0, 44, 6);
                break;
            case ArtNames.IconColourCodes:
                // "#": two slanted uprights over two bars
                foreach (float x in new[] { -13f, 15f })
                    p.Lines.Add((new VectorPath().MoveTo(x + 6, -38).LineTo(x - 6, 38), 9));
                foreach (float y in new[] { -13f, 13f })
                    p.Lines.Add((new VectorPath().MoveTo(-34, y).LineTo(34, y), 9));
                break;
            case ArtNames.IconSkip:
                p.Fill.Poly(true, -34, -30, 14, 0, -34, 30);
                p.Lines.Add((Tri(-34, -30, 14, 0, -34, 30), 8));
                p.Lines.Add((new VectorPath().MoveTo(30, -30).LineTo(30, 30), 14));
                break;
            case ArtNames.IconPause:
                // The bars are 20 units apart and each outline reaches 11 outward, so ink fills
                // the space between them.
                p.Fill.RoundRect(-30, -36, 20, 72, 9).RoundRect(10, -36, 20, 72, 9);
                break;
            case ArtNames.IconClose:
                // Lines only, so Fill stays empty; Glyph tests IsEmpty for such icons.
                p.Lines.Add((new VectorPath().MoveTo(-28, -28).LineTo(28, 28).MoveTo(28, -28).LineTo(-28, 28), 18));
                break;
            case ArtNames.IconShop:
                // The handle ends at y = -14, just below the bag's top edge at -16, so its ends
                // merge into the body.
                p.Lines.Add((new VectorPath().MoveTo(-16, -14).LineTo(-16, -24).QuadTo(-16, -40, 0, -40).QuadTo(16, -40, 16, -24).LineTo(16, -14), 8));
                p.Fill.MoveTo(-36, -16).LineTo(36, -16).LineTo(30, 38).LineTo(-30, 38).Close();
                p.Lines.Add((new VectorPath().Poly(true, -36, -16, 36, -16, 30, 38, -30, 38), 6));
                p.Details.Star(0, 12, 14, 6, 5);
                break;
            case ArtNames.IconWheel:
                p.Lines.Add((new VectorPath().Circle(0, 0, 36), 12));
                for (int i = 0; i < 4; i++)
                {
                    float a = i * MathF.PI / 4;
                    p.Lines.Add((new VectorPath().MoveTo(MathF.Cos(a) * 34, MathF.Sin(a) * 34).LineTo(-MathF.Cos(a) * 34, -MathF.Sin(a) * 34), 6));
                }
                p.Fill.Circle(0, 0, 10);
                p.Colour = P.Gold;
                break;
            case ArtNames.IconShare:
                p.Lines.Add((new VectorPath().MoveTo(24, -26).LineTo(-22, 0).LineTo(24, 26), 8));
                p.Fill.Circle(24, -26, 14).Circle(-22, 0, 14).Circle(24, 26, 14);
                break;
            case ArtNames.IconMoreGames:
                p.Fill.RoundRect(-38, -38, 34, 34, 9).RoundRect(4, -38, 34, 34, 9).RoundRect(-38, 4, 34, 34, 9).RoundRect(4, 4, 34, 34, 9);
                break;
            case ArtNames.IconSocial:
                p.Fill.Circle(-16, -16, 15).Circle(20, -10, 12);
                p.Fill.MoveTo(-42, 34).QuadTo(-42, 2, -16, 2).QuadTo(10, 2, 10, 34).Close();
                p.Fill.MoveTo(12, 30).QuadTo(14, 6, 20, 6).QuadTo(42, 6, 42, 30).Close();
                break;
            case ArtNames.IconSoundOn:
            case ArtNames.IconSoundOff:
                p.Fill.MoveTo(-38, -12).LineTo(-20, -12).LineTo(2, -32).LineTo(2, 32).LineTo(-20, 12).LineTo(-38, 12).Close();
                p.Lines.Add((new VectorPath().Poly(true, -38, -12, -20, -12, 2, -32, 2, 32, -20, 12, -38, 12), 6));
                // Both sound icons share the speaker; only the mark on its right differs, two arcs
                // of about 46 degrees either side of level, or a cross.
                if (name == ArtNames.IconSoundOn)
                {
                    p.Lines.Add((new VectorPath().Arc(4, 0, 18, -0.8f, 0.8f, connect: false), 8));
                    p.Lines.Add((new VectorPath().Arc(4, 0, 34, -0.8f, 0.8f, connect: false), 8));
                }
                else p.Lines.Add((new VectorPath().MoveTo(16, -14).LineTo(40, 14).MoveTo(40, -14).LineTo(16, 14), 9));
                break;
            case ArtNames.IconVibrationOn:
            case ArtNames.IconVibrationOff:
                p.Fill.RoundRect(-17, -36, 34, 72, 9);
                p.Details.RoundRect(-10, -26, 20, 44, 3);
                p.Details.Circle(0, 27, 3);
                if (name == ArtNames.IconVibrationOn)
                {
                    // The sign mirrors one zigzag to both sides of the body.
                    foreach (int sd in new[] { -1, 1 })
                        p.Lines.Add((new VectorPath().MoveTo(sd * 28, -22).LineTo(sd * 38, -12).LineTo(sd * 28, -2).LineTo(sd * 38, 8).LineTo(sd * 28, 18), 6));
                }
                else p.Lines.Add((new VectorPath().MoveTo(-38, -36).LineTo(38, 36), 10));
                break;
            case ArtNames.IconWatchVideo:
                p.Fill.RoundRect(-42, -30, 84, 60, 14);
                p.Details.Poly(true, -10, -16, 16, 0, -10, 16);
                p.Fill.RoundRect(-14, 30, 28, 10, 4);
                break;
            case ArtNames.IconSettings:
            {
                var g = new VectorPath();
                int teeth = 8;
                for (int i = 0; i < teeth * 4; i++)
                {
                    // Four points make one tooth, so 32 points stand 11.25 degrees apart: two at
                    // radius 40, then two at 30. The offset starts the first tooth at about -8.4
                    // degrees and ends its tip at 2.8.
                    float a = i * MathF.PI * 2 / (teeth * 4) - MathF.PI / (teeth * 4) * 1.5f;
                    float r = (i % 4) < 2 ? 40 : 30;
                    var v = V(MathF.Cos(a) * r, MathF.Sin(a) * r);
                    if (i == 0) g.MoveTo(v); else g.LineTo(v);
                }
                g.Close();
                p.Fill.Append(g, Matrix3x2.Identity);
                p.Lines.Add((g, 5));
                p.Details.Circle(0, 0, 13);
                break;
            }
            case ArtNames.IconLock:
                // The shackle's ends reach y = -6, inside the body that begins at -8, so the two
                // parts join.
                p.Lines.Add((new VectorPath().MoveTo(-18, -6).LineTo(-18, -20).QuadTo(-18, -40, 0, -40).QuadTo(18, -40, 18, -20).LineTo(18, -6), 10));
                p.Fill.RoundRect(-32, -8, 64, 48, 12);
                p.Details.Circle(0, 10, 7).RoundRect(-3.5f, 10, 7, 16, 3);
                p.Colour = P.Gold;
                break;
            case ArtNames.IconCheck:
                p.Lines.Add((new VectorPath().MoveTo(-32, 2).LineTo(-10, 26).LineTo(34, -26), 16));
                p.Colour = P.Green;
                break;
            default:
                // A name without a case yields a plain disc instead of an exception.
                p.Fill.Circle(0, 0, 30);
                break;
        }
        return p;
    }
}
