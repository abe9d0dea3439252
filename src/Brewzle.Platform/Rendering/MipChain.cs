namespace Brewzle.Platform;

/// <summary>
/// A picture's smaller copies for drawing it well below its size, made on the CPU: each level is half the one before
/// (rounded down, at least 1) down to 1 x 1, each texel the mean of the 2 x 2 texels it covers (at an odd edge the
/// last row or column is read twice). Premultiplied RGBA8, so plain means blend colour and coverage correctly.
/// </summary>
public static class MipChain
{
    /// <summary>Levels of a full chain, the picture itself included.</summary>
    public static int Levels(int width, int height)
    {
        int n = 1;
        for (int s = Math.Max(width, height); s > 1; s >>= 1) n++;
        return n;
    }

    /// <summary>Bytes of every level one after the other, the picture itself first.</summary>
    public static long Bytes(int width, int height)
    {
        long total = 0;
        int w = width, h = height;
        for (int i = Levels(width, height); i > 0; i--)
        {
            total += (long)w * h * 4;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return total;
    }

    /// <summary>Writes the picture and then each smaller level into <paramref name="chain"/> (<see cref="Bytes"/> long).</summary>
    public static unsafe void Build(ReadOnlySpan<byte> pixels, int width, int height, Span<byte> chain)
    {
        long need = Bytes(width, height);
        if (pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match", nameof(pixels));
        if (chain.Length < need) throw new ArgumentException("the chain's buffer is too small", nameof(chain));
        pixels.CopyTo(chain);
        fixed (byte* basePtr = chain)
        {
            byte* src = basePtr;
            int w = width, h = height;
            for (int level = Levels(width, height) - 1; level > 0; level--)
            {
                int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
                byte* dst = src + (long)w * h * 4;
                Halve((uint*)src, w, h, (uint*)dst, nw, nh);
                src = dst;
                w = nw;
                h = nh;
            }
        }
    }

    private static unsafe void Halve(uint* src, int w, int h, uint* dst, int nw, int nh)
    {
        for (int y = 0; y < nh; y++)
        {
            uint* r0 = src + (long)Math.Min(2 * y, h - 1) * w;
            uint* r1 = src + (long)Math.Min(2 * y + 1, h - 1) * w;
            uint* o = dst + (long)y * nw;
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                uint a = r0[x0], b = r0[x1], c = r1[x0], d = r1[x1];
                // the four bytes of a texel summed in two lanes each: even bytes and odd bytes, 16 bits per sum
                uint even = (a & 0x00FF00FFu) + (b & 0x00FF00FFu) + (c & 0x00FF00FFu) + (d & 0x00FF00FFu) + 0x00020002u;
                uint odd = ((a >> 8) & 0x00FF00FFu) + ((b >> 8) & 0x00FF00FFu) + ((c >> 8) & 0x00FF00FFu) + ((d >> 8) & 0x00FF00FFu) + 0x00020002u;
                o[x] = ((even >> 2) & 0x00FF00FFu) | (((odd >> 2) & 0x00FF00FFu) << 8);
            }
        }
    }
}
