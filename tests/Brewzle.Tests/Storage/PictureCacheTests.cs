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
        Assert.Equal(new[] { "Logo.png" }, Directory.GetFiles(cache.Folder).Select(Path.GetFileName));
        // another process's cache of the same key reads it too
        Assert.Equal(px, Cache(dir).TryRead("Logo", 33, 17));
    }

    [Theory]
    [InlineData("not a picture")]
    [InlineData("another size")]
    [InlineData("cut short")]
    [InlineData("too long")]
    [InlineData("damaged data")]
    public void A_file_that_does_not_check_out_is_a_miss_and_is_written_again(string fault)
    {
        using var dir = new TempDir();
        var cache = Cache(dir);
        var px = Pixels(40, 30);
        cache.Write("Backdrop", 40, 30, px);
        Assert.True(cache.WaitForWrites(TimeSpan.FromSeconds(30)));
        var file = Path.Combine(cache.Folder, "Backdrop.png");
        var good = File.ReadAllBytes(file);
        byte[] bad = fault switch
        {
            "not a picture" => "GIF89a, or so it says"u8.ToArray(),
            "another size" => PictureCache.Png(40, 31, Pixels(40, 31)),
            "cut short" => good[..(good.Length / 2)],
            "too long" => good.Concat(new byte[PictureCache.MaxFileBytes(40, 30)]).ToArray(),
            _ => Damage(good),
        };
        File.WriteAllBytes(file, bad);
        Assert.Null(cache.TryRead("Backdrop", 40, 30));
        cache.Write("Backdrop", 40, 30, px);
        Assert.True(cache.WaitForWrites(TimeSpan.FromSeconds(30)));
        Assert.Equal(px, cache.TryRead("Backdrop", 40, 30));
    }

    /// <summary>The compressed rows overwritten past the header: the file still starts as a PNG of the right size.</summary>
    private static byte[] Damage(byte[] png)
    {
        var d = (byte[])png.Clone();
        for (int i = 60; i < d.Length - 20; i++) d[i] = (byte)(i * 13);
        return d;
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
    public void The_splash_pictures_come_from_the_cache_as_they_were_drawn()
    {
        using var dir = new TempDir();
        var cache = GameAssets.PictureCache(dir.Path, 1f, null);
        Assert.True(cache.Keeps(ArtNames.BackdropSplash));
        Assert.False(cache.Keeps(ArtNames.BackdropMenu));
        var drawn = new ArtLibrary(1f).WithCache(cache).Get(ArtNames.TitleLogo).Texture;
        Assert.True(cache.WaitForWrites(TimeSpan.FromSeconds(30)));
        var read = new ArtLibrary(1f).WithCache(cache).Get(ArtNames.TitleLogo).Texture;
        Assert.Equal(drawn.Pixels, read.Pixels);
        Assert.Equal((drawn.Width, drawn.Height), (read.Width, read.Height));
        // kept by build and density: another density is another folder
        Assert.NotEqual(cache.Folder, GameAssets.PictureCache(dir.Path, 2f, null).Folder);
    }
}
