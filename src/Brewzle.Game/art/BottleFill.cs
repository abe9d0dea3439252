using System.Numerics;
using System.Runtime.CompilerServices;
using Brewzle.Platform;

namespace Brewzle.Game.Art;

/// <summary>
/// The potion left in a bottle, drawn from its liquid mask: the bottles hang neck down, so the potion settles at the
/// bottom of the picture under a flat surface. The mask is cut off above the height at which the liquid below covers
/// the asked share of the full mask's area, so a half-empty round flask shows its neck and the lower half of its bulb,
/// not a squashed bulb.
/// </summary>
public sealed class BottleFill
{
    private readonly Sprite _mask;
    /// <summary>Ink of the bottom h rows over the ink of the whole mask, for h = 0 .. rows.</summary>
    private readonly float[] _below;
    private readonly Sprite?[] _cut;

    public BottleFill(Sprite mask)
    {
        _mask = mask;
        var (x0, y0, w, h) = mask.Rect;
        var px = mask.Texture.Pixels;
        int tw = mask.Texture.Width;
        _below = new float[h + 1];
        double total = 0;
        for (int r = 0; r < h; r++)
        {
            // row r from the bottom of the sprite's rectangle
            int y = y0 + h - 1 - r;
            long row = 0;
            for (int x = x0; x < x0 + w; x++) row += px[(y * tw + x) * 4 + 3];
            total += row;
            _below[r + 1] = (float)total;
        }
        for (int r = 0; r <= h; r++) _below[r] = total > 0 ? (float)(_below[r] / total) : r / (float)Math.Max(1, h);
        // every height's picture made now, so the frames of a pour allocate nothing
        _cut = new Sprite?[h + 1];
        for (int r = 1; r <= h; r++)
            if (_below[r] < 1f - 1e-6f) _cut[r] = Cut(r);
    }

    private static readonly ConditionalWeakTable<Sprite, BottleFill> s_made = new();

    /// <summary>The fill of a mask, made once per mask (its pixels are read once: a window has let them go after that).</summary>
    public static BottleFill Of(Sprite mask) => s_made.GetValue(mask, static m => new BottleFill(m));

    /// <summary>Rows of the mask, from its bottom, that hold <paramref name="share"/> (0..1) of its liquid.</summary>
    public int RowsFor(float share)
    {
        share = Math.Clamp(share, 0f, 1f);
        int lo = 0, hi = _below.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (_below[mid] >= share - 1e-6f) hi = mid; else lo = mid + 1;
        }
        return lo;
    }

    /// <summary>
    /// The mask cut to <paramref name="share"/> of its liquid, its bottom edge and pivot where the full mask has them;
    /// the full mask itself when all of its liquid is asked for. Cut pictures are made once per height.
    /// </summary>
    public Sprite For(float share)
    {
        int rows = RowsFor(share);
        // all the liquid: the rows above it are empty, so the whole mask is the same picture
        if (_below[rows] >= 1f - 1e-6f) return _mask;
        rows = Math.Max(1, rows);
        return _cut[rows] ??= Cut(rows);
    }

    private Sprite Cut(int rows)
    {
        var (x, y, w, h) = _mask.Rect;
        // the pivot keeps its distance from the bottom edge
        var pivot = new Vector2(_mask.Pivot.X, _mask.Pivot.Y * h / rows);
        return new Sprite(_mask.Name, _mask.Texture, _mask.PixelsPerUnit, pivot, (x, y + h - rows, w, rows));
    }
}
