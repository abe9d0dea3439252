using System.Buffers.Binary;
using System.IO.Compression;
using StbImageSharp;

namespace Brewzle.Platform;

/// <summary>
/// Turns downloaded bytes into a <see cref="Texture"/> with the managed decoder: the bytes must start with a PNG or
/// JPEG signature (the formats pictures are served in; a GIF or BMP is named and refused), the header's size must be
/// within the limits on a side and on the pixel count, which bound what the decoder allocates, and the decoder must
/// produce exactly the announced pixels. A PNG's compressed data is first inflated here, counted and thrown away, so a
/// picture whose data inflates to more than its size says (a decompression bomb) is refused before the decoder makes
/// room for it. Anything else yields null and a one-line reason.
/// </summary>
public static class PictureDecoder
{
    /// <summary>The picture format named by the first bytes, or null.</summary>
    public static string? Sniff(ReadOnlySpan<byte> data)
    {
        if (data.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A])) return "PNG";
        if (data.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF])) return "JPEG";
        if (data.StartsWith("GIF87a"u8) || data.StartsWith("GIF89a"u8)) return "GIF";
        if (data.Length >= 26 && data.StartsWith("BM"u8)) return "BMP";
        return null;
    }

    /// <param name="maxSide">Largest width and height accepted.</param>
    /// <param name="maxPixels">Largest width times height accepted.</param>
    public static Texture? Decode(byte[] data, string name, int maxSide, long maxPixels, out string problem)
    {
        var kind = Sniff(data);
        if (kind is not ("PNG" or "JPEG"))
        {
            problem = data.Length == 0 ? "the response is empty"
                : kind != null ? $"the response is a {kind} picture; only PNG and JPEG are accepted"
                : "the response is not a PNG or JPEG picture";
            return null;
        }
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(data, writable: false));
            if (info == null)
            {
                problem = $"the {kind} header cannot be read";
                return null;
            }
            int w = info.Value.Width, h = info.Value.Height;
            if (w <= 0 || h <= 0 || w > maxSide || h > maxSide)
            {
                problem = $"the picture is {w} x {h}; at most {maxSide} x {maxSide} is accepted";
                return null;
            }
            if ((long)w * h > maxPixels)
            {
                problem = $"the picture is {w} x {h}; at most {maxPixels} pixels are accepted";
                return null;
            }
            if (kind == "PNG" && !PngDataFits(data, out problem)) return null;
            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (image == null || image.Width != w || image.Height != h || image.Data == null || image.Data.Length != w * h * 4)
            {
                problem = $"the {kind} picture could not be decoded";
                return null;
            }
            Premultiply(image.Data);
            problem = "";
            return new Texture(name, w, h, image.Data);
        }
        catch (Exception e)
        {
            // The decoder reports damaged data by throwing; a damaged picture is an expected outside input.
            problem = $"the {kind} picture could not be decoded ({WebRequests.OneLine(e.Message)})";
            return null;
        }
    }

    /// <summary>
    /// Whether a PNG's image data inflates to no more than its header's size needs (the filtered rows of every pass).
    /// Reads the chunks, inflates the image data in small pieces without keeping them, and stops as soon as it passes.
    /// </summary>
    private static bool PngDataFits(byte[] data, out string problem)
    {
        problem = "";
        int pos = 8;
        long need = -1;
        using var compressed = new MemoryStream();
        while (pos + 12 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            if (length < 0 || pos + 12L + length > data.Length) break;
            var type = data.AsSpan(pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type.SequenceEqual("IHDR"u8) && length >= 13)
                need = RawSize(BinaryPrimitives.ReadUInt32BigEndian(body), BinaryPrimitives.ReadUInt32BigEndian(body[4..]), body[8], body[9], body[12]);
            else if (type.SequenceEqual("IDAT"u8)) compressed.Write(body);
            else if (type.SequenceEqual("IEND"u8)) break;
            pos += 12 + length;
        }
        if (need < 0)
        {
            problem = "the PNG header cannot be read";
            return false;
        }
        compressed.Position = 0;
        var piece = new byte[64 * 1024];
        long inflated = 0;
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            int n;
            while ((n = z.Read(piece)) > 0)
            {
                inflated += n;
                if (inflated > need)
                {
                    problem = $"the PNG picture's data inflates to more than its {need} bytes";
                    return false;
                }
            }
        }
        catch (InvalidDataException e)
        {
            problem = $"the PNG picture could not be decoded ({WebRequests.OneLine(e.Message)})";
            return false;
        }
        return true;
    }

    /// <summary>The bytes of a PNG's filtered rows (a filter byte and the packed pixels of each row, of each pass); −1 when the header is not one.</summary>
    private static long RawSize(uint w, uint h, int depth, int colourType, int interlace)
    {
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || depth is not (1 or 2 or 4 or 8 or 16) || w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue) return -1;
        long bits = (long)channels * depth;
        long Rows(long pw, long ph) => pw == 0 || ph == 0 ? 0 : ph * (1 + (pw * bits + 7) / 8);
        if (interlace == 0) return Rows(w, h);
        // Adam7: seven passes, each a sub-grid (start and step across and down).
        ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0], dx = [8, 8, 4, 4, 2, 2, 1], y0 = [0, 0, 4, 0, 2, 0, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        long sum = 0;
        for (int p = 0; p < 7; p++)
            sum += Rows((w - x0[p] + dx[p] - 1) / dx[p], (h - y0[p] + dy[p] - 1) / dy[p]);
        return sum;
    }

    /// <summary>Straight-alpha RGBA8 to premultiplied, in place.</summary>
    public static void Premultiply(byte[] rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }
}
