/*
 * Checks how GameId takes app identifiers out of store links. Android links go through AndroidID,
 * which also takes the store's base address and an optional log, and through ID, which takes the
 * link alone; Apple links go through IOS_ID.
 */
using Brewzle.Game;
using Brewzle.Platform;

namespace Brewzle.Tests.Promo;

public sealed class GameIdTests
{
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.tessaroo.mossgarden&hl=en", "com.tessaroo.mossgarden")]
    [InlineData("https://play.google.com/store/apps/details?id=com.tessaroo.mossgarden", "com.tessaroo.mossgarden")]
    [InlineData("https://play.google.com/store/apps/details?id=com.tessaroo.mossgarden&hl=en&gl=US", "com.tessaroo.mossgarden")]
    [InlineData("https://play.google.com/store/apps/details?id=", "")]
    [InlineData("", "")]
    public void AndroidID_reads_the_identifier_out_of_a_store_link(string link, string id)
    {
        // Both routes must agree, and a link with nothing after "id=" gives an empty text, not
        // null.
        Assert.Equal(id, GameId.AndroidID(link, "https://play.google.com", null));
        Assert.Equal(id, GameId.ID(link));
    }

    [Fact]
    public void AndroidID_follows_the_store_base_setting_and_logs_both_lengths()
    {
        using var log = new Log();
        const string link = "https://store.example/store/apps/details?id=com.x.y&hl=en";
        Assert.Equal("com.x.y", GameId.AndroidID(link, "https://store.example", log));
        // The same link with its identifier left out, so the logged lengths differ by the seven
        // characters of "com.x.y".
        int t = "https://store.example/store/apps/details?id=&hl=en".Length;
        Assert.Equal(new[] { $"{t} - {link.Length}" }, log.Lines);
        // Against another store's template the walk keeps what does not match.
        Assert.NotEqual("com.x.y", GameId.AndroidID(link, "https://play.google.com", null));
    }

    /// <summary>
    /// Text after the last slash counts, with "id" removed wherever it occurs: "idiotid7" loses two
    /// and leaves "iot7".
    /// </summary>
    [Theory]
    [InlineData("https://apps.apple.com/app/moss-garden/id1700000004", "1700000004")]
    [InlineData("https://apps.apple.com/app/id42", "42")]
    [InlineData("https://apps.apple.com/app/moss-garden/", "")]
    [InlineData("idiotid7", "iot7")]
    [InlineData("", "")]
    public void IOS_ID_is_the_last_piece_without_id(string link, string id) => Assert.Equal(id, GameId.IOS_ID(link));
}
