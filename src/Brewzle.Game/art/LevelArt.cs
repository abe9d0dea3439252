using System.Numerics;
using Brewzle.Platform;
using static Brewzle.Game.Art.Ink;
using P = Brewzle.Game.Art.Palette;

namespace Brewzle.Game.Art;

/// <summary>Anchor points of the level pieces, in world units, for placing them together.</summary>
public static class LevelAnchors
{
    /// <summary>From a pipe's pivot (its spout) to its inlet, where the bottle's neck (its pivot) sits; mirror x for the right pipe.</summary>
    public static readonly Vector2 LeftPipeInletFromSpout = new(-1.83f, 3.08f);
    /// <summary>Direction the spout pours in (straight down).</summary>
    public static readonly Vector2 SpoutDirection = new(0, -1);
}

/// <summary>The title and the pieces of the pouring stage.</summary>
internal static class LevelArt
{
    public static void Register(List<ArtSpec> a)
    {
        void World(string n, int w, int h, Vector2 pivot, Action<ArtCanvas> d) => a.Add(new ArtSpec { Name = n, Space = ArtSpace.World, Width = w, Height = h, Pivot = pivot, Draw = d, Group = "Level" });
        void Ui(string n, int w, int h, Action<ArtCanvas> d) => a.Add(new ArtSpec { Name = n, Space = ArtSpace.Ui, Width = w, Height = h, Draw = d, Group = "Level" });
        Ui(ArtNames.TitleLogo, 900, 420, Title);
        World(ArtNames.BottleRound, 240, 300, new Vector2(0.5f, 0f), c => Bottle(c, round: true, mask: false));
        World(ArtNames.BottleRoundLiquid, 240, 300, new Vector2(0.5f, 0f), c => Bottle(c, round: true, mask: true));
        World(ArtNames.BottleTall, 240, 300, new Vector2(0.5f, 0f), c => Bottle(c, round: false, mask: false));
        World(ArtNames.BottleTallLiquid, 240, 300, new Vector2(0.5f, 0f), c => Bottle(c, round: false, mask: true));
        World(ArtNames.PipeLeft, 300, 340, new Vector2(250f / 300f, 0f), c => Pipe(c, mirror: false));
        World(ArtNames.PipeRight, 300, 340, new Vector2(50f / 300f, 0f), c => Pipe(c, mirror: true));
        Ui(ArtNames.PourButtonLeft, 260, 260, c => PourButton(c, -1, fill: false));
        Ui(ArtNames.PourButtonRight, 260, 260, c => PourButton(c, 1, fill: false));
        Ui(ArtNames.PourButtonLeftFill, 260, 260, c => PourButton(c, -1, fill: true));
        Ui(ArtNames.PourButtonRightFill, 260, 260, c => PourButton(c, 1, fill: true));
        Ui(ArtNames.TestButton, 420, 170, TestButton);
        Ui(ArtNames.ReferenceFrame, 300, 300, c => Reference(c, fill: false));
        Ui(ArtNames.ReferenceFill, 300, 300, c => Reference(c, fill: true));
        World(ArtNames.LevelLine, 520, 40, new Vector2(0.5f, 0.5f), LevelLine);
        World(ArtNames.Paddle, 140, 520, new Vector2(0.5f, 0f), Paddle);
        World(ArtNames.LiquidParticle, 64, 64, new Vector2(0.5f, 0.5f), c => c.Fill(Circle(32, 32, 32), Paint.Radial(V(32, 32), 32,
            (0f, Colour.White), (0.35f, P.A(Colour.White, 0.85f)), (0.7f, P.A(Colour.White, 0.3f)), (1f, P.A(Colour.White, 0f)))));
    }

    private static void Title(ArtCanvas c)
    {
        const string text = "Brewzle";
        float size = 228f, x = 450, y = 300;
        // bubbles and sparkles behind
        c.Save(); c.Blend = BlendMode.Add; c.Fill(Ellipse(450, 220, 430, 190), Paint.Radial(V(450, 220), 430, 190, P.A(P.Green, 0.3f), P.A(P.Green, 0f))); c.Restore();
        StrokeFont.Draw(c, text, x, y + 16, size, P.A(Colour.Black, 0.45f), P.A(Colour.Black, 0.45f), 22f, 0.5f, 1.5f);
        StrokeFont.Draw(c, text, x, y, size, P.Ink, P.Ink, 22f, 0.5f, 1.5f);
        StrokeFont.Draw(c, text, x, y, size, P.PurpleDark, P.PurpleDark, 11f, 0.5f, 1.5f);
        StrokeFont.Draw(c, text, x, y, size, Paint.Vertical(y - 170, y + 10, P.FlameHot, P.Gold, P.OrangeDark), null, 0, 0.5f, 1.5f);
        c.Save();
        c.Translate(-3, -7);
        StrokeFont.Draw(c, text, x, y, size, P.A(Colour.White, 0.45f), null, 0, 0.5f, 0.5f);
        c.Restore();
        // a drip of green brew from the "z"
        var drip = new VectorPath().MoveTo(560, 300).QuadTo(566, 338, 572, 352).QuadTo(576, 372, 566, 378).QuadTo(552, 382, 552, 364).QuadTo(556, 340, 560, 300).Close();
        c.FillStroke(drip, Paint.Vertical(300, 380, P.Lighter(P.Green, 0.3f), P.GreenDark), P.Ink, 5);
        foreach (var (sx, sy, r) in new[] { (90f, 90f, 22f), (820f, 70f, 28f), (860f, 250f, 16f), (60f, 330f, 14f), (700f, 40f, 12f) })
        {
            c.Fill(Sparkle(sx, sy, r), P.FlameHot);
            GlowSpot(c, sx, sy, r * 2.4f, P.Gold, 0.35f);
        }
        // little witch hat on the B
        var hat = new VectorPath().MoveTo(40, 118).QuadTo(110, 96, 180, 118).QuadTo(140, 104, 128, 40).QuadTo(122, 18, 150, 4).QuadTo(104, 10, 96, 40).QuadTo(84, 90, 40, 118).Close();
        c.Shadow(hat, V(0, 6), 6, P.A(Colour.Black, 0.4f));
        c.FillStroke(hat, Paint.Vertical(0, 120, P.PurpleLight, P.PurpleDark), P.Ink, 6);
        c.Stroke(new VectorPath().MoveTo(72, 106).QuadTo(110, 94, 150, 106), 10, P.Ink);
        c.Stroke(new VectorPath().MoveTo(72, 106).QuadTo(110, 94, 150, 106), 5, P.Gold);
    }

    // Bottle: an upturned flask feeding its pipe; pivot at the neck (bottom centre).
    private static VectorPath BottleShape(bool round)
    {
        float cx = 120;
        if (round)
        {
            return new VectorPath().MoveTo(cx - 26, 296).LineTo(cx - 26, 214).CubicTo(cx - 116, 196, cx - 118, 20, cx, 18).CubicTo(cx + 118, 20, cx + 116, 196, cx + 26, 214).LineTo(cx + 26, 296).Close();
        }
        return new VectorPath().MoveTo(cx - 26, 296).LineTo(cx - 26, 226).LineTo(cx - 96, 96).QuadTo(cx - 104, 80, cx - 100, 56).LineTo(cx - 96, 34).QuadTo(cx - 92, 16, cx - 72, 16)
            .LineTo(cx + 72, 16).QuadTo(cx + 92, 16, cx + 96, 34).LineTo(cx + 100, 56).QuadTo(cx + 104, 80, cx + 96, 96).LineTo(cx + 26, 226).LineTo(cx + 26, 296).Close();
    }

    private static void Bottle(ArtCanvas c, bool round, bool mask)
    {
        var shape = BottleShape(round);
        if (mask)
        {
            // white liquid that settles toward the neck (the bottle hangs upside down)
            c.Save();
            c.ClipTo(shape);
            c.Fill(new VectorPath().Rect(0, round ? 70 : 60, 240, 240), Paint.Vertical(60, 300, P.A(Colour.White, 0.92f), Colour.White));
            c.Fill(new VectorPath().Rect(0, round ? 70 : 60, 240, 10), P.A(Colour.White, 1f));
            c.Restore();
            return;
        }
        c.Fill(shape, P.A(P.Glass, 0.18f));
        c.Save();
        c.ClipTo(shape);
        // shading over the tinted liquid (no surface line: the liquid sinks as the bottle empties)
        c.Fill(new VectorPath().Rect(150, 0, 120, 300), P.A(P.Ink, 0.16f));
        Streak(c, new VectorPath().MoveTo(62, round ? 70 : 60).QuadTo(48, round ? 120 : 100, 62, round ? 178 : 150), 12, 0.55f);
        c.Fill(Circle(84, round ? 52 : 44, 9), P.A(Colour.White, 0.6f));
        // bubbles
        c.Stroke(Circle(150, 150, 10), 3, P.A(Colour.White, 0.45f));
        c.Stroke(Circle(130, 110, 6), 3, P.A(Colour.White, 0.45f));
        c.Restore();
        c.Stroke(shape, 7, P.Ink);
        // brass collar at the neck
        var collar = Round(82, 252, 76, 44, 10);
        Lit(c, collar, P.Gold, 252, 296, 6);
        c.Stroke(new VectorPath().MoveTo(88, 274).LineTo(152, 274), 4, P.A(P.GoldDeep, 0.8f));
        // label
        var label = round ? Round(72, 118, 96, 62, 14) : Round(76, 100, 88, 60, 14);
        c.Save();
        c.ClipTo(shape);
        c.FillStroke(label, Paint.Vertical(100, 180, P.Parchment, P.CreamShade), P.Ink, 5);
        float lx = 120, ly = round ? 149 : 130;
        var skull = new VectorPath().Circle(lx, ly - 4, 14).RoundRect(lx - 9, ly + 4, 18, 12, 4);
        c.Fill(skull, P.InkSoft);
        c.Fill(Circle(lx - 5, ly - 4, 4), P.Parchment);
        c.Fill(Circle(lx + 5, ly - 4, 4), P.Parchment);
        c.Restore();
    }

    /// <summary>A wooden paddle, handle up, blade down (the blade's bottom edge at the foot of the picture).</summary>
    private static void Paddle(ArtCanvas c)
    {
        var handle = Round(56, 10, 28, 330, 14);
        c.Shadow(handle, V(0, 6), 6, P.A(Colour.Black, 0.35f));
        Lit(c, handle, P.WoodLight, 10, 340, 6);
        c.FillStroke(Round(50, 16, 40, 36, 14), Paint.Vertical(16, 52, P.Gold, P.GoldDark), P.Ink, 5);
        var blade = new VectorPath().MoveTo(58, 330).QuadTo(58, 360, 26, 388).QuadTo(14, 400, 14, 430).LineTo(14, 470)
            .QuadTo(14, 508, 52, 508).LineTo(88, 508).QuadTo(126, 508, 126, 470).LineTo(126, 430).QuadTo(126, 400, 114, 388)
            .QuadTo(82, 360, 82, 330).Close();
        c.Shadow(blade, V(0, 8), 8, P.A(Colour.Black, 0.35f));
        Lit(c, blade, P.Wood, 330, 508, 6);
        c.Stroke(new VectorPath().MoveTo(48, 420).LineTo(48, 478), 6, P.A(P.WoodDark, 0.6f));
        c.Stroke(new VectorPath().MoveTo(92, 410).LineTo(92, 470), 6, P.A(P.WoodDark, 0.6f));
        c.Stroke(new VectorPath().MoveTo(36, 414).QuadTo(40, 396, 54, 388), 6, P.A(Colour.Hex("#E9B27E"), 0.8f));
    }

    private static void Pipe(ArtCanvas c, bool mirror)
    {
        if (mirror) { c.Translate(300, 0); c.Scale(-1, 1); }
        // inlet at (60, 20) in the left pipe; spout down at (250, 340)
        var path = new VectorPath().MoveTo(60, 30).LineTo(60, 150).QuadTo(60, 230, 140, 230).LineTo(170, 230).QuadTo(250, 230, 250, 290);
        c.Shadow(path.Append(new VectorPath(), Matrix3x2.Identity), V(0, 8), 8, P.A(Colour.Black, 0.4f));
        c.Stroke(path, 62, P.Ink);
        c.Stroke(path, 48, P.CopperDark);
        c.Stroke(path, 38, P.Copper);
        c.Save();
        c.Translate(-9, -5);
        c.Stroke(path, 8, P.A(Colour.Hex("#FFD3A6"), 0.85f));
        c.Restore();
        // bands and a valve
        void Band(float x, float y, bool vertical)
        {
            var b = vertical ? Round(x - 36, y - 12, 72, 24, 10) : Round(x - 12, y - 36, 24, 72, 10);
            Lit(c, b, P.Gold, y - 36, y + 36, 5);
        }
        Band(60, 40, true);
        Band(60, 140, true);
        Band(150, 230, false);
        // valve wheel
        float vx = 110, vy = 170;
        c.Stroke(new VectorPath().MoveTo(82, 196).LineTo(vx, vy), 10, P.Ink);
        var wheel = Circle(vx, vy, 26);
        c.Stroke(wheel, 16, P.Ink);
        c.Stroke(wheel, 8, P.Red);
        for (int i = 0; i < 4; i++)
        {
            float ang = i * MathF.PI / 2 + 0.4f;
            c.Stroke(new VectorPath().MoveTo(vx, vy).LineTo(vx + MathF.Cos(ang) * 24, vy + MathF.Sin(ang) * 24), 6, P.Ink);
        }
        c.FillStroke(Circle(vx, vy, 7), P.Gold, P.Ink, 4);
        // spout nozzle
        var noz = new VectorPath().MoveTo(222, 282).LineTo(278, 282).LineTo(268, 336).QuadTo(250, 342, 232, 336).Close();
        c.FillStroke(noz, Paint.Vertical(282, 340, P.Gold, P.GoldDark), P.Ink, 6);
        c.Fill(Ellipse(250, 334, 12, 4), P.Ink);
        // inlet cup
        var cup = Round(18, 4, 84, 36, 12);
        Lit(c, cup, P.Gold, 4, 40, 6);
    }

    /// <summary>The small bottle of a pour button, upright, its body's centre at the origin (the mouth up, at y −66).</summary>
    private static VectorPath PourBottle(int side)
    {
        if (side < 0)
        {
            // round flask, like the left bottle
            return new VectorPath().MoveTo(-13, -62).LineTo(-13, -34).CubicTo(-50, -26, -56, 8, -44, 26).CubicTo(-30, 50, 30, 50, 44, 26)
                .CubicTo(56, 8, 50, -26, 13, -34).LineTo(13, -62).Close();
        }
        // conical flask, like the right bottle
        return new VectorPath().MoveTo(-12, -62).LineTo(-12, -30).LineTo(-48, 30).QuadTo(-52, 42, -40, 42).LineTo(40, 42).QuadTo(52, 42, 48, 30)
            .LineTo(12, -30).LineTo(12, -62).Close();
    }

    /// <summary>
    /// A pour button: the button face with its own bottle tipped toward the pot and drops falling from its mouth
    /// (the left button's flask leans right, the right one's left). With <paramref name="fill"/>, only the liquid in
    /// that bottle as a white mask, cut back from the glass outline so the outline stays on top when the mask is laid
    /// over the button and tinted.
    /// </summary>
    private static void PourButton(ArtCanvas c, int side, bool fill)
    {
        const float cx = 130, cy = 124;
        var bottle = PourBottle(side);
        // tipped well over, mouth a little below level, toward the middle of the screen
        float tip = side < 0 ? 1.95f : -1.95f;
        var place = Matrix3x2.CreateRotation(tip) * Matrix3x2.CreateTranslation(cx + side * 12, cy - 6);
        var mouth = Vector2.Transform(V(0, -66), place);
        var baseM = c.Transform;
        if (fill)
        {
            c.Save();
            c.Transform = place * baseM;
            c.ClipTo(bottle);
            c.Transform = baseM;
            // the liquid settles toward the mouth: level across the screen, a third of the bottle deep
            float level = cy - 16;
            c.Fill(new VectorPath().Rect(0, level, 260, 260 - level), Paint.Vertical(level, level + 70, Colour.White, Colour.Hex("#D8D8D8")));
            c.Fill(new VectorPath().Rect(0, level, 260, 7), Colour.White);
            c.Restore();
            // keep clear of the outline and of the glass highlight, which the button draws
            c.Save();
            c.Blend = BlendMode.Erase;
            c.Transform = place * baseM;
            c.Stroke(bottle, 9, Colour.White);
            c.Restore();
            // the drops falling from the mouth carry the colour too
            foreach (var (d, r) in new[] { (26f, 11f), (56f, 8f) })
                c.Fill(Drop(mouth.X, mouth.Y + d, r), Paint.Vertical(mouth.Y + d - r * 2, mouth.Y + d + r, Colour.White, Colour.Hex("#DCDCDC")));
            return;
        }
        RoundButton(c, cx, cy, 112, Colour.Hex("#FFFFFF"), Colour.Hex("#B9B3C9"), 7);
        // a soft well the bottle sits in
        c.Fill(Circle(cx, cy - 6, 86), Paint.Radial(V(cx, cy - 20), 96, P.A(Colour.Hex("#E9E4F2"), 1f), P.A(Colour.Hex("#D3CBE3"), 1f)));
        c.Save();
        c.Transform = place * baseM;
        c.Shadow(bottle, V(0, 4), 5, P.A(P.Ink, 0.3f));
        c.Fill(bottle, P.A(P.Glass, 0.55f));
        c.Save();
        c.ClipTo(bottle);
        c.Fill(new VectorPath().Rect(16, -70, 40, 130), P.A(P.Ink, 0.08f));
        c.Restore();
        c.Stroke(new VectorPath().MoveTo(-26, -6).QuadTo(-30, 14, -22, 28), 6, P.A(Colour.White, 0.9f));
        c.Stroke(bottle, 7, P.Ink);
        var rim = Round(-19, -74, 38, 14, 6);
        Lit(c, rim, P.Gold, -74, -60, 5);
        c.Restore();
        foreach (var (d, r) in new[] { (26f, 11f), (56f, 8f) })
        {
            var drop = Drop(mouth.X, mouth.Y + d, r);
            c.FillStroke(drop, Paint.Vertical(mouth.Y + d - r * 2, mouth.Y + d + r, P.A(P.Glass, 0.8f), P.A(P.Glass, 0.5f)), P.Ink, 4.5f);
        }
    }

    private static VectorPath Drop(float x, float y, float r) =>
        new VectorPath().MoveTo(x, y - r * 2f).QuadTo(x + r, y - r * 0.6f, x + r, y).QuadTo(x + r, y + r, x, y + r)
            .QuadTo(x - r, y + r, x - r, y).QuadTo(x - r, y - r * 0.6f, x, y - r * 2f).Close();

    private static void TestButton(ArtCanvas c)
    {
        Button(c, 10, 12, 400, 150, P.Green, P.GreenDark);
        // test tube with a check mark
        c.Save();
        c.Translate(78, 82);
        c.Rotate(0.35f);
        var tube = new VectorPath().MoveTo(-20, -52).LineTo(20, -52).LineTo(20, 30).Arc(0, 30, 20, 0, MathF.PI).Close();
        c.Fill(tube, P.A(P.Glass, 0.5f));
        c.Save(); c.ClipTo(tube);
        c.Fill(new VectorPath().Rect(-30, -4, 60, 80), Paint.Vertical(-4, 50, P.Lighter(P.Pink, 0.2f), P.PinkDark));
        c.Restore();
        c.Stroke(tube, 6, P.Ink);
        c.FillStroke(Round(-27, -62, 54, 16, 6), P.Cream, P.Ink, 5);
        c.Restore();
        var check = new VectorPath().MoveTo(92, 96).LineTo(110, 116).LineTo(142, 66);
        c.Stroke(check, 22, P.Ink);
        c.Stroke(check, 11, P.Cream);
        // label area for the word
        StrokeFont.Draw(c, "TEST", 265, 104, 70, P.Cream, P.Ink, 6, 0.5f, 1.2f);
    }

    private static VectorPath ReferenceWindow() => Circle(150, 140, 96);

    private static void Reference(ArtCanvas c, bool fill)
    {
        if (fill)
        {
            c.Fill(ReferenceWindow(), Colour.White);
            return;
        }
        // ornate round frame with a ribbon plate; the window shows the tinted fill below it
        var outer = Circle(150, 140, 130);
        c.Shadow(outer, V(0, 8), 10, P.A(Colour.Black, 0.45f));
        var ring = new VectorPath().Circle(150, 140, 128);
        var hole = new VectorPath();
        for (int i = 0; i <= 64; i++)
        {
            float ang = -i * MathF.PI * 2 / 64;
            var p = V(150 + MathF.Cos(ang) * 96, 140 + MathF.Sin(ang) * 96);
            if (i == 0) hole.MoveTo(p); else hole.LineTo(p);
        }
        hole.Close();
        ring.Append(hole, Matrix3x2.Identity);
        c.Fill(ring, Paint.Radial(V(120, 100), 170, P.FlameHot, P.Gold, P.GoldDark));
        c.Stroke(Circle(150, 140, 128), 7, P.Ink);
        c.Stroke(Circle(150, 140, 112), 4, P.A(P.GoldDeep, 0.8f));
        c.Stroke(Circle(150, 140, 96), 7, P.Ink);
        for (int i = 0; i < 12; i++)
        {
            float ang = i * MathF.PI / 6;
            c.FillStroke(Circle(150 + MathF.Cos(ang) * 112, 140 + MathF.Sin(ang) * 112, 6), P.FlameHot, P.A(P.Ink, 0.7f), 2.5f);
        }
        // glass highlight over the colour
        c.Save();
        c.ClipTo(ReferenceWindow());
        c.Fill(Ellipse(118, 92, 52, 30), Paint.Radial(V(118, 92), 52, 30, P.A(Colour.White, 0.55f), P.A(Colour.White, 0)));
        c.Stroke(new VectorPath().Arc(150, 140, 80, MathF.PI * 0.15f, MathF.PI * 0.6f, connect: false), 6, P.A(Colour.Black, 0.12f));
        c.Restore();
        // plate
        Ribbon(c, 150, 262, 170, 44, P.Purple, P.PurpleDark);
    }

    private static void LevelLine(ArtCanvas c)
    {
        for (float x = 40; x < 480; x += 40)
        {
            var dash = Round(x, 14, 24, 12, 6);
            c.FillStroke(dash, P.Cream, P.Ink, 4);
        }
        foreach (int s in new[] { -1, 1 })
        {
            float x = s < 0 ? 16 : 504;
            var tri = new VectorPath().MoveTo(x, 4).LineTo(x - s * 16, 20).LineTo(x, 36).Close();
            c.FillStroke(tri, P.Gold, P.Ink, 4);
        }
    }
}
