using Brewzle.Game.Art;
using Brewzle.Game.Scenes;
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Storage;

/// <summary>Pictures kept between runs in the cache folder: read back exactly, and only files that check out.</summary>
public class PictureCacheTests
{
    private static byte[] Pixels(int w, int h)
    {
        var px = new byte[w * h * 4];
        // premultiplied values as drawn, glows (colour over coverage) included: kept byte for byte
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 37 % 251);
        return px;
    }

    private static PictureCache Cache(TempDir dir, string key = "1.0.0-abc-d1") => new(dir.Path, key, new[] { "Logo", "Backdrop" });

    [Fact]
    public void A_kept_picture_reads_back_byte_for_byte_and_other_names_are_never_kept()
    {
        using var dir = new TempDir();
        var cache = Cache(dir);
        var px = Pixels(33, 17);
        Assert.Null(cache.TryRead("Logo", 33, 17));
        cache.Write("Logo", 33, 17, px);
        cache.Write("Other", 33, 17, px);
        Assert.True(cache.WaitForWrites(TimeSpan.FromSeconds(30)));
        Assert.Equal(px, cache.TryRead("Logo", 33, 17));
        Assert.Null(cache.TryRead("Other", 33, 17));
        Assert.Equal(new[] { "Logo.pic" }, Directory.GetFiles(cache.Folder).Select(Path.GetFileName));
        Assert.True(cache.Has("Logo", 33, 17));
        Assert.False(cache.Has("Logo", 33, 18));
        // another process's cache of the same key reads it too
        Assert.Equal(px, Cache(dir).TryRead("Logo", 33, 17));
    }

    [Theory]
    [InlineData("not a picture")]
    [InlineData("another size")]
    [InlineData("cut short")]
    [InlineData("too long")]
    [InlineData("damaged pixels")]
    [InlineData("a folder in its place")]
    public void A_file_that_does_not_check_out_is_a_miss_and_is_written_again(string fault)
    {
        using var dir = new TempDir();
        var cache = Cache(dir);
        var px = Pixels(40, 30);
        cache.Write("Backdrop", 40, 30, px);
        Assert.True(cache.WaitForWrites(TimeSpan.FromSeconds(30)));
        var file = Path.Combine(cache.Folder, "Backdrop.pic");
        var good = File.ReadAllBytes(file);
        Assert.Equal(PictureCache.FileBytes(40, 30), good.Length);
        File.Delete(file);
        if (fault == "a folder in its place") Directory.CreateDirectory(file);
        else
        {
            byte[] bad = fault switch
            {
                "not a picture" => "GIF89a, or so it says"u8.ToArray().Concat(new byte[good.Length]).Take(good.Length).ToArray(),
                // a picture of this cache, 30 x 40: as long, but not the size asked for
                "another size" => Swapped(good),
                "cut short" => good[..(good.Length / 2)],
                "too long" => good.Concat(new byte[8]).ToArray(),
                _ => Damage(good),
            };
            File.WriteAllBytes(file, bad);
        }
        Assert.Null(cache.TryRead("Backdrop", 40, 30));
        if (fault == "a folder in its place") return;
        cache.Write("Backdrop", 40, 30, px);
        Assert.True(cache.WaitForWrites(TimeSpan.FromSeconds(30)));
        Assert.Equal(px, cache.TryRead("Backdrop", 40, 30));
    }

    /// <summary>The header's width and height swapped: the length still fits.</summary>
    private static byte[] Swapped(byte[] file)
    {
        var d = (byte[])file.Clone();
        for (int i = 0; i < 4; i++) (d[8 + i], d[12 + i]) = (d[12 + i], d[8 + i]);
        return d;
    }

    /// <summary>One pixel's byte changed past the header: the file is as long and starts as it should.</summary>
    private static byte[] Damage(byte[] file)
    {
        var d = (byte[])file.Clone();
        d[PictureCache.HeaderBytes + 1234] ^= 0x10;
        return d;
    }

    [Fact]
    public void The_checksum_tells_apart_pixels_that_differ_in_one_bit_anywhere()
    {
        // lengths around the eight-byte words and the four lanes, and every bit position of the last word
        foreach (int n in new[] { 1, 7, 8, 31, 32, 33, 4800 })
        {
            var a = new byte[n];
            for (int i = 0; i < n; i++) a[i] = (byte)(i * 31 + 7);
            ulong h = PictureCache.Checksum(a);
            for (int bit = 0; bit < Math.Min(n * 8, 64); bit++)
            {
                var b = (byte[])a.Clone();
                b[n - 1 - bit / 8] ^= (byte)(1 << (bit % 8));
                Assert.NotEqual(h, PictureCache.Checksum(b));
            }
            var first = (byte[])a.Clone();
            first[0] ^= 1;
            Assert.NotEqual(h, PictureCache.Checksum(first));
        }
        // zeros of different lengths differ too
        Assert.NotEqual(PictureCache.Checksum(new byte[32]), PictureCache.Checksum(new byte[40]));
    }

    [Fact]
    public void A_picture_that_would_leave_the_disk_without_its_reserve_is_not_kept()
    {
        using var dir = new TempDir();
        long free = PictureCache.ReserveBytes + PictureCache.FileBytes(8, 8);
        var cache = new PictureCache(dir.Path, "k", new[] { "Fits", "Over" }) { FreeSpace = _ => free };
        // exactly the reserve left: kept; one more byte than there is room for: not kept
        cache.Write("Fits", 8, 8, Pixels(8, 8));
        Assert.True(cache.WaitForWrites(TimeSpan.FromSeconds(30)));
        cache.Write("Over", 8, 9, Pixels(8, 9));
        Assert.True(cache.WaitForWrites(TimeSpan.FromSeconds(30)));
        Assert.True(cache.Has("Fits", 8, 8));
        Assert.False(cache.Has("Over", 8, 9));
        // the real disk's free space is read for the folder (a temporary folder has far more than the reserve)
        var real = new PictureCache(dir.Path, "k2", new[] { "Fits" });
        real.Write("Fits", 8, 8, Pixels(8, 8));
        Assert.True(real.WaitForWrites(TimeSpan.FromSeconds(30)));
        Assert.True(real.Has("Fits", 8, 8), "kept on a disk with room");
    }

    [Fact]
    public void Pictures_are_not_kept_past_the_limit_on_those_waiting_to_be_written()
    {
        using var dir = new TempDir();
        var cache = new PictureCache(dir.Path, "k", new[] { "Big", "Small" });
        // one picture larger than the limit on pictures waiting is refused; a small one is taken
        int side = (int)Math.Sqrt(PictureCache.MaxPendingBytes / 4) + 8;
        Assert.False(cache.Write("Big", side, side, new byte[side * side * 4]));
        bool written = false;
        Assert.True(cache.Write("Small", 4, 4, Pixels(4, 4), () => written = true));
        Assert.True(cache.WaitForWrites(TimeSpan.FromSeconds(30)));
        Assert.True(written);
        Assert.False(cache.Has("Big", side, side));
        Assert.True(cache.Has("Small", 4, 4));
    }

    [Fact]
    public void A_new_key_clears_the_old_keys_pictures_and_nothing_else()
    {
        using var dir = new TempDir();
        var old = Cache(dir, "0.9.0-old-d1");
        old.Write("Logo", 4, 4, Pixels(4, 4));
        Assert.True(old.WaitForWrites(TimeSpan.FromSeconds(30)));
        Directory.CreateDirectory(dir.File("other-things"));
        var now = Cache(dir, "1.0.0-new-d1");
        now.Write("Logo", 4, 4, Pixels(4, 4));
        Assert.True(now.WaitForWrites(TimeSpan.FromSeconds(30)));
        Assert.False(Directory.Exists(old.Folder));
        Assert.True(Directory.Exists(now.Folder));
        Assert.True(Directory.Exists(dir.File("other-things")));
    }

    [Fact]
    public void Names_and_keys_stay_inside_the_cache_folder()
    {
        using var dir = new TempDir();
        var cache = new PictureCache(dir.File("cache"), "../../up", new[] { "../../escape" });
        cache.Write("../../escape", 2, 2, Pixels(2, 2));
        Assert.True(cache.WaitForWrites(TimeSpan.FromSeconds(30)));
        var files = Directory.GetFiles(dir.Path, "*", SearchOption.AllDirectories);
        Assert.Single(files);
        Assert.StartsWith(dir.File("cache") + Path.DirectorySeparatorChar, files[0]);
    }

    [Fact]
    public void Pictures_come_from_the_cache_as_they_were_drawn_and_a_kept_one_is_read_only_when_shown()
    {
        using var dir = new TempDir();
        var cache = GameAssets.PictureCache(dir.Path, 1f, null);
        Assert.True(cache.Keeps(ArtNames.BackdropSplash));
        Assert.True(cache.Keeps(ArtNames.DialogSettings));
        // the drawing is the same each time: the pixels to expect, drawn apart
        var copy = ArtLibrary.Render(ArtLibrary.Spec(ArtNames.TitleLogo)!, 1f).Pixels;
        var drawn = new ArtLibrary(1f).WithCache(cache).Get(ArtNames.TitleLogo).Texture;
        Assert.True(cache.WaitForWrites(TimeSpan.FromSeconds(30)));
        // drawn ahead of being shown and written: its pixels wait in the file, not in memory
        Assert.False(drawn.HasPixels);
        Assert.Equal(copy, drawn.Pixels);
        var library = new ArtLibrary(1f).WithCache(cache);
        library.WarmUp(new[] { ArtNames.TitleLogo });
        var read = library.Get(ArtNames.TitleLogo).Texture;
        Assert.False(read.HasPixels);
        Assert.Equal(copy, read.Pixels);
        Assert.Equal((drawn.Width, drawn.Height), (read.Width, read.Height));
        // kept by build and density: another density is another folder
        Assert.NotEqual(cache.Folder, GameAssets.PictureCache(dir.Path, 2f, null).Folder);
    }

    [Fact]
    public void A_kept_picture_damaged_after_it_was_read_is_drawn_again_when_it_comes_back()
    {
        using var dir = new TempDir();
        var cache = GameAssets.PictureCache(dir.Path, 0.5f, null);
        var first = new ArtLibrary(0.5f).WithCache(cache).Get(ArtNames.IconClose).Texture;
        var drawn = (byte[])first.Pixels.Clone();
        Assert.True(cache.WaitForWrites(TimeSpan.FromSeconds(30)));
        var tex = new ArtLibrary(0.5f).WithCache(cache).Get(ArtNames.IconClose).Texture;
        Assert.Equal(drawn, tex.Pixels);
        Assert.True(tex.ReleasePixels());
        var file = Directory.GetFiles(cache.Folder, "IconClose.*").Single();
        var bytes = File.ReadAllBytes(file);
        bytes[^1] ^= 0xFF;
        File.WriteAllBytes(file, bytes);
        Assert.Equal(drawn, tex.Pixels);
        Assert.True(cache.WaitForWrites(TimeSpan.FromSeconds(30)));
        Assert.Equal(drawn, cache.TryRead(ArtNames.IconClose, tex.Width, tex.Height));
    }
}
