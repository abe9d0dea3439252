/*
 * Checks which downloaded pictures WebRequests.GetPicture decodes and how many it decodes at a
 * time. Each test scripts its answers on a loopback FaultServer, mostly with bytes built here so
 * that the header and the data can disagree, and then asks for them by path. A refused picture
 * still counts as a successful request: the texture is null and PictureProblem gives the reason.
 * The last test holds the decoders through the DecodeStarting hook to look at the queue.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Brewzle.Platform;

namespace Brewzle.Tests.Net;

/// <summary>What a downloaded picture may cost: only PNG and JPEG, bounded in size, at most two decoded at once.</summary>
public sealed class PictureLimitsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a limit or hook set on the
    /// client in one case does not reach the next.
    /// </summary>
    private readonly FaultServer _server = new();
    private readonly WebRequests _web = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Width and height follow the signature with the low byte first: 4000 is written as 0xA0,
    /// 0x0F. Only zeros follow the header fields, so the refusal has to rest on the header.
    /// </summary>
    private static byte[] Gif(int w, int h) =>
        [.. "GIF89a"u8, (byte)w, (byte)(w >> 8), (byte)h, (byte)(h >> 8), 0xF7, 0, 0, .. new byte[64]];

    private static byte[] Bmp(int w, int h)
    {
        // 54 bytes of headers and one pixel of 4 bytes, which makes a whole file only for the 1 x
        // 1 picture used here.
        var b = new byte[54 + 4];
        "BM"u8.CopyTo(b);
        BitConverter.TryWriteBytes(b.AsSpan(2), b.Length);
        // The pixels start at byte 54, after the 14-byte file header and the 40-byte info header
        // whose size is written next.
        BitConverter.TryWriteBytes(b.AsSpan(10), 54);
        BitConverter.TryWriteBytes(b.AsSpan(14), 40);
        BitConverter.TryWriteBytes(b.AsSpan(18), w);
        BitConverter.TryWriteBytes(b.AsSpan(22), h);
        BitConverter.TryWriteBytes(b.AsSpan(26), (short)1);
        BitConverter.TryWriteBytes(b.AsSpan(28), (short)32);
        return b;
    }

    /// <summary>A PNG of RGBA rows built by hand: <paramref name="rawBytes"/> zero bytes of filtered rows, compressed, under a header of w x h.</summary>
    private static byte[] HandMadePng(int w, int h, long rawBytes, bool interlaced = false)
    {
        using var z = new MemoryStream();
        // The inner block closes the compressor before z is read, because the last compressed
        // bytes are written only on closing.
        using (var deflate = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // One block of zeros is written again and again, so the 671 million bytes of the bomb
            // are never held in memory uncompressed.
            var zeros = new byte[64 * 1024];
            for (long left = rawBytes; left > 0; left -= zeros.Length) deflate.Write(zeros, 0, (int)Math.Min(left, zeros.Length));
        }
        // Width at 0, height at 4, then 8 bits a channel, colour type 6 (RGBA) and, in the last
        // byte, 1 for Adam7 interlacing. The two bytes left at zero are the only compression and
        // filter methods PNG defines.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        (ihdr[8], ihdr[9], ihdr[12]) = (8, 6, (byte)(interlaced ? 1 : 0));
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        foreach (var (type, body) in new[] { ("IHDR", ihdr), ("IDAT", z.ToArray()), ("IEND", Array.Empty<byte>()) })
        {
            // A chunk begins with its length, high byte first, and its four-letter type. The
            // length counts the body alone, so IEND has 0.
            var head = new byte[8];
            BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
            System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
            png.Write(head);
            png.Write(body);
            png.Write(new byte[4]); // the decoder does not check chunk checksums
        }
        return png.ToArray();
    }

    /// <summary>Filtered rows of a w x h RGBA picture: a filter byte and 4 bytes a pixel per row.</summary>
    private static long Rows(int w, int h) => (long)h * (1 + 4L * w);

    /// <summary>
    /// Built once and shared, since each case of the theory below sets up the bomb's path and
    /// compressing that much data is slow.
    /// </summary>
    private static readonly Lazy<byte[]> s_bomb = new(() => HandMadePng(2048, 2048, 40 * Rows(2048, 2048)));

    /// <summary>
    /// Pairs a path on the server with the exact message expected. The byte counts are what the
    /// headers call for: 2048 rows of 1 + 4 x 2048 bytes are 16779264, and 16 rows of 65 are 1040.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "gif", "the response is a GIF picture; only PNG and JPEG are accepted" },
        { "huge-gif", "the response is a GIF picture; only PNG and JPEG are accepted" },
        { "bmp", "the response is a BMP picture; only PNG and JPEG are accepted" },
        { "wide", "the picture is 2049 x 1; at most 2048 x 2048 is accepted" },
        { "many-pixels", "the picture is 20 x 20; at most 100 pixels are accepted" },
        { "bomb", "the PNG picture's data inflates to more than its 16779264 bytes" },
        { "liar", "the PNG picture's data inflates to more than its 1040 bytes" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Only_png_and_jpeg_within_the_size_limits_are_decoded(string name, string problem)
    {
        _server.Set("/gif", FaultServer.Ok(Gif(1, 1), "image/gif"));
        _server.Set("/huge-gif", FaultServer.Ok(Gif(4000, 4000), "image/gif")); // a broken header claiming 16 megapixels
        _server.Set("/bmp", FaultServer.Ok(Bmp(1, 1), "image/bmp"));
        // One pixel over the side limit in width only, with correct data, so the side alone is the
        // reason for the refusal.
        _server.Set("/wide", FaultServer.Ok(PngFile.Encode(2049, 1, new byte[2049 * 4]), "image/png"));
        _server.Set("/many-pixels", FaultServer.Ok(PngFile.Encode(20, 20, new byte[20 * 20 * 4]), "image/png"));
        // A decompression bomb: the size allowed, the data forty times what it needs; and a small size over big data.
        _server.Set("/bomb", FaultServer.Ok(s_bomb.Value, "image/png"));
        _server.Set("/liar", FaultServer.Ok(HandMadePng(16, 16, Rows(2048, 2048)), "image/png"));
        // 20 x 20 is 400 pixels, far below the default limits, so the pixel limit is lowered for
        // this case only.
        if (name == "many-pixels") _web.MaxPicturePixels = 100;

        var r = await _web.GetPicture(_server.Url("/" + name));
        // The download itself must succeed; only then does the missing texture come from the
        // picture check and not from the network.
        Assert.True(r.Succeeded, r.Error);
        Assert.Null(r.Texture);
        Assert.Equal(problem, r.PictureProblem);
    }

    /// <summary>
    /// The accepting side of the inflation limit: data of exactly the needed length must pass. 37 x
    /// 23 is no multiple of 8, so the Adam7 passes are cut off at the edges; its first pass is 5 x
    /// 3 pixels, 63 bytes. At 1 x 1 six of the seven passes are empty and add nothing, not even
    /// filter bytes, which leaves 5 bytes.
    /// </summary>
    [Theory]
    [InlineData(37, 23, false)]
    [InlineData(37, 23, true)]
    [InlineData(1, 1, true)]
    [InlineData(2048, 2048, false)]
    public async Task A_png_whose_data_is_just_what_its_size_needs_is_decoded(int w, int h, bool interlaced)
    {
        // Adam7 stores seven sub-pictures, each row with its filter byte.
        long raw = !interlaced ? Rows(w, h) : new[] { (0, 8, 0, 8), (4, 8, 0, 8), (0, 4, 4, 8), (2, 4, 0, 4), (0, 2, 2, 4), (1, 2, 0, 2), (0, 1, 1, 2) }
            .Sum(p => (w - p.Item1 + p.Item2 - 1) / p.Item2 is var pw && (h - p.Item3 + p.Item4 - 1) / p.Item4 is var ph && pw > 0 && ph > 0 ? Rows(pw, ph) : 0);
        _server.Set("/p.png", FaultServer.Ok(HandMadePng(w, h, raw, interlaced), "image/png"));
        var r = await _web.GetPicture(_server.Url("/p.png"));
        Assert.Equal("", r.PictureProblem);
        Assert.Equal((w, h), (r.Texture!.Width, r.Texture.Height));
    }

    [Fact]
    public void The_default_limits_take_the_largest_picture_and_no_more()
    {
        Assert.Equal(2048, _web.MaxPictureSide);
        // 16777216 pixels is four times 2048 x 2048, so with the defaults the side limit is
        // reached first.
        Assert.Equal(16L << 20, _web.MaxPicturePixels);
        Assert.Equal(2, WebRequests.MaxConcurrentDecodes);
    }

    [Fact]
    public async Task No_more_than_two_pictures_are_decoded_at_once_and_the_others_wait_their_turn()
    {
        _server.Set("/p.png", FaultServer.Ok(PngFile.Encode(4, 4, new byte[4 * 4 * 4]), "image/png"));
        using var hold = new ManualResetEventSlim(false);
        int started = 0;
        // Runs as a decode starts and blocks it there, so its slot stays taken while the test
        // looks at the counts. The 60 s limit ends the wait even if the event is never set.
        _web.DecodeStarting = () =>
        {
            Interlocked.Increment(ref started);
            hold.Wait(TimeSpan.FromSeconds(60));
        };
        // ToArray starts all six requests now; without it the query would start each one only when
        // it was enumerated.
        var requests = Enumerable.Range(0, 6).Select(_ => _web.GetPicture(_server.Url("/p.png"))).ToArray();

        // All six are downloaded; two are in their decode, held there, and four wait for a slot.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!(_web.Decoding == 2 && _web.WaitingToDecode == 4) && waited.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(5);
        Assert.Equal((2, 4, 2), (_web.Decoding, _web.WaitingToDecode, Volatile.Read(ref started)));

        // A manual-reset event stays set, so the two held decodes go on and the four still waiting
        // pass the hook without stopping.
        hold.Set();
        var results = await Task.WhenAll(requests);
        Assert.All(results, r => Assert.NotNull(r.Texture));
        // Both counters are back at zero and the hook ran six times: each slot was given back and
        // each request had its own decode.
        Assert.Equal((0, 0, 6), (_web.Decoding, _web.WaitingToDecode, started));
    }
}
