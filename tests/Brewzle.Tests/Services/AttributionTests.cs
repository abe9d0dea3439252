/*
 * Checks the attribution service: what it writes to its JSON-lines file, how it builds a store
 * address and when it hands that address to the receiver. A store call returns first and the
 * receiver is called on the next frame, so the main test compares frame numbers around a step. The
 * cache folder test needs no engine, as it calls a function of plain arguments.
 */
using System.Text.Json;
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Services;

/// <summary>The attribution service: its records, and the store page it answers with on the next frame.</summary>
public class AttributionTests
{
    /// <summary>
    /// Notes the frame of each answer. Engine must be set before the first answer arrives, because
    /// the callback reads its clock.
    /// </summary>
    private sealed class Receiver : IStoreLinkReceiver
    {
        public List<(int Frame, string Link)> Links { get; } = new();
        public Engine? Engine;
        public void onOpenStoreLinkGenerated(string link) => Links.Add((Engine!.Time.FrameCount, link));
    }

    /// <summary>
    /// Clone copies each element out of its JsonDocument, so the elements do not depend on
    /// documents that nothing here keeps.
    /// </summary>
    private static List<JsonElement> Records(Engine e) =>
        File.ReadAllLines(e.Attribution.RecordPath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void An_impression_and_a_store_call_are_recorded_as_json_lines_and_the_store_page_answers_on_the_next_frame()
    {
        using var d = TestScene.Driver();
        var e = d.Engine;
        // The base ends in a slash and the path is appended to it without doubling that slash.
        e.Attribution.StoreBase = "https://store.example/";
        d.Step();
        var parameters = new Dictionary<string, string> { ["sub1"] = "MainMenu", ["custom_param"] = "val2" };
        e.Attribution.RecordCrossPromoteImpression("com.maker.game", "Native", parameters);
        var receiver = new Receiver { Engine = e };
        int asked = e.Time.FrameCount;
        e.Attribution.AttributeAndOpenStore("com.maker.game", "Native", new Dictionary<string, string> { ["sub1"] = "MainMenu", ["custom_para"] = "Native" }, receiver);
        Assert.Empty(receiver.Links);
        d.Step();
        var answer = Assert.Single(receiver.Links);
        Assert.Equal(asked + 1, answer.Frame);
        Assert.Equal("https://store.example/store/apps/details?id=com.maker.game", answer.Link);
        // Three more frames show that the answer is delivered once and not repeated.
        d.Step(3);
        Assert.Single(receiver.Links);
        Assert.Equal(0, e.Attribution.PendingAnswers);

        var records = Records(e);
        Assert.Equal(new[] { "impression", "openStore" }, records.Select(r => r.GetProperty("event").GetString()));
        Assert.All(records, r => Assert.Equal("com.maker.game", r.GetProperty("app").GetString()));
        Assert.Equal("val2", records[0].GetProperty("params").GetProperty("custom_param").GetString());
        // Only a store call has a link to record; an impression's line leaves the property out
        // altogether.
        Assert.False(records[0].TryGetProperty("link", out _));
        Assert.Equal(answer.Link, records[1].GetProperty("link").GetString());
    }

    /// <summary>
    /// The characters &amp;, =, # and / are percent-encoded, so the whole identifier stays one id
    /// value: "x#frag" becomes "x%23frag" instead of starting a fragment.
    /// </summary>
    [Theory]
    [InlineData("com.maker.game&referrer=evil", "com.maker.game%26referrer%3Devil")]
    [InlineData("x#frag", "x%23frag")]
    [InlineData("../../other", "..%2F..%2Fother")]
    public void An_app_identifier_from_the_kit_cannot_change_the_store_address_it_answers_with(string appId, string escaped)
    {
        using var d = TestScene.Driver();
        Assert.Equal("https://play.google.com/store/apps/details?id=" + escaped, d.Engine.Attribution.StoreLink(appId));
    }

    [Theory]
    [InlineData("/cache/home", false, false, "/cache/home/brewzle")]
    [InlineData(null, false, false, "/home/p/.cache/brewzle")]
    [InlineData("", false, false, "/home/p/.cache/brewzle")]
    [InlineData("relative/cache", false, false, "/home/p/.cache/brewzle")] // not absolute: ignored
    [InlineData("/cache/home", false, true, "/home/p/Library/Caches/brewzle")]
    public void The_temporary_cache_folder_follows_XDG_CACHE_HOME_else_the_home_cache_and_the_platforms_own_elsewhere(string? xdg, bool windows, bool mac, string expected)
    {
        // Home folder and platform are passed in, so the Mac row gives the same result on any
        // machine. There the Caches folder wins even though an absolute XDG folder is given.
        Assert.Equal(expected, DataFolders.CacheFolder(xdg, "/home/p", windows, mac));
    }
}
