/*
 * Checks line breaking, line widths and measuring with a made-up font whose advances are round
 * numbers, so each expected result can be worked out by hand. Lines runs TextLayout.Layout and
 * cuts the text by the Start and Length of each line, which turns the layout into strings to
 * compare. The width tests read the line records and the returned widest width directly.
 */
using Brewzle.Platform;

namespace Brewzle.Tests.Rendering;

public class TextLayoutTests
{
    /// <summary>Every letter 10 px wide at size 20, a space 5 px, the digit one narrower than the others.</summary>
    private sealed class Metrics : IGlyphMetrics
    {
        /// <summary>
        /// Advances hold at this size and scale from it: at size 40 a letter takes 20 px.
        /// </summary>
        public float PixelSize => 20f;
        public float Advance(int c) => c == ' ' ? 5f : c == '1' ? 6f : 10f;
    }

    private static readonly Metrics s_m = new();

    private static string[] Lines(string text, float width, bool wrap = true, float size = 20f)
    {
        var lines = new List<TextLine>();
        TextLayout.Layout(text, s_m, size, width, wrap, lines);
        return lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    /// <summary>
    /// At 40 px "abc" takes 30 and "abc d" would take 45, so the line breaks at the space. At 35 px
    /// three letters fit and a fourth does not. Empty text still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("abc def", 100f, new[] { "abc def" })]
    [InlineData("abc def", 40f, new[] { "abc", "def" })]
    [InlineData("abc   def gh", 40f, new[] { "abc", "def", "gh" })]
    [InlineData("abcdefgh", 35f, new[] { "abc", "def", "gh" })]
    [InlineData("ab\ncd", 100f, new[] { "ab", "cd" })]
    [InlineData("ab\n\ncd", 100f, new[] { "ab", "", "cd" })]
    [InlineData("", 100f, new[] { "" })]
    public void Wraps_at_spaces_and_breaks_long_words(string text, float width, string[] expected) =>
        Assert.Equal(expected, Lines(text, width));

    /// <summary>
    /// Ten letters fill the 100 px exactly: "abcdefghi." stays whole, while one letter more has to
    /// break.
    /// </summary>
    [Theory]
    [InlineData("https://ab.cd/efgh?x=1&y=2", new[] { "https://", "ab.cd/", "efgh?x=1&", "y=2" })] // never inside "//"
    [InlineData("abcdefgh.ijklmn", new[] { "abcdefgh", ".ijklmn" })]                            // before a dot
    [InlineData("a/bcdefg-hijk", new[] { "a/bcdefg-", "hijk" })]                                  // a slash that would leave two letters
    [InlineData("see https://ab.cd/efgh", new[] { "see", "https://", "ab.cd/efgh" })]            // spaces first
    [InlineData("abcdefgh.", new[] { "abcdefgh." })]
    [InlineData("abcdefghi.", new[] { "abcdefghi.", })]
    [InlineData("abcdefghij.", new[] { "abcdefghij", "." })]                                     // no break before a last dot: letters
    public void Long_words_break_where_a_link_reads_well(string text, string[] expected) =>
        Assert.Equal(expected, Lines(text, 100f));

    [Fact]
    public void Without_wrapping_only_line_breaks_split_lines()
    {
        Assert.Equal(new[] { "abc def ghi", "j" }, Lines("abc def ghi\nj", 10f, wrap: false));
    }

    [Fact]
    public void Line_widths_scale_with_size_and_ignore_trailing_spaces()
    {
        var lines = new List<TextLine>();
        float widest = TextLayout.Layout("ab  \nabcd", s_m, 40f, 1000f, true, lines);
        // Two letters of 20 px; the two spaces after them would have made it 60.
        Assert.Equal(40f, lines[0].Width);
        Assert.Equal(80f, lines[1].Width);
        Assert.Equal(80f, widest);
    }

    [Fact]
    public void Digits_share_the_widest_advance_so_counting_does_not_jitter()
    {
        Assert.Equal(TextLayout.Measure("111", s_m, 20f), TextLayout.Measure("888", s_m, 20f));
        // The 1 is given 10 px instead of its own 6, or this would be 26.
        Assert.Equal(30f, TextLayout.Measure("101", s_m, 20f));
        Assert.NotEqual(TextLayout.Measure("lil", s_m, 20f) - 1f, TextLayout.Measure("lil", s_m, 20f));
    }
}
