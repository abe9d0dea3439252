/*
 * Draws pictures and their names into plain byte buffers and writes each page as a PNG. For each
 * page, Render paints an opaque checkerboard, has Blit shrink each picture into its tile, collects
 * the captions on a separate canvas, and lays that canvas on top with Over before writing the
 * file. The page buffer holds straight alpha and stays at 255 throughout, which is why Blit and
 * Over change only the colour bytes.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game.Art;

/// <summary>Contact sheets of every picture with its name, written as PNG pages (no window needed).</summary>
public static class GallerySheet
{
    /// <summary>Writes pages "gallery-NN.png" into <paramref name="folder"/> and returns their paths.</summary>
    public static IReadOnlyList<string> Render(string folder, ArtLibrary art, int columns = 4, int rows = 4, int tile = 420, IReadOnlyList<string>? names = null)
    {
        names ??= ArtLibrary.Names;
        art.WarmUp(names);
        var files = new List<string>();
        int perPage = columns * rows;
        // Rounds up: 17 names at 16 a page make 2 pages. An empty list makes no pages and returns
        // no paths, while zero columns or rows would divide by zero.
        int pages = (names.Count + perPage - 1) / perPage;
        int labelH = 44;
        for (int page = 0; page < pages; page++)
        {
            int w = columns * tile, h = rows * (tile + labelH);
            var sheet = new byte[w * h * 4];
            // checker background, straight alpha
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // Squares are 24 pixels wide; an even sum of column and row gives the dark
                    // shade, so the top left square is dark.
                    bool dark = ((x / 24) + (y / 24)) % 2 == 0;
                    int i = (y * w + x) * 4;
                    byte v = dark ? (byte)70 : (byte)92;
                    sheet[i] = v; sheet[i + 1] = (byte)(v - 10); sheet[i + 2] = (byte)(v + 18); sheet[i + 3] = 255;
                }
            var labels = new ArtCanvas(w, h);
            for (int k = 0; k < perPage; k++)
            {
                int idx = page * perPage + k;
                if (idx >= names.Count) break;
                var name = names[idx];
                var sprite = art.Get(name);
                int tx = (k % columns) * tile, ty = (k / columns) * (tile + labelH);
                Blit(sheet, w, h, sprite.Texture, tx + 10, ty + 10, tile - 20, tile - 20);
                var spec = ArtLibrary.Spec(name);
                string text = spec == null ? name : $"{name}  {spec.Width}x{spec.Height}";
                // Measures the text at size 1 and scales up to the width available: a measure of
                // 20 in 404 pixels gives 20.2. The inner Max keeps very short text from dividing
                // by almost nothing.
                float size = MathF.Min(30f, (tile - 16) / MathF.Max(1f, StrokeFont.Measure(text, 1f)));
                labels.Fill(Ink.Round(tx + 4, ty + tile, tile - 8, labelH - 4, 10), Palette.A(Palette.Ink, 0.85f));
                StrokeFont.Draw(labels, text, tx + tile / 2f, ty + tile + labelH / 2f + size * 0.3f, size, Palette.Cream, align: 0.5f);
            }
            Over(sheet, labels.Pixels);
            var path = Path.Combine(folder, $"gallery-{page + 1:00}.png");
            PngFile.Write(path, w, h, sheet);
            files.Add(path);
        }
        return files;
    }

    /// <summary>Draws a premultiplied texture scaled to fit a box (box-filtered), centred, over straight-alpha pixels.</summary>
    private static void Blit(byte[] dst, int dw, int dh, Texture t, int bx, int by, int bw, int bh)
    {
        float scale = MathF.Min(1f, MathF.Min(bw / (float)t.Width, bh / (float)t.Height));
        // Truncation could bring a very thin picture to 0 pixels, so each side is held at 1 or
        // more.
        int w = Math.Max(1, (int)(t.Width * scale)), h = Math.Max(1, (int)(t.Height * scale));
        int ox = bx + (bw - w) / 2, oy = by + (bh - h) / 2;
        var src = t.Pixels;
        for (int y = 0; y < h; y++)
        {
            int sy0 = (int)(y / scale), sy1 = Math.Max(sy0 + 1, Math.Min(t.Height, (int)((y + 1) / scale)));
            for (int x = 0; x < w; x++)
            {
                // Range of source columns averaged into this pixel: at scale 0.5, x = 3 reads
                // columns 6 and 7. The end is at least one past the start, so n is never 0 below.
                int sx0 = (int)(x / scale), sx1 = Math.Max(sx0 + 1, Math.Min(t.Width, (int)((x + 1) / scale)));
                Vector4 acc = default;
                int n = 0;
                for (int sy = sy0; sy < sy1; sy++)
                    for (int sx = sx0; sx < sx1; sx++)
                    {
                        int i = (sy * t.Width + sx) * 4;
                        acc += new Vector4(src[i], src[i + 1], src[i + 2], src[i + 3]);
                        n++;
                    }
                acc /= n * 255f;
                int dx = ox + x, dy = oy + y;
                if (dx < 0 || dy < 0 || dx >= dw || dy >= dh) continue;
                int d = (dy * dw + dx) * 4;
                // The source colour already includes its alpha, so it is added whole and only the
                // backdrop is scaled: 128 at alpha 128 over 70 gives 162.
                float k = 1 - acc.W;
                dst[d] = (byte)Math.Clamp(acc.X * 255 + dst[d] * k, 0, 255);
                dst[d + 1] = (byte)Math.Clamp(acc.Y * 255 + dst[d + 1] * k, 0, 255);
                dst[d + 2] = (byte)Math.Clamp(acc.Z * 255 + dst[d + 2] * k, 0, 255);
            }
        }
    }

    private static void Over(byte[] dst, byte[] premul)
    {
        // Both buffers must have the same size and pixel order, since one index walks both.
        for (int i = 0; i < dst.Length; i += 4)
        {
            int a = premul[i + 3];
            if (a == 0) continue;
            float k = 1 - a / 255f;
            dst[i] = (byte)Math.Min(255, premul[i] + dst[i] * k);
            dst[i + 1] = (byte)Math.Min(255, premul[i + 1] + dst[i + 1] * k);
            dst[i + 2] = (byte)Math.Min(255, premul[i + 2] + dst[i + 2] * k);
        }
    }
}
