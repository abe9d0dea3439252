/*
 * Turns short path strings into glyphs once, when the class is first used, and serves them in two
 * ways. Draw strokes a line of text straight onto a canvas, while AtlasFor rounds the size with
 * AtlasSize and hands out a cached texture made by CreateAtlas. Build fills the shared glyph table
 * through Parse, and the other methods read it. Both ways place glyphs by the same rule: the pen
 * moves by width plus Weight plus Spacing, with half of that extra on the glyph's left. Designs
 * are y up and get flipped as they are placed, because canvas y runs down.
 */
using System.Globalization;
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game.Art;

/// <summary>
/// The game's own fallback font: a friendly rounded sans drawn as strokes with round caps and joins. Glyphs are
/// designed on a grid with the baseline at 0, x-height 5, cap height 7, descenders to −2.2 (y up); one em is
/// 11 grid units. Digits share one advance (tabular).
/// </summary>
public static class StrokeFont
{
    /// <summary>Grid units per em (the requested pixel size).</summary>
    public const float UnitsPerEm = 11f;
    /// <summary>Stroke weight in grid units.</summary>
    public const float Weight = 1.12f;
    /// <summary>
    /// Clear space between neighbouring glyphs in grid units, split evenly between the two sides of
    /// each glyph.
    /// </summary>
    private const float Spacing = 0.5f;
    /// <summary>
    /// Shared by all ten digits, so each advances (4.4 + 1.12 + 0.5) / 11 = 0.547 em. CreateAtlas
    /// marks its atlas as having tabular digits, which holds only while no digit gets a width of
    /// its own.
    /// </summary>
    private const float DigitWidth = 4.4f;
    /// <summary>
    /// Measured to the centre line of a stroke, not to the edge of its ink, which is why
    /// CreateAtlas adds half of Weight to it.
    /// </summary>
    public const float Ascender = 7.6f;
    /// <summary>
    /// Also a centre line: the ink of p and q reaches half of Weight lower, to -2.76.
    /// </summary>
    public const float Descender = -2.2f;

    /// <summary>
    /// Width is the span between stroke centres, without the stroke's own thickness, so a single
    /// upright has width 0. Bounds holds minX, minY, maxX, maxY, y up, also of the centre line;
    /// CreateAtlas adds the thickness.
    /// </summary>
    private sealed record GlyphDef(float Width, VectorPath Path, Vector4 Bounds);

    /// <summary>
    /// Filled during type initialisation, so a malformed glyph string makes the first use of the
    /// class throw. Build may use constants such as DigitWidth, but not the static fields declared
    /// below this one, which are not set yet when it runs.
    /// </summary>
    private static readonly Dictionary<int, GlyphDef> s_glyphs = Build();

    /// <summary>Every character the font draws (printable ASCII, × • … © · and the dashes and curly quotes).</summary>
    public static IEnumerable<int> Characters => s_glyphs.Keys.OrderBy(k => k);

    /// <summary>
    /// Looks up one UTF-16 unit, so a character made of a surrogate pair is not found.
    /// </summary>
    public static bool Has(char ch) => s_glyphs.ContainsKey(ch);

    /// <summary>Pen advance of a character in em units.</summary>
    public static float Advance(int ch) => s_glyphs.TryGetValue(ch, out var g) ? (g.Width + Weight + Spacing) / UnitsPerEm : s_glyphs['?'].Width / UnitsPerEm;

    /// <summary>Width of a line of text at a size in pixels.</summary>
    public static float Measure(string text, float size)
    {
        // Empty text measures 0. The sum includes the blank space at both ends of the line: "11"
        // at size 22 gives 2 × 12.04 = 24.08 px, although the ink is narrower.
        float w = 0;
        foreach (var ch in text) w += Advance(ch) * size;
        return w;
    }

    /// <summary>
    /// Draws text with its baseline at <paramref name="baseline"/>: an outline first (when given), then the fill.
    /// <paramref name="align"/> 0 left, 0.5 centre, 1 right of <paramref name="x"/>.
    /// </summary>
    public static void Draw(ArtCanvas c, string text, float x, float baseline, float size, Paint fill, Colour? outline = null, float outlineWidth = 0f, float align = 0f, float weight = 1f)
    {
        // Pixels per grid unit: size 22 gives 2.
        float s = size / UnitsPerEm;
        // Moves the start left by the chosen share of the width: a 100 px line at x 200 with align
        // 0.5 starts at 150.
        float start = x - Measure(text, size) * align;
        // The whole line is gathered in one path, so that all outlines go down before any fill.
        // Stroking letter by letter would let one letter's outline cover the fill of the letter
        // before it.
        var path = new VectorPath();
        float pen = start;
        foreach (var ch in text)
        {
            // A character without a design is drawn as a question mark.
            if (s_glyphs.TryGetValue(ch, out var g) || s_glyphs.TryGetValue('?', out g))
            {
                // The matrix scales first and then moves. The negative y scale turns the y-up
                // design over, and the x offset leaves room for half a stroke and half of Spacing:
                // at size 22 it is (0.56 + 0.25) × 2 = 1.62 px.
                var m = Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(pen + (Weight / 2 + Spacing / 2) * s, baseline);
                path.Append(g.Path, m);
                // The weight argument is left out on purpose of the sum: heavier text thickens in
                // place and keeps its length, so Measure needs no weight.
                pen += (g.Width + Weight + Spacing) * s;
            }
        }
        float stroke = Weight * s * weight;
        // A stroke grows equally to both sides of its centre line, hence the doubling. Size 76 at
        // weight 1.2 has a fill stroke of 9.3 px; an outline of 6 makes this one 21.3 px, which
        // leaves 6 px showing on each side.
        if (outline is Colour o && outlineWidth > 0) c.Stroke(path, stroke + outlineWidth * 2, o);
        c.Stroke(path, stroke, fill);
    }

    /// <summary>
    /// Must stay in rising order, because AtlasSize takes the first entry that is large enough. The
    /// last entry equals the upper limit in CreateAtlas.
    /// </summary>
    private static readonly int[] s_ladder = { 22, 24, 27, 30, 33, 36, 40, 44, 48, 54, 60, 66, 72, 80, 88, 96, 108, 120, 136, 152, 176, 200, 228, 256 };
    /// <summary>
    /// Keyed by the result of AtlasSize, which has 15 small sizes and 24 ladder steps, so it holds
    /// at most 39 atlases. GetOrAdd may build a spare Lazy when threads race, but just the stored
    /// one is asked for its value, so each atlas is rasterised once. An exception from CreateAtlas
    /// is kept as well and thrown again on later requests for that size.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, Lazy<FontAtlas>> s_atlases = new();

    /// <summary>The size an atlas for <paramref name="pixelSize"/>-pixel text is made at: exact up to 20 px, then the next of a ladder ~10 % apart.</summary>
    public static int AtlasSize(int pixelSize)
    {
        // Zero and negative sizes end up at 6, the lower limit that CreateAtlas also applies.
        if (pixelSize <= 20) return Math.Max(6, pixelSize);
        // Rounds up, so text is shrunk from its atlas rather than enlarged: 21 uses 22, and 50
        // uses 54.
        foreach (int s in s_ladder) if (s >= pixelSize) return s;
        // Anything above 256 shares the largest atlas and has to be enlarged from it.
        return s_ladder[^1];
    }

    /// <summary>
    /// The atlas to draw <paramref name="pixelSize"/>-pixel text from, made once per ladder size (the renderer asks for
    /// a face on every text it draws, so a new atlas each time would be made and uploaded every frame).
    /// </summary>
    public static FontAtlas AtlasFor(int pixelSize) =>
        s_atlases.GetOrAdd(AtlasSize(pixelSize), px => new Lazy<FontAtlas>(() => CreateAtlas(px), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>Rasterises every glyph at <paramref name="pixelSize"/> pixels per em into a white atlas.</summary>
    public static FontAtlas CreateAtlas(float pixelSize, float weight = 1f)
    {
        // Everything below, including the texture name and the reported size, uses the clamped
        // value.
        pixelSize = Math.Clamp(pixelSize, 6f, 256f);
        float s = pixelSize / UnitsPerEm;
        // Half the stroke in pixels, weight included, so that cells grow along with heavier
        // strokes.
        float hw = Weight * weight * s / 2f;
        // Sorted by code, which makes the layout the same on every run.
        var codes = Characters.ToArray();
        // Lay out the cells in rows.
        int atlasW = (int)Math.Clamp(MathF.Ceiling(pixelSize * 12f), 128, 4096);
        // Empty pixels around every cell, so that filtered sampling at a glyph's edge does not
        // pick up its neighbour.
        int pad = 2;
        // X and Y are the cell's corner in the atlas. Ox and Oy lead from the pen to that corner,
        // y down, so Oy is negative for glyphs that rise above the baseline.
        var cells = new List<(int Code, int X, int Y, int W, int H, float Ox, float Oy)>();
        int cx = pad, cy = pad, rowH = 0;
        foreach (var code in codes)
        {
            var g = s_glyphs[code];
            var b = g.Bounds; // minX, minY, maxX, maxY in grid units (y up)
            // Applies the same left offset as the drawing matrix, then adds half a stroke and one
            // pixel for soft edges. For 'I' at 22 px: 0.81 × 2 - 1.12 - 1 = -0.5.
            float left = (b.X + Weight / 2 + Spacing / 2) * s - hw - 1;
            float right = (b.Z + Weight / 2 + Spacing / 2) * s + hw + 1;
            float top = b.W * s + hw + 1, bottom = b.Y * s - hw - 1;
            // Counts from the rounded-down left edge because that is the Ox stored for the cell.
            // 'I' at 22 px runs from -1 to 3.74, which gives 5 + 1 = 6 px.
            int w = Math.Max(1, (int)MathF.Ceiling(right - MathF.Floor(left)) + 1);
            int h = Math.Max(1, (int)MathF.Ceiling(top - bottom));
            // A space has no ink, so it takes a single pixel; its advance still comes from its
            // design width.
            if (code == ' ') { w = 1; h = 1; }
            // Starts a new row below the tallest cell of the current one when this cell and its
            // padding would cross the right edge.
            if (cx + w + pad > atlasW) { cx = pad; cy += rowH + pad; rowH = 0; }
            cells.Add((code, cx, cy, w, h, MathF.Floor(left), -MathF.Ceiling(top)));
            cx += w + pad;
            rowH = Math.Max(rowH, h);
        }
        // The height is known only after every cell is placed, which is why layout and drawing are
        // two separate passes.
        int atlasH = cy + rowH + pad;
        var canvas = new ArtCanvas(atlasW, atlasH);
        var glyphs = new Dictionary<int, Glyph>();
        foreach (var cell in cells)
        {
            var g = s_glyphs[cell.Code];
            float adv = (g.Width + Weight + Spacing) * s;
            glyphs[cell.Code] = new Glyph(cell.X, cell.Y, cell.W, cell.H, cell.Ox, cell.Oy, adv);
            if (cell.Code == ' ') continue;
            // The pen sits at (X - Ox, Y - Oy) inside the atlas.
            var m = Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(cell.X - cell.Ox + (Weight / 2 + Spacing / 2) * s, cell.Y - cell.Oy);
            // The pen position puts the baseline -Oy pixels below the cell's top: 17 px for 'I' at
            // 22 px, whose top edge of 16.12 was rounded up.
            var p = new VectorPath().Append(g.Path, m);
            canvas.Stroke(p, Weight * weight * s, Colour.White);
        }
        var tex = new Texture("StrokeFont" + pixelSize.ToString("0", CultureInfo.InvariantCulture), atlasW, atlasH, canvas.Pixels);
        return new FontAtlas("Brewzle Rounded", tex, pixelSize, (Ascender + Weight / 2) * s + 1, pixelSize * 1.2f, glyphs) { TabularDigits = true };
    }

    // ---- glyph designs ----------------------------------------------------------------------------------------

    private static Dictionary<int, GlyphDef> Build()
    {
        var d = new Dictionary<int, GlyphDef>();
        // Assigning through the indexer means that a second entry for the same character replaces
        // the first without an error.
        void G(int ch, float w, string src) => d[ch] = Parse(w, src);
        G(' ', 1.6f, "");
        G('A', 5.2f, "M0,0 L2.6,7 L5.2,0 M0.9,2.4 L4.3,2.4");
        // An arc is written as centre, radii and start and end angle in degrees. From 90 to -90 it
        // runs clockwise down the right side: the first bowl starts at 5.35 + 1.65 = 7 and ends at
        // 5.35 - 1.65 = 3.7, where the next line picks it up.
        G('B', 4.5f, "M0,3.7 L0,7 L2.4,7 A2.4,5.35 1.65,1.65 90,-90 L0,3.7 L2.7,3.7 A2.7,1.85 1.85,1.85 90,-90 L0,0 Z");
        G('C', 5.1f, "A3.1,3.5 3.1,3.55 48,312");
        G('D', 5f, "M0,0 L0,7 L1.6,7 A1.6,3.5 3.4,3.5 90,-90 Z");
        G('E', 4f, "M4,7 L0,7 L0,0 L4,0 M0,3.6 L3.3,3.6");
        G('F', 3.9f, "M3.9,7 L0,7 L0,0 M0,3.6 L3.3,3.6");
        G('G', 5.9f, "A3.1,3.5 3.1,3.55 48,360 L3.5,3.5");
        G('H', 4.7f, "M0,0 L0,7 M4.7,0 L4.7,7 M0,3.6 L4.7,3.6");
        G('I', 0f, "M0,0 L0,7");
        G('J', 3.3f, "M3.3,7 L3.3,2 A1.65,2 1.65,2 0,-165");
        G('K', 4.5f, "M0,0 L0,7 M4.3,7 L0,2.5 M1.6,4.2 L4.5,0");
        G('L', 3.8f, "M0,7 L0,0 L3.8,0");
        G('M', 5.8f, "M0,0 L0,7 L2.9,2.3 L5.8,7 L5.8,0");
        G('N', 4.7f, "M0,0 L0,7 L4.7,0 L4.7,7");
        // Round shapes pass the flat ones slightly, here from -0.05 to 7.05, so that they look
        // equally tall.
        G('O', 6.4f, "O3.2,3.5 3.2,3.55");
        G('P', 4.4f, "M0,0 L0,7 L2.4,7 A2.4,5.05 2,1.95 90,-90 L0,3.1");
        G('Q', 6.4f, "O3.2,3.5 3.2,3.55 M3.9,1.6 L6.3,-0.5");
        G('R', 4.6f, "M0,0 L0,7 L2.4,7 A2.4,5.05 2,1.95 90,-90 L0,3.1 M2.3,3.1 L4.6,0");
        G('S', 4.4f, "M4.1,6.1 C3.7,6.8 3,7.1 2.2,7.1 C1.1,7.1 0.3,6.5 0.3,5.4 C0.3,3.1 4.35,4.2 4.35,1.8 C4.35,0.6 3.4,-0.1 2.2,-0.1 C1.3,-0.1 0.5,0.2 0,0.9");
        G('T', 4.8f, "M0,7 L4.8,7 M2.4,7 L2.4,0");
        G('U', 4.7f, "M0,7 L0,2.4 A2.35,2.4 2.35,2.45 180,360 L4.7,7");
        G('V', 5f, "M0,7 L2.5,0 L5,7");
        G('W', 6.8f, "M0,7 L1.6,0 L3.4,5.2 L5.2,0 L6.8,7");
        G('X', 4.7f, "M0,7 L4.7,0 M4.7,7 L0,0");
        G('Y', 4.9f, "M0,7 L2.45,3.4 L4.9,7 M2.45,3.4 L2.45,0");
        G('Z', 4.5f, "M0.2,7 L4.5,7 L0,0 L4.5,0");

        G('a', 4.4f, "O2.2,2.5 2.2,2.55 M4.4,5 L4.4,0");
        G('b', 4.4f, "M0,7.4 L0,0 O2.2,2.5 2.2,2.55");
        G('c', 4f, "A2.35,2.5 2.35,2.55 45,315");
        G('d', 4.4f, "O2.2,2.5 2.2,2.55 M4.4,7.4 L4.4,0");
        G('e', 4.4f, "M0,2.5 L4.4,2.5 A2.2,2.5 2.2,2.55 0,318");
        G('f', 2.9f, "M2.9,7.1 Q1,7.4 1,5.5 L1,0 M0,4.8 L2.7,4.8");
        G('g', 4.4f, "O2.2,2.5 2.2,2.55 M4.4,5 L4.4,-0.3 A2.2,-0.3 2.2,1.85 0,-165");
        G('h', 4.2f, "M0,7.4 L0,0 M0,2.9 A2.1,2.9 2.1,2.1 180,0 L4.2,0");
        // The dot is a line of no length, which the round caps turn into a disc. Full stop, colon
        // and ellipsis use the same trick.
        G('i', 0f, "M0,0 L0,4.9 M0,6.7 L0,6.7");
        G('j', 1f, "M1,4.9 L1,-0.9 Q1,-2.2 -0.4,-2.2 M1,6.7 L1,6.7");
        G('k', 4f, "M0,7.4 L0,0 M3.8,5 L0,1.9 M1.3,2.9 L4,0");
        G('l', 0.6f, "M0,7.4 L0,1 Q0,0 0.6,0");
        G('m', 6.6f, "M0,0 L0,5 M0,3.3 A1.65,3.3 1.65,1.7 180,0 L3.3,0 M3.3,3.3 A4.95,3.3 1.65,1.7 180,0 L6.6,0");
        G('n', 4.2f, "M0,0 L0,5 M0,2.9 A2.1,2.9 2.1,2.1 180,0 L4.2,0");
        G('o', 4.6f, "O2.3,2.5 2.3,2.55");
        G('p', 4.4f, "M0,5 L0,-2.2 O2.2,2.5 2.2,2.55");
        G('q', 4.4f, "O2.2,2.5 2.2,2.55 M4.4,5 L4.4,-2.2");
        G('r', 2.9f, "M0,0 L0,5 M0,2.6 Q0,5.1 2.9,5");
        G('s', 3.7f, "M3.4,4.3 C3,4.9 2.4,5.1 1.8,5.1 C0.9,5.1 0.2,4.6 0.2,3.8 C0.2,2.2 3.7,2.8 3.7,1.3 C3.7,0.4 2.8,-0.1 1.8,-0.1 C1,-0.1 0.4,0.2 0,0.7");
        G('t', 2.8f, "M1,6.6 L1,1.1 Q1,0 2.2,0 L2.8,0 M0,4.8 L2.8,4.8");
        G('u', 4.2f, "M0,5 L0,2.1 A2.1,2.1 2.1,2.15 180,360 M4.2,5 L4.2,0");
        G('v', 4.2f, "M0,5 L2.1,0 L4.2,5");
        G('w', 6f, "M0,5 L1.45,0 L3,4 L4.55,0 L6,5");
        G('x', 4f, "M0,5 L4,0 M4,5 L0,0");
        G('y', 4.2f, "M0,5 L2.1,0.3 M4.2,5 L1.6,-1.3 Q1.1,-2.2 0,-2.2");
        G('z', 3.9f, "M0.2,5 L3.9,5 L0,0 L3.9,0");

        G('0', DigitWidth, "O2.2,3.5 2.2,3.55");
        G('1', DigitWidth, "M0.8,5.5 L2.7,7 L2.7,0");
        G('2', DigitWidth, "M0.3,5.4 C0.5,6.5 1.3,7.1 2.3,7.1 C3.5,7.1 4.2,6.3 4.2,5.3 C4.2,3.4 0.2,1.9 0.1,0 L4.4,0");
        G('3', DigitWidth, "M0.3,7 L4,7 L1.8,4.3 C3.4,4.4 4.35,3.4 4.35,2.1 C4.35,0.8 3.3,-0.1 2.1,-0.1 C1.1,-0.1 0.4,0.4 0,1.1");
        // The bar ends at 4.5, just past the shared digit width. That is harmless for the atlas
        // cell, which is sized from the points and not from the width.
        G('4', DigitWidth, "M3.3,0 L3.3,7 L0,1.9 L4.5,1.9");
        G('5', DigitWidth, "M4,7 L0.6,7 L0.3,3.9 C0.9,4.4 1.5,4.6 2.2,4.6 C3.4,4.6 4.35,3.6 4.35,2.3 C4.35,0.9 3.3,-0.1 2.1,-0.1 C1.1,-0.1 0.4,0.4 0,1.1");
        G('6', DigitWidth, "O2.2,2.25 2.2,2.3 M0.05,2.6 C0.2,5 1.6,6.6 3.6,7.1");
        G('7', DigitWidth, "M0,7 L4.4,7 L1.6,0");
        G('8', DigitWidth, "O2.2,5.3 1.8,1.75 O2.2,1.85 2.2,1.95");
        G('9', DigitWidth, "O2.2,4.75 2.2,2.3 M4.35,4.4 C4.2,2 2.8,0.4 0.8,-0.1");

        G('!', 0f, "M0,7 L0,2.4 M0,0 L0,0");
        G('"', 1.5f, "M0,7 L0,5.2 M1.5,7 L1.5,5.2");
        G('#', 5f, "M1.3,0 L2,7 M3.3,0 L4,7 M0,2.3 L4.8,2.3 M0.3,4.7 L5,4.7");
        // Repeats the curve of 'S' and adds a bar, so a change to one needs the same change in the
        // other.
        G('$', 4.4f, "M4.1,6.1 C3.7,6.8 3,7.1 2.2,7.1 C1.1,7.1 0.3,6.5 0.3,5.4 C0.3,3.1 4.35,4.2 4.35,1.8 C4.35,0.6 3.4,-0.1 2.2,-0.1 C1.3,-0.1 0.5,0.2 0,0.9 M2.2,8 L2.2,-1");
        G('%', 5.6f, "O1.1,5.8 1.1,1.2 O4.5,1.2 1.1,1.2 M4.8,7 L0.8,0");
        G('&', 4.9f, "M4.9,0 L1.2,4.6 C0.6,5.4 0.8,7 2.1,7 C3.3,7 3.6,5.6 2.8,4.8 L0.9,3.2 C-0.3,2.1 0.3,-0.1 2,-0.1 C3.1,-0.1 3.9,0.6 4.6,2");
        G('\'', 0f, "M0,7 L0,5.2");
        G('(', 1.6f, "M1.6,7.6 Q-0.5,3.5 1.6,-0.9");
        G(')', 1.6f, "M0,7.6 Q2.1,3.5 0,-0.9");
        G('*', 3.2f, "M1.6,7 L1.6,4.4 M0.3,6.4 L2.9,5 M2.9,6.4 L0.3,5");
        G('+', 4f, "M0,3 L4,3 M2,1 L2,5");
        G(',', 0.5f, "M0.5,0.2 L-0.2,-1.4");
        G('-', 2.6f, "M0,2.8 L2.6,2.8");
        G('.', 0f, "M0,0 L0,0");
        G('/', 3f, "M3,7.4 L0,-0.6");
        G(':', 0f, "M0,4.3 L0,4.3 M0,0 L0,0");
        G(';', 0.5f, "M0.5,4.3 L0.5,4.3 M0.5,0.2 L-0.2,-1.4");
        G('<', 3.8f, "M3.8,5.2 L0,3 L3.8,0.8");
        G('=', 4f, "M0,4 L4,4 M0,1.9 L4,1.9");
        G('>', 3.8f, "M0,5.2 L3.8,3 L0,0.8");
        G('?', 3.9f, "M0.1,5.6 C0.3,6.6 1.1,7.1 2,7.1 C3.1,7.1 3.9,6.4 3.9,5.4 C3.9,3.9 2,3.8 2,2.3 M2,0 L2,0");
        G('@', 6.8f, "O3.3,3.2 1.3,1.4 M4.6,4.7 L4.6,2.2 Q4.6,1.5 5.3,1.6 C6.3,1.7 6.8,2.6 6.8,3.3 A3.4,3.3 3.4,3.6 0,290");
        G('[', 1.6f, "M1.6,7.6 L0,7.6 L0,-0.9 L1.6,-0.9");
        G('\\', 3f, "M0,7.4 L3,-0.6");
        G(']', 1.6f, "M0,7.6 L1.6,7.6 L1.6,-0.9 L0,-0.9");
        G('^', 3.6f, "M0,4.4 L1.8,7 L3.6,4.4");
        G('_', 4.4f, "M0,-1.2 L4.4,-1.2");
        G('`', 1f, "M0,7.4 L1,6.2");
        G('{', 2f, "M2,7.6 Q0.8,7.6 0.8,6.2 L0.8,4.4 Q0.8,3.4 0,3.4 Q0.8,3.4 0.8,2.4 L0.8,0.5 Q0.8,-0.9 2,-0.9");
        G('|', 0f, "M0,7.6 L0,-1.2");
        G('}', 2f, "M0,7.6 Q1.2,7.6 1.2,6.2 L1.2,4.4 Q1.2,3.4 2,3.4 Q1.2,3.4 1.2,2.4 L1.2,0.5 Q1.2,-0.9 0,-0.9");
        G('~', 4f, "M0,2.7 C0.6,3.7 1.4,3.7 2,3 C2.6,2.3 3.4,2.3 4,3.3");
        G('\u00D7', 3.6f, "M0.2,4.8 L3.4,1.4 M3.4,4.8 L0.2,1.4");
        G('\u2022', 1.6f, "O0.8,3 0.45,0.45");
        G('\u2026', 3.8f, "M0,0 L0,0 M1.9,0 L1.9,0 M3.8,0 L3.8,0");
        G('\u00A9', 7.2f, "O3.6,3.5 3.6,3.65 A3.7,3.5 1.55,1.65 45,315");
        G('\u00B7', 0f, "M0,3 L0,3");
        G('\u2013', 4f, "M0,2.8 L4,2.8");
        G('\u2014', 7f, "M0,2.8 L7,2.8");
        G('\u2018', 0.7f, "M0,7.2 L0.7,5.6");
        G('\u2019', 0.7f, "M0.7,7.2 L0,5.6");
        G('\u201C', 2.2f, "M0,7.2 L0.7,5.6 M1.5,7.2 L2.2,5.6");
        G('\u201D', 2.2f, "M0.7,7.2 L0,5.6 M2.2,7.2 L1.5,5.6");
        return d;
    }

    /// <summary>
    /// Reads tokens separated by spaces: a letter joined to its first point, then any further
    /// points as tokens of their own. M and L use one token, Q and O two, C and A three, and Z one,
    /// and each case must move i by exactly that many.
    /// </summary>
    private static GlyphDef Parse(float width, string src)
    {
        var path = new VectorPath();
        var tokens = src.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Starts inside out, so the first point sets all four limits; if no point arrives, minX
        // stays above maxX, which is tested at the end.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        void Grow(float x, float y) { minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x); minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y); }
        int i = 0;
        Vector2 Pt(string t)
        {
            var p = t.Split(',');
            // The invariant culture keeps "2.4" readable on systems that write decimals with a
            // comma.
            var v = new Vector2(float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture));
            return v;
        }
        while (i < tokens.Length)
        {
            var t = tokens[i];
            char op = t[0];
            string first = t.Substring(1);
            switch (op)
            {
                case 'M': { var p = Pt(first); path.MoveTo(p); Grow(p.X, p.Y); i++; break; }
                case 'L': { var p = Pt(first); path.LineTo(p); Grow(p.X, p.Y); i++; break; }
                // Control points count towards the bounds. A curve stays within the hull of its
                // points, so the box can be too large but not too small: '(' has a control point
                // at x -0.5 while its curve gets no further left than 0.55.
                case 'Q': { var c = Pt(first); var p = Pt(tokens[i + 1]); path.QuadTo(c, p); Grow(c.X, c.Y); Grow(p.X, p.Y); i += 2; break; }
                case 'C': { var c1 = Pt(first); var c2 = Pt(tokens[i + 1]); var p = Pt(tokens[i + 2]); path.CubicTo(c1, c2, p); Grow(c1.X, c1.Y); Grow(c2.X, c2.Y); Grow(p.X, p.Y); i += 3; break; }
                case 'A':
                {
                    var ctr = Pt(first); var r = Pt(tokens[i + 1]); var a = Pt(tokens[i + 2]);
                    path.Arc(ctr, r.X, r.Y, a.X * MathF.PI / 180f, a.Y * MathF.PI / 180f, connect: true);
                    float a0 = MathF.Min(a.X, a.Y), a1 = MathF.Max(a.X, a.Y);
                    // Walks the arc in steps of up to 15 degrees to find its extent; 90 to -90
                    // gives 13 samples. The minimum step of 1 keeps the loop moving when both
                    // angles are equal, and the 0.01 allows for rounding at the end.
                    for (float deg = a0; deg <= a1 + 0.01f; deg += MathF.Max(1f, MathF.Min(15f, a1 - a0)))
                    {
                        float rad = MathF.Min(deg, a1) * MathF.PI / 180f;
                        Grow(ctr.X + MathF.Cos(rad) * r.X, ctr.Y + MathF.Sin(rad) * r.Y);
                    }
                    i += 3;
                    break;
                }
                case 'O':
                {
                    var ctr = Pt(first); var r = Pt(tokens[i + 1]);
                    path.Ellipse(ctr.X, ctr.Y, r.X, r.Y);
                    Grow(ctr.X - r.X, ctr.Y - r.Y); Grow(ctr.X + r.X, ctr.Y + r.Y);
                    i += 2;
                    break;
                }
                case 'Z': path.Close(); i++; break;
                default: throw new FormatException($"bad glyph token {t}");
            }
        }
        // With no points, as for the space, a flat box as wide as the glyph replaces the
        // inside-out limits.
        if (minX > maxX) { minX = 0; maxX = width; minY = 0; maxY = 0; }
        return new GlyphDef(width, path, new Vector4(minX, minY, maxX, maxY));
    }
}
