using System.Numerics;
using Brewzle.Platform.Raylib;

namespace Brewzle.Tests.Rendering;

public class DrawnCellsTests
{
    private static List<(int Row, int First, int End)> Runs(DrawnCells cells)
    {
        var runs = new List<(int, int, int)>();
        for (int row = 0; row < cells.Rows; row++)
        {
            int col = 0;
            while (cells.NextRun(row, ref col, out int first, out int end)) runs.Add((row, first, end));
        }
        return runs;
    }

    [Fact]
    public void Draws_mark_the_cells_they_touch_with_room_for_filtering_and_nothing_outside_the_target()
    {
        var cells = new DrawnCells();
        cells.Reset(100, 50); // 7 x 4 cells of 16 px, the last ones cut short
        Assert.Equal((7, 4, false), (cells.Columns, cells.Rows, cells.Any));
        cells.Mark(20, 20, 29, 28);     // inside cell (1, 1), its spare too
        cells.Mark(46, 4, 47, 5);       // 2 px to spare reach into column 3
        cells.Mark(-40, -40, -10, -10); // off the target
        cells.Mark(90, 40, 400, 400);   // runs off the bottom right corner
        Assert.True(cells.Any);
        Assert.Equal(new[] { (0, 2, 4), (1, 1, 2), (2, 5, 7), (3, 5, 7) }, Runs(cells));

        cells.Reset(100, 50);
        Assert.False(cells.Any);
        Assert.Empty(Runs(cells));
    }

    [Fact]
    public void A_long_stroke_marks_every_cell_along_it()
    {
        var cells = new DrawnCells();
        cells.Reset(320, 320);
        // a fast drop's trail: two points far apart, the cells between them drawn too
        cells.MarkSegment(new Vector2(8, 8), new Vector2(312, 312), 1f);
        for (int i = 0; i < 20; i++) Assert.True(cells.IsMarked(i, i), $"cell ({i}, {i}) on the stroke is not marked");
        Assert.False(cells.IsMarked(19, 0));
        Assert.False(cells.IsMarked(0, 19));
    }
}

public class GlyphPackingTests
{
    [Theory]
    [InlineData(4, 200, 30, 60)]   // a face's worth of glyphs of mixed sizes
    [InlineData(15, 210, 100, 190)] // a large face with room for a thick outline
    [InlineData(4, 1, 12, 20)]     // one glyph
    [InlineData(6, 40, 0, 0)]      // spaces: pictures of no size
    public void Glyphs_are_packed_apart_by_twice_the_padding_inside_an_atlas_not_much_larger_than_they_need(int padding, int count, int maxW, int maxH)
    {
        var random = new Random(count + padding);
        var sizes = Enumerable.Range(0, count).Select(_ => (W: maxW == 0 ? 0 : random.Next(maxW / 3, maxW + 1), H: maxH == 0 ? 0 : random.Next(maxH / 3, maxH + 1))).ToArray();
        var (width, height, places) = Brewzle.Platform.Raylib.GlyphPacking.Pack(sizes, padding);
        Assert.Equal(0, width % 4);
        long needed = 0;
        for (int i = 0; i < count; i++)
        {
            var (x, y) = places[i];
            var (w, h) = sizes[i];
            needed += (long)(w + 2 * padding) * (h + 2 * padding);
            Assert.True(x >= padding && y >= padding && x + w + padding <= width && y + h + padding <= height, $"glyph {i} at ({x}, {y}) {w}x{h} leaves the atlas {width}x{height} or its padding");
            for (int j = 0; j < i; j++)
            {
                var (ox, oy) = places[j];
                var (ow, oh) = sizes[j];
                if (w == 0 || h == 0 || ow == 0 || oh == 0) continue;
                bool apart = x + w + 2 * padding <= ox || ox + ow + 2 * padding <= x || y + h + 2 * padding <= oy || oy + oh + 2 * padding <= y;
                Assert.True(apart, $"glyphs {j} and {i} are closer than twice the padding");
            }
        }
        Assert.True((long)width * height <= Math.Max(needed * 16 / 10, 64L * 64), $"atlas {width}x{height} for {needed} pixels of glyphs");
    }
}
