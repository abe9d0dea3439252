/*
 * Checks how a PlayerPref component turns configured text into a stored setting, how integer flags
 * are read and toggled, and that the game's fixed names and links hold. The settings test builds a
 * component in a test scene, triggers it once and looks into the engine's own settings store.
 */
using Brewzle.Game;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Storage;

public class PlayerPrefTests
{
    /// <summary>
    /// A null kind means that nothing may be stored. 99999999999 is beyond the int range, "1,5"
    /// must not pass as 15 or 1.5, and NaN is refused although float parsing knows it. String text
    /// keeps its outer spaces.
    /// </summary>
    [Theory]
    [InlineData(DataType.int_, "12", "int", "12")]
    [InlineData(DataType.int_, "-3", "int", "-3")]
    [InlineData(DataType.float_, "0.25", "float", "0.25")]
    [InlineData(DataType.float_, "1e-3", "float", "0.001")]
    [InlineData(DataType.string_, "  as is ", "string", "  as is ")]
    [InlineData(DataType.int_, "12.5", null, null)]
    [InlineData(DataType.int_, "twelve", null, null)]
    [InlineData(DataType.int_, "99999999999", null, null)]
    [InlineData(DataType.float_, "1,5", null, null)]
    [InlineData(DataType.float_, "NaN", null, null)]
    [InlineData(DataType.None, "1", null, null)]
    public void Writes_the_configured_setting_or_logs_a_value_that_does_not_parse(DataType type, string text, string? kind, string? stored)
    {
        using var d = TestScene.Driver();
        var e = d.Engine;
        var pp = e.CreateObject("pref").AddComponent<PlayerPref>(c =>
            c.prefSetting = new PrefSetting { playerPref_Tag = "Restart", playerPref_Value = text, dataType = type });
        pp.SetPlayerPref();
        Assert.Equal(kind != null, e.Prefs.HasKey("Restart"));
        switch (kind)
        {
            // The fallback -99 equals none of the expected values, so a missing key or one of
            // another kind cannot pass for a stored value.
            case "int": Assert.Equal(int.Parse(stored!), e.Prefs.GetInt("Restart", -99)); break;
            case "float": Assert.Equal(float.Parse(stored!, System.Globalization.CultureInfo.InvariantCulture), e.Prefs.GetFloat("Restart", -99)); break;
            case "string": Assert.Equal(stored, e.Prefs.GetString("Restart", "?")); break;
        }
        // DataType.None also stores nothing, but no log line is demanded for it.
        if (kind == null && type != DataType.None) Assert.Contains(e.Log.Lines, l => l.Contains("nothing stored"));
    }

    [Theory]
    [InlineData(1, true, 0)]
    [InlineData(0, false, 1)]
    [InlineData(5, false, 1)] // a flag holding 5 is not set; toggling it stores 1
    [InlineData(-1, false, 1)]
    public void Flags_are_set_only_at_exactly_one(int stored, bool set, int toggled)
    {
        Assert.Equal(set, BooleanParser.BoolParse(stored));
        Assert.Equal(toggled, BooleanParser.NotBool(stored));
    }

    [Fact]
    public void Constant_names_and_links()
    {
        Assert.Equal("VibrationState", Constant.Vibration);
        Assert.Equal("AndriodBanner", Constant.AndriodBanner);
        Assert.Equal("AndroidRewarded", Constant.AndroidRewarded);
        // Each link must pass the link policy's own check; the link is given as the assertion
        // message so that a failure names it.
        foreach (var link in new[] { Constant.SocialPageLink, Constant.PP, Constant.AndroidMoreGame })
            Assert.True(Brewzle.Platform.LinkPolicy.IsOpenable(link, out _), link);
        Assert.EndsWith("/p/privacy-policy.html", Constant.PP);
    }
}
