/*
 * Pins down how ColourText writes colours as text and reads them back, and how Colour.Lerp treats
 * its fraction. The tests call the static methods directly, without an engine or scene. Four
 * channels are joined by '-', so the text depends on plain numbers, and parsing refuses channels
 * outside 0..1.
 */
using System.Globalization;
using Brewzle.Game;
using Brewzle.Platform;

namespace Brewzle.Tests.Level;

public class ColourTextTests
{
    /// <summary>
    /// Digits count from the first non-zero one, so 1f / 3f keeps seven decimals while 1234567.9f
    /// rounds to 1234568. An exponent such as 1E-05 would bring in a '-' of its own.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "0.5")]
    [InlineData(1f, "1")]
    [InlineData(0f, "0")]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(1e-5f, "0.00001")]
    [InlineData(123456.7f, "123456.7")]
    [InlineData(2f / 3f, "0.6666667")]
    [InlineData(1234567.9f, "1234568")]
    [InlineData(1.5e-8f, "0.000000015")]
    [InlineData(-0.5f, "0")]   // a minus sign would break the separators
    public void Channels_are_plain_decimals_with_seven_significant_digits(float value, string text)
    {
        Assert.Equal(text, ColourText.Channel(value));
    }

    [Fact]
    public void Format_and_parse_round_trip_in_any_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German and French write a decimal comma, so formatting by the current culture would
            // give 0,5 here.
            foreach (var culture in new[] { "de-DE", "fr-FR", "ar-SA", "en-US" })
            {
                CultureInfo.CurrentCulture = new CultureInfo(culture);
                // These channels are exact in binary, so the round trip can be compared without a
                // tolerance.
                var c = new Colour(0.5f, 0.25f, 1f, 1f);
                var text = ColourText.Format(c);
                Assert.Equal("0.5-0.25-1-1", text);
                Assert.True(ColourText.TryParse(text, out var back));
                Assert.Equal(c, back);
                Assert.Equal("0.3333333-0.00001-0-1", ColourText.Format(new Colour(1f / 3f, 1e-5f, 0f, 1f)));
            }
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [InlineData("0.1-0.2-0.3-0.4-junk-more", true)] // pieces after the fourth are ignored
    [InlineData("0.1-0.2-0.3", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("a-b-c-d", false)]
    [InlineData("0,5-0.2-0.3-1", false)]
    [InlineData("1e30-0.2-0.3-0.4", false)]      // channels outside 0..1: a colour no mix reaches
    [InlineData("0.1-3e38-0.3-0.4", false)]
    [InlineData("0.1-0.2-1.0000001-0.4", false)]
    [InlineData("0.1-0.2-0.3-Infinity", false)]
    public void Parsing_uses_the_first_four_pieces(string? text, bool ok)
    {
        Assert.Equal(ok, ColourText.TryParse(text, out var c));
        if (ok) Assert.Equal(new Colour(0.1f, 0.2f, 0.3f, 0.4f), c);
    }

    [Fact]
    public void Lerp_clamps_its_fraction()
    {
        var a = new Colour(0, 0, 0, 0);
        var b = new Colour(1, 1, 1, 1);
        // A fraction of 3 counts as 1 and -1 counts as 0.
        Assert.Equal(b, Colour.Lerp(a, b, 3f));
        Assert.Equal(a, Colour.Lerp(a, b, -1f));
        Assert.Equal(new Colour(0.25f, 0.25f, 0.25f, 0.25f), Colour.Lerp(a, b, 0.25f));
    }
}
