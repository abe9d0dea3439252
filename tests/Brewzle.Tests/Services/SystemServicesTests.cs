/*
 * Exercises the desktop services behind a link tap, a share and a vibration without touching the
 * real system. The link opener is built with a start delegate, so a test sees the exact
 * ProcessStartInfo it would launch, or makes the launch throw. Open gives its verdict in three
 * places that have to agree: the return value, the Opened list and the log. The share sheet and
 * the vibrator are checked the same way, through a recording clipboard and a fake gamepad that
 * keep what they were given.
 */
using System.Diagnostics;
using Brewzle.Platform;

namespace Brewzle.Tests.Services;

/// <summary>What the desktop link opener hands to the system and what it refuses; what the share sheet does.</summary>
public class SystemServicesTests
{
    private static (SystemLinkOpener opener, List<ProcessStartInfo> started, Log log) Make()
    {
        // The list is captured by the start delegate, so it fills as Open runs. The delegate
        // returns true, which stands for a successful launch, so a false from Open in the refusal
        // tests comes from the address alone.
        var started = new List<ProcessStartInfo>();
        var log = new Log();
        return (new SystemLinkOpener(log, psi => { started.Add(psi); return true; }), started, log);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://files.example/x")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("//example.com/page")]
    [InlineData("/p/privacy-policy.html")]
    [InlineData("example.com")]
    [InlineData("--help")]
    [InlineData("http://")]
    [InlineData("https://exa mple.com/")]
    public void Anything_but_an_absolute_http_or_https_address_is_refused_and_nothing_is_started(string url)
    {
        var (opener, started, log) = Make();
        Assert.False(opener.Open(url));
        Assert.Empty(started);
        Assert.Empty(opener.Opened);
        Assert.Contains(log.Lines, l => l.StartsWith("Link not opened"));
    }

    [Fact]
    public void An_overlong_address_is_refused()
    {
        // The address is well formed and 5020 characters long (20 + 5000), so only its length can
        // get it refused.
        var (opener, started, _) = Make();
        Assert.False(opener.Open("https://example.com/" + new string('a', 5000)));
        Assert.Empty(started);
    }

    /// <summary>
    /// The second value is the normalized form that must be handed over: scheme and host in lower
    /// case, a space as %20, a quote as %22. With no raw space or quote left, the shell-like text
    /// in the last case stays part of one address.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.tessaroo.brewzle", "https://play.google.com/store/apps/details?id=com.tessaroo.brewzle")]
    [InlineData("HTTP://Example.COM/a b", "http://example.com/a%20b")]
    [InlineData("https://x.example/\"; rm -rf ~ #", "https://x.example/%22;%20rm%20-rf%20~%20#")]
    public void An_address_goes_to_the_opener_as_one_argument_never_through_a_shell(string url, string handed)
    {
        var (opener, started, _) = Make();
        Assert.True(opener.Open(url));
        var psi = Assert.Single(started);
        Assert.False(psi.UseShellExecute);
        Assert.Contains(psi.FileName, new[] { "xdg-open", "open" });
        Assert.Equal(new[] { handed }, psi.ArgumentList);
        // Process.Start rejects a start info that fills both Arguments and ArgumentList, and
        // Arguments would be split at spaces; the address therefore travels in the list alone.
        Assert.Equal("", psi.Arguments);
        Assert.Equal(new[] { handed }, opener.Opened);
    }

    [Theory]
    [InlineData(false, false, "xdg-open")]
    [InlineData(false, true, "open")]
    public void Linux_and_macos_use_their_openers(bool windows, bool mac, string program)
    {
        // The platform comes in as two flags, so the choice for each system can be checked on
        // whichever machine runs the tests.
        var psi = SystemLinkOpener.StartInfo("https://example.com/", windows, mac);
        Assert.Equal(program, psi.FileName);
        Assert.Equal(new[] { "https://example.com/" }, psi.ArgumentList);
        Assert.False(psi.UseShellExecute);
    }

    [Fact]
    public void Windows_hands_the_address_itself_to_the_shells_start()
    {
        var psi = SystemLinkOpener.StartInfo("https://example.com/", windows: true, mac: false);
        Assert.Equal("https://example.com/", psi.FileName);
        Assert.Empty(psi.ArgumentList);
        Assert.True(psi.UseShellExecute);
    }

    [Fact]
    public void A_failed_start_is_logged_and_reported_as_not_opened()
    {
        var log = new Log();
        // Win32Exception is what Process.Start throws when the program is missing. Open has to
        // catch it and turn it into false plus a log line, and the address must not be counted as
        // opened.
        var opener = new SystemLinkOpener(log, _ => throw new System.ComponentModel.Win32Exception(2, "No such file"));
        Assert.False(opener.Open("https://example.com/"));
        Assert.Empty(opener.Opened);
        Assert.Contains(log.Lines, l => l.StartsWith("Could not open link https://example.com/"));
    }

    [Fact]
    public void The_share_sheet_puts_the_text_on_the_clipboard_and_shows_the_whole_request_writing_nothing()
    {
        using var dir = new Support.TempDir();
        var picture = Path.Combine(dir.Path, "shared img.png");
        var clipboard = new RecordingClipboard();
        var log = new Log();
        var sheet = new DesktopShareSheet(clipboard, log);
        var shown = new List<ShareRequest>();
        sheet.Shown += shown.Add;

        var request = new ShareRequest("Brew with me! https://play.google.com/store/apps/details?id=x", "Brewzle", picture);
        sheet.Share(request);
        Assert.Equal(request.Text, clipboard.Text);
        Assert.Equal(new[] { request }, shown);
        Assert.Contains(log.Lines, l => l.Contains(request.Text!) && l.Contains(picture));
        // The picture's path was never created, so an empty folder shows that the sheet neither
        // writes a file nor needs the picture to exist.
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));

        // A picture alone leaves the clipboard as it was.
        sheet.Share(new ShareRequest(null, null, picture));
        Assert.Equal(request.Text, clipboard.Text);
        Assert.Equal(2, shown.Count);
    }

    private sealed class FakeRumble : IRumble
    {
        public bool IsConnected { get; set; }
        public List<float> Rumbles { get; } = new();
        public void Rumble(float seconds) => Rumbles.Add(seconds);
    }

    [Theory]
    [InlineData(true, 500L, new[] { 0.5f })]
    [InlineData(true, 1L, new[] { 0.001f })]
    [InlineData(false, 500L, new float[0])]  // no gamepad connected: counted only
    [InlineData(true, 0L, new float[0])]     // nothing to vibrate
    public void The_desktop_vibrator_rumbles_a_connected_gamepad_for_the_time_asked(bool connected, long milliseconds, float[] rumbles)
    {
        var rumble = new FakeRumble { IsConnected = connected };
        var vibrator = new GamepadVibrator(rumble);
        vibrator.Vibrate(milliseconds);
        Assert.Equal(rumbles, rumble.Rumbles);
        // Requests counts each call with a positive time, Rumbled just those that reached a
        // gamepad: 500 ms without one gives 1 and 0, while 0 ms gives 0 and 0.
        Assert.Equal(milliseconds > 0 ? 1 : 0, vibrator.Requests);
        Assert.Equal(rumbles.Length, vibrator.Rumbled);
    }
}
