/*
 * Draws the game's tall scene pictures entirely from code and adds their specs to the list that
 * Register is given. Each spec holds a draw callback, so nothing is painted until that callback
 * runs on a canvas. The lab scenes go through Lab, which reads a Room and lays wall, window,
 * furniture, table and colour washes from back to front; Splash and Outcome compose their own
 * scenes. The helpers share no mutable state, but they take numbers in turn from the Rng passed
 * along, so the order of calls decides the picture as well as what covers what. The small front
 * piece of the splash cauldron is cut out of a second drawing of Splash.
 */
using Brewzle.Platform;
using static Brewzle.Game.Art.Ink;
using P = Brewzle.Game.Art.Palette;

namespace Brewzle.Game.Art;

/// <summary>Full-view backdrops (1080 × 1920 reference pixels = 10.4 × 18.48 world units, pivot at the centre).</summary>
internal static class Backdrops
{
    /// <summary>
    /// Coordinates in the scene methods are in this 1080 × 1920 space whatever the canvas density.
    /// Both are ints, so halves are written W / 2f to get a float.
    /// </summary>
    private const int W = 1080, H = 1920;

    /// <summary>
    /// Only appends specs. The lambdas build a fresh Room on every draw, so a repeated draw starts
    /// from the same seed and settings and shares nothing with another one running at the same
    /// time.
    /// </summary>
    public static void Register(List<ArtSpec> a)
    {
        // Gives each full-view picture the same size, space and group. The cauldron front is added
        // without it because its size comes from SplashFront.
        void Add(string name, Action<ArtCanvas> draw) => a.Add(new ArtSpec { Name = name, Space = ArtSpace.World, Width = W, Height = H, Draw = draw, Group = "Backdrops" });
        Add(ArtNames.BackdropSplash, Splash);
        // The menu's table keeps the place of the pot the player has chosen (a live one stands there): its glow and shadow.
        Add(ArtNames.BackdropMenu, c => Lab(c, new Room { Seed = 2, WindowY = 330, WindowW = 440, Table = true, PotPlace = true }));
        // each room of the lab has its own furniture: the brewing wall's copper pipework, the pantry's specimen jars
        // and cobwebs under a green lamp, the study's chalkboard lesson
        Add(ArtNames.BackdropLevelPour, c => Lab(c, new Room { Seed = 3, WindowY = 250, WindowW = 380, Table = true, Dim = 0.26f, ShelfY = 700, Feature = Pipework }));
        // TableY = 1480 is tied to the fixed foot line in SpecimenJars. Move the table here and
        // the jars no longer stand on it unless that number moves too.
        Add(ArtNames.BackdropLevelCreature, c => Lab(c, new Room { Seed = 4, WindowY = 250, WindowW = 380, Table = true, Dim = 0.3f, ShelfY = 700, TableY = 1480, Feature = Pantry, OnTable = SpecimenJars, Tint = Colour.Hex("#3FAF6A"), TintAmount = 0.07f }));
        // The study's board fits between the lower shelves, which Lab ends at x 250 and resumes at
        // 830: its frame runs from 278 to 802. Its top at 838 also clears the window sill, which
        // ends at 757 with this window.
        Add(ArtNames.BackdropTutorial, c => Lab(c, new Room { Seed = 5, WindowY = 250, WindowW = 380, Table = true, Dim = 0.18f, ShelfY = 700, Warm = 0.09f, Feature = Study }));
        Add(ArtNames.BackdropOutcome, Outcome);
        a.Add(new ArtSpec { Name = ArtNames.SplashCauldronFront, Space = ArtSpace.World, Width = (int)SplashFront.Width, Height = (int)SplashFront.Height, Draw = SplashCauldronFront, Group = "Backdrops" });
    }

    /// <summary>Where <see cref="ArtNames.SplashCauldronFront"/> lies on the splash backdrop, in reference pixels: from the rim's top down.</summary>
    public static readonly (float X, float Y, float Width, float Height) SplashFront = (260, 1292, 560, 150);

    /// <summary>
    /// A piece of the splash backdrop, texel for texel: the backdrop is drawn into a band of its rows (as a large
    /// picture is drawn in bands, with a margin for blurred shadows) and the piece's columns are copied out.
    /// </summary>
    private static void SplashCauldronFront(ArtCanvas c)
    {
        // Density turns reference pixels into texels. At 0.5 the piece starts at texel (130, 646),
        // the margin is 40 rows and a full row is 540 texels wide.
        float d = c.Density;
        int x0 = (int)MathF.Round(SplashFront.X * d), y0 = (int)MathF.Round(SplashFront.Y * d);
        // Extra rows above and below the piece let blurred shadows whose shapes lie just outside
        // still reach into it. Without them the piece would differ from the backdrop near its top
        // and bottom edges.
        int margin = (int)MathF.Ceiling(80 * d);
        int fullW = (int)MathF.Ceiling(W * d);
        // Limits the copy to what is left of the band's row to the right of x0, so rounding can't
        // make it run on into the next row.
        int w = Math.Min(c.Width, fullW - x0);
        // The last argument is the backdrop row at which the band begins, so band row `margin` is
        // the backdrop's row y0. The copy below relies on that.
        var band = new ArtCanvas(fullW, c.Height + 2 * margin, d, y0 - margin);
        // Runs the whole splash scene, not just the pot, because shelves, sparkles and vignette
        // also touch these texels. It matches the backdrop because Splash starts from a fixed
        // seed.
        Splash(band);
        // Copies row by row, since the band and the piece differ in width. BlockCopy counts in
        // bytes, hence the factor 4 for one texel; adding margin skips the rows that were only
        // there for the shadows.
        for (int row = 0; row < c.Height; row++)
            Buffer.BlockCopy(band.Pixels, ((row + margin) * fullW + x0) * 4, c.Pixels, row * c.Width * 4, w * 4);
    }

    /// <summary>
    /// The settings Lab reads for one room. Dim, Warm and TintAmount are opacities and leave their
    /// wash out at 0; a null Feature or OnTable adds nothing.
    /// </summary>
    private sealed class Room
    {
        /// <summary>
        /// Starts the sequence for wall, window and shelves. Lab derives separate seeds from it for
        /// Feature and OnTable, so changing it changes every random detail of the room.
        /// </summary>
        public int Seed;
        /// <summary>
        /// WindowY is the top of the glass arch and WindowW its width; Lab makes the height 1.25
        /// times the width, so 380 wide gives 475 tall.
        /// </summary>
        public float WindowY = 300, WindowW = 420;
        public bool Table = true;
        /// <summary>
        /// The upper edge of the table top. The pot's place is set 40 below it, within the 70 deep
        /// top.
        /// </summary>
        public float TableY = 1600;
        /// <summary>
        /// The line on which things on the upper shelves stand; the lower pair follows 380 below.
        /// </summary>
        public float ShelfY = 760;
        /// <summary>The glow and the shadow of a cauldron on the table, without the cauldron.</summary>
        public bool PotPlace;
        public float Dim;
        public float Warm;
        /// <summary>What sets the room apart, drawn over the wall before the shelves.</summary>
        public Action<ArtCanvas, Rng>? Feature;
        /// <summary>Things standing on the table, drawn after it.</summary>
        public Action<ArtCanvas, Rng>? OnTable;
        /// <summary>
        /// Has no effect until TintAmount is above 0, since the colour is only used inside that
        /// check. It is added as light, so it can only brighten.
        /// </summary>
        public Colour Tint;
        public float TintAmount;
    }

    /// <summary>
    /// Takes one random number per block, 23 rows of 7, before the window and shelves draw from the
    /// same Rng. Changing the block size changes that count and so reshuffles everything drawn
    /// after the wall.
    /// </summary>
    private static void Wall(ArtCanvas c, Rng rng)
    {
        c.FillAll(Paint.Vertical(0, H, Colour.Hex("#2E1F52"), Colour.Hex("#241845"), Colour.Hex("#170F2C")));
        // stone blocks
        float bh = 86, bw = 172;
        for (int row = 0; row * bh < H; row++)
        {
            // Shifts alternate rows by half a block: even rows start at -86 and odd rows at 0.
            // Starting at or left of the edge leaves no gap there.
            float off = (row % 2) * bw / 2f - bw / 2f;
            for (float x = off; x < W; x += bw)
            {
                // One value drives both lightness and opacity, so a lighter block is also more
                // solid. The opacity runs from 0.13 to 0.21, which keeps the wall's gradient
                // visible through the stones.
                float jitter = rng.Range(-0.03f, 0.05f);
                var r = Round(x + 5, row * bh + 5, bw - 10, bh - 10, 16);
                c.Fill(r, P.A(P.Lighter(P.Brick, 0.1f + jitter), 0.16f + jitter));
                c.Fill(Round(x + 12, row * bh + 9, bw - 24, 10, 5), P.A(Colour.White, 0.035f));
            }
        }
    }

    /// <summary>
    /// cx is the centre and top the crown of the glass; w and h measure the glass, while the stone
    /// border reaches 40 further out. The arch is a half circle of radius w / 2, so h has to exceed
    /// that for there to be straight sides.
    /// </summary>
    private static void Window(ArtCanvas c, float cx, float top, float w, float h, Rng rng)
    {
        float r = w / 2;
        VectorPath Arch(float inset)
        {
            // A positive inset shrinks the outline and a negative one grows it, about an arc
            // centre that stays put. Arch(-40) therefore gives a border of even 40 width around
            // Arch(0).
            float x0 = cx - r + inset, x1 = cx + r - inset, y0 = top + r, y1 = top + h - inset;
            return new VectorPath().MoveTo(x0, y1).LineTo(x0, y0).Arc(cx, y0, r - inset, MathF.PI, MathF.PI * 2).LineTo(x1, y1).Close();
        }
        var stone = Arch(-40);
        c.Shadow(stone, V(0, 10), 20, P.A(Colour.Black, 0.45f));
        c.FillStroke(stone, Paint.Vertical(top - 40, top + h, Colour.Hex("#5B4784"), Colour.Hex("#3F2E64")), P.Ink, 7);
        // stones around the arch
        for (int i = 0; i < 9; i++)
        {
            // Nine joints spread over the half circle in steps of π / 8: i = 0 points left, 4
            // straight up and 8 right. Each runs from the glass edge at r to the border's outer
            // edge at r + 40.
            float a = MathF.PI + i * MathF.PI / 8;
            float sx = cx + MathF.Cos(a) * (r + 20), sy = top + r + MathF.Sin(a) * (r + 20);
            c.Stroke(new VectorPath().MoveTo(cx + MathF.Cos(a) * r, top + r + MathF.Sin(a) * r).LineTo(cx + MathF.Cos(a) * (r + 40), top + r + MathF.Sin(a) * (r + 40)), 4, P.A(P.Ink, 0.5f));
            _ = sx; _ = sy;
        }
        var glass = Arch(0);
        c.Fill(glass, Paint.Vertical(top, top + h, Colour.Hex("#27206A"), Colour.Hex("#3E3590"), Colour.Hex("#6A55B0")));
        c.Save();
        // Stars are scattered over the bounding rectangle and the hills overrun the sides by 10,
        // so the clip is what trims them to the arch.
        c.ClipTo(glass);
        // stars
        for (int i = 0; i < 26; i++)
        {
            float sx = rng.Range(cx - r, cx + r), sy = rng.Range(top, top + h * 0.75f);
            float s = rng.Range(2.5f, 7f);
            c.Fill(i % 4 == 0 ? Sparkle(sx, sy, s * 2.2f) : Circle(sx, sy, s * 0.55f), P.A(P.Moon, rng.Range(0.55f, 1f)));
        }
        // moon
        float mx = cx + r * 0.28f, my = top + h * 0.3f, mr = r * 0.3f;
        // The glow goes down before the disc so that it shows only as a halo around the moon's
        // edge and doesn't wash out the face.
        GlowSpot(c, mx, my, mr * 3.2f, P.MoonGlow, 0.35f);
        c.Fill(Circle(mx, my, mr), Paint.Radial(V(mx - mr * 0.3f, my - mr * 0.3f), mr * 1.4f, P.FlameHot, P.Moon, Colour.Hex("#E9D9AE")));
        c.Fill(Circle(mx - mr * 0.35f, my + mr * 0.2f, mr * 0.18f), P.A(Colour.Hex("#D8C694"), 0.7f));
        c.Fill(Circle(mx + mr * 0.3f, my - mr * 0.25f, mr * 0.12f), P.A(Colour.Hex("#D8C694"), 0.7f));
        c.Fill(Circle(mx + mr * 0.2f, my + mr * 0.45f, mr * 0.09f), P.A(Colour.Hex("#D8C694"), 0.7f));
        // hills and a little tower
        float hy = top + h * 0.78f;
        c.Fill(new VectorPath().MoveTo(cx - r - 10, hy + 30).QuadTo(cx - r * 0.4f, hy - 70, cx + r * 0.1f, hy + 10).QuadTo(cx + r * 0.6f, hy - 40, cx + r + 10, hy).LineTo(cx + r + 10, top + h + 10).LineTo(cx - r - 10, top + h + 10).Close(), Colour.Hex("#1D1646"));
        // The tower has the same colour as the hill behind it, so its foot, 15 below hy, melts
        // into the slope and needs no edge of its own.
        c.Fill(new VectorPath().Rect(cx - r * 0.55f, hy - 95, 34, 110), Colour.Hex("#1D1646"));
        c.Fill(new VectorPath().MoveTo(cx - r * 0.55f - 12, hy - 95).LineTo(cx - r * 0.55f + 17, hy - 150).LineTo(cx - r * 0.55f + 46, hy - 95).Close(), Colour.Hex("#1D1646"));
        c.Fill(Round(cx - r * 0.55f + 11, hy - 70, 12, 16, 5), P.A(P.Flame, 0.9f));
        c.Fill(new VectorPath().MoveTo(cx - r - 10, hy + 70).QuadTo(cx, hy - 10, cx + r + 10, hy + 60).LineTo(cx + r + 10, top + h + 10).LineTo(cx - r - 10, top + h + 10).Close(), Colour.Hex("#150F35"));
        // The clip must end here: the frame strokes below are centred on the glass outline and
        // would lose their outer half inside it.
        c.Restore();
        // mullions
        var frame = Palette.WoodDark;
        // Each bar is stroked twice along one path, ink at 16 and then wood at 9, which leaves a
        // 3.5 wide ink line on both sides. Swapping the two would hide the wood.
        c.Stroke(new VectorPath().MoveTo(cx, top + 6).LineTo(cx, top + h), 16, P.Ink);
        c.Stroke(new VectorPath().MoveTo(cx, top + 6).LineTo(cx, top + h), 9, frame);
        float my2 = top + r + 20;
        c.Stroke(new VectorPath().MoveTo(cx - r, my2).LineTo(cx + r, my2), 16, P.Ink);
        c.Stroke(new VectorPath().MoveTo(cx - r, my2).LineTo(cx + r, my2), 9, frame);
        // Drawn after the bars so that the arch frame covers their ends.
        c.Stroke(glass, 22, P.Ink);
        c.Stroke(glass, 13, P.Wood);
        // sill
        var sill = Round(cx - r - 60, top + h - 8, w + 120, 40, 12);
        c.Shadow(sill, V(0, 10), 12, P.A(Colour.Black, 0.5f));
        Lit(c, sill, P.Wood, top + h - 8, top + h + 32, 6);
        // moonlight on the wall below
        c.Save();
        // Adds light instead of painting over the stones. The enclosing Save and Restore keep this
        // blend mode from leaking into whatever the caller draws next.
        c.Blend = BlendMode.Add;
        c.Fill(new VectorPath().MoveTo(cx - r, top + h).LineTo(cx + r, top + h).LineTo(cx + r * 2.4f, H).LineTo(cx - r * 0.4f, H).Close(),
            Paint.Vertical(top + h, H, P.A(P.MoonGlow, 0.11f), P.A(P.MoonGlow, 0f)));
        c.Restore();
    }

    /// <summary>
    /// Stands on baseY, centred on x, with h measured to the neck or lid. The shape wraps by
    /// remainder, so 6 gives the wide jar; a negative value that isn't a multiple of 4 leaves a
    /// negative remainder and ends up as the triangle flask.
    /// </summary>
    internal static void Jar(ArtCanvas c, float x, float baseY, float w, float h, Colour liquid, int shape, float outline = 5f)
    {
        VectorPath body;
        float top = baseY - h;
        switch (shape % 4)
        {
            case 0: // round flask
            {
                // The bulb is about as tall as it is wide, so the neck only has length while h is
                // more than 0.875 w. The shelves keep to that: their widest jar is 84, which needs
                // 73.5, and their shortest is 90.
                float r = w / 2;
                body = new VectorPath().MoveTo(x - w * 0.14f, top).LineTo(x - w * 0.14f, baseY - 2 * r + r * 0.25f)
                    .CubicTo(x - r * 1.05f, baseY - 2 * r + r * 0.5f, x - r * 1.1f, baseY, x, baseY)
                    .CubicTo(x + r * 1.1f, baseY, x + r * 1.05f, baseY - 2 * r + r * 0.5f, x + w * 0.14f, baseY - 2 * r + r * 0.25f)
                    .LineTo(x + w * 0.14f, top).Close();
                break;
            }
            case 1: // tall bottle
                body = new VectorPath().MoveTo(x - w * 0.16f, top).LineTo(x - w * 0.16f, top + h * 0.25f).QuadTo(x - w / 2, top + h * 0.32f, x - w / 2, top + h * 0.45f)
                    .LineTo(x - w / 2, baseY - 8).QuadTo(x - w / 2, baseY, x - w / 2 + 8, baseY).LineTo(x + w / 2 - 8, baseY).QuadTo(x + w / 2, baseY, x + w / 2, baseY - 8)
                    .LineTo(x + w / 2, top + h * 0.45f).QuadTo(x + w / 2, top + h * 0.32f, x + w * 0.16f, top + h * 0.25f).LineTo(x + w * 0.16f, top).Close();
                break;
            case 2: // wide jar
                // Begins 12% below the top to leave room for the lid, which is 16% deep and so
                // overlaps the glass by 4%.
                body = Round(x - w / 2, top + h * 0.12f, w, h * 0.88f, w * 0.22f);
                break;
            default: // triangle flask
                body = new VectorPath().MoveTo(x - w * 0.14f, top).LineTo(x - w * 0.14f, top + h * 0.3f).LineTo(x - w / 2, baseY - 6).QuadTo(x - w / 2, baseY, x - w / 2 + 8, baseY)
                    .LineTo(x + w / 2 - 8, baseY).QuadTo(x + w / 2, baseY, x + w / 2, baseY - 6).LineTo(x + w * 0.14f, top + h * 0.3f).LineTo(x + w * 0.14f, top).Close();
                break;
        }
        c.Fill(body, P.A(P.Glass, 0.22f));
        c.Save();
        c.ClipTo(body);
        // The wide jar is filled to a higher level than the flasks: the surface lies 35% down from
        // the top instead of half way.
        float ly = top + h * (shape % 4 == 2 ? 0.35f : 0.5f);
        // Deliberately wider and deeper than the jar; the clip cuts it to the glass, so one
        // rectangle serves all four shapes.
        c.Fill(new VectorPath().Rect(x - w, ly, w * 2, h), Paint.Vertical(ly, baseY, P.Lighter(liquid, 0.15f), P.Darker(liquid, 0.35f)));
        c.Fill(new VectorPath().Rect(x - w, ly, w * 2, 4), P.A(P.Lighter(liquid, 0.5f), 0.9f));
        c.Restore();
        Streak(c, new VectorPath().MoveTo(x - w * 0.28f, ly - h * 0.05f + 14).LineTo(x - w * 0.3f, baseY - h * 0.15f), MathF.Max(3, w * 0.07f), 0.45f);
        c.Stroke(body, outline, P.Ink);
        if (shape % 4 == 2)
        {
            var lid = Round(x - w * 0.42f, top, w * 0.84f, h * 0.16f, 6);
            Lit(c, lid, P.Copper, top, top + h * 0.16f, outline);
        }
        else
        {
            // The cork rises 10% of h above the top, so a corked jar takes up 1.1 h in all, while
            // the lidded one stays within h.
            var cork = Round(x - w * 0.17f, top - h * 0.1f, w * 0.34f, h * 0.16f, 5);
            Lit(c, cork, Colour.Hex("#C68B59"), top - h * 0.1f, top + h * 0.06f, outline);
        }
    }

    /// <summary>
    /// The flame's tip stands 54 above baseY - h, so leave that room above the wax. The glow
    /// argument scales only the halo's radius, not its strength or the flame.
    /// </summary>
    private static void Candle(ArtCanvas c, float x, float baseY, float w, float h, float glow = 1f)
    {
        var wax = new VectorPath().MoveTo(x - w / 2, baseY).LineTo(x - w / 2, baseY - h + 8).QuadTo(x - w / 2, baseY - h, x - w / 2 + 8, baseY - h)
            .QuadTo(x - w * 0.1f, baseY - h + 6, x, baseY - h).QuadTo(x + w * 0.2f, baseY - h - 4, x + w / 2 - 6, baseY - h).QuadTo(x + w / 2, baseY - h, x + w / 2, baseY - h + 8).LineTo(x + w / 2, baseY).Close();
        c.Fill(wax, Paint.Linear(V(x - w / 2, 0), V(x + w / 2, 0), P.Candle, P.Candle, P.CandleShade));
        // drip
        c.Fill(Round(x - w / 2, baseY - h, w * 0.22f, h * 0.4f, w * 0.11f), P.Candle);
        c.Stroke(wax, 5, P.Ink);
        c.Stroke(new VectorPath().MoveTo(x, baseY - h).LineTo(x, baseY - h - 12), 4, P.Ink);
        float fy = baseY - h - 14;
        GlowSpot(c, x, fy - 10, 150 * glow, P.Glow, 0.35f);
        var flame = new VectorPath().MoveTo(x, fy - 40).QuadTo(x + 16, fy - 12, x + 11, fy).QuadTo(x, fy + 10, x - 11, fy).QuadTo(x - 16, fy - 12, x, fy - 40).Close();
        c.Fill(flame, Paint.Vertical(fy - 40, fy + 8, P.FlameHot, P.Flame, P.OrangeDark));
        c.Fill(Ellipse(x, fy - 6, 5, 9), P.FlameHot);
    }

    /// <summary>
    /// Walks x from left to right and moves it on by the size of each item, so the number of items
    /// depends on the random sizes. The Rng is the caller's, so a different number of draws here
    /// changes the shelves drawn after it.
    /// </summary>
    private static void Shelf(ArtCanvas c, float x0, float x1, float y, Rng rng, bool candle)
    {
        // items first, then the board in front of their feet
        float x = x0 + 30;
        // A random first colour, then k steps through the palette once per jar, so successive jars
        // take successive colours. Books and candles don't advance it.
        int k = rng.Int(0, 4);
        while (x < x1 - 50)
        {
            // Taken before the kind of item is known, even though candles and books ignore both.
            // Moving this into the jar branch would shift the sequence and change every picture
            // with shelves.
            float w = rng.Range(52, 84), h = rng.Range(90, 150);
            // Places at most one candle, when x falls in the 80 wide gap at the middle of the
            // shelf. A wide item can carry x past the gap, up to 112 for a jar, and then the shelf
            // has none.
            if (candle && x > (x0 + x1) / 2 - 40 && x < (x0 + x1) / 2 + 40)
            {
                Candle(c, x + 20, y, 34, rng.Range(70, 110));
                x += 70;
                candle = false;
                continue;
            }
            if (rng.Next() < 0.22f)
            {
                // books
                int n = rng.Int(2, 4);
                for (int i = 0; i < n; i++)
                {
                    float bw = rng.Range(22, 30), bh = rng.Range(90, 130);
                    var book = Round(x, y - bh, bw, bh, 4);
                    var col = P.Potions[rng.Int(0, P.Potions.Length)];
                    Lit(c, book, P.Darker(col, 0.35f), y - bh, y, 4);
                    c.Fill(new VectorPath().Rect(x + 3, y - bh + 16, bw - 6, 6), P.A(P.Gold, 0.8f));
                    x += bw + 2;
                }
                x += 20;
                continue;
            }
            Jar(c, x + w / 2, y, w, h, P.Potions[k++ % P.Potions.Length], rng.Int(0, 4));
            x += w + rng.Range(14, 28);
        }
        // Starts 4 above the line the items stand on, so the board hides their lower outlines.
        var board = Round(x0, y - 4, x1 - x0, 30, 8);
        c.Shadow(board, V(0, 16), 14, P.A(Colour.Black, 0.5f));
        Lit(c, board, P.Wood, y - 4, y + 26, 6);
        c.Fill(new VectorPath().Rect(x0 + 10, y, x1 - x0 - 20, 4), P.A(Colour.White, 0.15f));
        // brackets
        foreach (float bx in new[] { x0 + 40, x1 - 60 })
        {
            var br = new VectorPath().MoveTo(bx, y + 24).LineTo(bx + 22, y + 24).LineTo(bx + 22, y + 70).QuadTo(bx + 8, y + 40, bx, y + 36).Close();
            Lit(c, br, P.WoodDark, y + 24, y + 70, 5);
        }
    }

    private static void Table(ArtCanvas c, float y)
    {
        // Reaches 40 past both sides of the view, which keeps the rounded ends and their outline
        // out of sight.
        var top = Round(-40, y, W + 80, 70, 20);
        c.Shadow(top, V(0, -14), 30, P.A(Colour.Black, 0.45f));
        // The front starts 40 below y, behind the lower part of the 70 deep top. The top is
        // painted afterwards and hides the seam.
        c.Fill(new VectorPath().Rect(0, y + 40, W, H - y), Paint.Vertical(y + 40, H, Colour.Hex("#6E3E25"), Colour.Hex("#3E2216")));
        for (int i = 1; i < 5; i++)
        {
            // Divides the front below the top into five planks. With y = 1600 the remaining 250
            // gives seams at 1720, 1770, 1820 and 1870.
            float py = y + 70 + i * (H - y - 70) / 5f;
            c.Stroke(new VectorPath().MoveTo(0, py).LineTo(W, py), 4, P.A(P.Ink, 0.35f));
        }
        for (int i = 0; i < 7; i++)
        {
            float px = 60 + i * 170 + (i % 2) * 40;
            c.Stroke(new VectorPath().MoveTo(px, y + 80).QuadTo(px + 30, y + 140, px + 10, y + 200), 3, P.A(P.WoodDark, 0.6f));
        }
        Lit(c, top, P.WoodLight, y, y + 70, 7, 0.2f);
        c.Fill(Round(0, y + 6, W, 10, 5), P.A(Colour.White, 0.18f));
    }

    /// <summary>
    /// Has to come last in a scene, as it darkens whatever is already there. The middle stays clear
    /// out to 0.62 of the radius; the farthest corners lie at about 0.93, so even they stay a
    /// little below the given strength.
    /// </summary>
    private static void Vignette(ArtCanvas c, float strength = 0.55f)
    {
        c.FillAll(Paint.Radial(V(W / 2f, H * 0.45f), W * 0.95f, H * 0.72f, (0f, P.A(P.Ink, 0f)), (0.62f, P.A(P.Ink, 0f)), (1f, P.A(Colour.Hex("#0B0616"), strength))));
    }

    /// <summary>
    /// Everything scales from the width w except outlines, legs and bubbles, which use fixed sizes.
    /// Glow and legs come first so the body covers the tops of the legs.
    /// </summary>
    internal static void Cauldron(ArtCanvas c, float cx, float baseY, float w)
    {
        float h = w * 0.72f;
        CauldronPlace(c, cx, baseY, w);
        // legs
        foreach (float s in new[] { -0.32f, 0.32f })
        {
            // The s * 20 term moves each foot 6.4 outward, to the left for the left leg and to the
            // right for the other, so the legs splay.
            var leg = new VectorPath().MoveTo(cx + s * w - 18, baseY - 40).LineTo(cx + s * w + 18, baseY - 40).LineTo(cx + s * w + 12 + s * 20, baseY + 8).LineTo(cx + s * w - 12 + s * 20, baseY + 8).Close();
            Lit(c, leg, P.IronDark, baseY - 40, baseY, 6);
        }
        var body = new VectorPath().MoveTo(cx - w * 0.46f, baseY - h).CubicTo(cx - w * 0.62f, baseY - h * 0.35f, cx - w * 0.35f, baseY - 10, cx, baseY - 10)
            .CubicTo(cx + w * 0.35f, baseY - 10, cx + w * 0.62f, baseY - h * 0.35f, cx + w * 0.46f, baseY - h).Close();
        Shaded(c, body, P.IronLight, P.IronDark, baseY - h, baseY, 7);
        Gloss(c, cx - w * 0.25f, baseY - h * 0.6f, w * 0.06f, h * 0.2f, 0.35f, 0.3f);
        // brew
        var brew = Ellipse(cx, baseY - h, w * 0.46f, w * 0.09f);
        c.Fill(brew, Paint.Radial(V(cx, baseY - h), w * 0.46f, w * 0.09f, P.Lighter(P.Green, 0.4f), P.Green, P.GreenDark));
        for (int i = 0; i < 5; i++)
        {
            // Builds a small arch of bubbles: their centres sit 18, 58, 78, 58 and 18 above the
            // brew line for i = 0 to 4.
            float bx = cx + (i - 2) * w * 0.16f, by = baseY - h - 18 - (i % 2) * 40 - (i == 2 ? 60 : 0);
            float br = 10 + (i % 3) * 6;
            c.FillStroke(Circle(bx, by, br), P.A(P.Lighter(P.Green, 0.3f), 0.9f), P.Ink, 4);
            Gloss(c, bx - br * 0.35f, by - br * 0.35f, br * 0.3f, br * 0.25f, 0.8f);
        }
        var rim = Round(cx - w * 0.5f, baseY - h - 20, w, 40, 20);
        // Painted after the bubbles, so the rim hides the lower part of the two outer ones and
        // they seem to rise from inside.
        Lit(c, rim, P.Iron, baseY - h - 20, baseY - h + 20, 7);
        c.Fill(Round(cx - w * 0.45f, baseY - h - 14, w * 0.9f, 8, 4), P.A(Colour.White, 0.18f));
    }

    /// <summary>The glow over a cauldron <paramref name="w"/> wide standing at (cx, baseY), and its shadow on the floor.</summary>
    private static void CauldronPlace(ArtCanvas c, float cx, float baseY, float w)
    {
        // The 0.72 repeats the height ratio in Cauldron, which centres the glow on the rim. Change
        // both together.
        GlowSpot(c, cx, baseY - w * 0.72f, w * 1.1f, P.Green, 0.35f);
        GroundShadow(c, cx, baseY + 6, w * 0.6f, 24, 0.5f);
    }

    private static void Lab(ArtCanvas c, Room room)
    {
        // One sequence runs through the wall, the window and the four shelves in that order.
        // Reordering these calls, or drawing one more number in any of them, changes all the later
        // ones.
        var rng = new Rng(room.Seed);
        Wall(c, rng);
        float ww = room.WindowW;
        Window(c, W / 2f, room.WindowY, ww, ww * 1.25f, rng);
        // Gets its own sequence, seed 100 for room 3 for example, so furniture can be changed
        // without reshuffling the shelves that follow.
        room.Feature?.Invoke(c, new Rng(room.Seed * 31 + 7));
        // The outer ends lie 20 outside the view, so only the inner end of each board shows. The
        // upper pair may hold a candle, the lower pair may not.
        Shelf(c, -20, 300, room.ShelfY, rng, true);
        Shelf(c, 780, W + 20, room.ShelfY, rng, true);
        Shelf(c, -20, 250, room.ShelfY + 380, rng, false);
        Shelf(c, 830, W + 20, room.ShelfY + 380, rng, false);
        // hanging herbs
        foreach (float hx in new[] { 330f, 760f })
        {
            c.Stroke(new VectorPath().MoveTo(hx, 0).LineTo(hx, 150), 4, P.Ink);
            for (int i = 0; i < 5; i++)
            {
                var leaf = Ellipse(hx + (i - 2) * 9, 170 + (i % 2) * 14, 11, 34);
                c.FillStroke(leaf, i % 2 == 0 ? Colour.Hex("#5E9E4A") : Colour.Hex("#78B75A"), P.Ink, 3);
            }
            // The tie covers the upper tips of the leaves and the end of the string, so it must
            // follow both.
            c.FillStroke(Round(hx - 22, 140, 44, 18, 8), Colour.Hex("#C49A5C"), P.Ink, 4);
        }
        if (room.Table) Table(c, room.TableY);
        // Runs after Table so the things stand in front of it, again with a sequence of its own:
        // seed 71 for room 4.
        room.OnTable?.Invoke(c, new Rng(room.Seed * 17 + 3));
        if (room.PotPlace) CauldronPlace(c, W / 2f, room.TableY + 40, 420);
        // From here on the washes cover the finished scene: warmth, tint, dimming, then the
        // vignette. Anything drawn after them would stand out at full brightness.
        if (room.Warm > 0) c.FillAll(P.A(P.Glow, room.Warm));
        if (room.TintAmount > 0)
        {
            c.Save();
            c.Blend = BlendMode.Add;
            c.FillAll(Paint.Vertical(0, H, P.A(room.Tint, room.TintAmount), P.A(room.Tint, room.TintAmount * 0.3f)));
            c.Restore();
        }
        // Dims the middle of the height most. A Dim of 0.26 gives opacities of 0.182 at the top,
        // 0.26 half way and 0.156 at the bottom.
        if (room.Dim > 0) c.FillAll(Paint.Vertical(0, H, P.A(P.NightBottom, room.Dim * 0.7f), P.A(P.NightBottom, room.Dim), P.A(P.NightBottom, room.Dim * 0.6f)));
        Vignette(c);
    }

    /// <summary>The brewing wall: copper pipes come down from the ceiling either side of the pouring space, with gauges and valves.</summary>
    private static void Pipework(ArtCanvas c, Rng rng)
    {
        foreach (int s in new[] { -1, 1 })
        {
            // s mirrors the whole assembly about the centre: the pipes stand at x 272 and 808, and
            // bends, gauges and steam all go outward by multiplying with s.
            float x = W / 2f + s * 268;
            float bendY = 1230;
            var pipe = new VectorPath().MoveTo(x, -20).LineTo(x, bendY - 60).QuadTo(x, bendY, x + s * 60, bendY).LineTo(x + s * 400, bendY);
            c.Shadow(pipe.Append(new VectorPath(), System.Numerics.Matrix3x2.Identity), V(s * 6, 10), 12, P.A(Colour.Black, 0.45f));
            // Strokes of one path from wide to narrow build up outline, dark edge and face. The
            // highlight that follows is shifted up and left on both pipes, not mirrored, so the
            // light comes from one side.
            c.Stroke(pipe, 46, P.Ink);
            c.Stroke(pipe, 34, P.CopperDark);
            c.Stroke(pipe, 24, P.Copper);
            c.Save();
            c.Translate(-6, -3);
            c.Stroke(pipe, 6, P.A(Colour.Hex("#FFD3A6"), 0.7f));
            c.Restore();
            foreach (float by in new[] { 120f, 520f, 1040f })
            {
                var band = Round(x - 30, by - 10, 60, 20, 8);
                Lit(c, band, P.Gold, by - 10, by + 10, 5);
            }
            // a pressure gauge on a short branch
            float gx = x + s * 86, gy = 900;
            c.Stroke(new VectorPath().MoveTo(x, gy).LineTo(gx, gy), 20, P.Ink);
            c.Stroke(new VectorPath().MoveTo(x, gy).LineTo(gx, gy), 10, P.Copper);
            c.Shadow(Circle(gx, gy, 44), V(0, 8), 10, P.A(Colour.Black, 0.45f));
            c.FillStroke(Circle(gx, gy, 44), Paint.Radial(V(gx - 14, gy - 14), 60, P.FlameHot, P.Gold, P.GoldDark), P.Ink, 6);
            c.FillStroke(Circle(gx, gy, 32), Paint.Vertical(gy - 32, gy + 32, P.Cream, P.CreamShade), P.A(P.Ink, 0.8f), 4);
            for (int i = 0; i <= 6; i++)
            {
                // Seven marks sweep over the top of the dial from 0.8 π to about 2.2 π, both a
                // little below the horizontal because y grows downwards. The needle's range of 1.3
                // π to 1.8 π lies inside that.
                float a = MathF.PI * (0.8f + i * 0.233f);
                c.Stroke(new VectorPath().MoveTo(gx + MathF.Cos(a) * 22, gy + MathF.Sin(a) * 22).LineTo(gx + MathF.Cos(a) * 28, gy + MathF.Sin(a) * 28), 3, P.A(P.Ink, 0.7f));
            }
            float needle = MathF.PI * (1.3f + rng.Range(0f, 0.5f));
            c.Stroke(new VectorPath().MoveTo(gx, gy).LineTo(gx + MathF.Cos(needle) * 24, gy + MathF.Sin(needle) * 24), 5, P.Red);
            c.FillStroke(Circle(gx, gy, 6), P.Ink, P.Ink, 0);
            // and a little steam above the valve
            for (int i = 0; i < 3; i++) c.Fill(Circle(x + s * (20 + i * 14), 620 - i * 34, 14 + i * 6), P.A(Colour.White, 0.08f - i * 0.02f));
            float vy = 660;
            c.Stroke(Circle(x, vy, 30), 14, P.Ink);
            c.Stroke(Circle(x, vy, 30), 7, P.Red);
            for (int i = 0; i < 4; i++)
            {
                float a = i * MathF.PI / 2 + 0.3f;
                c.Stroke(new VectorPath().MoveTo(x, vy).LineTo(x + MathF.Cos(a) * 28, vy + MathF.Sin(a) * 28), 5, P.Ink);
            }
            c.FillStroke(Circle(x, vy, 8), P.Gold, P.Ink, 4);
        }
    }

    /// <summary>The creature pantry: cobwebs in the upper corners, a green lamp and jars of specimens (eyes, a tail, a wing) on the table.</summary>
    private static void Pantry(ArtCanvas c, Rng rng)
    {
        // Builds both upper corners from one set of formulas. The jars on the table come from
        // SpecimenJars, because this runs before the table exists and they would be covered.
        foreach (int s in new[] { -1, 1 })
        {
            float ox = s < 0 ? 0 : W;
            var web = new VectorPath();
            for (int i = 0; i <= 5; i++)
            {
                // The angle is measured from straight down: i = 0 follows the side of the view and
                // i = 5 the ceiling. Multiplying by -s turns the spokes into the view from either
                // corner.
                float a = MathF.PI / 2 * i / 5f;
                web.MoveTo(ox, 0).LineTo(ox - s * MathF.Sin(a) * 300, MathF.Cos(a) * 300);
            }
            for (int k = 1; k <= 4; k++)
            {
                float r = k * 70;
                for (int i = 0; i < 5; i++)
                {
                    // The control point sits at 0.86 of the ring's radius, which pulls each thread
                    // towards the corner so that it sags between two spokes.
                    float a0 = MathF.PI / 2 * i / 5f, a1 = MathF.PI / 2 * (i + 1) / 5f, am = (a0 + a1) / 2;
                    web.MoveTo(ox - s * MathF.Sin(a0) * r, MathF.Cos(a0) * r)
                        .QuadTo(ox - s * MathF.Sin(am) * r * 0.86f, MathF.Cos(am) * r * 0.86f, ox - s * MathF.Sin(a1) * r, MathF.Cos(a1) * r);
                }
            }
            c.Stroke(web, 3, P.A(Colour.White, 0.22f));
            // a little spider hanging from the web
            float sx = ox - s * 210, sy = 330;
            c.Stroke(new VectorPath().MoveTo(sx, 150).LineTo(sx, sy), 2, P.A(Colour.White, 0.35f));
            for (int i = 0; i < 4; i++)
            {
                float legY = sy - 6 + i * 5;
                c.Stroke(new VectorPath().MoveTo(sx, legY).QuadTo(sx - 22, legY - 10, sx - 28, legY + 8).MoveTo(sx, legY).QuadTo(sx + 22, legY - 10, sx + 28, legY + 8), 3, P.Ink);
            }
            // Follows the legs, so the body hides the point where they meet.
            c.FillStroke(Circle(sx, sy, 13), Colour.Hex("#3A2A5E"), P.Ink, 3);
        }
        // the green lamp that lights the pantry
        float lx = W / 2f, ly = 90;
        c.Stroke(new VectorPath().MoveTo(lx, 0).LineTo(lx, ly - 30), 4, P.Ink);
        GlowSpot(c, lx, ly + 20, 260, P.Green, 0.35f);
        var shade = new VectorPath().MoveTo(lx - 24, ly - 30).LineTo(lx + 24, ly - 30).LineTo(lx + 54, ly + 20).LineTo(lx - 54, ly + 20).Close();
        c.FillStroke(shade, Paint.Vertical(ly - 30, ly + 20, Colour.Hex("#4FBF72"), Colour.Hex("#2A7A4A")), P.Ink, 5);
        c.Fill(Ellipse(lx, ly + 22, 30, 10), P.FlameHot);
    }

    /// <summary>Specimen jars on the pantry table either side of the pot (the table top is at y 1480 in that room).</summary>
    private static void SpecimenJars(ArtCanvas c, Rng rng)
    {
        // 4 below the table's upper edge in the pantry room, which puts the jars' feet on the
        // wood.
        float shelfY = 1484;
        // Two jars on each side, with the middle left free for the pot. The index also selects the
        // contents and the height, so reordering these positions swaps the specimens; an extra
        // entry would hold another wing.
        float[] xs = { 80, 190, 890, 1000 };
        for (int i = 0; i < xs.Length; i++)
        {
            float jx = xs[i], jw = 92, jh = 132 - (i % 2) * 18;
            var jar = Round(jx - jw / 2, shelfY - jh, jw, jh, 22);
            c.Fill(jar, P.A(Colour.Hex("#9EE6B8"), 0.28f));
            c.Save();
            // Keeps liquid and specimen inside the glass. The streak, outline and lid come after
            // the Restore so they are drawn whole.
            c.ClipTo(jar);
            c.Fill(new VectorPath().Rect(jx - jw, shelfY - jh * 0.72f, jw * 2, jh), Paint.Vertical(shelfY - jh * 0.72f, shelfY, P.A(Colour.Hex("#7BD69A"), 0.55f), P.A(Colour.Hex("#2F7A55"), 0.7f)));
            float my = shelfY - jh * 0.4f;
            switch (i)
            {
                case 0: // an eye
                    c.FillStroke(Circle(jx, my, 20), P.Cream, P.Ink, 3);
                    c.Fill(Circle(jx + 4, my + 2, 10), P.Green);
                    c.Fill(Circle(jx + 5, my + 3, 5), P.Ink);
                    break;
                case 1: // a curled tail
                    c.Stroke(new VectorPath().MoveTo(jx - 22, my + 26).QuadTo(jx - 24, my - 20, jx + 6, my - 16).QuadTo(jx + 24, my - 8, jx + 10, my + 6).QuadTo(jx - 2, my + 12, jx - 2, my), 8, Colour.Hex("#E38AA8"));
                    break;
                case 2: // two little eyes
                    foreach (int d in new[] { -1, 1 })
                    {
                        c.FillStroke(Circle(jx + d * 16, my, 13), P.Cream, P.Ink, 3);
                        c.Fill(Circle(jx + d * 16 + 2, my + 2, 6), P.PurpleDark);
                    }
                    break;
                default: // a bat wing
                    c.Fill(new VectorPath().MoveTo(jx - 26, my - 10).QuadTo(jx, my - 30, jx + 26, my - 12).LineTo(jx + 18, my + 8).LineTo(jx + 6, my).LineTo(jx - 4, my + 12).LineTo(jx - 14, my + 2).Close(), Colour.Hex("#5B4A86"));
                    break;
            }
            c.Restore();
            Streak(c, new VectorPath().MoveTo(jx - jw * 0.3f, shelfY - jh * 0.75f).LineTo(jx - jw * 0.32f, shelfY - jh * 0.25f), 6, 0.4f);
            c.Stroke(jar, 5, P.Ink);
            var lid = Round(jx - jw * 0.42f, shelfY - jh - 10, jw * 0.84f, 20, 6);
            Lit(c, lid, P.Copper, shelfY - jh - 10, shelfY - jh + 10, 5);
            _ = rng.Next();
        }
    }

    /// <summary>The study: a chalkboard with the lesson (two drops make the brew) and a star chart pinned beside the window.</summary>
    private static void Study(ArtCanvas c, Rng rng)
    {
        float bx = 300, by = 860, bw = 480, bh = 300;
        var frame = Round(bx - 22, by - 22, bw + 44, bh + 44, 18);
        c.Shadow(frame, V(0, 12), 16, P.A(Colour.Black, 0.5f));
        Lit(c, frame, P.Wood, by - 22, by + bh + 22, 6);
        var board = Round(bx, by, bw, bh, 8);
        c.FillStroke(board, Paint.Vertical(by, by + bh, Colour.Hex("#2F5A4A"), Colour.Hex("#1F3D33")), P.A(P.Ink, 0.8f), 4);
        var chalk = P.A(Colour.White, 0.72f);
        // drop + drop = flask, in chalk
        VectorPath ChalkDrop(float x, float y, float r) =>
            new VectorPath().MoveTo(x, y - r * 1.9f).QuadTo(x + r, y - r * 0.6f, x + r, y).QuadTo(x + r, y + r, x, y + r).QuadTo(x - r, y + r, x - r, y).QuadTo(x - r, y - r * 0.6f, x, y - r * 1.9f).Close();
        // The middle line of the sum. A ChalkDrop's x and y are the centre of its round part, with
        // the tip 1.9 r above and the bottom r below, so the drops are set 10 lower to look level
        // with the signs.
        float cy = by + 150;
        c.Fill(ChalkDrop(bx + 70, cy + 10, 30), P.A(Colour.Hex("#FF7FA8"), 0.55f));
        c.Stroke(ChalkDrop(bx + 70, cy + 10, 30), 5, chalk);
        c.Stroke(new VectorPath().MoveTo(bx + 125, cy).LineTo(bx + 165, cy).MoveTo(bx + 145, cy - 20).LineTo(bx + 145, cy + 20), 6, chalk);
        c.Fill(ChalkDrop(bx + 220, cy + 10, 30), P.A(Colour.Hex("#7FD8FF"), 0.55f));
        c.Stroke(ChalkDrop(bx + 220, cy + 10, 30), 5, chalk);
        c.Stroke(new VectorPath().MoveTo(bx + 275, cy - 8).LineTo(bx + 315, cy - 8).MoveTo(bx + 275, cy + 10).LineTo(bx + 315, cy + 10), 6, chalk);
        var flask = new VectorPath().MoveTo(bx + 380, cy - 60).LineTo(bx + 380, cy - 20).LineTo(bx + 345, cy + 45).LineTo(bx + 435, cy + 45).LineTo(bx + 400, cy - 20).LineTo(bx + 400, cy - 60).Close();
        c.Save();
        // The brew is a plain rectangle from 5 below the middle line, cut to the flask by this
        // clip. The chalk outline is drawn after the Restore so it keeps its full width.
        c.ClipTo(flask);
        c.Fill(new VectorPath().Rect(bx + 330, cy + 5, 120, 50), P.A(Colour.Hex("#C9A2FF"), 0.6f));
        c.Restore();
        c.Stroke(flask, 5, chalk);
        // a wavy underline and a few chalk stars
        c.Stroke(new VectorPath().MoveTo(bx + 40, by + 250).QuadTo(bx + 140, by + 232, bx + 240, by + 250).QuadTo(bx + 340, by + 268, bx + 440, by + 248), 4, P.A(Colour.White, 0.45f));
        for (int i = 0; i < 4; i++) c.Fill(Sparkle(bx + 40 + i * 130 + rng.Range(-10, 10), by + 42 + rng.Range(-8, 8), 10), P.A(Colour.White, 0.6f));
        // chalk ledge with a stick of chalk
        var ledge = Round(bx - 10, by + bh + 10, bw + 20, 16, 6);
        Lit(c, ledge, P.WoodDark, by + bh + 10, by + bh + 26, 4);
        c.FillStroke(Round(bx + 330, by + bh + 2, 46, 12, 5), P.Cream, P.Ink, 3);
    }

    private static void Splash(ArtCanvas c)
    {
        // The seed must stay fixed: SplashCauldronFront draws this scene again and relies on
        // getting the same picture.
        var rng = new Rng(1);
        Wall(c, rng);
        Window(c, W / 2f, 170, 640, 820, rng);
        Shelf(c, -20, 260, 1180, rng, true);
        Shelf(c, 820, W + 20, 1180, rng, true);
        Table(c, 1640);
        // SplashFront depends on these numbers. A width of 520 puts the rim's top at 1690 - 374.4
        // - 20 = 1295.6, or about 1292 with half the outline, which is where that rectangle
        // starts.
        Cauldron(c, W / 2f, 1690, 520);
        // floating sparkles
        for (int i = 0; i < 18; i++)
        {
            // These heights overlap the cauldron, and the sparkles are drawn over it, so some can
            // also appear in the piece cut out for the cauldron's front.
            float x = rng.Range(80, W - 80), y = rng.Range(1000, 1560);
            GlowSpot(c, x, y, 26, P.Green, 0.5f);
            c.Fill(Sparkle(x, y, rng.Range(8, 16)), P.A(P.FlameHot, 0.9f));
        }
        Vignette(c, 0.6f);
    }

    /// <summary>
    /// An outdoor scene that uses none of the lab helpers except Vignette. It is painted from far
    /// to near: sky, moon, clouds, hills and tower, ground, graves, fence, grass.
    /// </summary>
    private static void Outcome(ArtCanvas c)
    {
        var rng = new Rng(6);
        c.FillAll(Paint.Vertical(0, H, Colour.Hex("#1E1748"), Colour.Hex("#3A2F7E"), Colour.Hex("#6A4F9E")));
        for (int i = 0; i < 70; i++)
        {
            float x = rng.Range(0, W), y = rng.Range(0, H * 0.55f), s = rng.Range(2, 6);
            c.Fill(i % 6 == 0 ? Sparkle(x, y, s * 2.5f) : Circle(x, y, s * 0.6f), P.A(P.Moon, rng.Range(0.4f, 0.95f)));
        }
        GlowSpot(c, 780, 380, 420, P.MoonGlow, 0.35f);
        // Drawn after the stars, so the solid disc hides any that fall behind it.
        c.Fill(Circle(780, 380, 150), Paint.Radial(V(730, 330), 210, P.FlameHot, P.Moon, Colour.Hex("#E4D3A4")));
        c.Fill(Circle(730, 420, 26), P.A(Colour.Hex("#D8C694"), 0.7f));
        c.Fill(Circle(830, 330, 18), P.A(Colour.Hex("#D8C694"), 0.7f));
        // clouds
        foreach (var (x, y, s) in new[] { (250f, 520f, 1f), (900f, 620f, 0.8f), (560f, 250f, 0.7f) })
        {
            var cl = new VectorPath().Circle(x, y, 60 * s).Circle(x + 70 * s, y - 20 * s, 75 * s).Circle(x + 150 * s, y, 55 * s).RoundRect(x - 40 * s, y, 240 * s, 50 * s, 25 * s);
            c.Fill(cl, P.A(Colour.Hex("#8C7AC8"), 0.35f));
        }
        // far hills with the lab tower
        c.Fill(new VectorPath().MoveTo(0, 1180).QuadTo(260, 1010, 560, 1120).QuadTo(820, 1000, W, 1090).LineTo(W, H).LineTo(0, H).Close(), Colour.Hex("#2A2160"));
        var tower = new VectorPath().Rect(150, 880, 130, 260);
        c.FillStroke(tower, Paint.Vertical(880, 1140, Colour.Hex("#3D3178"), Colour.Hex("#2A2160")), P.Ink, 6);
        c.FillStroke(new VectorPath().MoveTo(125, 890).LineTo(215, 740).LineTo(305, 890).Close(), Colour.Hex("#5A3C8E"), P.Ink, 6);
        c.Fill(Round(195, 940, 40, 56, 20), P.Flame);
        // Laid over the lit window, unlike the moon's halo, so the light spills across the window
        // and the wall around it.
        GlowSpot(c, 215, 968, 90, P.Glow, 0.4f);
        // near ground
        c.Fill(new VectorPath().MoveTo(0, 1380).QuadTo(540, 1290, W, 1380).LineTo(W, H).LineTo(0, H).Close(), Paint.Vertical(1300, H, Colour.Hex("#3B5A4A"), Colour.Hex("#1F3329")));
        // Follows only the upper curve of the ground. Stroking the closed shape would also draw
        // ink down the sides and along the bottom of the view.
        c.Stroke(new VectorPath().MoveTo(0, 1380).QuadTo(540, 1290, W, 1380), 7, P.Ink);
        // gravestones and a fence
        foreach (var (x, y, s) in new[] { (110f, 1420f, 1f), (960f, 1440f, 0.9f), (840f, 1360f, 0.7f) })
        {
            // s scales the stone about its foot at (x, y). The half circle on top ends 135 * s
            // above the foot, the same height at which the shading below begins.
            var g = new VectorPath().MoveTo(x - 45 * s, y).LineTo(x - 45 * s, y - 90 * s).Arc(x, y - 90 * s, 45 * s, MathF.PI, MathF.PI * 2).LineTo(x + 45 * s, y).Close();
            Lit(c, g, Colour.Hex("#7D7FA0"), y - 135 * s, y, 6);
            c.Stroke(new VectorPath().MoveTo(x - 18 * s, y - 80 * s).LineTo(x + 18 * s, y - 80 * s), 5, P.A(P.Ink, 0.6f));
            c.Stroke(new VectorPath().MoveTo(x, y - 100 * s).LineTo(x, y - 58 * s), 5, P.A(P.Ink, 0.6f));
        }
        for (int i = 0; i < 9; i++)
        {
            // Raises the middle posts along with the ground: the end posts sit at 1330 and the
            // fifth at 1312. Each post reaches 60 further down, below the ground's edge.
            float x = 300 + i * 60, y = 1330 - MathF.Sin(i / 8f * MathF.PI) * 18;
            var post = new VectorPath().MoveTo(x - 9, y + 60).LineTo(x - 9, y).LineTo(x, y - 16).LineTo(x + 9, y).LineTo(x + 9, y + 60).Close();
            c.FillStroke(post, Colour.Hex("#4A3E6E"), P.Ink, 4);
        }
        // grass tufts
        for (int i = 0; i < 40; i++)
        {
            // Starting at 1420 keeps the grass on the ground: the tallest blade rises 30, to 1390,
            // and the ground's edge is never lower than 1380.
            float x = rng.Range(0, W), y = rng.Range(1420, H - 20);
            c.Stroke(new VectorPath().MoveTo(x - 10, y).QuadTo(x - 8, y - 16, x - 14, y - 26).MoveTo(x, y).LineTo(x + 2, y - 30).MoveTo(x + 10, y).QuadTo(x + 10, y - 14, x + 16, y - 22), 4, P.A(Colour.Hex("#5C8A63"), 0.8f));
        }
        // stage light where the characters stand
        c.Save();
        c.Blend = BlendMode.Add;
        // The gradient has the same radii as the ellipse and fades to nothing there, so the pool
        // of light has no visible edge.
        c.Fill(Ellipse(540, 1560, 420, 120), Paint.Radial(V(540, 1560), 420, 120, P.A(P.MoonGlow, 0.3f), P.A(P.MoonGlow, 0f)));
        c.Restore();
        Vignette(c, 0.5f);
    }
}
