/*
 * Builds the outcome people and the effect sprites as vector drawings. Register adds an ArtSpec
 * per picture to the caller's list and paints nothing itself; the painting happens when a spec's
 * Draw delegate is called with a canvas. Person serves zombie and cured villager alike, while
 * TeleportRing, Smoke and the short lambdas paint the effects. Everything is laid down back to
 * front in picture pixels with y growing downwards, so the order of calls decides what hides what.
 * The shared state is the constant outline width and the read-only table of looks; the cured
 * villagers' eyes are borrowed from Creatures.Eye.
 */
using System.Numerics;
using Brewzle.Platform;
using static Brewzle.Game.Art.Ink;
using P = Brewzle.Game.Art.Palette;

namespace Brewzle.Game.Art;

/// <summary>The outcome scene's people: three villagers, each as a zombie and cured (360 × 560, pivot at the feet), and the effects.</summary>
internal static class Characters
{
    private const float O = 7f;

    /// <summary>
    /// Style picks the head-dress in Person: 0 and 1 have their own cases and any other value falls
    /// to the hat and beard, while the closed smile is tied to exactly 2, so a new style must be
    /// handled in each of those places.
    /// </summary>
    private sealed record Look(Colour Shirt, Colour Trousers, Colour Hair, int Style);

    /// <summary>
    /// A row's position is its index into ArtNames.Zombies and ArtNames.Humans, so reordering the
    /// rows hands the names to other villagers. A fourth row also needs the loop bound in Register
    /// raised and a fourth name in both arrays.
    /// </summary>
    private static readonly Look[] s_looks =
    {
        new(Colour.Hex("#FF8A5B"), Colour.Hex("#4F6BD8"), Colour.Hex("#7A4A2A"), 0), // farmer lad with a cap
        new(Colour.Hex("#FF7FB6"), Colour.Hex("#7A4BC2"), Colour.Hex("#F2B33D"), 1), // girl with pigtails
        new(Colour.Hex("#5FC2A0"), Colour.Hex("#6B4E3A"), Colour.Hex("#E8E4F0"), 2), // grandpa with a beard
    };

    public static void Register(List<ArtSpec> a)
    {
        for (int i = 0; i < 3; i++)
        {
            // Declared inside the loop so each pair of lambdas keeps its own look. Reading
            // s_looks[i] inside them instead would see i at 3 once the loop has ended, past the
            // end of the array.
            var look = s_looks[i];
            a.Add(new ArtSpec { Name = ArtNames.Zombies[i], Space = ArtSpace.World, Width = 360, Height = 560, Pivot = new Vector2(0.5f, 0f), Group = "Outcome", Draw = c => Person(c, look, zombie: true) });
            a.Add(new ArtSpec { Name = ArtNames.Humans[i], Space = ArtSpace.World, Width = 360, Height = 560, Pivot = new Vector2(0.5f, 0f), Group = "Outcome", Draw = c => Person(c, look, zombie: false) });
        }
        void Fx(string n, int s, Action<ArtCanvas> d) => a.Add(new ArtSpec { Name = n, Space = ArtSpace.World, Width = s, Height = s, Draw = d, Group = "Effects" });
        Fx(ArtNames.TeleportRing, 420, TeleportRing);
        Fx(ArtNames.ParticleTeleport, 64, c => { c.Fill(Sparkle(32, 32, 30, 0.16f), Colour.White); GlowSpot(c, 32, 32, 30, Colour.White, 0.6f); });
        Fx(ArtNames.ParticleSmoke, 128, Smoke);
        a.Add(new ArtSpec { Name = ArtNames.ParticleConfetti, Space = ArtSpace.World, Width = 40, Height = 24, Group = "Effects", Draw = c => c.Fill(Round(2, 2, 36, 20, 5), Paint.Vertical(2, 22, Colour.White, Colour.Hex("#D8D8D8"))) });
        Fx(ArtNames.ParticleConfettiDot, 36, c => c.Fill(Circle(18, 18, 16), Paint.Radial(V(13, 13), 22, Colour.White, Colour.Hex("#DADADA"))));
        Fx(ArtNames.ParticleBurst, 64, c =>
        {
            var drop = new VectorPath().MoveTo(32, 4).CubicTo(42, 20, 54, 32, 54, 42).CubicTo(54, 54, 44, 62, 32, 62).CubicTo(20, 62, 10, 54, 10, 42).CubicTo(10, 32, 22, 20, 32, 4).Close();
            c.Fill(drop, Colour.White);
            c.Fill(Ellipse(24, 42, 5, 8), P.A(Colour.Hex("#DDDDDD"), 1f));
        });
        Fx(ArtNames.ParticleStar, 64, c => c.Fill(new VectorPath().Star(32, 34, 30, 13, 5), Colour.White));
        Fx(ArtNames.ParticleGlow, 96, c => c.Fill(Circle(48, 48, 48), Paint.Radial(V(48, 48), 48, (0f, Colour.White), (0.25f, P.A(Colour.White, 0.7f)), (0.6f, P.A(Colour.White, 0.2f)), (1f, P.A(Colour.White, 0f)))));
    }

    private static void Person(ArtCanvas c, Look look, bool zombie)
    {
        float cx = 180;
        var skin = zombie ? P.Zombie : P.Skin;
        var skinDark = zombie ? P.ZombieShade : P.SkinShade;
        var shirt = zombie ? P.Mix(look.Shirt, Colour.Hex("#7D7A6A"), 0.5f) : look.Shirt;
        var trousers = zombie ? P.Mix(look.Trousers, Colour.Hex("#5A5A5A"), 0.45f) : look.Trousers;
        GroundShadow(c, cx, 546, 110, 16, 0.45f);
        // legs
        foreach (int s in new[] { -1, 1 })
        {
            // Zombie legs slide 6 pixels outwards and the shoes follow, which widens the gap
            // between the shoes from 20 pixels (170 to 190) to 32 (164 to 196).
            float lx = cx + s * 38;
            float tilt = zombie ? s * 6 : 0;
            var leg = Round(lx - 24 + tilt, 400, 48, 126, 20);
            Lit(c, leg, trousers, 400, 526, O);
            var shoe = Round(lx - 34 + tilt + s * 6, 510, 68, 34, 16);
            Lit(c, shoe, zombie ? Colour.Hex("#5A4A44") : Colour.Hex("#6B3F2A"), 510, 544, O);
        }
        // body
        var body = new VectorPath().MoveTo(cx - 78, 420).CubicTo(cx - 88, 340, cx - 70, 300, cx, 296).CubicTo(cx + 70, 300, cx + 88, 340, cx + 78, 420).QuadTo(cx, 440, cx - 78, 420).Close();
        // Drawn after the legs so the shirt covers their tops at y 400. 296 and 440 repeat the
        // path's top and its lowest control point, and have to move with it.
        Lit(c, body, shirt, 296, 440, O);
        if (zombie)
        {
            // torn hem and patches
            c.Fill(new VectorPath().MoveTo(cx - 76, 414).LineTo(cx - 60, 436).LineTo(cx - 44, 418).LineTo(cx - 28, 438).LineTo(cx - 10, 420).Close(), P.Darker(shirt, 0.25f));
            var patch = Round(cx + 18, 340, 36, 34, 6);
            c.FillStroke(patch, P.Mix(look.Trousers, P.Cream, 0.3f), P.Ink, 4);
            c.Stroke(new VectorPath().MoveTo(cx + 22, 344).LineTo(cx + 30, 352).MoveTo(cx + 44, 364).LineTo(cx + 50, 370), 3, P.Ink);
        }
        else
        {
            c.FillStroke(Round(cx - 36, 392, 72, 16, 6), P.Darker(trousers, 0.2f), P.Ink, 4);
            c.FillStroke(Round(cx - 10, 390, 20, 20, 4), P.Gold, P.Ink, 3.5f);
            c.Fill(Circle(cx, 330, 6), P.A(Colour.White, 0.7f));
            c.Fill(Circle(cx, 360, 6), P.A(Colour.White, 0.7f));
        }
        // arms
        foreach (int s in new[] { -1, 1 })
        {
            VectorPath arm;
            if (zombie) arm = new VectorPath().MoveTo(cx + s * 62, 320).QuadTo(cx + s * 90, 330, cx + s * 120, 316);
            else arm = new VectorPath().MoveTo(cx + s * 62, 320).QuadTo(cx + s * 110, 290, cx + s * 128, 226);
            // The same path is stroked twice: 48 wide in ink, then 34 in the shirt colour, which
            // leaves (48 - 34) / 2 = 7 pixels of outline on each side, equal to O. Swapping the
            // two lines would bury the sleeve.
            c.Stroke(arm, 48, P.Ink);
            c.Stroke(arm, 34, shirt);
            var end = zombie ? V(cx + s * 126, 314) : V(cx + s * 130, 218);
            c.FillStroke(Circle(end.X, end.Y, 22), skin, P.Ink, O * 0.8f);
        }
        // head
        float hy = 190, hr = 112;
        // Pigtails go down before the head so that it hides their inner sides: each spans 84 to
        // 152 from the centre line and the head reaches 112.
        if (look.Style == 1)
        {
            foreach (int s in new[] { -1, 1 })
            {
                var tail = Ellipse(cx + s * 118, hy + 40, 34, 58);
                Lit(c, tail, zombie ? P.Mix(look.Hair, Colour.Hex("#8B8F6A"), 0.5f) : look.Hair, hy - 20, hy + 100, O);
                c.FillStroke(Circle(cx + s * 104, hy - 6, 14), zombie ? Colour.Hex("#8B6F8A") : P.Pink, P.Ink, 4);
            }
        }
        var head = Circle(cx, hy, hr);
        c.Shadow(head, V(0, 10), 12, P.A(Colour.Black, 0.25f));
        Shaded(c, head, P.Lighter(skin, 0.12f), skinDark, hy - hr, hy + hr, O);
        // ears
        foreach (int s in new[] { -1, 1 })
        {
            var ear = Ellipse(cx + s * (hr - 4), hy + 16, 20, 26);
            Shaded(c, ear, skin, skinDark, hy - 10, hy + 42, O * 0.8f);
        }
        // The head is painted a second time to cover the ears' inner parts: an ear runs from 88 to
        // 128 off centre, so 24 pixels of it lie within the head's radius of 112 and 16 stick out.
        c.Fill(head, Paint.Vertical(hy - hr, hy + hr, P.Lighter(skin, 0.12f), skin, skinDark));
        c.Stroke(head, O, P.Ink);
        // Same mix as the pigtails above; the two must change together or a zombie's fringe and
        // tails part in colour.
        var hair = zombie ? P.Mix(look.Hair, Colour.Hex("#8B8F6A"), 0.5f) : look.Hair;
        switch (look.Style)
        {
            case 0:
            {
                var cap = new VectorPath().MoveTo(cx - hr + 6, hy - 30).CubicTo(cx - hr + 10, hy - hr - 10, cx + hr - 10, hy - hr - 10, cx + hr - 6, hy - 30).Close();
                Lit(c, cap, zombie ? Colour.Hex("#6D7F8C") : Colour.Hex("#3F8FD8"), hy - hr, hy - 30, O);
                var brim = new VectorPath().MoveTo(cx - 30, hy - 34).QuadTo(cx + 60, hy - 50, cx + hr + 40, hy - 22).QuadTo(cx + 60, hy - 20, cx - 30, hy - 34).Close();
                Lit(c, brim, zombie ? Colour.Hex("#5B6B78") : Colour.Hex("#2F6FB0"), hy - 50, hy - 20, O);
                c.Fill(new VectorPath().MoveTo(cx - hr + 10, hy - 30).QuadTo(cx - hr + 4, hy + 10, cx - hr + 20, hy + 20).LineTo(cx - hr + 30, hy - 26).Close(), hair);
                break;
            }
            case 1:
            {
                var fringe = new VectorPath().MoveTo(cx - hr + 4, hy - 4).CubicTo(cx - hr, hy - hr - 20, cx + hr, hy - hr - 20, cx + hr - 4, hy - 4)
                    .QuadTo(cx + 60, hy - 60, cx + 20, hy - 44).QuadTo(cx - 20, hy - 64, cx - 50, hy - 40).QuadTo(cx - 80, hy - 50, cx - hr + 4, hy - 4).Close();
                Lit(c, fringe, hair, hy - hr - 10, hy, O);
                break;
            }
            default:
            {
                foreach (int s in new[] { -1, 1 })
                {
                    var tuft = Ellipse(cx + s * (hr - 14), hy - 40, 26, 34);
                    Lit(c, tuft, hair, hy - 74, hy - 6, O * 0.8f);
                }
                var hat = new VectorPath().MoveTo(cx - hr - 20, hy - 56).QuadTo(cx, hy - 82, cx + hr + 20, hy - 56).QuadTo(cx + 70, hy - 70, cx + 62, hy - 130).QuadTo(cx, hy - 150, cx - 62, hy - 130).QuadTo(cx - 70, hy - 70, cx - hr - 20, hy - 56).Close();
                Lit(c, hat, zombie ? Colour.Hex("#6E6A58") : Colour.Hex("#C99A4E"), hy - 150, hy - 56, O);
                c.Stroke(new VectorPath().MoveTo(cx - 62, hy - 84).QuadTo(cx, hy - 98, cx + 62, hy - 84), 12, zombie ? Colour.Hex("#5A4A44") : P.Red);
                // The beard is laid before the face because its upper edge, at y 245 in the
                // middle, runs right by the closed smile, which dips to 247. It hangs to y 358,
                // over the shirt.
                var beard = new VectorPath().MoveTo(cx - 70, hy + 40).QuadTo(cx - 60, hy + hr + 50, cx, hy + hr + 56).QuadTo(cx + 60, hy + hr + 50, cx + 70, hy + 40).QuadTo(cx, hy + 70, cx - 70, hy + 40).Close();
                Lit(c, beard, hair, hy + 40, hy + hr + 56, O);
                break;
            }
        }
        // face
        if (zombie)
        {
            c.FillStroke(Circle(cx - 42, hy + 4, 24), Colour.Hex("#F4F1C8"), P.Ink, O * 0.8f);
            c.Fill(Circle(cx - 40, hy + 8, 8), P.Red);
            c.FillStroke(Circle(cx + 42, hy + 8, 18), Colour.Hex("#F4F1C8"), P.Ink, O * 0.8f);
            c.Fill(Circle(cx + 44, hy + 10, 6), P.Red);
            c.Stroke(new VectorPath().MoveTo(cx + 20, hy - 14).LineTo(cx + 64, hy - 4), 6, P.Ink);
            // The upper lip dips to about hy + 53.5 in the middle, which is why the teeth below
            // begin at 54 and 56: they hang from it and stop short of the lower lip near 71.5.
            var mouth = new VectorPath().MoveTo(cx - 34, hy + 60).QuadTo(cx, hy + 46, cx + 34, hy + 62).QuadTo(cx, hy + 82, cx - 34, hy + 60).Close();
            c.FillStroke(mouth, P.InkSoft, P.Ink, 5);
            c.Fill(new VectorPath().Rect(cx - 14, hy + 54, 10, 10), P.Cream);
            c.Fill(new VectorPath().Rect(cx + 6, hy + 56, 10, 9), P.Cream);
            // stitches
            c.Stroke(new VectorPath().MoveTo(cx - 80, hy - 40).LineTo(cx - 46, hy - 58), 4, P.Ink);
            for (int i = 0; i < 4; i++) c.Stroke(new VectorPath().MoveTo(cx - 76 + i * 9, hy - 52 - i * 4).LineTo(cx - 70 + i * 9, hy - 38 - i * 4), 3.5f, P.Ink);
            c.Fill(Circle(cx + 70, hy + 50, 9), P.A(P.ZombieShade, 0.8f));
        }
        else
        {
            // The sideways pupil offsets have opposite signs so both eyes look slightly towards
            // the nose, 0.05 of 18 or 0.9 pixels each. Their outline follows the constant in
            // Creatures, 4.5 wide, not the one here.
            Creatures.Eye(c, cx - 40, hy + 6, 18, 0.05f, 0.1f);
            Creatures.Eye(c, cx + 40, hy + 6, 18, -0.05f, 0.1f);
            c.Stroke(new VectorPath().MoveTo(cx - 56, hy - 26).QuadTo(cx - 40, hy - 34, cx - 24, hy - 26), 6, P.Ink);
            c.Stroke(new VectorPath().MoveTo(cx + 24, hy - 26).QuadTo(cx + 40, hy - 34, cx + 56, hy - 26), 6, P.Ink);
            if (look.Style != 2)
            {
                var mouth = new VectorPath().MoveTo(cx - 32, hy + 46).QuadTo(cx, hy + 90, cx + 32, hy + 46).Close();
                c.FillStroke(mouth, P.RedDark, P.Ink, 5);
                c.Fill(Ellipse(cx, hy + 64, 12, 6), P.Pink);
            }
            else c.Stroke(new VectorPath().MoveTo(cx - 30, hy + 50).QuadTo(cx, hy + 64, cx + 30, hy + 50), 6, P.Ink);
            c.Fill(Ellipse(cx - 66, hy + 40, 16, 10), P.A(P.Pink, 0.6f));
            c.Fill(Ellipse(cx + 66, hy + 40, 16, 10), P.A(P.Pink, 0.6f));
            c.Fill(Sparkle(cx + 124, hy - 90, 18), P.FlameHot);
            c.Fill(Sparkle(cx - 130, hy - 60, 12), P.FlameHot);
        }
        c.Fill(Ellipse(cx, hy + 30, 10, 7), P.A(skinDark, 0.9f));
    }

    private static void TeleportRing(ArtCanvas c)
    {
        float cx = 210, cy = 210;
        c.Fill(Circle(cx, cy, 205), Paint.Radial(V(cx, cy), 205, (0f, P.A(Colour.White, 0f)), (0.55f, P.A(Colour.White, 0.08f)), (0.78f, P.A(Colour.White, 0.7f)), (0.86f, Colour.White), (0.93f, P.A(Colour.White, 0.45f)), (1f, P.A(Colour.White, 0f))));
        for (int i = 0; i < 12; i++)
        {
            // The 12 sparkles stand 30 degrees apart, at radii that cycle 150, 166, 182 and sizes
            // that alternate 14 and 22. The farthest case, i = 5, is 182 + 22 = 204, still inside
            // the half-width of 210.
            float ang = i * MathF.PI / 6, r = 150 + (i % 3) * 16;
            c.Fill(Sparkle(cx + MathF.Cos(ang) * r, cy + MathF.Sin(ang) * r, 14 + (i % 2) * 8), Colour.White);
        }
        // Three arcs, each 2.2 radians long, at radii 120, 92 and 64 with widths 8, 6 and 4; each
        // starts 1.2 radians after the last, so their gaps do not line up.
        for (int i = 0; i < 3; i++)
            c.Stroke(new VectorPath().Arc(cx, cy, 120 - i * 28, i * 1.2f, i * 1.2f + 2.2f, connect: false), 8 - i * 2, P.A(Colour.White, 0.55f));
    }

    private static void Smoke(ArtCanvas c)
    {
        // The six circles form one path, so a single gradient runs across the whole puff. They
        // span 12 to 118 by 10 to 112, leaving room in the 128 square for the halo around them.
        var puff = new VectorPath().Circle(64, 72, 40).Circle(40, 60, 28).Circle(88, 58, 30).Circle(62, 40, 30).Circle(94, 84, 22).Circle(34, 86, 22);
        c.Shadow(puff, V(0, 0), 8, P.A(Colour.White, 0.9f));
        c.Fill(puff, Paint.Radial(V(54, 44), 90, Colour.White, Colour.Hex("#E4E0EE"), Colour.Hex("#C2BCD4")));
    }
}
