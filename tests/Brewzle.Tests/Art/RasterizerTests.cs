/*
 * Draws small shapes on an ArtCanvas and checks the bytes that come out: edge coverage,
 * premultiplied colour, holes, clipping, strokes, density and gradients. Each test builds its own
 * canvas, so none depends on another. Shapes are mostly filled in opaque white, which makes a
 * pixel's alpha equal to its covered share times 255, and Alpha reads that back. Expected values
 * follow from plain geometry, with a small tolerance where rounding or curve flattening may shift
 * them.
 */
using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Tests.Art;

public class RasterizerTests
{
    /// <summary>
    /// Pixels are stored row by row, four bytes each with alpha last. On a canvas 3 wide, pixel (1,
    /// 1) has its alpha at (1 * 3 + 1) * 4 + 3 = 19.
    /// </summary>
    private static int Alpha(ArtCanvas c, int x, int y) => c.Pixels[(y * c.Width + x) * 4 + 3];

    /// <summary>
    /// Pixel 1 spans x 1 to 2, so a right edge at 1.25 covers a quarter of it: 0.25 * 255 = 63.75,
    /// about 64.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1, 128)]
    [InlineData(1.25f, 1, 64)]
    [InlineData(2f, 1, 255)]
    [InlineData(0.5f, 0, 128)]
    public void EdgeCoverageIsTheCoveredArea(float right, int pixel, int expected)
    {
        var c = new ArtCanvas(3, 2);
        c.Fill(new VectorPath().Rect(0, 0, right, 2), Colour.White);
        Assert.InRange(Alpha(c, pixel, 0), expected - 2, expected + 2);
        Assert.InRange(Alpha(c, pixel, 1), expected - 2, expected + 2);
    }

    [Fact]
    public void SlantedEdgeCoversHalfOfItsPixels()
    {
        // a triangle over a 4×4 square's lower-left half: the diagonal pixels are half covered
        var c = new ArtCanvas(4, 4);
        // y grows downwards, so the corners (0,0), (4,4) and (0,4) enclose the lower left: pixel
        // (0, 3) is full and (3, 0) is empty.
        c.Fill(new VectorPath().Poly(true, 0, 0, 4, 4, 0, 4), Colour.White);
        for (int i = 0; i < 4; i++) Assert.InRange(Alpha(c, i, i), 125, 130);
        Assert.Equal(255, Alpha(c, 0, 3));
        Assert.Equal(0, Alpha(c, 3, 0));
    }

    [Theory]
    [InlineData(20f, 32f, 32f)]
    [InlineData(7.3f, 10.4f, 12.9f)]
    public void CircleAreaMatches(float r, float cx, float cy)
    {
        var c = new ArtCanvas(64, 64);
        c.Fill(new VectorPath().Circle(cx, cy, r), Colour.White);
        double area = 0;
        // Summing alpha as fractions counts partly covered rim pixels by their share, so the total
        // approximates the disc's area even off the pixel grid.
        for (int i = 3; i < c.Pixels.Length; i += 4) area += c.Pixels[i] / 255.0;
        Assert.InRange(area, Math.PI * r * r * 0.99, Math.PI * r * r * 1.01);
    }

    [Fact]
    public void PixelsArePremultiplied()
    {
        var c = new ArtCanvas(2, 2);
        c.Fill(new VectorPath().Rect(0, 0, 2, 2), new Colour(1f, 0.5f, 0f, 0.5f));
        var px = c.Pixels;
        // Colour is stored already multiplied by alpha: red 1 * 0.5 * 255 = 127.5, green 0.5 * 0.5
        // * 255 = 63.75. Dividing by alpha again gives back 255 and about 127.
        Assert.InRange(px[0], 127, 128);
        Assert.InRange(px[1], 63, 64);
        Assert.Equal(0, px[2]);
        Assert.InRange(px[3], 127, 128);
        var straight = c.ToStraightRgba();
        Assert.Equal(255, straight[0]);
        Assert.InRange(straight[1], 126, 129);
    }

    [Fact]
    public void ReversedContourCutsAHole()
    {
        var c = new ArtCanvas(20, 20);
        // The inner square runs the opposite way round to the Rect, so the windings cancel between
        // 5 and 15.
        var p = new VectorPath().Rect(0, 0, 20, 20).Poly(true, 5, 5, 5, 15, 15, 15, 15, 5);
        c.Fill(p, Colour.White);
        Assert.Equal(0, Alpha(c, 10, 10));
        Assert.Equal(255, Alpha(c, 2, 10));
    }

    [Fact]
    public void ShapesOutsideTheCanvasAreClippedAndStillFillInside()
    {
        var c = new ArtCanvas(10, 10);
        // The last two arguments are width and height: the right edge lies at -30 + 35 = 5, so
        // column 4 is full and column 6 empty.
        c.Fill(new VectorPath().Rect(-30, -30, 35, 100), Colour.White);
        Assert.Equal(255, Alpha(c, 0, 5));
        Assert.Equal(255, Alpha(c, 4, 9));
        Assert.Equal(0, Alpha(c, 6, 5));
    }

    [Fact]
    public void StrokeHasItsWidthAndRoundCaps()
    {
        var c = new ArtCanvas(40, 20);
        // Width 6 reaches 3 to each side of y = 10, so rows 7 to 12 are covered and row 14 is not.
        c.Stroke(new VectorPath().MoveTo(10, 10).LineTo(30, 10), 6, Colour.White);
        Assert.Equal(255, Alpha(c, 20, 10));
        Assert.Equal(255, Alpha(c, 20, 8));
        Assert.Equal(0, Alpha(c, 20, 14));
        // the round cap reaches 3 px beyond the end on the axis, not at the corner
        Assert.True(Alpha(c, 32, 10) > 200);
        // This pixel's centre is (32.5, 7.5), about 3.5 from the line's end at (30, 10) and so
        // outside the radius of 3; a square cap would fill it.
        Assert.True(Alpha(c, 32, 7) < 60);
    }

    [Fact]
    public void ClipLimitsDrawingUntilRestore()
    {
        var c = new ArtCanvas(20, 10);
        c.Save();
        c.ClipTo(new VectorPath().Rect(0, 0, 10, 10));
        c.Fill(new VectorPath().Rect(0, 0, 20, 10), Colour.White);
        c.Restore();
        Assert.Equal(255, Alpha(c, 5, 5));
        Assert.Equal(0, Alpha(c, 15, 5));
        // The same rectangle is filled again to show that Restore lifted the clip, not merely that
        // the first fill was cut.
        c.Fill(new VectorPath().Rect(0, 0, 20, 10), Colour.White);
        Assert.Equal(255, Alpha(c, 15, 5));
    }

    [Fact]
    public void DensityScalesTheDrawing()
    {
        // At density 2 a side of 5 units becomes 10 pixels, so pixel 9 is the last one covered.
        var c = new ArtCanvas(20, 20, density: 2f);
        c.Fill(new VectorPath().Rect(0, 0, 5, 5), Colour.White);
        Assert.Equal(255, Alpha(c, 9, 9));
        Assert.Equal(0, Alpha(c, 10, 10));
    }

    [Fact]
    public void LinearGradientRunsBetweenItsEnds()
    {
        var c = new ArtCanvas(100, 1);
        c.Fill(new VectorPath().Rect(0, 0, 100, 1), Paint.Linear(new Vector2(0, 0), new Vector2(100, 0), Colour.Black, Colour.White));
        Assert.True(c.Pixels[0] < 8);
        // Pixel 50 has its centre at 50.5 of 100, which gives about 129 of 255.
        Assert.InRange(c.Pixels[50 * 4], 118, 138);
        Assert.True(c.Pixels[99 * 4] > 247);
    }
}
