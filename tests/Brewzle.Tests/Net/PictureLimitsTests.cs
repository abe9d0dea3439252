using Brewzle.Platform;

namespace Brewzle.Tests.Net;

/// <summary>What a downloaded picture may cost: only PNG and JPEG, bounded in size, at most two decoded at once.</summary>
public sealed class PictureLimitsTests : IDisposable
{
    private readonly FaultServer _server = new();
    private readonly WebRequests _web = new();

    public void Dispose() => _server.Dispose();

    private static byte[] Gif(int w, int h) =>
        [.. "GIF89a"u8, (byte)w, (byte)(w >> 8), (byte)h, (byte)(h >> 8), 0xF7, 0, 0, .. new byte[64]];

    private static byte[] Bmp(int w, int h)
    {
        var b = new byte[54 + 4];
        "BM"u8.CopyTo(b);
        BitConverter.TryWriteBytes(b.AsSpan(2), b.Length);
        BitConverter.TryWriteBytes(b.AsSpan(10), 54);
        BitConverter.TryWriteBytes(b.AsSpan(14), 40);
        BitConverter.TryWriteBytes(b.AsSpan(18), w);
        BitConverter.TryWriteBytes(b.AsSpan(22), h);
        BitConverter.TryWriteBytes(b.AsSpan(26), (short)1);
        BitConverter.TryWriteBytes(b.AsSpan(28), (short)32);
        return b;
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "gif", "the response is a GIF picture; only PNG and JPEG are accepted" },
        { "huge-gif", "the response is a GIF picture; only PNG and JPEG are accepted" },
        { "bmp", "the response is a BMP picture; only PNG and JPEG are accepted" },
        { "wide", "the picture is 2049 x 1; at most 2048 x 2048 is accepted" },
        { "many-pixels", "the picture is 20 x 20; at most 100 pixels are accepted" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Only_png_and_jpeg_within_the_size_limits_are_decoded(string name, string problem)
    {
        _server.Set("/gif", FaultServer.Ok(Gif(1, 1), "image/gif"));
        _server.Set("/huge-gif", FaultServer.Ok(Gif(4000, 4000), "image/gif")); // a broken header claiming 16 megapixels
        _server.Set("/bmp", FaultServer.Ok(Bmp(1, 1), "image/bmp"));
        _server.Set("/wide", FaultServer.Ok(PngFile.Encode(2049, 1, new byte[2049 * 4]), "image/png"));
        _server.Set("/many-pixels", FaultServer.Ok(PngFile.Encode(20, 20, new byte[20 * 20 * 4]), "image/png"));
        if (name == "many-pixels") _web.MaxPicturePixels = 100;

        var r = await _web.GetPicture(_server.Url("/" + name));
        Assert.True(r.Succeeded, r.Error);
        Assert.Null(r.Texture);
        Assert.Equal(problem, r.PictureProblem);
    }

    [Fact]
    public void The_default_limits_take_the_largest_picture_and_no_more()
    {
        Assert.Equal(2048, _web.MaxPictureSide);
        Assert.Equal(16L << 20, _web.MaxPicturePixels);
        Assert.Equal(2, WebRequests.MaxConcurrentDecodes);
    }

    [Fact]
    public async Task No_more_than_two_pictures_are_decoded_at_once_and_the_others_wait_their_turn()
    {
        _server.Set("/p.png", FaultServer.Ok(PngFile.Encode(4, 4, new byte[4 * 4 * 4]), "image/png"));
        using var hold = new ManualResetEventSlim(false);
        int started = 0;
        _web.DecodeStarting = () =>
        {
            Interlocked.Increment(ref started);
            hold.Wait(TimeSpan.FromSeconds(60));
        };
        var requests = Enumerable.Range(0, 6).Select(_ => _web.GetPicture(_server.Url("/p.png"))).ToArray();

        // All six are downloaded; two are in their decode, held there, and four wait for a slot.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!(_web.Decoding == 2 && _web.WaitingToDecode == 4) && waited.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(5);
        Assert.Equal((2, 4, 2), (_web.Decoding, _web.WaitingToDecode, Volatile.Read(ref started)));

        hold.Set();
        var results = await Task.WhenAll(requests);
        Assert.All(results, r => Assert.NotNull(r.Texture));
        Assert.Equal((0, 0, 6), (_web.Decoding, _web.WaitingToDecode, started));
    }
}
