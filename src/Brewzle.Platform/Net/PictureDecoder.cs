using StbImageSharp;

namespace Brewzle.Platform;

/// <summary>
/// Turns downloaded bytes into a <see cref="Texture"/> with the managed decoder: the bytes must start with a PNG or
/// JPEG signature (the formats pictures are served in; a GIF or BMP is named and refused), the header's size must be
/// within the limits on a side and on the pixel count, which bound what the decoder allocates, and the decoder must
/// produce exactly the announced pixels. Anything else yields null and a one-line reason.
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
