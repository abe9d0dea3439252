/*
 * Draws promotional art as vector shapes and text, either straight to pixels or as drawing
 * callbacks in an art list. Render picks a layout from the picture's proportions. Each layout sets
 * up the canvas transform and then calls Draw, which paints one scene, chosen by game name, in a
 * 512 × 512 design space. AdArt registers the banner, cards and slot frames, and reuses Draw for
 * the scene pictures. The classes keep no mutable state: the canvas carries the current transform
 * and clip, so a Save needs its matching Restore before code that works in other units.
 */
using System.Numerics;
using Brewzle.Platform;
using static Brewzle.Game.Art.Ink;
using P = Brewzle.Game.Art.Palette;

namespace Brewzle.Game.Art;

/// <summary>
/// Promotional pictures of the maker's games (our own inventions), drawn at any size, for the kit's embedded server
/// and the promotion slots. A square-ish picture is the game's scene with its title; a wide one (a banner) puts the
/// scene on the left and the title with a play button on the right; a tall one puts them one above the other.
/// </summary>
public static class PromoPictures
{
    /// <summary>
    /// These strings are both the keys that select a scene, its colours and its layout text, and
    /// the titles painted on the pictures. Rewording one therefore changes what callers must pass
    /// as well as what is drawn.
    /// </summary>
    public const string SpellSprouts = "Spell Sprouts";
    public const string GoblinGears = "Goblin Gears";
    public const string BroomDash = "Broom Dash";
    /// <summary>This game's own promotional picture.</summary>
    public const string Brewzle = "Brewzle";

    /// <summary>The three sibling games.</summary>
    public static readonly IReadOnlyList<string> Games = new[] { SpellSprouts, GoblinGears, BroomDash };

    /// <summary>
    /// The promotional picture of <paramref name="gameName"/> as straight-alpha RGBA bytes, rows from the top; an
    /// unknown name gets a plain card with the name. Sizes are clamped to 16..2048.
    /// </summary>
    public static byte[] Render(string gameName, int width, int height)
    {
        // Clamping comes before anything else so that the aspect division cannot meet a zero
        // height and the canvas gets the same bounded size the layouts use. A request for 0 × 5000
        // becomes 16 × 2048.
        width = Math.Clamp(width, 16, 2048);
        height = Math.Clamp(height, 16, 2048);
        var c = new ArtCanvas(width, height);
        // The cast is needed because integer division would turn 400 / 300 into 1 instead of 1.33.
        float aspect = width / (float)height;
        // The two limits mirror each other, 1.35 and about 0.74, so a size and its quarter turn
        // get matching treatment. 400 × 300 (1.33) and 300 × 400 (0.75) stay square-ish, 320 × 50
        // (6.4) is wide and 300 × 500 (0.6) is tall.
        if (aspect > 1.35f) Wide(c, gameName, width, height);
        else if (aspect < 1f / 1.35f) Tall(c, gameName, width, height);
        else
        {
            // design space 512 × 512, scaled to cover the picture and centred
            float s = MathF.Max(width, height) / 512f;
            // Translation precedes scaling because the offsets are in picture pixels, not design
            // units. For 600 × 500 the scale is 600 / 512, the scaled scene is 600 × 600 and the
            // offsets are 0 and -50, so 50 pixels are cropped at the top and at the bottom.
            c.Translate((width - 512 * s) / 2f, (height - 512 * s) / 2f);
            c.Scale(s);
            Draw(c, gameName);
        }
        return c.ToStraightRgba();
    }

    /// <summary>The square picture in design space 512 × 512, with or without its title.</summary>
    internal static void Draw(ArtCanvas c, string game, bool title = true)
    {
        // Expects the caller to have mapped the 512 × 512 design space onto its target already,
        // since every scene uses absolute design coordinates and covers the whole square with its
        // first fill.
        switch (game)
        {
            case SpellSprouts: Sprouts(c); break;
            case GoblinGears: Gears(c); break;
            case BroomDash: Broom(c); break;
            case Brewzle: Brew(c); break;
            // An unknown name has no scene to recognise it by, so the title is switched on here
            // even when the caller passed false; otherwise the card would be a bare gradient.
            default:
                c.Fill(new VectorPath().Rect(0, 0, 512, 512), Paint.Vertical(0, 512, P.Purple, P.PurpleDark));
                title = true;
                break;
        }
        // The title is painted after the scene so that it lies on top. Known names are drawn
        // whole, others go through Short first.
        if (title) Title(c, Known(game) ? game : Short(game), TitleColour(game));
    }

    /// <summary>
    /// Must list the same names as the cases in Draw, TitleColour and PanelColours. A game added to
    /// only some of them would get, for example, its scene but a shortened title or the fallback
    /// panel colours.
    /// </summary>
    private static bool Known(string game) => game is SpellSprouts or GoblinGears or BroomDash or Brewzle;

    /// <summary>
    /// Keeps the first 18 UTF-16 units and adds no ellipsis. The name must not be null, because its
    /// length is read here.
    /// </summary>
    private static string Short(string game) => game.Length > 18 ? game[..18] : game;

    /// <summary>
    /// Cream is the fallback for names without a scene and goes with the purple card that Draw
    /// gives them.
    /// </summary>
    private static Colour TitleColour(string game) => game switch { GoblinGears => P.Copper, SpellSprouts or BroomDash or Brewzle => P.Gold, _ => P.Cream };

    /// <summary>The colours behind the title panel of a wide or tall picture: the game's own sky.</summary>
    private static (Colour Top, Colour Bottom) PanelColours(string game) => game switch
    {
        SpellSprouts => (Colour.Hex("#3F8A3C"), Colour.Hex("#1F4D2A")),
        GoblinGears => (Colour.Hex("#3C2F5E"), Colour.Hex("#1E1836")),
        BroomDash => (Colour.Hex("#8C4FB8"), Colour.Hex("#3A2A6E")),
        Brewzle => (Colour.Hex("#4A3573"), Colour.Hex("#1E1438")),
        _ => (P.Purple, P.PurpleDark),
    };

    /// <summary>
    /// Expects width to exceed height, which Render ensures by calling it only above an aspect of
    /// 1.35. The panel right of the scene is then more than 0.35 × height wide, so the sizes
    /// derived from it stay positive.
    /// </summary>
    private static void Wide(ArtCanvas c, string game, int width, int height)
    {
        var (top, bottom) = PanelColours(game);
        c.FillAll(Paint.Vertical(0, height, top, bottom));
        float s = height / 512f;
        c.Save();
        // The clip is set before the scale because its square is measured in pixels. It keeps
        // scene parts that reach past the design square, such as glows or outlines, from spilling
        // into the title panel.
        c.ClipTo(new VectorPath().Rect(0, 0, height, height));
        c.Scale(s);
        // A known game's title goes on the panel, so the scene leaves it out. An unknown name is
        // drawn in both places.
        Draw(c, game, title: !Known(game));
        c.Restore();
        // The seam line comes after Restore, since the clip would cut off its right half. Its
        // width is 1.6% of the height but at least 2 pixels, so that it survives on small banners.
        c.Stroke(new VectorPath().MoveTo(height, 0).LineTo(height, height), MathF.Max(2f, height * 0.016f), P.Ink);
        // Example: at 1024 × 256 the panel is 768 wide and its centre lies at 256 + 384 = 640.
        float panelW = width - height, cx = height + panelW / 2f;
        string text = Known(game) ? game : Short(game);
        // Text width grows in proportion to size, so dividing the allowed width (86% of the panel)
        // by the width at size 1 gives the largest size that fits. The lower bound of 1 on the
        // divisor avoids dividing by zero when there is nothing to measure.
        float size = MathF.Min(height * 0.2f, panelW * 0.86f / MathF.Max(1f, StrokeFont.Measure(text, 1f)));
        // The text is laid down twice: first in ink with a thick outline, then the gradient face
        // without one. In the other order the ink would hide the face. Both passes must share
        // position, size and the last two arguments, or the face slips off its outline.
        StrokeFont.Draw(c, text, cx, height * 0.46f, size, P.Ink, P.Ink, size * 0.16f, 0.5f, 1.4f);
        StrokeFont.Draw(c, text, cx, height * 0.46f, size, Paint.Vertical(height * 0.46f - size * 0.7f, height * 0.46f, P.Lighter(TitleColour(game), 0.4f), TitleColour(game)), null, 0, 0.5f, 1.4f);
        // The width is bounded by both the panel and the height, so the button neither overruns a
        // narrow panel nor stretches across a very long banner.
        PlayPill(c, cx, height * 0.7f, MathF.Min(panelW * 0.5f, height * 0.62f), height * 0.17f);
        // Spreads five sparkles over the panel at 12%, 31%, 50%, 69% and 88% of its width,
        // alternating between 14% and 22% of the height, which keeps them above the title.
        for (int i = 0; i < 5; i++) c.Fill(Sparkle(height + panelW * (0.12f + i * 0.19f), height * (0.14f + (i % 2) * 0.08f), height * 0.025f), P.A(Colour.White, 0.8f));
    }

    /// <summary>
    /// The upright counterpart of Wide: the scene fills a width × width square at the top. The
    /// scene keeps its own title here, so the strip below holds just the button.
    /// </summary>
    private static void Tall(ArtCanvas c, string game, int width, int height)
    {
        var (top, bottom) = PanelColours(game);
        c.FillAll(Paint.Vertical(0, height, top, bottom));
        float s = width / 512f;
        c.Save();
        c.ClipTo(new VectorPath().Rect(0, 0, width, width));
        c.Scale(s);
        Draw(c, game);
        c.Restore();
        c.Stroke(new VectorPath().MoveTo(0, width).LineTo(width, width), MathF.Max(2f, width * 0.016f), P.Ink);
        float rest = height - width;
        // The button is centred in the strip. At 300 × 500 the strip is 200 high, so the centre is
        // at y = 400, the width is 168 and the height is the smaller of 100 and 48.
        PlayPill(c, width / 2f, width + rest / 2f, width * 0.56f, MathF.Min(rest * 0.5f, width * 0.16f));
    }

    private static void PlayPill(ArtCanvas c, float cx, float cy, float w, float h)
    {
        // The position arguments are the pill's centre, converted to a corner here. A radius of
        // half the height makes the ends full half circles.
        var pill = Round(cx - w / 2, cy - h / 2, w, h, h / 2);
        c.Shadow(pill, V(0, h * 0.08f), h * 0.1f, P.A(Colour.Black, 0.4f));
        c.FillStroke(pill, Paint.Vertical(cy - h / 2, cy + h / 2, P.Lighter(P.Green, 0.25f), P.GreenDark), P.Ink, MathF.Max(2f, h * 0.07f));
        // Fits the label by both height and width, leaving a tenth of the pill's width free on
        // either side.
        float size = MathF.Min(h * 0.62f, w * 0.8f / MathF.Max(1f, StrokeFont.Measure("PLAY NOW", 1f)));
        // The y argument is the text's baseline, so it sits 0.36 × size below the centre; with
        // capitals about 0.7 × size tall, that centres them in the pill.
        StrokeFont.Draw(c, "PLAY NOW", cx, cy + size * 0.36f, size, P.Cream, P.Ink, size * 0.1f, 0.5f, 1.2f);
    }

    /// <summary>
    /// Works in design units: 470 is both the baseline and the widest the text may get, which
    /// leaves 21 units on each side of the 512. Short titles stop at size 84, longer ones shrink.
    /// As in Wide, the outlined ink pass must come before the gradient face.
    /// </summary>
    private static void Title(ArtCanvas c, string text, Colour face)
    {
        float size = MathF.Min(84f, 470f / MathF.Max(1f, StrokeFont.Measure(text, 1f)));
        StrokeFont.Draw(c, text, 256, 470, size, P.Ink, P.Ink, 12, 0.5f, 1.4f);
        StrokeFont.Draw(c, text, 256, 470, size, Paint.Vertical(470 - size * 0.7f, 470, P.Lighter(face, 0.4f), face), null, 0, 0.5f, 1.4f);
    }

    /// <summary>This game: two flasks pouring into a bubbling cauldron in the lab, the moon in the window behind.</summary>
    private static void Brew(ArtCanvas c)
    {
        // brick wall
        c.Fill(new VectorPath().Rect(0, 0, 512, 512), Paint.Vertical(0, 512, Colour.Hex("#4A3573"), Colour.Hex("#2A1D4A")));
        // Ten rows of 40 reach y = 400, where the floor begins. Odd rows shift by 48, half the 96
        // pitch, so columns start at -1 to fill the gap this opens on the left: in row 1 that
        // brick runs from x = -44 to 44.
        for (int row = 0; row < 10; row++)
            for (int col = -1; col < 6; col++)
            {
                float bx = col * 96 + (row % 2) * 48 + 4, by = row * 40 + 4;
                c.Fill(Round(bx, by, 88, 32, 8), P.A(Colour.White, 0.045f + 0.02f * ((row * 7 + col * 3) % 3)));
            }
        // arched window on the night sky
        var arch = new VectorPath().MoveTo(150, 250).LineTo(150, 120).CubicTo(150, 30, 362, 30, 362, 120).LineTo(362, 250).Close();
        c.Shadow(arch, V(0, 8), 10, P.A(Colour.Black, 0.45f));
        c.Fill(arch, Paint.Vertical(40, 250, Colour.Hex("#2B2F7A"), Colour.Hex("#6A4FB0")));
        c.Save();
        // The moon, its glow, the stars and the hills are clipped to the window, which lets them
        // be drawn with loose edges. The frame is stroked after Restore, because the clip would
        // remove the outer half of its line.
        c.ClipTo(arch);
        GlowSpot(c, 300, 104, 110, P.MoonGlow, 0.5f);
        c.Fill(Circle(300, 104, 38), Paint.Radial(V(288, 92), 52, P.FlameHot, P.Moon, Colour.Hex("#E4D3A4")));
        c.Fill(Circle(312, 114, 7), P.A(Colour.Hex("#D8C694"), 0.7f));
        for (int i = 0; i < 7; i++) c.Fill(Sparkle(168 + i * 28, 70 + (i % 3) * 30, 4 + (i % 2) * 3), P.A(P.Moon, 0.85f));
        c.Fill(new VectorPath().MoveTo(150, 250).QuadTo(220, 196, 280, 214).QuadTo(330, 200, 362, 226).LineTo(362, 250).Close(), Colour.Hex("#241A45"));
        c.Restore();
        c.Stroke(arch, 14, P.WoodDark);
        c.Stroke(arch, 6, P.Ink);
        c.Stroke(new VectorPath().MoveTo(256, 44).LineTo(256, 250).MoveTo(150, 160).LineTo(362, 160), 8, P.WoodDark);
        // floor
        c.Fill(new VectorPath().Rect(0, 400, 512, 112), Paint.Vertical(400, 512, P.Wood, P.WoodDark));
        c.Stroke(new VectorPath().MoveTo(0, 402).LineTo(512, 402), 6, P.Ink);
        // candles on either side
        foreach (float x in new[] { 56f, 456f })
        {
            // The glow goes first so that the candle and flame stay crisp on top of it.
            GlowSpot(c, x, 300, 70, P.Flame, 0.45f);
            c.FillStroke(Round(x - 13, 318, 26, 84, 8), Paint.Vertical(318, 402, P.Cream, P.CreamShade), P.Ink, 4);
            var flame = new VectorPath().MoveTo(x, 282).QuadTo(x + 12, 302, x + 8, 312).QuadTo(x, 320, x - 8, 312).QuadTo(x - 12, 302, x, 282).Close();
            c.Fill(flame, Paint.Vertical(282, 318, P.FlameHot, P.Flame));
        }
        // The pot is drawn before the flasks, so the falling streams are painted over it rather
        // than hidden behind it.
        Backdrops.Cauldron(c, 256, 408, 250);
        // two flasks tipped over the pot, each pouring its potion in
        void Flask(float x, float y, float angle, Colour col)
        {
            // the neck (local (0, 52), y down) tipped towards the pot; the stream falls from it into the brew
            float tipX = x - 52 * MathF.Sin(angle), tipY = y + 52 * MathF.Cos(angle);
            // Brings the stream's end towards the pot's centre line at x = 256, keeping 45% of the
            // neck's distance. For the left flask the neck is at about (171.8, 146.1), so the
            // stream ends near x = 218.
            float endX = 256 + (tipX - 256) * 0.45f;
            // Drawn before the canvas is moved and turned, because the neck and end points were
            // worked out in scene coordinates; the glass then covers the start of the stream.
            c.Stroke(new VectorPath().MoveTo(tipX, tipY).QuadTo(tipX + (endX - tipX) * 0.8f, tipY + 10, endX, 222), 11, P.A(col, 0.95f));
            c.Save();
            c.Translate(x, y);
            c.Rotate(angle);
            var glass = new VectorPath().MoveTo(-12, 52).LineTo(-12, 22).CubicTo(-52, 14, -54, -62, 0, -62).CubicTo(54, -62, 52, 14, 12, 22).LineTo(12, 52).Close();
            c.Shadow(glass, V(0, 6), 6, P.A(Colour.Black, 0.4f));
            c.Fill(glass, P.A(P.Glass, 0.3f));
            c.Save();
            // The inner Save and Restore confine the clip to the liquid, while the flask's
            // position and tilt stay in force for the outline, gloss and collar that follow.
            c.ClipTo(glass);
            c.Fill(new VectorPath().Rect(-60, -10, 120, 80), Paint.Vertical(-10, 60, P.Lighter(col, 0.25f), P.Darker(col, 0.1f)));
            c.Restore();
            c.Stroke(glass, 5, P.Ink);
            Gloss(c, -22, -34, 6, 14, 0.7f, 0.3f);
            c.FillStroke(Round(-16, 40, 32, 14, 5), P.Gold, P.Ink, 4);
            c.Restore();
        }
        // The flasks mirror each other about x = 256 (128 + 384 = 512), and the opposite signs of
        // the angles, in radians, tip both necks inwards.
        Flask(128, 118, -1.0f, P.Pink);
        Flask(384, 118, 1.0f, P.Blue);
        foreach (var (x, y, r) in new[] { (70f, 200f, 9f), (446f, 196f, 7f), (256f, 150f, 11f) }) c.Fill(Sparkle(x, y, r), P.FlameHot);
    }

    private static void Sprouts(ArtCanvas c)
    {
        c.Fill(new VectorPath().Rect(0, 0, 512, 512), Paint.Vertical(0, 512, Colour.Hex("#7FD3FF"), Colour.Hex("#BFF0C8")));
        GlowSpot(c, 400, 90, 160, P.FlameHot, 0.6f);
        c.Fill(Circle(400, 90, 46), P.Gold);
        c.Fill(new VectorPath().MoveTo(0, 330).QuadTo(256, 260, 512, 330).LineTo(512, 512).LineTo(0, 512).Close(), Paint.Vertical(280, 512, Colour.Hex("#7CC95A"), Colour.Hex("#3F8A3C")));
        var rng = new Rng(31);
        var cols = new[] { P.Pink, P.Gold, P.PurpleLight, P.Orange, P.Red };
        for (int i = 0; i < 7; i++)
        {
            // Seven flowers from x = 60 to 456, alternating between y = 320 and 350. The five
            // colours are taken in turn, so the last two flowers repeat the first two.
            float x = 60 + i * 66, y = 320 + (i % 2) * 30;
            // The same curve is stroked twice, 8 wide in ink and then 4 wide in green, which
            // leaves an ink edge of 2 on each side.
            c.Stroke(new VectorPath().MoveTo(x, y + 50).QuadTo(x + 10, y + 20, x, y), 8, P.Ink);
            c.Stroke(new VectorPath().MoveTo(x, y + 50).QuadTo(x + 10, y + 20, x, y), 4, P.GreenDark);
            var col = cols[i % cols.Length];
            for (int k = 0; k < 5; k++)
            {
                // Places five petals 72 degrees apart on a circle of radius 14. The flower's
                // centre is drawn after the loop to cover their inner ends.
                float a = k * MathF.PI * 2 / 5;
                c.FillStroke(Circle(x + MathF.Cos(a) * 14, y + MathF.Sin(a) * 14, 11), col, P.Ink, 3.5f);
            }
            c.FillStroke(Circle(x, y, 9), P.Gold, P.Ink, 3);
            _ = rng.Next();
        }
        // a smiling sprout in a pot
        var pot = new VectorPath().MoveTo(196, 300).LineTo(316, 300).LineTo(300, 400).LineTo(212, 400).Close();
        c.FillStroke(pot, Paint.Vertical(300, 400, P.Copper, P.CopperDark), P.Ink, 6);
        c.FillStroke(Round(186, 286, 140, 30, 12), P.Copper, P.Ink, 6);
        c.Stroke(new VectorPath().MoveTo(256, 290).LineTo(256, 200), 12, P.Ink);
        c.Stroke(new VectorPath().MoveTo(256, 290).LineTo(256, 200), 6, P.Green);
        foreach (int s in new[] { -1, 1 })
        {
            // The factor s mirrors the leaf about the stem at x = 256, so its tip lands at x = 166
            // or 346.
            var leaf = new VectorPath().MoveTo(256, 210).QuadTo(256 + s * 40, 150, 256 + s * 90, 180).QuadTo(256 + s * 50, 230, 256, 210).Close();
            c.FillStroke(leaf, Paint.Vertical(150, 230, P.Lighter(P.Green, 0.3f), P.GreenDark), P.Ink, 5);
        }
        Creatures.Eye(c, 242, 340, 10, 0, 0.1f);
        Creatures.Eye(c, 270, 340, 10, 0, 0.1f);
        c.Stroke(new VectorPath().MoveTo(244, 364).QuadTo(256, 374, 268, 364), 4, P.Ink);
        for (int i = 0; i < 6; i++) c.Fill(Sparkle(120 + i * 60, 120 + (i % 3) * 40, 10), P.A(Colour.White, 0.9f));
    }

    private static void Gears(ArtCanvas c)
    {
        c.Fill(new VectorPath().Rect(0, 0, 512, 512), Paint.Vertical(0, 512, Colour.Hex("#3C2F5E"), Colour.Hex("#1E1836")));
        void Gear(float x, float y, float r, Colour col, int teeth)
        {
            var g = new VectorPath();
            // Each tooth takes four points: two on the outer radius, then two at 80% of it. Ten
            // teeth give 40 points, 9 degrees apart, and Close joins the last back to the first.
            for (int i = 0; i < teeth * 4; i++)
            {
                float a = i * MathF.PI * 2 / (teeth * 4);
                float rr = (i % 4) < 2 ? r : r * 0.8f;
                var v = V(x + MathF.Cos(a) * rr, y + MathF.Sin(a) * rr);
                if (i == 0) g.MoveTo(v); else g.LineTo(v);
            }
            g.Close();
            c.Shadow(g, V(0, 8), 8, P.A(Colour.Black, 0.45f));
            c.FillStroke(g, Paint.Radial(V(x - r * 0.3f, y - r * 0.3f), r * 1.4f, P.Lighter(col, 0.35f), col, P.Darker(col, 0.3f)), P.Ink, 6);
            c.FillStroke(Circle(x, y, r * 0.3f), Colour.Hex("#2A2244"), P.Ink, 5);
        }
        Gear(140, 170, 110, P.Copper, 10);
        Gear(360, 140, 80, P.Gold, 8);
        Gear(330, 320, 95, Colour.Hex("#8FA0C8"), 9);
        // goblin peeking
        var head = new VectorPath().Ellipse(150, 370, 80, 66);
        // The ears come before the head so that its fill hides their inner corners.
        foreach (int s in new[] { -1, 1 })
        {
            var ear = new VectorPath().MoveTo(150 + s * 60, 350).LineTo(150 + s * 130, 320).LineTo(150 + s * 70, 390).Close();
            c.FillStroke(ear, Colour.Hex("#8CCB5E"), P.Ink, 6);
        }
        c.FillStroke(head, Paint.Vertical(300, 440, Colour.Hex("#A6DC72"), Colour.Hex("#5E9E45")), P.Ink, 6);
        Creatures.Eye(c, 126, 360, 16, 0.2f, 0f, Colour.Hex("#FFF2A8"));
        Creatures.Eye(c, 176, 360, 16, 0.2f, 0f, Colour.Hex("#FFF2A8"));
        c.Stroke(new VectorPath().MoveTo(120, 402).QuadTo(150, 420, 184, 400), 6, P.Ink);
        c.Fill(new VectorPath().Poly(true, 136, 406, 144, 406, 140, 418), Colour.White);
        c.FillStroke(Round(100, 296, 100, 24, 10), P.Copper, P.Ink, 5);
        c.FillStroke(Circle(128, 308, 14), P.A(P.Glass, 0.8f), P.Ink, 4);
        c.FillStroke(Circle(172, 308, 14), P.A(P.Glass, 0.8f), P.Ink, 4);
    }

    private static void Broom(ArtCanvas c)
    {
        c.Fill(new VectorPath().Rect(0, 0, 512, 512), Paint.Vertical(0, 512, Colour.Hex("#FF9A6B"), Colour.Hex("#8C4FB8"), Colour.Hex("#3A2A6E")));
        GlowSpot(c, 256, 300, 200, P.FlameHot, 0.4f);
        c.Fill(Circle(256, 300, 120), Paint.Vertical(180, 420, P.FlameHot, P.Orange));
        c.Fill(new VectorPath().MoveTo(0, 420).QuadTo(120, 360, 230, 410).QuadTo(360, 350, 512, 400).LineTo(512, 512).LineTo(0, 512).Close(), Colour.Hex("#2A1D52"));
        // speed lines
        for (int i = 0; i < 5; i++) c.Stroke(new VectorPath().MoveTo(40, 140 + i * 26).LineTo(150 - i * 10, 140 + i * 26), 8, P.A(Colour.White, 0.6f));
        c.Save();
        c.Translate(290, 200);
        // Broom and witch are drawn around a local origin at (290, 200). With y pointing down, the
        // negative angle, about 14 degrees, lifts the right end, so the broom climbs away from its
        // bristles.
        c.Rotate(-0.25f);
        // broom
        c.Stroke(new VectorPath().MoveTo(-150, 30).LineTo(120, 30), 16, P.Ink);
        c.Stroke(new VectorPath().MoveTo(-150, 30).LineTo(120, 30), 8, P.Wood);
        var bristles = new VectorPath().MoveTo(-150, 16).LineTo(-230, -10).LineTo(-240, 30).LineTo(-230, 70).LineTo(-150, 44).Close();
        c.FillStroke(bristles, Paint.Linear(V(-150, 0), V(-240, 0), P.Gold, P.GoldDark), P.Ink, 6);
        // witch
        var cloak = new VectorPath().MoveTo(-40, 30).QuadTo(-90, -20, -30, -60).LineTo(30, -60).QuadTo(60, -10, 30, 30).Close();
        c.FillStroke(cloak, Paint.Vertical(-60, 30, P.PurpleLight, P.PurpleDark), P.Ink, 6);
        // Head over cloak, then hat over head: each shape hides the raw edge of the one before, so
        // the order matters.
        c.FillStroke(Circle(0, -84, 30), P.Skin, P.Ink, 6);
        var hat = new VectorPath().MoveTo(-44, -100).QuadTo(0, -112, 44, -100).QuadTo(10, -110, -10, -170).QuadTo(-20, -120, -44, -100).Close();
        c.FillStroke(hat, P.PurpleDark, P.Ink, 6);
        Creatures.Eye(c, 10, -86, 7, 0.3f, 0f);
        // The sparkles below use scene coordinates, so the broom's shift and tilt must be undone
        // first.
        c.Restore();
        for (int i = 0; i < 8; i++) c.Fill(Sparkle(60 + i * 55, 60 + (i % 3) * 30, 9), P.A(Colour.White, 0.9f));
    }
}

/// <summary>The advertising look and the promotion-slot frames.</summary>
internal static class AdArt
{
    /// <summary>
    /// Only adds entries to the list; the drawing itself sits in each entry's callback. The drawing
    /// methods use fixed pixel coordinates, so a size changed here needs the same change in its
    /// method.
    /// </summary>
    public static void Register(List<ArtSpec> a)
    {
        // fixed-size frames with their content drawn in: no 9-slice borders
        void Ui(string n, int w, int h, Action<ArtCanvas> d) => a.Add(new ArtSpec { Name = n, Space = ArtSpace.Ui, Width = w, Height = h, Draw = d, Group = "Promotion" });
        Ui(ArtNames.AdBanner, 1080, 170, Banner);
        Ui(ArtNames.AdCard, 1080, 1920, Card);
        Ui(ArtNames.AdCardRewarded, 1080, 1920, CardRewarded);
        Ui(ArtNames.AdChip, 400, 96, Chip);
        Ui(ArtNames.PromoSlot, 300, 360, Slot);
        Ui(ArtNames.PromoSlotWide, 960, 260, SlotWide);
        // These entries are exactly as large as the design space, so Draw needs no transform.
        Ui(ArtNames.PromoSpellSprouts, 512, 512, c => PromoPictures.Draw(c, PromoPictures.SpellSprouts));
        Ui(ArtNames.PromoGoblinGears, 512, 512, c => PromoPictures.Draw(c, PromoPictures.GoblinGears));
        Ui(ArtNames.PromoBroomDash, 512, 512, c => PromoPictures.Draw(c, PromoPictures.BroomDash));
        // The scale of about 2.11 maps the 512 design units onto the full 1080 pixels, title
        // included.
        Ui(ArtNames.SharePicture, 1080, 1080, c => { c.Scale(1080f / 512f); PromoPictures.Draw(c, PromoPictures.Brewzle); });
    }

    /// <summary>The sample network's banner: plainly a sample, with nothing on it that looks pressable.</summary>
    private static void Banner(ArtCanvas c)
    {
        c.Fill(new VectorPath().Rect(0, 0, 1080, 170), Paint.Vertical(0, 170, Colour.Hex("#F7F3FF"), Colour.Hex("#DCD3F0")));
        c.Stroke(new VectorPath().MoveTo(0, 3).LineTo(1080, 3), 6, P.Ink);
        // the "sample ad" tag
        c.FillStroke(Round(22, 28, 200, 114, 22), Paint.Vertical(28, 142, P.Orange, P.OrangeDark), P.Ink, 5);
        StrokeFont.Draw(c, "SAMPLE", 122, 80, 40, P.Cream, P.Ink, 4, 0.5f, 1.2f);
        StrokeFont.Draw(c, "AD", 122, 126, 40, P.Cream, P.Ink, 4, 0.5f, 1.2f);
        StrokeFont.Draw(c, "Sample advertisement", 252, 84, 50, P.Ink, null, 0, 0, 1.15f);
        StrokeFont.Draw(c, "A test banner of the game's own ad network", 252, 130, 30, P.A(P.InkSoft, 0.85f), null, 0, 0, 0.9f);
        // a little flask and its sparkles
        var flask = new VectorPath().MoveTo(968, 34).LineTo(968, 70).QuadTo(926, 92, 930, 122).QuadTo(936, 148, 980, 148).QuadTo(1024, 148, 1030, 122).QuadTo(1034, 92, 992, 70).LineTo(992, 34).Close();
        c.FillStroke(flask, Paint.Vertical(60, 148, P.PurpleLight, P.Purple), P.Ink, 5);
        c.Fill(Sparkle(905, 52, 14), P.Gold);
        c.Fill(Sparkle(1052, 60, 10), P.Gold);
    }

    /// <summary>A full-screen sample card: its picture, headline and the plain statement that it is a sample.</summary>
    private static void SampleCard(ArtCanvas c, string game, string headline, string line, Colour top, Colour middle, Colour bottom, int seed)
    {
        c.FillAll(Paint.Vertical(0, 1920, top, middle, bottom));
        var rng = new Rng(seed);
        // The sparkles start at y = 240 to stay below the strip reserved at the top. They are
        // drawn before the panel, which hides those that fall behind it. The order of the random
        // calls matters: an extra one would move the sparkles after it.
        for (int i = 0; i < 30; i++) c.Fill(Sparkle(rng.Range(40, 1040), rng.Range(240, 1880), rng.Range(8, 22)), P.A(Colour.White, rng.Range(0.3f, 0.8f)));
        // the top 220 px stay plain: the network writes its label, countdown and close button there
        c.Fill(new VectorPath().Rect(0, 0, 1080, 220), P.A(Colour.Black, 0.28f));
        Panel(c, 90, 330, 900, 1180, 80, P.PurpleDark, P.Cream);
        c.Save();
        c.ClipTo(Round(150, 420, 780, 700, 40));
        c.Translate(150, 420);
        // The scene is scaled to the window's 780 width and so becomes 780 high as well. The clip
        // is 700 high, which crops the bottom 80 pixels, that is, everything below about y = 459
        // in design units.
        c.Scale(780f / 512f);
        PromoPictures.Draw(c, game, title: false);
        c.Restore();
        // Stroked after Restore with the same shape as the clip, so the line keeps its full width
        // and covers the picture's cut edge.
        c.Stroke(Round(150, 420, 780, 700, 40), 7, P.Ink);
        Ribbon(c, 540, 360, 640, 120, P.Orange, P.OrangeDark);
        StrokeFont.Draw(c, "SAMPLE AD", 540, 384, 64, P.Cream, P.Ink, 6, 0.5f, 1.2f);
        StrokeFont.Draw(c, headline, 540, 1220, 62, P.Ink, null, 0, 0.5f, 1.1f);
        StrokeFont.Draw(c, line, 540, 1290, 38, P.A(P.InkSoft, 0.9f), null, 0, 0.5f, 0.95f);
        // a plaque, not a button: nothing on a sample card is there to be pressed
        c.FillStroke(Round(180, 1340, 720, 120, 30), P.A(P.Purple, 0.12f), P.A(P.Ink, 0.5f), 4);
        StrokeFont.Draw(c, "Not a real offer", 540, 1390, 44, P.Ink, null, 0, 0.5f, 1.1f);
        StrokeFont.Draw(c, "nothing is sold or installed", 540, 1434, 32, P.A(P.InkSoft, 0.85f), null, 0, 0.5f, 0.9f);
        StrokeFont.Draw(c, "A sample advertisement of the game's own test network", 540, 1600, 34, P.A(Colour.White, 0.9f), P.A(P.Ink, 0.6f), 3, 0.5f, 0.95f);
    }

    /// <summary>
    /// The game's name is passed twice, once to select the scene and once as the headline.
    /// </summary>
    private static void Card(ArtCanvas c) =>
        SampleCard(c, PromoPictures.BroomDash, PromoPictures.BroomDash, "Fly, dodge and brew!",
            Colour.Hex("#2A6FD0"), Colour.Hex("#7A4BC2"), Colour.Hex("#3A1F6E"), 41);

    private static void CardRewarded(ArtCanvas c)
    {
        // The shared card must be drawn first, since its panel and picture would otherwise cover
        // the coins.
        SampleCard(c, PromoPictures.SpellSprouts, PromoPictures.SpellSprouts, "Watch to the end to earn your reward",
            Colour.Hex("#2E8A5A"), Colour.Hex("#3C6FB0"), Colour.Hex("#2A1F5E"), 43);
        // a stack of coins on the picture's corner: what watching earns
        for (int i = 0; i < 4; i++)
        {
            // Stacks from the bottom up, at y = 1060, 1034, 1008 and 982, so each coin overlaps
            // the one below it. The star drawn afterwards at y = 980 therefore sits on the top
            // coin.
            float y = 1060 - i * 26;
            c.FillStroke(Ellipse(850, y, 78, 30), Paint.Vertical(y - 30, y + 30, P.Gold, P.OrangeDark), P.Ink, 5);
        }
        c.Fill(new VectorPath().Star(850, 980, 26, 11, 5), P.Cream);
    }

    /// <summary>The dark pill behind a card's countdown.</summary>
    private static void Chip(ArtCanvas c)
    {
        // The inset of 4 leaves room for the border, which reaches 2 pixels outside the shape,
        // within the 400 × 96 frame.
        c.FillStroke(Round(4, 4, 392, 88, 44), P.A(Colour.Black, 0.6f), P.A(Colour.White, 0.7f), 4);
    }

    private static void Slot(ArtCanvas c)
    {
        Panel(c, 10, 10, 280, 340, 40, P.Gold, P.Cream);
        // This 240 × 240 area is left as a plain tint, with no picture or title drawn into it.
        c.FillStroke(Round(30, 30, 240, 240, 26), Colour.Hex("#E8DDF5"), P.A(P.Ink, 0.6f), 4);
        c.FillStroke(Round(90, 286, 120, 42, 21), Paint.Vertical(286, 328, P.Lighter(P.Green, 0.2f), P.GreenDark), P.Ink, 4);
        StrokeFont.Draw(c, "PLAY", 150, 316, 26, P.Cream, null, 0, 0.5f, 1.2f);
    }

    private static void SlotWide(ArtCanvas c)
    {
        // The same parts as Slot laid out sideways for a 960 × 260 frame: a plain 192 × 192 area
        // on the left and the button on the right, its label centred at 700 + 220 / 2 = 810.
        Panel(c, 10, 10, 940, 240, 50, P.Gold, P.Cream);
        c.FillStroke(Round(34, 34, 192, 192, 26), Colour.Hex("#E8DDF5"), P.A(P.Ink, 0.6f), 4);
        c.FillStroke(Round(700, 80, 220, 100, 50), Paint.Vertical(80, 180, P.Lighter(P.Green, 0.2f), P.GreenDark), P.Ink, 5);
        StrokeFont.Draw(c, "PLAY", 810, 146, 50, P.Cream, P.Ink, 4, 0.5f, 1.2f);
        c.Fill(Sparkle(930, 36, 16), P.FlameHot);
    }
}
