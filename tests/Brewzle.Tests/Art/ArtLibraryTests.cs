/*
 * Checks the pictures the game draws for itself and the pot designs whose outlines must agree with
 * those pictures. The first class covers names, sizes, stretchable borders, drawing in bands,
 * buffer reuse, caching and the promotional pictures; the second covers the pots' list, geometry
 * and drawing, then density choice and the release of pixels. The tests over picture names and pot
 * indexes take their cases from ArtLibrary and PotDesigns, so a new picture or pot is tested
 * without being listed here. Those names must also be declared in ArtNames or by a pot, or the
 * name test fails.
 */
using System.Numerics;
using System.Reflection;
using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Tests.Art;

public class ArtLibraryTests
{
    // density 0.5 keeps the whole inventory fast enough for a unit test
    private static readonly ArtLibrary s_half = MakeHalf();

    private static ArtLibrary MakeHalf()
    {
        // Held in a static field, so the pictures are drawn once for the class. xUnit makes an
        // instance for each test case, and an instance field would draw them again each time.
        var lib = new ArtLibrary(0.5f);
        lib.WarmUp();
        return lib;
    }

    /// <summary>Every name the code refers to: the constants and name lists of ArtNames and the pots' names.</summary>
    public static IEnumerable<string> ReferencedNames()
    {
        // Reflection finds new names without a change here, but just public ones of two shapes:
        // const strings, read as literals, and string arrays, read from the static field. A static
        // readonly string would be passed over.
        var t = typeof(ArtNames);
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.IsLiteral && f.FieldType == typeof(string)) yield return (string)f.GetRawConstantValue()!;
            if (f.FieldType == typeof(string[])) foreach (var n in (string[])f.GetValue(null)!) yield return n;
        }
        foreach (var d in PotDesigns.All) { yield return d.LevelName; yield return d.LevelBackName; yield return d.MenuName; }
    }

    [Fact]
    public void EveryReferencedNameIsDrawnAndEveryDrawingIsNamed()
    {
        var referenced = ReferencedNames().ToHashSet();
        // The two loops check opposite directions: a name without a drawing would show as a
        // missing picture in the game, and a drawing without a name is one that no constant, list
        // or pot refers to.
        foreach (var n in referenced) Assert.True(ArtLibrary.Contains(n), $"no picture called {n}");
        foreach (var n in ArtLibrary.Names) Assert.Contains(n, referenced);
        Assert.True(ArtNames.Creatures.Length >= 12);
        Assert.True(PotDesigns.Count >= 6);
        Assert.All(ArtNames.Creatures, n => Assert.Matches("^[A-Za-z]+$", n));
    }

    /// <summary>
    /// MemberData wants rows of arguments, hence the object array around a single name. A failure
    /// is then reported for the picture concerned.
    /// </summary>
    public static IEnumerable<object[]> AllNames => ArtLibrary.Names.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(AllNames))]
    public void PictureHasInkAndItsDocumentedSize(string name)
    {
        var spec = ArtLibrary.Spec(name)!;
        var sprite = s_half.Get(name);
        Assert.Equal(name, sprite.Name);
        // Spec sizes are in reference pixels and a part pixel rounds up: a width of 101 gives a
        // texture 51 wide at density 0.5.
        Assert.Equal((int)MathF.Ceiling(spec.Width * 0.5f), sprite.Texture.Width);
        Assert.Equal((int)MathF.Ceiling(spec.Height * 0.5f), sprite.Texture.Height);
        Assert.InRange(spec.Width, 16, 1080);
        Assert.InRange(spec.Height, 16, 1920);
        // world: 103.85 reference pixels a unit; UI: the renderer's 100 reference pixels a unit
        float ppu = spec.Space == ArtSpace.World ? ArtLibrary.ReferencePixelsPerUnit * 0.5f : 50f;
        Assert.Equal(ppu, sprite.PixelsPerUnit, 3);
        int area = sprite.Texture.Width * sprite.Texture.Height;
        // At least a fiftieth of the pixels must have ink, for example 200 of a 100 by 100
        // texture. This catches a drawing that came out empty or almost so.
        int solid = sprite.Texture.CountOpaquePixels(64);
        Assert.True(solid >= area / 50, $"{name}: only {solid} of {area} pixels have ink");
        // premultiplied: no channel above alpha
        var px = sprite.Texture.Pixels;
        for (int i = 0; i < px.Length; i += 4)
            Assert.True(px[i] <= px[i + 3] && px[i + 1] <= px[i + 3] && px[i + 2] <= px[i + 3], $"{name}: pixel {i / 4} is not premultiplied");
    }

    /// <summary>
    /// A picture counts as sliced when one side of its border is not zero.
    /// </summary>
    public static IEnumerable<object[]> SlicedNames => ArtLibrary.Names.Where(n => ArtLibrary.Spec(n)!.Border != Vector4.Zero).Select(n => new object[] { n });

    /// <summary>
    /// A 9-slice picture stretches only its middle bands, so nothing in them may have an edge along the stretch: from
    /// one column of the middle to the next (and one row of the middle to the next) colours change at most as a gentle
    /// gradient does. A corner, curve, text or ornament reaching into a band would be smeared when stretched.
    /// </summary>
    [Theory]
    [MemberData(nameof(SlicedNames))]
    public void SlicedPictureHasItsBorderInItsSpriteAndPlainMiddleBands(string name)
    {
        var spec = ArtLibrary.Spec(name)!;
        // At density 1 a border in reference pixels is also one in texture pixels, so the bands
        // below can be computed from the spec directly. The density 2 check shows that the
        // sprite's border grows with the texture.
        var sprite = new ArtLibrary(1f).Get(name);
        var b = spec.Border;
        Assert.Equal(new SpriteBorder(b.X, b.Y, b.Z, b.W), sprite.Border);
        Assert.Equal(new SpriteBorder(b.X * 2, b.Y * 2, b.Z * 2, b.W * 2), new ArtLibrary(2f).Get(name).Border);
        // The width must leave a middle, but the height may be used up by the border. Then y1 is
        // one less than y0 and the vertical loop below does nothing.
        Assert.True(b.X + b.Z < spec.Width && b.Y + b.W <= spec.Height, $"{name}: the border leaves no middle");
        var t = sprite.Texture;
        var p = t.Pixels;
        // X and Z are the left and right borders, W and Y the top and bottom ones. With a width of
        // 100 and 20 on both sides the middle is columns 20 to 79.
        int x0 = (int)MathF.Ceiling(b.X), x1 = t.Width - (int)MathF.Ceiling(b.Z) - 1;
        int y0 = (int)MathF.Ceiling(b.W), y1 = t.Height - (int)MathF.Ceiling(b.Y) - 1; // texture rows run from the top
        // Gives the largest difference between two pixels over their four channels.
        int Diff(int x, int y, int x2, int y2)
        {
            int i = (y * t.Width + x) * 4, j = (y2 * t.Width + x2) * 4, d = 0;
            for (int k = 0; k < 4; k++) d = Math.Max(d, Math.Abs(p[i + k] - p[j + k]));
            return d;
        }
        // Out of 255, between direct neighbours. A gentle gradient stays below it while an outline
        // or a letter does not.
        const int step = 4;
        // A direction without a border is not checked. The loops start one past the first middle
        // column or row, so that the neighbour compared with is inside the middle too.
        if (b.X > 0 || b.Z > 0)
            for (int y = 0; y < t.Height; y++)
                for (int x = x0 + 1; x <= x1; x++)
                    Assert.True(Diff(x, y, x - 1, y) <= step, $"{name}: row {y} has an edge at column {x}, inside the stretched middle {x0}..{x1}");
        if (b.Y > 0 || b.W > 0)
            for (int x = 0; x < t.Width; x++)
                for (int y = y0 + 1; y <= y1; y++)
                    Assert.True(Diff(x, y, x, y - 1) <= step, $"{name}: column {x} has an edge at row {y}, inside the stretched middle {y0}..{y1}");
    }

    [Theory]
    [InlineData(ArtNames.BackdropSplash, 0.5f)]
    [InlineData(ArtNames.BackdropOutcome, 0.5f)]
    [InlineData(ArtNames.DialogConsent, 1f)]
    public void PictureDrawnInBandsMatchesOneDrawnWhole(string name, float density)
    {
        var spec = ArtLibrary.Spec(name)!;
        // The last argument is the number of bands, one here and seven below. The result must not
        // depend on it beyond the small tolerance that follows.
        var whole = ArtLibrary.Render(spec, density, 1).Pixels;
        var banded = ArtLibrary.Render(spec, density, 7).Pixels;
        Assert.Equal(whole.Length, banded.Length);
        // Two limits work together: off bounds how many channels may differ by more than 2, worst
        // bounds how far a single one may. A 200 by 100 picture has 80,000 channels, so 40 may be
        // off.
        int off = 0, worst = 0;
        for (int i = 0; i < whole.Length; i++)
        {
            int d = Math.Abs(whole[i] - banded[i]);
            if (d > 2) off++;
            worst = Math.Max(worst, d);
        }
        // blurred shadows are resampled from a grid that starts at each band's own edge: a level or two here and there
        Assert.True(off <= whole.Length / 2000, $"{off} of {whole.Length} channels differ by more than 2 (worst {worst})");
        Assert.True(worst <= 12, $"a channel differs by {worst}");
    }

    [Fact]
    public void A_buffer_given_back_on_one_thread_is_lent_to_another_and_the_smallest_that_fits_is_chosen()
    {
        var pool = new ArtCanvas.BufferPool();
        float[] big = null!, small = null!;
        // lent and given back on two other threads, as pictures drawn in parallel do
        var t = new Thread(() => { big = pool.Floats(1000, clear: true); small = pool.Floats(100, clear: true); big[5] = 1f; pool.Return(big); pool.Return(small); });
        t.Start();
        Assert.True(t.Join(TimeSpan.FromSeconds(30)));
        // A float takes 4 bytes, so the two buffers returned by the first thread make 4,400 free
        // bytes.
        Assert.Equal((1000 + 100) * 4L, pool.FreeBytes);
        float[] again = null!, fits = null!;
        // Both free buffers could serve 80 floats and the one of 100 is the closer fit; 600 fits
        // just the one of 1,000. Taking the larger for the first request would leave nothing for
        // the second.
        var u = new Thread(() => { fits = pool.Floats(80, clear: false); again = pool.Floats(600, clear: true); });
        u.Start();
        Assert.True(u.Join(TimeSpan.FromSeconds(30)));
        Assert.Same(small, fits);
        Assert.Same(big, again);
        // The first thread left 1 in this place, so the zero proves that clear wipes a reused
        // buffer.
        Assert.Equal(0f, again[5]);
        Assert.Equal(0L, pool.FreeBytes);
        // none fits: a new one, and the largest free one goes, so the free buffers stay within what was in use at once
        pool.Return(fits);
        // The buffer of 100 is the one free at this point and is too small. It is dropped as the
        // new one is made, which brings the free bytes back to 0.
        var larger = pool.Floats(5000, clear: true);
        Assert.NotSame(big, larger);
        Assert.Equal(0L, pool.FreeBytes);
    }

    [Fact]
    public void PicturesAreMadeOnceAndCrispAtDoubleDensity()
    {
        var one = new ArtLibrary(1f);
        var two = new ArtLibrary(2f);
        var a = one.Get(ArtNames.Coin);
        // The same sprite object comes back, so callers may ask by name repeatedly without a new
        // drawing.
        Assert.Same(a, one.Get(ArtNames.Coin));
        var b = two.Get(ArtNames.Coin);
        Assert.Equal(a.Texture.Width * 2, b.Texture.Width);
        // Pixels a unit grow with the density as the texture does, so a sharper picture keeps its
        // size in the scene.
        Assert.Equal(a.WorldSize, b.WorldSize);
        var bottle = two.Get(ArtNames.BottleRound);
        // 240 by 300 reference pixels at 103.85 a unit are about 2.31 by 2.89 units.
        Assert.Equal(new Vector2(240f, 300f) / ArtLibrary.ReferencePixelsPerUnit, bottle.WorldSize);
    }

    [Fact]
    public void UnknownNameIsLoggedAndShownAsMagenta()
    {
        var log = new Log();
        var lib = new ArtLibrary(1f, log);
        // An unknown name neither throws nor returns null: the caller gets a usable sprite in a
        // colour that stands out, and the log names what was asked for.
        var s = lib.Get("NoSuchPicture");
        Assert.True(log.Contains("Unknown picture: NoSuchPicture"));
        var c = s.Texture.GetPixel(0, 0);
        Assert.Equal(1f, c.r, 2);
        Assert.Equal(0f, c.g, 2);
        Assert.Equal(1f, c.a, 2);
    }

    [Fact]
    public async Task WarmUpReportsProgressToTheEnd()
    {
        var lib = new ArtLibrary(0.25f);
        var reports = new List<float>();
        // The lock allows for reports from several drawing threads, and the maximum is checked
        // below because such reports need not arrive in order.
        var progress = new SyncProgress(v => { lock (reports) reports.Add(v); });
        var names = new[] { ArtNames.Coin, ArtNames.StarFilled, ArtNames.Bat, ArtNames.IconPlay };
        await lib.WarmUpAsync(names, progress);
        Assert.All(names, n => Assert.True(lib.IsMade(n)));
        Assert.Equal(1f, reports.Max());
        // Warming up a list of names leaves other pictures undrawn until they are asked for.
        Assert.False(lib.IsMade(ArtNames.Toad));
    }

    /// <summary>
    /// Calls the action inside Report. The framework's Progress&lt;T&gt; posts its callbacks, so
    /// some could arrive after the await and the test would miss them.
    /// </summary>
    private sealed class SyncProgress(Action<float> a) : IProgress<float> { public void Report(float v) => a(v); }

    [Fact]
    public void PromotionalPicturesAreOpaqueAndDistinct()
    {
        var pics = PromoPictures.Games.Select(g => PromoPictures.Render(g, 96, 64)).ToList();
        Assert.All(pics, p => Assert.Equal(96 * 64 * 4, p.Length));
        // The fourth byte of a pixel is its alpha, and 255 is fully opaque.
        Assert.All(pics, p => Assert.True(Enumerable.Range(0, 96 * 64).All(i => p[i * 4 + 3] == 255)));
        Assert.NotEqual(pics[0], pics[1]);
        Assert.NotEqual(pics[1], pics[2]);
        var unknown = PromoPictures.Render("Some Other Game", 40, 40);
        Assert.Equal(40 * 40 * 4, unknown.Length);
        // Sizes of zero or below are raised to 16, so a bad request still yields a picture of 16
        // by 16.
        Assert.Equal(16 * 16 * 4, PromoPictures.Render(PromoPictures.BroomDash, 0, -5).Length);
    }

    [Fact]
    public void TheKitServesTheArtsSiblingGames()
    {
        // Equal compares in order, so the kit must list the sibling games in the same sequence as
        // the art library, with the game itself left out.
        Assert.Equal(PromoPictures.Games, Brewzle.Game.Promo.KitContent.Games.Where(g => g.Name != "Brewzle").Select(g => g.Name));
        // the kit's pictures are the art library's, not a stand-in
        Assert.Equal(PromoPictures.Render(PromoPictures.BroomDash, 120, 60), Brewzle.Game.Promo.KitPictures.Draw(PromoPictures.BroomDash, 120, 60));
    }

    [Fact]
    public void ContactSheetIsWritten()
    {
        var dir = Directory.CreateTempSubdirectory("brewzle-sheet-").FullName;
        try
        {
            var files = GallerySheet.Render(dir, new ArtLibrary(0.25f), 2, 1, 200, new[] { ArtNames.Coin, ArtNames.Toad, ArtNames.IconHome });
            // Three pictures at two to a sheet need two files.
            Assert.Equal(2, files.Count);
            // The first four bytes of the PNG signature.
            Assert.All(files, f => Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, File.ReadAllBytes(f)[..4]));
        }
        finally { Directory.Delete(dir, true); }
    }
}

public class PotDesignTests
{
    public static IEnumerable<object[]> Pots => PotDesigns.All.Select(p => new object[] { p.Index });

    [Fact]
    public void Each_pot_is_one_entry_whose_place_in_the_list_is_its_index_and_names_its_pictures()
    {
        // The index must equal the place in the list, because the tests here look pots up both by
        // All[index] and by Get(index).
        Assert.Equal(Enumerable.Range(0, PotDesigns.Count), PotDesigns.All.Select(p => p.Index));
        Assert.Equal(PotDesigns.Count, PotDesigns.All.Select(p => p.Title).Distinct().Count());
        var pictures = PotDesigns.All.SelectMany(p => new[] { p.LevelName, p.LevelBackName, p.MenuName }).ToList();
        // No picture may be shared, neither between pots nor between the front, back and menu
        // views of one pot.
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
        Assert.All(pictures, n => Assert.True(ArtLibrary.Contains(n), $"no picture called {n}"));
    }

    [Theory]
    [InlineData(0, "Iron Cauldron", "cauldron", 0)]
    [InlineData(1, "Glass Jar", "jar", 150)]
    [InlineData(2, "Copper Pot", "cauldron", 300)]
    [InlineData(3, "Crystal Flask", "jar", 500)]
    [InlineData(4, "Pumpkin Cauldron", "cauldron", 750)]
    [InlineData(5, "Moon Bowl", "jar", 1000)]
    public void The_first_pots_keep_their_place_title_kind_price_and_picture_names(int index, string title, string kind, int cost)
    {
        // Pins the first six pots by position: inserting or reordering among them fails here,
        // while pots added after them do not affect these cases.
        var d = PotDesigns.All[index];
        Assert.Equal((title, kind, cost), (d.Title, d.Kind, d.SuggestedCost));
        Assert.Equal(($"PotLevel{index}", $"PotLevelBack{index}", $"PotMenu{index}"), (d.LevelName, d.LevelBackName, d.MenuName));
    }

    [Theory]
    [MemberData(nameof(Pots))]
    public void OutlineIsAnOpenVesselInsideTheSprite(int index)
    {
        var d = PotDesigns.Get(index);
        var o = d.InnerOutline;
        Assert.True(o.Count >= 5);
        // open at the top: both ends at the rim, left and right of the centre, everything else lower
        Assert.Equal(d.RimHeight, o[0].Y, 4);
        Assert.Equal(d.RimHeight, o[^1].Y, 4);
        Assert.True(o[0].X < -1.5f && o[^1].X > 1.5f, "the opening is too narrow to pour into");
        for (int i = 1; i < o.Count - 1; i++) Assert.True(o[i].Y < d.RimHeight, $"point {i} rises above the rim");
        // inside the sprite (pivot at the bottom centre)
        foreach (var p in o)
        {
            // Coordinates are in world units from the bottom centre, so x runs to half the width
            // on either side and y starts at 0.
            Assert.InRange(p.X, -d.LevelSize.X / 2, d.LevelSize.X / 2);
            Assert.InRange(p.Y, 0f, d.LevelSize.Y);
        }
        // runs left to right along the bottom, and the fill line range lies inside the vessel
        int lowest = Enumerable.Range(0, o.Count).OrderBy(i => o[i].Y).First();
        // OrderBy keeps the order of equal values, so for a flat bottom this is its first,
        // leftmost point, which must still be near the centre.
        Assert.True(o[lowest].X is > -0.7f and < 0.7f);
        // The fill line keeps 0.3 units from the bottom and from the rim. The minimum and maximum
        // may be equal.
        Assert.InRange(d.FillLineMin, d.InnerBottom + 0.3f, d.RimHeight - 0.3f);
        Assert.InRange(d.FillLineMax, d.FillLineMin, d.RimHeight - 0.3f);
        // Neighbouring points may not coincide, so no wall segment has zero length.
        Assert.True(Enumerable.Range(1, o.Count - 1).All(i => Vector2.Distance(o[i], o[i - 1]) > 0.01f));
    }

    [Theory]
    [MemberData(nameof(Pots))]
    public void DrawingMatchesTheGeometry(int index)
    {
        var d = PotDesigns.Get(index);
        var art = new ArtLibrary(0.5f);
        var front = art.Get(d.LevelName).Texture;
        var back = art.Get(d.LevelBackName).Texture;
        // Px turns a pot position into a texture pixel: x is counted from the middle column, and y
        // is subtracted from the height because rows run downwards. At about 51.9 pixels a unit,
        // one unit up in a texture 200 high is row 148.
        float ppu = ArtLibrary.ReferencePixelsPerUnit * 0.5f;
        (int, int) Px(Vector2 w) => ((int)(front.Width / 2f + w.X * ppu), (int)(front.Height - w.Y * ppu));
        // inside at the fill line: the back is dark and solid, the front leaves the liquid visible
        var (ix, iy) = Px(new Vector2(0, (d.FillLineMin + d.FillLineMax) / 2));
        Assert.True(back.GetPixel(ix, iy).a > 0.95f);
        Assert.True(front.GetPixel(ix, iy).a < 0.4f, "the front covers the inside");
        // just outside the wall at mid height the pot is drawn (wall or body)
        var mid = d.InnerOutline.OrderBy(p => MathF.Abs(p.Y - (d.InnerBottom + d.RimHeight) / 2)).First(p => p.X > 0);
        // Takes the outline point on the right wall nearest to mid height and moves half a wall's
        // thickness outwards, which lands inside the wall itself.
        var (wx, wy) = Px(mid + new Vector2(d.WallThickness * 0.5f, 0));
        Assert.True(front.GetPixel(wx, wy).a > 0.3f, "no wall drawn outside the inner outline");
        // and the back never shows outside the vessel
        var (ox, oy) = Px(new Vector2(d.LevelSize.X / 2 - 0.05f, d.RimHeight - 0.2f));
        Assert.True(back.GetPixel(ox, oy).a < 0.05f);
    }

    [Theory]
    [InlineData(500, 1f, 0.5f)]
    [InlineData(540, 1f, 0.5f)]
    [InlineData(550, 1f, 0.5f)]      // a few pixels over a step stay on it
    [InlineData(600, 1f, 0.75f)]
    [InlineData(810, 1f, 0.75f)]
    [InlineData(1000, 1f, 1f)]
    [InlineData(1100, 1f, 1f)]
    [InlineData(1200, 1f, 1.5f)]
    [InlineData(1620, 1f, 1.5f)]
    [InlineData(2160, 1f, 2f)]
    [InlineData(5000, 1f, 2f)]       // the largest step at most
    [InlineData(540, 2f, 1f)]        // a scaled screen counts its own pixels
    public void The_density_draws_pictures_at_the_views_own_size_and_not_above(int viewWidth, float scale, float density)
    {
        // The view's width in real pixels is divided by 1080 and taken up to the next of the steps
        // in the cases above, with a small tolerance. 550 gives 0.509 and stays at 0.5, 600 gives
        // 0.556 and goes to 0.75, and 540 at scale 2 counts as 1080 and gives 1.
        Assert.Equal(density, ArtLibrary.DensityFor(viewWidth, scale));
    }

    [Fact]
    public void Pictures_a_scene_does_not_show_let_their_pixels_go_and_a_warm_up_makes_them_again_as_they_were()
    {
        using var d = new GameDriver(new Support.TestGame());
        var art = new ArtLibrary(0.5f);
        var shown = art.Get(ArtNames.Coin);
        var gone = art.Get(ArtNames.TitleLogo);
        var persistent = art.Get(ArtNames.IconClose); // the debug console's, on every scene
        // A copy, because the pixels are about to be released and the redrawn ones need something
        // independent to be compared with.
        var was = (byte[])gone.Texture.Pixels.Clone();
        Game.Scenes.GameAssets.KeepOnly(d.Engine, art, new[] { ArtNames.Coin });
        Assert.True(shown.Texture.HasPixels);
        Assert.True(persistent.Texture.HasPixels);
        Assert.False(gone.Texture.HasPixels);
        art.WarmUp(new[] { ArtNames.TitleLogo });
        Assert.True(gone.Texture.HasPixels);
        // The sprite handed out earlier is filled again, not replaced, so objects that still hold
        // it show the picture once more.
        Assert.Same(gone, art.Get(ArtNames.TitleLogo));
        Assert.Equal(was, gone.Texture.Pixels);
    }
}
