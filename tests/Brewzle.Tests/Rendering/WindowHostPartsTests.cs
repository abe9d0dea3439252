using Brewzle.Platform.Raylib;

namespace Brewzle.Tests.Rendering;

public class WindowHostPartsTests
{
    /// <summary>
    /// The view is 9:16 in whole pixels. For 1920 x 1080 the height decides: 1080 * 9 / 16 = 607.5
    /// becomes 608, and (1920 - 608) / 2 = 656 is the left margin. The 1 x 1 case keeps a tiny
    /// window from giving a view of zero width.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1000, 960, 230, 0, 540, 960)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void The_view_is_the_largest_centred_portrait_rectangle(int fbW, int fbH, int x, int y, int w, int h) =>
        Assert.Equal(new ViewRect(x, y, w, h), RaylibWindowHost.Letterbox(fbW, fbH));

    /// <summary>
    /// Both outcomes occur: 540 x 960 has no space below the view, so the view must shrink, while
    /// 540 x 1400 leaves 220 pixels there, more than a 540-wide strip of this shape needs.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 960)]
    [InlineData(540, 1400)]
    [InlineData(1920, 1080)]
    [InlineData(300, 2000)]
    public void A_banner_gets_a_strip_of_its_own_below_the_view_which_keeps_its_shape(int fbW, int fbH)
    {
        var (plain, none) = RaylibWindowHost.Layout(fbW, fbH, banner: false);
        Assert.Equal(RaylibWindowHost.Letterbox(fbW, fbH), plain);
        Assert.Null(none);
        var (view, strip) = RaylibWindowHost.Layout(fbW, fbH, banner: true);
        var b = strip!.Value;
        Assert.True(b.Y >= view.Y + view.H, $"the banner {b} overlaps the view {view}");
        Assert.True(b.X >= 0 && b.X + b.W <= fbW && b.Y + b.H <= fbH, $"the banner {b} leaves the window");
        Assert.InRange(b.W / (float)b.H, 6.0f, 6.7f); // the standard banner's shape
        // Two pixels of slack allow for rounding to whole pixels.
        Assert.InRange(view.W * 16f / 9f, view.H - 2f, view.H + 2f);
        // The view makes room for it, or stays where it was when the banner fits in the letterbox below it.
        if (fbH - (plain.Y + plain.H) >= b.H) Assert.Equal(plain, view);
        else Assert.True(view.H < plain.H, "the view made no room");
    }

    [Theory]
    [InlineData("--- no soundcards ---\n", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData(" 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n                      HDA Intel PCH at 0xf7f10000 irq 32\n", true)]
    [InlineData(" 1 [Device         ]: USB-Audio - USB Audio Device\n", true)]
    public void Alsa_cards_are_read_from_the_card_list(string? cards, bool expected) =>
        Assert.Equal(expected, SoundDeviceProbe.HasAlsaCard(cards));

    [Theory]
    [InlineData("--- no soundcards ---", null, "", false)]
    [InlineData("--- no soundcards ---", "unix:/tmp/pulse", "", true)]
    [InlineData("--- no soundcards ---", null, "/run/user/1000/pipewire-0", true)]
    [InlineData(" 0 [X]: card", null, "", true)]
    public void A_sound_server_counts_as_a_device_when_there_is_no_card(string cards, string? pulse, string present, bool expected)
    {
        var sockets = new[] { "/run/user/1000/pulse/native", "/run/user/1000/pipewire-0" };
        // The predicate stands in for the file system: a socket exists only when its path equals
        // the case's text.
        Assert.Equal(expected, SoundDeviceProbe.LooksAvailable(cards, pulse, sockets, s => s == present));
    }

    [Fact]
    public void A_muted_or_deviceless_machine_never_opens_the_device()
    {
        // This probe throws when called, so muting has to be decided before the probe is asked.
        var muted = new RaylibAudioDevice(muted: true, probe: () => throw new InvalidOperationException("not asked when muted"));
        Assert.False(muted.Open());
        Assert.Equal("muted", muted.Problem);
        var none = new RaylibAudioDevice(muted: false, probe: () => false);
        Assert.False(none.Open());
        Assert.False(none.IsReady);
        Assert.Equal("no sound device", none.Problem);
        // Closing a device that never opened must not throw.
        none.Close();
    }
}
