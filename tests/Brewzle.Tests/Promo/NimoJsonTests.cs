/*
 * Checks how NimoJson turns the remote settings, apps list and creative group texts into kit
 * objects. Each TryParse call returns a bool and hands out both an object and an error text, so
 * the success tests pass the error as the assertion message and the failure tests compare it.
 * Parsing is lenient about unknown or absent members but strict about the kind of a known one. The
 * tests share no state and need no server.
 */
using NimoKit;

namespace Brewzle.Tests.Promo;

public sealed class NimoJsonTests
{
    [Fact]
    public void Members_are_read_by_exact_name_and_absent_ones_keep_their_defaults()
    {
        // "AdnetGPBanner" differs from the member only in its first letter, so it counts as
        // unknown and adnetGPBanner keeps its default.
        var json = """
            { "adnetGPAppID": "gp-app", "AdnetGPBanner": "wrong case", "unknown": { "deep": [1, 2, null] }, "altAdsIOS": "" }
            """;
        Assert.True(NimoJson.TryParseRemoteSettings(json, out var r, out var error), error);
        Assert.Equal("gp-app", r.adnetGPAppID);
        Assert.Equal("", r.adnetGPBanner);
        Assert.Equal("", r.creativeGroup);   // so the group file is urlCreativesGroups + ".txt"
        Assert.All(NimoJson.RemoteSettingValues(r), Assert.NotNull);
    }

    [Fact]
    public void Arrays_fill_lists_and_nested_objects_fill_nested_classes()
    {
        var json = """
            { "gameList": [
                { "name": "Moss Garden", "playStoreLink": "https://play.google.com/store/apps/details?id=m", "imageUrls": ["a", "b"] },
                { "name": "Lantern Loop", "extra": true } ] }
            """;
        Assert.True(NimoJson.TryParseAppsList(json, out var apps, out var error), error);
        Assert.Equal(new[] { "Moss Garden", "Lantern Loop" }, apps.gameList.Select(g => g.name));
        Assert.Equal(new[] { "a", "b" }, apps.gameList[0].imageUrls);
        // An entry without imageUrls gets an empty list, not null, so callers can enumerate it
        // unchecked.
        Assert.Empty(apps.gameList[1].imageUrls);
        Assert.Equal("", apps.gameList[1].appStoreLink);

        Assert.True(NimoJson.TryParseCreativeGroup("""{ "appNames_IOS": ["Brewzle"] }""", out var group, out error), error);
        Assert.Empty(group.appNames_GP);
        Assert.Equal(new[] { "Brewzle" }, group.appNames_IOS);
    }

    [Theory]
    [InlineData("", "invalid JSON")]
    [InlineData("{ \"appNames_GP\": [\"a\", ] }", "invalid JSON")]
    [InlineData("{ \"appNames_GP\": [] } trailing", "invalid JSON")]
    [InlineData("// comment\n{}", "invalid JSON")]
    [InlineData("[\"Brewzle\"]", "the creative group is not a JSON object")]
    [InlineData("{ \"appNames_GP\": \"Brewzle\" }", "appNames_GP is not an array")]
    [InlineData("{ \"appNames_GP\": [\"Brewzle\", 3] }", "appNames_GP holds an item that is not a text")]
    [InlineData("{ \"appNames_IOS\": null }", "appNames_IOS is not an array")]
    [InlineData("{ \"appNames_GP\": [\"half \\ud83c a tea cup\"] }", "invalid JSON")]
    public void Anything_else_is_a_parse_failure(string json, string reason)
    {
        Assert.False(NimoJson.TryParseCreativeGroup(json, out var group, out var error));
        Assert.StartsWith(reason, error);
        // The object is usable even on failure. With ["Brewzle", 3] the good first item must not
        // leak out.
        Assert.Empty(group.appNames_GP);
    }

    [Theory]
    [InlineData("{ \"creativeGroup\": 7 }", "creativeGroup is not a text")]
    [InlineData("{ \"creativeGroup\": null }", "creativeGroup is not a text")]
    [InlineData("\"text\"", "the remote settings is not a JSON object")]
    public void A_remote_settings_member_of_the_wrong_kind_fails(string json, string reason)
    {
        Assert.False(NimoJson.TryParseRemoteSettings(json, out _, out var error));
        Assert.Equal(reason, error);
    }

    /// <summary>
    /// The error names the innermost member at fault, so a bad picture inside an entry reports
    /// imageUrls, not gameList.
    /// </summary>
    [Theory]
    [InlineData("{ \"gameList\": {} }", "gameList is not an array")]
    [InlineData("{ \"gameList\": [ 1 ] }", "a gameList entry is not a JSON object")]
    [InlineData("{ \"gameList\": [ { \"imageUrls\": [ {} ] } ] }", "imageUrls holds an item that is not a text")]
    [InlineData("{ \"gameList\": [ { \"name\": [] } ] }", "name is not a text")]
    public void An_apps_list_of_the_wrong_shape_fails(string json, string reason)
    {
        Assert.False(NimoJson.TryParseAppsList(json, out _, out var error));
        Assert.Equal(reason, error);
    }
}
