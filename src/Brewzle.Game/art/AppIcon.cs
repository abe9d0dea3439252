using Brewzle.Platform;
using static Brewzle.Game.Art.Ink;
using P = Brewzle.Game.Art.Palette;

namespace Brewzle.Game.Art;

/// <summary>
/// The game's icon: the iron cauldron bubbling green over a small fire, on a night-blue tile with a moon glow. Bold
/// shapes and a thick outline, so it still reads at 16 pixels in a task bar.
/// </summary>
internal static class AppIcon
{
    public const int Size = 512;

    public static void Register(List<ArtSpec> a) =>
        a.Add(new ArtSpec { Name = ArtNames.AppIcon, Space = ArtSpace.Ui, Width = Size, Height = Size, Group = "Icons", Draw = Draw });

    private static void Draw(ArtCanvas c)
    {
        const float m = 18, r = 104;
        var tile = Round(m, m, Size - 2 * m, Size - 2 * m, r);
        c.Fill(tile, Paint.Vertical(m, Size - m, P.Mix(P.Purple, P.NightTop, 0.35f), P.Mix(P.PurpleDark, P.NightTop, 0.5f), P.NightTop));
        c.Save();
        c.ClipTo(tile);
        // the moon's glow, the moon and a few stars
        GlowSpot(c, 392, 122, 190, P.MoonGlow, 0.35f);
        c.FillStroke(Circle(392, 118, 42), Paint.Radial(V(380, 106), 46, P.Moon, P.Mix(P.Moon, P.CreamShade, 0.6f)), P.A(P.Ink, 0.6f), 6);
        c.Fill(Circle(404, 130, 8), P.A(P.CreamShade, 0.7f));
        c.Fill(Circle(378, 104, 6), P.A(P.CreamShade, 0.6f));
        c.Fill(Sparkle(108, 112, 26), P.A(P.Cream, 0.9f));
        c.Fill(Sparkle(182, 68, 14), P.A(P.Cream, 0.7f));
        c.Fill(Sparkle(300, 86, 12), P.A(P.Cream, 0.6f));
        // the floor the fire sits on
        c.Fill(Ellipse(256, 498, 250, 58), Paint.Vertical(440, 520, P.A(P.WoodDark, 0.9f), P.A(P.Ink, 0.9f)));
        // the fire under the cauldron
        GlowSpot(c, 256, 440, 170, P.Glow, 0.6f);
        Flames(c, 256, 478);
        c.Restore();
        // the brew's glow, the cauldron and its bubbles
        GlowSpot(c, 256, 224, 150, P.Green, 0.45f);
        Pots.Cauldron(c, 256, 432, 350);
        Bubble(c, 212, 170, 20);
        Bubble(c, 284, 132, 26);
        Bubble(c, 236, 92, 14);
        Bubble(c, 318, 188, 13);
        c.Stroke(tile, 14, P.Ink);
        c.Save();
        c.ClipTo(tile);
        c.Stroke(Round(m + 9, m + 9, Size - 2 * m - 18, Size - 2 * m - 18, r - 8), 5, P.A(Colour.White, 0.18f));
        c.Restore();
    }

    private static void Flames(ArtCanvas c, float cx, float baseY)
    {
        foreach (var (dx, h, w) in new[] { (-84f, 74f, 44f), (84f, 70f, 42f), (-32f, 100f, 50f), (36f, 94f, 48f) })
        {
            float x = cx + dx;
            var flame = new VectorPath().MoveTo(x, baseY - h).QuadTo(x + w * 0.9f, baseY - h * 0.35f, x + w * 0.55f, baseY)
                .LineTo(x - w * 0.55f, baseY).QuadTo(x - w * 0.9f, baseY - h * 0.35f, x, baseY - h).Close();
            c.FillStroke(flame, Paint.Vertical(baseY - h, baseY, P.Flame, P.Glow, P.OrangeDark), P.Ink, 6);
            var core = new VectorPath().MoveTo(x, baseY - h * 0.55f).QuadTo(x + w * 0.45f, baseY - h * 0.2f, x + w * 0.28f, baseY)
                .LineTo(x - w * 0.28f, baseY).QuadTo(x - w * 0.45f, baseY - h * 0.2f, x, baseY - h * 0.55f).Close();
            c.Fill(core, P.FlameHot);
        }
    }

    private static void Bubble(ArtCanvas c, float x, float y, float r)
    {
        c.FillStroke(Circle(x, y, r), Paint.Radial(V(x - r * 0.3f, y - r * 0.3f), r * 1.2f, P.Lighter(P.Green, 0.55f), P.Green, P.GreenDark), P.Ink, MathF.Max(5, r * 0.3f));
        Gloss(c, x - r * 0.35f, y - r * 0.35f, r * 0.35f, r * 0.25f, 0.85f);
    }
}
