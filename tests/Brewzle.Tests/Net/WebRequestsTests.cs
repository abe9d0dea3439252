/*
 * Drives text and picture downloads through WebRequests against a FaultServer, a local HTTP server
 * whose answers are scripted path by path. A test sets its paths first, awaits one or more
 * requests, then compares the WebResult and, where it matters, the server's list of received
 * requests. The test framework builds a new instance of the class for every case, so scripts and
 * request lists start empty and Dispose closes the server after the case. Two clients differ in
 * their timeout, so that the timeout rows finish quickly while the others are not cut off on a
 * slow machine.
 */
using System.Text;
using Brewzle.Platform;
using StbImageWriteSharp;

namespace Brewzle.Tests.Net;

public sealed class WebRequestsTests : IDisposable
{
    private readonly FaultServer _server = new();
    /// <summary>Requests that should succeed or fail on their own: a timeout they never come near on a busy machine.</summary>
    private readonly WebRequests _web = new() { Timeout = TimeSpan.FromSeconds(30), MaxTextBytes = 1000, MaxPictureBytes = 64 * 1024 };
    /// <summary>Requests that test the timeout itself.</summary>
    private readonly WebRequests _short = new() { Timeout = TimeSpan.FromMilliseconds(400), MaxTextBytes = 1000, MaxPictureBytes = 64 * 1024 };
    /// <summary>
    /// The rows of Failures that must run on the 0.4 s client. A new timeout row has to be named
    /// here as well: on the 30 s client the "slow" answer would arrive after 5 s and count as a
    /// success.
    /// </summary>
    private static readonly string[] s_timeoutFaults = { "slow", "stalled" };

    public void Dispose() => _server.Dispose();

    /// <summary>The request's result, asserted to have succeeded (the message says why it did not).</summary>
    private static WebResult Succeeded(WebResult r)
    {
        Assert.True(r.Succeeded, $"the request for {r.Url} failed: {r.Error}");
        return r;
    }

    /// <summary>
    /// Takes straight, not premultiplied, RGBA: four bytes a pixel, so rgba needs w * h * 4 bytes.
    /// </summary>
    private static byte[] Png(int w, int h, byte[] rgba)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, w, h, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    [Fact]
    public async Task Text_is_decoded_as_utf8_without_its_byte_order_mark()
    {
        // EF BB BF is the UTF-8 byte order mark. In the text é takes two bytes and 茶 three, so
        // decoding with a single-byte charset would change the string.
        _server.Set("/t.txt", FaultServer.Ok([0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"name\":\"Café 茶\"}")], "text/plain"));
        var r = Succeeded(await _web.GetText(_server.Url("/t.txt")));
        Assert.Equal(200, r.StatusCode);
        Assert.Equal("{\"name\":\"Café 茶\"}", r.Text);
        Assert.Equal(0, _web.InFlight);
    }

    /// <summary>
    /// Path name and exact error text. An announced length lets the error give the size (5000),
    /// while a chunked body reveals itself only on passing the limit, so that text has no size.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "404", "HTTP/1.1 404 Not Found" },
        { "500", "HTTP/1.1 500 Internal Server Error" },
        { "slow", "Request timeout (no complete response within 0.4 s)" },
        { "stalled", "Request timeout (no complete response within 0.4 s)" },
        { "truncated", "Connection closed before the response was complete" },
        { "announced-too-big", "Response is larger than the limit of 1000 bytes (5000 bytes announced)" },
        { "streamed-too-big", "Response is larger than the limit of 1000 bytes" },
        { "to-https", "Redirect to another scheme refused (http to https)" },
        { "loop", "Too many redirects" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task Each_failure_has_its_own_error_text(string fault, string expected)
    {
        // Every row scripts all the paths and requests just one of them.
        _server.Set("/404", FaultServer.Status(404, "Not Found"));
        _server.Set("/500", FaultServer.Status(500, "Internal Server Error"));
        _server.Set("/slow", FaultServer.Delayed(TimeSpan.FromSeconds(5), FaultServer.Ok("late")));
        // Stalled and truncated differ in what follows the partial body: here the connection stays
        // open and the timeout has to end the wait, while the truncated answer closes after 200 of
        // 500 bytes.
        _server.Set("/stalled", FaultServer.StalledBody(announced: 100, sent: 10));
        _server.Set("/truncated", FaultServer.Truncated(new byte[500], sent: 200));
        _server.Set("/announced-too-big", FaultServer.Announcing(5000));
        _server.Set("/streamed-too-big", FaultServer.Chunked(5000));
        // The expected text is the refusal, not a connection error, so the https target must not
        // be tried.
        _server.Set("/to-https", FaultServer.Redirect(302, "https://127.0.0.1:1/x"));
        _server.Set("/loop", FaultServer.Redirect(301, "/loop"));

        var web = s_timeoutFaults.Contains(fault) ? _short : _web;
        var r = await web.GetText(_server.Url("/" + fault));
        Assert.False(r.Succeeded);
        Assert.Equal(expected, r.Error);
        Assert.Equal("", r.Text);
        // A failed request must leave the count of running requests just as a finished one does.
        Assert.Equal(0, web.InFlight);
    }

    [Fact]
    public async Task A_refused_connection_is_reported()
    {
        var r = await _web.GetText(FaultServer.ClosedAddress() + "/x.txt");
        Assert.Equal("Cannot connect to destination host (connection refused)", r.Error);
        // No response arrived, so there is no HTTP status to report.
        Assert.Equal(0, r.StatusCode);
    }

    [Fact]
    public async Task Loopback_addresses_are_reached_directly_when_the_system_names_a_proxy()
    {
        // This server plays the proxy. It has no paths set, so its 404 shows that a request went
        // through it.
        using var proxy = new FaultServer();
        _server.Set("/kit.txt", FaultServer.Ok("direct"));
        // The default proxy is shared by the whole process, so the old value is kept and put back
        // in the finally block even when an assertion fails.
        var system = HttpClient.DefaultProxy;
        HttpClient.DefaultProxy = new System.Net.WebProxy(proxy.BaseAddress);
        try
        {
            var local = Succeeded(await _web.GetText(_server.Url("/kit.txt")));
            // Names under .example are reserved and do not resolve, so an answer here can come
            // only through the proxy.
            var outside = await _web.GetText("http://kit.tessaroo.example/wp-content/AppsList.txt");

            Assert.Equal("direct", local.Text);
            Assert.Equal("HTTP/1.1 404 Not Found", outside.Error);   // the proxy's answer
            Assert.Equal(new[] { "http://kit.tessaroo.example/wp-content/AppsList.txt" }, proxy.Requests);
        }
        finally { HttpClient.DefaultProxy = system; }
    }

    /// <summary>
    /// The refusal happens before any traffic. The leading-slash case matters on Unix, where .NET
    /// parses such a path as an absolute file URI; it must still be reported as an invalid address.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/AppsList.txt", "Only http and https addresses are allowed (got ftp)")]
    [InlineData("file:///etc/passwd", "Only http and https addresses are allowed (got file)")]
    [InlineData("/wp-content/AppsList.txt", "Invalid address")]
    [InlineData("not an address", "Invalid address")]
    [InlineData("", "Invalid address")]
    public async Task Only_absolute_http_and_https_addresses_are_requested(string url, string expected)
    {
        var r = await _web.GetText(url);
        Assert.Equal(expected, r.Error);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public async Task Redirects_within_the_scheme_are_followed()
    {
        // Covers both forms of Location: a path relative to the server, then a full address.
        _server.Set("/old", FaultServer.Redirect(301, "/mid"));
        _server.Set("/mid", FaultServer.Redirect(307, _server.Url("/new")));
        _server.Set("/new", FaultServer.Ok("moved"));
        var r = Succeeded(await _web.GetText(_server.Url("/old")));
        Assert.Equal("moved", r.Text);
        Assert.Equal(new[] { "/old", "/mid", "/new" }, _server.Requests);
    }

    [Fact]
    public async Task A_picture_is_decoded_to_premultiplied_pixels()
    {
        // 2 x 1: opaque red, then half-transparent white.
        _server.Set("/p.png", FaultServer.Ok(Png(2, 1, [255, 0, 0, 255, 255, 255, 255, 128]), "image/png"));
        var r = Succeeded(await _web.GetPicture(_server.Url("/p.png")));
        var t = Assert.IsType<Texture>(r.Texture);
        Assert.Equal((2, 1), (t.Width, t.Height));
        // Premultiplying scales each colour by alpha / 255: white at alpha 128 gives 255 * 128 /
        // 255 = 128, and opaque red stays as it was.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 128, 128, 128, 128 }, t.Pixels);
        Assert.Equal("p.png", t.Name);
    }

    [Fact]
    public async Task A_jpeg_picture_is_decoded()
    {
        var rgb = new byte[16 * 8 * 4];
        Array.Fill(rgb, (byte)200);
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, 16, 8, ColorComponents.RedGreenBlueAlpha, ms, 90);
        _server.Set("/p.jpg", FaultServer.Ok(ms.ToArray(), "image/jpeg"));
        var r = Succeeded(await _web.GetPicture(_server.Url("/p.jpg")));
        var t = Assert.IsType<Texture>(r.Texture);
        Assert.Equal((16, 8), (t.Width, t.Height));
        // JPEG is lossy, hence a range. It also stores no alpha: had the source alpha of 200 been
        // applied, the value would be near 200 * 200 / 255 = 157 and fall outside.
        Assert.InRange(t.Pixels[0], 190, 210);
    }

    public static TheoryData<string, string> PictureProblems => new()
    {
        { "text", "the response is not a PNG or JPEG picture" },
        { "empty", "the response is empty" },
        { "wide", "the picture is 4097 x 1; at most 2048 x 2048 is accepted" },
        { "cut", "the PNG picture could not be decoded" },
    };

    [Theory]
    [MemberData(nameof(PictureProblems))]
    public async Task A_response_without_an_acceptable_picture_gives_no_texture(string name, string problem)
    {
        // The byte cast wraps at 256, which gives varied pixels, so half of the file ends inside
        // the image data rather than in the header.
        var png = Png(40, 40, Enumerable.Range(0, 40 * 40 * 4).Select(i => (byte)(i * 7)).ToArray());
        _server.Set("/text", FaultServer.Ok("<html>not found</html>"));
        _server.Set("/empty", FaultServer.Ok(Array.Empty<byte>(), "image/png"));
        // Even uncompressed this is 4097 * 4 = 16388 bytes, below the 65536 byte cap, so the size
        // in pixels is what gets refused.
        _server.Set("/wide", FaultServer.Ok(Png(4097, 1, new byte[4097 * 4]), "image/png"));
        _server.Set("/cut", FaultServer.Ok(png[..(png.Length / 2)], "image/png"));

        // The download itself counts as a success; an unusable picture is told through
        // PictureProblem and a null texture, not through Error.
        var r = Succeeded(await _web.GetPicture(_server.Url("/" + name)));
        Assert.Null(r.Texture);
        Assert.StartsWith(problem, r.PictureProblem);
    }

    [Fact]
    public async Task A_picture_over_the_cap_is_a_failed_request()
    {
        // 70 * 1024 = 71680 bytes exceed the cap of 64 * 1024 = 65536, so the request fails on its
        // length and the content is not judged as a picture.
        _server.Set("/big.png", FaultServer.Ok(new byte[70 * 1024], "image/png"));
        var r = await _web.GetPicture(_server.Url("/big.png"));
        Assert.Equal("Response is larger than the limit of 65536 bytes (71680 bytes announced)", r.Error);
        Assert.Null(r.Texture);
    }
}
