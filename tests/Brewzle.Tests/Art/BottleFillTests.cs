/*
 * Checks how a liquid mask is cut to show a bottle partly full. RowsFor turns a share of the
 * mask's ink into a count of rows from the bottom, and For returns a sprite showing that many. The
 * tests first use a tiny hand-countable mask, then the real round flask, whose ink is summed to
 * compare each cut with the share asked.
 */
using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Tests.Art;

public class BottleFillTests
{
    /// <summary>A 4 × 4 mask, neck down: the bottom row is full (4 texels), the three rows above hold one texel each.</summary>
    private static Sprite Funnel()
    {
        var px = new byte[4 * 4 * 4];
        void Ink(int x, int y) { int i = (y * 4 + x) * 4; px[i] = px[i + 1] = px[i + 2] = px[i + 3] = 255; }
        for (int x = 0; x < 4; x++) Ink(x, 3);
        for (int y = 0; y < 3; y++) Ink(1, y);
        return new Sprite("Funnel", new Texture("Funnel", 4, 4, px), 4f, new Vector2(0.5f, 0f));
    }

    /// <summary>
    /// The mask holds 4 + 1 + 1 + 1 = 7 texels. A share of 0.58 asks for 4.06, more than the bottom
    /// row's 4, so 2 rows; exactly 4/7 stays at 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 4)]
    [InlineData(0.58f, 2)] // 4 of 7 texels are in the bottom row: just over that needs the next row
    [InlineData(4f / 7f, 1)]
    [InlineData(0.3f, 1)]
    [InlineData(0f, 0)]
    public void The_surface_sits_where_the_liquid_below_it_is_the_share_asked(float share, int rows) =>
        Assert.Equal(rows, new BottleFill(Funnel()).RowsFor(share));

    [Fact]
    public void A_cut_keeps_the_bottom_where_the_full_mask_has_it_and_holds_its_share_of_the_real_flask()
    {
        var mask = new ArtLibrary(0.5f).Get(ArtNames.BottleRoundLiquid);
        var fill = new BottleFill(mask);
        Assert.Same(mask, fill.For(1f));
        int total = Ink(mask);
        int lastRows = 0;
        foreach (float share in new[] { 0.08f, 0.25f, 0.5f, 0.75f, 0.95f })
        {
            var cut = fill.For(share);
            Assert.Same(cut, fill.For(share));
            Assert.Same(mask.Texture, cut.Texture);
            // Texture rows run downwards, so Y + Height is the bottom edge; a cut may only move
            // its top.
            Assert.Equal(mask.Rect.Y + mask.Rect.Height, cut.Rect.Y + cut.Rect.Height);
            Assert.True(cut.Rect.Height > lastRows, $"the surface does not rise from share {share}");
            lastRows = cut.Rect.Height;
            // the bottom edge (the neck) stays put: the pivot keeps its distance from it, and the width is the mask's
            Assert.Equal(mask.Pivot.Y * mask.WorldSize.Y, cut.Pivot.Y * cut.WorldSize.Y, 4);
            Assert.Equal(mask.WorldSize.X, cut.WorldSize.X, 4);
            Assert.InRange(Ink(cut) / (float)total, share - 0.03f, share + 0.03f);
        }
    }

    [Fact]
    public void A_bottle_drains_without_allocating_and_a_mask_is_read_once()
    {
        var mask = new ArtLibrary(0.5f).Get(ArtNames.BottleRoundLiquid);
        var fill = BottleFill.Of(mask);
        Assert.Same(fill, BottleFill.Of(mask));
        // The counter covers this thread only, so tests running in parallel do not disturb it.
        // Whatever For needs must exist before this reading.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i <= 200; i++) fill.For(i / 200f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static int Ink(Sprite s)
    {
        var (x0, y0, w, h) = s.Rect;
        int sum = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) sum += s.Texture.Pixels[(y * s.Texture.Width + x) * 4 + 3];
        // Alpha is summed, so a half-covered edge texel counts as about half.
        return sum / 255;
    }
}
