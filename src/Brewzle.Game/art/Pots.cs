using System.Numerics;
using Brewzle.Platform;
using static Brewzle.Game.Art.Ink;
using P = Brewzle.Game.Art.Palette;

namespace Brewzle.Game.Art;

/// <summary>How a pot is drawn: the colours of its body and rim, glass or not, the brew its picture shows, its marks and parts.</summary>
internal sealed class PotLook
{
    public required (Colour Light, Colour Mid, Colour Dark) Body { get; init; }
    /// <summary>The rim's colours; a glass rim's, or the body's, when null.</summary>
    public (Colour Light, Colour Mid, Colour Dark)? Rim { get; init; }
    /// <summary>See-through walls: the whole pot's picture shows its brew through them, and they carry no marks.</summary>
    public bool Glass { get; init; }
    /// <summary>The brew in the whole pot's picture (menu and shop).</summary>
    public required Colour Brew { get; init; }
    /// <summary>Marks on an opaque wall (rivets, bands, ribs, stars).</summary>
    public Action<ArtCanvas, PotFrame>? Decor { get; init; }
    /// <summary>Parts drawn behind the body (legs, stand, stem) and in front of it (handles, stalk and leaf).</summary>
    public Action<ArtCanvas, PotFrame>? Behind { get; init; }
    public Action<ArtCanvas, PotFrame>? Front { get; init; }
}

/// <summary>Where a pot is being drawn: its bottom centre, pixels per world unit, its widest half, its rim and line width (pixels).</summary>
internal readonly record struct PotFrame(float Cx, float BaseY, float Ppu, float OuterHalf, float RimY, float Lw);

/// <summary>The pots drawn from their <see cref="PotDesign"/> geometry: level front and back sprites, and menu pictures.</summary>
internal static class Pots
{
    private enum Layer { Back, Front, Whole }

    // ---- the looks of the pots ------------------------------------------------------------------------------------

    public static readonly PotLook IronCauldron = new()
    {
        Body = (P.IronLight, P.Iron, P.IronDark), Brew = P.Green, Decor = IronRivets, Behind = IronLegsAndRings,
    };

    public static readonly PotLook GlassJar = new()
    {
        Body = (P.A(P.Glass, 0.55f), P.A(P.Glass, 0.4f), P.A(Colour.Hex("#7FA9D6"), 0.55f)), Glass = true, Brew = P.Pink, Behind = WoodenStand,
    };

    public static readonly PotLook CopperPot = new()
    {
        Body = (Colour.Hex("#F2A867"), P.Copper, P.CopperDark), Brew = P.Green, Decor = CopperBands, Front = CopperHandles,
    };

    public static readonly PotLook CrystalFlask = new()
    {
        Body = (P.A(Colour.Hex("#E7D9FF"), 0.55f), P.A(Colour.Hex("#BFA6F2"), 0.45f), P.A(Colour.Hex("#8266C8"), 0.6f)), Glass = true, Brew = P.Teal,
        Behind = WoodenStand,
    };

    public static readonly PotLook Pumpkin = new()
    {
        Body = (Colour.Hex("#FFB45A"), Colour.Hex("#F0842C"), Colour.Hex("#B8541C")), Rim = (Colour.Hex("#8FD16A"), Colour.Hex("#5EA647"), Colour.Hex("#3A7A33")),
        Brew = P.Purple, Decor = PumpkinRibs, Front = PumpkinStalkAndLeaf,
    };

    public static readonly PotLook MoonBowl = new()
    {
        Body = (Colour.Hex("#6FE0D2"), Colour.Hex("#2FA6A6"), Colour.Hex("#1C6C7A")), Rim = (P.Gold, P.GoldDark, P.GoldDeep),
        Brew = P.Pink, Decor = MoonStars, Behind = MoonStemAndFoot,
    };

    private static readonly (Colour, Colour, Colour) GlassRim = (P.A(Colour.White, 0.75f), P.A(P.Glass, 0.65f), P.A(Colour.Hex("#7FA9D6"), 0.8f));

    public static void Register(List<ArtSpec> a)
    {
        foreach (var d in PotDesigns.All)
        {
            int w = (int)MathF.Round(d.LevelSize.X * ArtLibrary.ReferencePixelsPerUnit);
            int h = (int)MathF.Round(d.LevelSize.Y * ArtLibrary.ReferencePixelsPerUnit);
            var pot = d;
            a.Add(new ArtSpec { Name = d.LevelName, Space = ArtSpace.World, Width = w, Height = h, Pivot = new Vector2(0.5f, 0f), Group = "Pots", Draw = c => Draw(c, pot, Layer.Front, w / 2f, h, ArtLibrary.ReferencePixelsPerUnit) });
            a.Add(new ArtSpec { Name = d.LevelBackName, Space = ArtSpace.World, Width = w, Height = h, Pivot = new Vector2(0.5f, 0f), Group = "Pots", Draw = c => Draw(c, pot, Layer.Back, w / 2f, h, ArtLibrary.ReferencePixelsPerUnit) });
            a.Add(new ArtSpec { Name = d.MenuName, Space = ArtSpace.Ui, Width = 560, Height = 560, Group = "Pots", Draw = c => Menu(c, pot) });
        }
    }

    /// <summary>The first pot, the iron cauldron, whole and bubbling, <paramref name="width"/> pixels across its body, bottom centre at (cx, baseY).</summary>
    internal static void Cauldron(ArtCanvas c, float cx, float baseY, float width)
    {
        var d = PotDesigns.Get(0);
        Draw(c, d, Layer.Whole, cx, baseY, width / d.LevelSize.X);
    }

    private static void Menu(ArtCanvas c, PotDesign d)
    {
        float scale = 500f / d.LevelSize.X;
        GlowSpot(c, 280, 300, 260, P.MoonGlow, 0.25f);
        GroundShadow(c, 280, 505, 200, 26, 0.45f);
        Draw(c, d, Layer.Whole, 280, 520, scale);
    }

    /// <summary>Draws the pot with its bottom centre at (cx, baseY), <paramref name="ppu"/> pixels per world unit.</summary>
    private static void Draw(ArtCanvas c, PotDesign d, Layer layer, float cx, float baseY, float ppu)
    {
        Vector2 ToPx(Vector2 w) => new(cx + w.X * ppu, baseY - w.Y * ppu);
        var inner = d.InnerOutline.Select(ToPx).ToArray();
        var outer = Offset(d.InnerOutline, d.WallThickness).Select(ToPx).ToArray();
        var look = d.Look;
        var (light, mid, dark) = look.Body;
        float rimY = baseY - d.RimHeight * ppu;
        float bottomY = baseY - d.InnerBottom * ppu;
        float outerHalf = outer.Max(p => MathF.Abs(p.X - cx));
        float rimHalf = MathF.Abs(outer[0].X - cx) + 0.1f * ppu;
        float lw = MathF.Max(3f, 0.055f * ppu);

        var innerPath = new VectorPath().Polygon(Smooth(inner));
        var outerPath = new VectorPath().Polygon(Smooth(outer));

        if (layer == Layer.Back)
        {
            // The inside seen through the open front: the far wall in the pot's own (shaded) colour, rounded by
            // darker sides, lit at the back lip and glowing faintly at the bottom, so an empty pot reads as a vessel.
            var wallTop = P.Mix(P.A(mid, 1f), P.Ink, 0.4f);
            var wallBottom = P.Mix(P.A(dark, 1f), P.Ink, 0.66f);
            float mouthHalf = MathF.Abs(inner[0].X - cx);
            c.Fill(innerPath, Paint.Vertical(rimY, bottomY, wallTop, wallBottom));
            c.Save();
            c.ClipTo(innerPath);
            c.Fill(new VectorPath().Rect(cx - outerHalf, rimY, outerHalf * 2, bottomY - rimY + 2),
                Paint.Linear(V(cx - outerHalf, 0), V(cx + outerHalf, 0), (0f, P.A(P.Ink, 0.55f)), (0.3f, P.A(P.Ink, 0f)), (0.62f, P.A(P.Ink, 0.05f)), (1f, P.A(P.Ink, 0.6f))));
            c.Fill(Ellipse(cx, bottomY - 0.5f * ppu, mouthHalf * 0.8f, 0.75f * ppu), Paint.Radial(V(cx, bottomY - 0.5f * ppu), mouthHalf * 0.8f, 0.75f * ppu, P.A(P.Lighter(P.A(mid, 1f), 0.2f), 0.28f), P.A(P.A(mid, 1f), 0f)));
            // the back lip: the lower arc of the mouth's ellipse, catching the light
            var lip = Ellipse(cx, rimY, mouthHalf * 1.0f, 0.24f * ppu);
            c.Stroke(lip, 0.12f * ppu, P.A(P.Lighter(P.A(mid, 1f), 0.25f), 0.75f));
            c.Stroke(Ellipse(cx, rimY + 0.07f * ppu, mouthHalf * 0.97f, 0.24f * ppu), 0.05f * ppu, P.A(P.Ink, 0.45f));
            c.Restore();
            return;
        }

        var frame = new PotFrame(cx, baseY, ppu, outerHalf, rimY, lw);
        // Feet, stems and stands behind the body.
        look.Behind?.Invoke(c, frame);

        if (layer == Layer.Whole)
        {
            // the whole pot: body filled, brew seen through the mouth
            c.Shadow(outerPath, V(0, 0.06f * ppu), 0.08f * ppu, P.A(Colour.Black, 0.4f));
            if (look.Glass)
            {
                c.Fill(outerPath, P.A(P.Glass, 0.25f));
                c.Save();
                c.ClipTo(innerPath);
                float ly = baseY - (d.FillLineMin * 0.9f) * ppu;
                var brew = look.Brew;
                c.Fill(new VectorPath().Rect(cx - 4 * ppu, ly, 8 * ppu, 6 * ppu), Paint.Vertical(ly, bottomY, P.Lighter(brew, 0.2f), P.Darker(brew, 0.3f)));
                c.Fill(new VectorPath().Rect(cx - 4 * ppu, ly, 8 * ppu, 0.06f * ppu), P.A(P.Lighter(brew, 0.6f), 0.9f));
                for (int i = 0; i < 6; i++)
                    c.FillStroke(Circle(cx + (i - 2.5f) * 0.55f * ppu, ly + (0.35f + (i % 3) * 0.3f) * ppu, (0.07f + (i % 2) * 0.05f) * ppu), P.A(Colour.White, 0.5f), P.A(P.Ink, 0.3f), 2);
                c.Restore();
                Walls(c, outerPath, innerPath, light, mid, dark, rimY, baseY, lw, glass: true);
            }
            else
            {
                c.Fill(outerPath, Paint.Linear(V(cx - outerHalf, 0), V(cx + outerHalf, 0), (0f, mid), (0.3f, light), (0.75f, mid), (1f, dark)));
                look.Decor?.Invoke(c, frame);
                c.Stroke(outerPath, lw, P.Ink);
                Gloss(c, cx - outerHalf * 0.5f, (rimY + baseY) / 2f, outerHalf * 0.12f, (baseY - rimY) * 0.22f, 0.35f, 0.25f);
            }
            // mouth with brew
            float mh = 0.26f * ppu;
            var mouth = Ellipse(cx, rimY + mh * 0.3f, rimHalf - 0.12f * ppu, mh);
            if (!look.Glass)
            {
                var brew = look.Brew;
                c.Fill(mouth, Paint.Radial(V(cx, rimY + mh * 0.3f), rimHalf, mh, P.Lighter(brew, 0.45f), brew, P.Darker(brew, 0.3f)));
                c.Stroke(mouth, lw * 0.7f, P.A(P.Ink, 0.7f));
                for (int i = 0; i < 4; i++)
                {
                    float bx = cx + (i - 1.5f) * 0.55f * ppu, by = rimY - (0.25f + (i % 2) * 0.35f) * ppu, br = (0.09f + (i % 3) * 0.05f) * ppu;
                    c.FillStroke(Circle(bx, by, br), P.A(P.Lighter(brew, 0.4f), 0.95f), P.Ink, lw * 0.6f);
                    Gloss(c, bx - br * 0.35f, by - br * 0.35f, br * 0.35f, br * 0.25f, 0.8f);
                }
            }
            Rim(c, d, cx, rimY, rimHalf, ppu, lw, openMouth: true);
            look.Front?.Invoke(c, frame);
            return;
        }

        // Front of a level pot: walls between outer and inner outline, the inside left open for the liquid.
        Walls(c, outerPath, innerPath, light, mid, dark, rimY, baseY, lw, look.Glass);
        if (!look.Glass)
        {
            c.Save();
            var wall = new VectorPath().Polygon(Smooth(outer)).Polygon(Smooth(inner).Reverse().ToArray());
            c.ClipTo(wall);
            look.Decor?.Invoke(c, frame);
            c.Restore();
        }
        // faint front glass so the inside reads as a vessel
        c.Save();
        c.ClipTo(innerPath);
        float ih = bottomY - rimY;
        float ix = MathF.Abs(inner[0].X - cx);
        Streak(c, new VectorPath().MoveTo(cx - ix * 0.72f, rimY + ih * 0.25f).QuadTo(cx - ix * 0.92f, rimY + ih * 0.6f, cx - ix * 0.6f, rimY + ih * 0.86f), 0.07f * ppu, look.Glass ? 0.35f : 0.16f);
        Streak(c, new VectorPath().MoveTo(cx + ix * 0.78f, rimY + ih * 0.35f).LineTo(cx + ix * 0.74f, rimY + ih * 0.5f), 0.05f * ppu, look.Glass ? 0.3f : 0.12f);
        c.Restore();
        Rim(c, d, cx, rimY, rimHalf, ppu, lw, openMouth: false);
        look.Front?.Invoke(c, frame);
    }

    private static void Walls(ArtCanvas c, VectorPath outerPath, VectorPath innerPath, Colour light, Colour mid, Colour dark, float top, float bottom, float lw, bool glass)
    {
        var wall = new VectorPath().Append(outerPath, Matrix3x2.Identity);
        // hole: the inner outline reversed
        var hole = Reverse(innerPath);
        wall.Append(hole, Matrix3x2.Identity);
        c.Fill(wall, Paint.Vertical(top, bottom, light, mid, dark));
        c.Save();
        c.ClipTo(wall);
        c.Blend = BlendMode.Atop;
        c.Fill(new VectorPath().Append(outerPath, Matrix3x2.Identity), Paint.Linear(V(0, 0), V(c.Width / c.Density, 0), (0f, P.A(Colour.White, 0.0f)), (0.2f, P.A(Colour.White, 0.25f)), (0.55f, P.A(Colour.White, 0f)), (1f, P.A(Colour.Black, 0.3f))));
        c.Restore();
        c.Stroke(outerPath, lw, P.Ink);
        c.Stroke(new VectorPath().Polygon(innerPath.pts.ToArray().AsSpan(), close: false), lw * (glass ? 0.5f : 0.7f), P.A(P.Ink, glass ? 0.6f : 0.9f)); // open across the mouth
    }

    private static void Rim(ArtCanvas c, PotDesign d, float cx, float rimY, float half, float ppu, float lw, bool openMouth)
    {
        float h = 0.3f * ppu;
        var rim = Round(cx - half, rimY - h * 0.55f, half * 2, h, h / 2);
        var (rl, rm, rd) = d.Look.Rim ?? (d.Look.Glass ? GlassRim : d.Look.Body);
        if (!openMouth)
        {
            // leave the middle of the rim open so poured liquid passes: two end caps plus a thin back lip
            float innerHalf = d.OpeningHalfWidth * ppu;
            foreach (int s in new[] { -1, 1 })
            {
                float x0 = s < 0 ? cx - half : cx + innerHalf - 0.06f * ppu;
                float x1 = s < 0 ? cx - innerHalf + 0.06f * ppu : cx + half;
                var cap = Round(x0, rimY - h * 0.55f, x1 - x0, h, h / 2);
                c.FillStroke(cap, Paint.Vertical(rimY - h * 0.55f, rimY + h * 0.45f, rl, rm, rd), P.Ink, lw);
                c.Fill(Round(x0 + h * 0.2f, rimY - h * 0.42f, x1 - x0 - h * 0.4f, h * 0.2f, h * 0.1f), P.A(Colour.White, 0.3f));
            }
            return;
        }
        c.FillStroke(rim, Paint.Vertical(rimY - h * 0.55f, rimY + h * 0.45f, rl, rm, rd), P.Ink, lw);
        c.Fill(Round(cx - half + h * 0.3f, rimY - h * 0.42f, half * 2 - h * 0.6f, h * 0.2f, h * 0.1f), P.A(Colour.White, 0.3f));
    }

    // ---- marks and parts of the pots (a new pot may take any of them) -------------------------------------------

    internal static void IronRivets(ArtCanvas c, PotFrame f)
    {
        var (cx, baseY, ppu) = (f.Cx, f.BaseY, f.Ppu);
        for (int i = 0; i < 7; i++)
        {
            float y = baseY - (1.0f + (i % 2) * 0.9f) * ppu, x = cx + (i - 3) * 0.62f * ppu;
            c.FillStroke(Circle(x, y, 0.06f * ppu), P.IronLight, P.A(P.Ink, 0.7f), 2);
        }
        c.Stroke(new VectorPath().MoveTo(cx - 2.4f * ppu, baseY - 2.55f * ppu).QuadTo(cx, baseY - 2.35f * ppu, cx + 2.4f * ppu, baseY - 2.55f * ppu), 0.06f * ppu, P.A(P.IronDark, 0.8f));
    }

    internal static void CopperBands(ArtCanvas c, PotFrame f)
    {
        var (cx, baseY, ppu) = (f.Cx, f.BaseY, f.Ppu);
        for (int i = 0; i < 3; i++)
            c.Stroke(new VectorPath().MoveTo(cx - 2.4f * ppu, baseY - (1.3f + i * 0.55f) * ppu).QuadTo(cx, baseY - (1.15f + i * 0.55f) * ppu, cx + 2.4f * ppu, baseY - (1.3f + i * 0.55f) * ppu), 0.05f * ppu, P.A(P.CopperDark, 0.6f));
    }

    internal static void PumpkinRibs(ArtCanvas c, PotFrame f)
    {
        var (cx, baseY, ppu) = (f.Cx, f.BaseY, f.Ppu);
        for (int i = -2; i <= 2; i++)
        {
            if (i == 0) continue;
            float x = cx + i * 0.78f * ppu;
            c.Stroke(new VectorPath().MoveTo(x, baseY - 3.0f * ppu).QuadTo(x + i * 0.35f * ppu, baseY - 1.6f * ppu, x, baseY - 0.35f * ppu), 0.07f * ppu, P.A(Colour.Hex("#B8541C"), 0.85f));
        }
    }

    internal static void MoonStars(ArtCanvas c, PotFrame f)
    {
        var (cx, baseY, ppu) = (f.Cx, f.BaseY, f.Ppu);
        for (int i = 0; i < 6; i++)
        {
            float x = cx + (i - 2.5f) * 0.72f * ppu, y = baseY - (1.8f + (i % 2) * 0.5f) * ppu;
            c.Fill(i == 2 ? Circle(x, y, 0.16f * ppu) : Sparkle(x, y, 0.14f * ppu), P.A(P.Gold, 0.95f));
        }
        c.Stroke(new VectorPath().MoveTo(cx - 2.4f * ppu, baseY - 1.35f * ppu).QuadTo(cx, baseY - 1.2f * ppu, cx + 2.4f * ppu, baseY - 1.35f * ppu), 0.07f * ppu, P.A(P.Gold, 0.9f));
    }

    internal static void IronLegsAndRings(ArtCanvas c, PotFrame f)
    {
        var (cx, baseY, ppu) = (f.Cx, f.BaseY, f.Ppu);
        foreach (int s in new[] { -1, 1 })
        {
            var leg = new VectorPath().MoveTo(cx + s * 1.0f * ppu - 0.18f * ppu, baseY - 0.6f * ppu).LineTo(cx + s * 1.0f * ppu + 0.18f * ppu, baseY - 0.6f * ppu)
                .LineTo(cx + s * 1.25f * ppu + 0.14f * ppu, baseY - 0.02f * ppu).LineTo(cx + s * 1.25f * ppu - 0.14f * ppu, baseY - 0.02f * ppu).Close();
            Lit(c, leg, P.IronDark, baseY - 0.6f * ppu, baseY, f.Lw);
            var ring = Circle(cx + s * (f.OuterHalf + 0.05f * ppu), f.RimY + 0.45f * ppu, 0.24f * ppu);
            c.Stroke(ring, 0.13f * ppu, P.Ink);
            c.Stroke(ring, 0.07f * ppu, P.IronLight);
        }
    }

    internal static void CopperHandles(ArtCanvas c, PotFrame f)
    {
        var (cx, ppu, outerHalf, rimY) = (f.Cx, f.Ppu, f.OuterHalf, f.RimY);
        foreach (int s in new[] { -1, 1 })
        {
            var handle = new VectorPath().MoveTo(cx + s * (outerHalf - 0.05f * ppu), rimY + 0.35f * ppu).QuadTo(cx + s * (outerHalf + 0.32f * ppu), rimY + 0.35f * ppu, cx + s * (outerHalf + 0.3f * ppu), rimY + 0.75f * ppu);
            c.Stroke(handle, 0.2f * ppu, P.Ink, true);
            c.Stroke(handle, 0.1f * ppu, P.Copper, true);
        }
    }

    internal static void PumpkinStalkAndLeaf(ArtCanvas c, PotFrame f)
    {
        var (cx, ppu, rimY) = (f.Cx, f.Ppu, f.RimY);
        var stem = new VectorPath().MoveTo(cx + 1.7f * ppu, rimY - 0.05f * ppu).QuadTo(cx + 2.1f * ppu, rimY - 0.5f * ppu, cx + 2.45f * ppu, rimY - 0.45f * ppu);
        c.Stroke(stem, 0.16f * ppu, P.Ink);
        c.Stroke(stem, 0.08f * ppu, Colour.Hex("#5EA647"));
        var leaf = new VectorPath().MoveTo(cx - 1.65f * ppu, rimY - 0.1f * ppu).QuadTo(cx - 2.3f * ppu, rimY - 0.7f * ppu, cx - 2.45f * ppu, rimY - 0.2f * ppu).QuadTo(cx - 2.0f * ppu, rimY + 0.1f * ppu, cx - 1.65f * ppu, rimY - 0.1f * ppu).Close();
        c.FillStroke(leaf, Colour.Hex("#6FBF55"), P.Ink, f.Lw);
    }

    internal static void MoonStemAndFoot(ArtCanvas c, PotFrame f)
    {
        var (cx, baseY, ppu) = (f.Cx, f.BaseY, f.Ppu);
        var stemP = new VectorPath().MoveTo(cx - 0.35f * ppu, baseY - 1.0f * ppu).LineTo(cx + 0.35f * ppu, baseY - 1.0f * ppu).LineTo(cx + 0.25f * ppu, baseY - 0.35f * ppu)
            .LineTo(cx - 0.25f * ppu, baseY - 0.35f * ppu).Close();
        Lit(c, stemP, P.GoldDark, baseY - 1.0f * ppu, baseY - 0.3f * ppu, f.Lw);
        var foot = Round(cx - 1.1f * ppu, baseY - 0.42f * ppu, 2.2f * ppu, 0.4f * ppu, 0.2f * ppu);
        Lit(c, foot, P.Gold, baseY - 0.42f * ppu, baseY, f.Lw);
    }

    internal static void WoodenStand(ArtCanvas c, PotFrame f)
    {
        var (cx, baseY, ppu) = (f.Cx, f.BaseY, f.Ppu);
        var stand = Round(cx - 1.5f * ppu, baseY - 0.32f * ppu, 3f * ppu, 0.3f * ppu, 0.12f * ppu);
        Lit(c, stand, P.Wood, baseY - 0.32f * ppu, baseY, f.Lw);
    }

    // ---- geometry ---------------------------------------------------------------------------------------------

    /// <summary>The outline moved outward (away from the inside) by <paramref name="t"/>, keeping the rim level.</summary>
    internal static List<Vector2> Offset(IReadOnlyList<Vector2> pts, float t)
    {
        var o = new List<Vector2>(pts.Count);
        int n = pts.Count;
        for (int i = 0; i < n; i++)
        {
            var a = pts[Math.Max(0, i - 1)]; var b = pts[Math.Min(n - 1, i + 1)];
            var d = Vector2.Normalize(b - a);
            // outline runs left rim -> bottom -> right rim, so the outside is on the right of travel (y up): (d.Y, -d.X)
            var nrm = new Vector2(-d.Y, d.X);
            var p = pts[i] - nrm * t;
            if (i == 0 || i == n - 1) p.Y = pts[i].Y;
            o.Add(p);
        }
        return o;
    }

    /// <summary>Subdivides a polyline with corner cutting so the walls read as smooth curves.</summary>
    private static Vector2[] Smooth(Vector2[] p)
    {
        var cur = p.ToList();
        for (int it = 0; it < 3; it++)
        {
            var next = new List<Vector2> { cur[0] };
            for (int i = 0; i < cur.Count - 1; i++)
            {
                var a = cur[i]; var b = cur[i + 1];
                if (i > 0) next.Add(Vector2.Lerp(a, b, 0.25f));
                if (i < cur.Count - 2) next.Add(Vector2.Lerp(a, b, 0.75f));
            }
            next.Add(cur[^1]);
            cur = next;
        }
        return cur.ToArray();
    }

    private static VectorPath Reverse(VectorPath p)
    {
        // collect the polygon points of a line-only path and add them reversed
        var pts = new List<Vector2>(p.pts);
        pts.Reverse();
        return new VectorPath().Polygon(pts.ToArray());
    }
}
