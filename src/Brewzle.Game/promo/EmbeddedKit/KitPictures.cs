namespace Brewzle.Game.Promo;

/// <summary>
/// The promotional pictures of the embedded kit. This is the one place that draws them: a game's pictures are made
/// from its name alone, so the same name always gives the same picture.
/// </summary>
public static class KitPictures
{
    /// <summary>Straight-alpha RGBA8 pixels (rows from the top) of a promotional picture of <paramref name="gameName"/>.</summary>
    public static byte[] Draw(string gameName, int width, int height)
    {
        uint h = Hash(gameName);
        var top = Hue((h & 0xFF) / 255f, 0.55f, 0.85f);
        var bottom = Hue(((h & 0xFF) / 255f + 0.12f) % 1f, 0.7f, 0.35f);
        var accent = Hue((((h >> 8) & 0xFF) / 255f), 0.35f, 1f);
        int motifs = 3 + (int)((h >> 16) % 4);
        var px = new byte[width * height * 4];
        float cx = width * 0.5f, cy = height * 0.5f, r = MathF.Min(width, height) * 0.32f;
        for (int y = 0; y < height; y++)
        {
            float t = height > 1 ? y / (float)(height - 1) : 0f;
            for (int x = 0; x < width; x++)
            {
                float cr = top.r + (bottom.r - top.r) * t, cg = top.g + (bottom.g - top.g) * t, cb = top.b + (bottom.b - top.b) * t;
                // A ring of dots around a disc: a simple badge that differs from game to game.
                float dx = x - cx, dy = y - cy;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float disc = Coverage(r - d);
                float angle = MathF.Atan2(dy, dx);
                float sector = MathF.Round(angle / (MathF.Tau / motifs)) * (MathF.Tau / motifs);
                float mx = cx + MathF.Cos(sector) * r * 1.35f, my = cy + MathF.Sin(sector) * r * 1.35f;
                float dot = Coverage(r * 0.18f - MathF.Sqrt((x - mx) * (x - mx) + (y - my) * (y - my)));
                float inner = Coverage(r * 0.45f - d);
                float k = MathF.Max(disc * 0.85f, dot);
                cr += (accent.r - cr) * k; cg += (accent.g - cg) * k; cb += (accent.b - cb) * k;
                cr += (bottom.r - cr) * inner * 0.8f; cg += (bottom.g - cg) * inner * 0.8f; cb += (bottom.b - cb) * inner * 0.8f;
                int i = (y * width + x) * 4;
                px[i] = ToByte(cr); px[i + 1] = ToByte(cg); px[i + 2] = ToByte(cb); px[i + 3] = 255;
            }
        }
        return px;
    }

    private static float Coverage(float signedDistance) => Math.Clamp(signedDistance + 0.5f, 0f, 1f);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static uint Hash(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) { h ^= c; h *= 16777619; }
        return h;
    }

    private static (float r, float g, float b) Hue(float hue, float saturation, float value)
    {
        float c = value * saturation, hp = hue * 6f, x = c * (1 - MathF.Abs(hp % 2 - 1)), m = value - c;
        var (r, g, b) = (int)hp switch
        {
            0 => (c, x, 0f), 1 => (x, c, 0f), 2 => (0f, c, x), 3 => (0f, x, c), 4 => (x, 0f, c), _ => (c, 0f, x),
        };
        return (r + m, g + m, b + m);
    }
}
