/*
 * Checks when a texture's pixels may be dropped from main memory, when the picture itself leaves
 * the GPU, and how both come back through the texture's Source. The first class needs no window
 * and works on Texture and MipChain alone; the others run RaylibWindowHost for a fixed number of
 * frames. In the longer window tests a small component acts at set frame numbers while an
 * AfterFrame callback records the state, and the asserts read those records once Run has returned.
 * The frame numbers in component, run length and asserts depend on each other and have to be
 * changed together.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Tests.Rendering;

/// <summary>Pictures' pixels let go once the GPU holds them, made again on demand; the smaller copies made on the CPU.</summary>
public class TextureMemoryTests
{
    /// <summary>
    /// The same arguments give the same bytes, so a Source can make an equal copy at any time.
    /// Values wrap at 256: with seed 1, byte 0 is 7 and byte 9 is 279 + 7 = 286, stored as 30.
    /// </summary>
    private static byte[] Pattern(int w, int h, int seed)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 31 + seed * 7);
        return px;
    }

    [Fact]
    public void Pixels_that_can_be_made_again_go_and_come_back_as_they_were_unless_they_were_changed()
    {
        int made = 0;
        var made0 = Pattern(4, 3, 1);
        // The texture gets a clone, so made0 stays an independent record of what the pixels were.
        var t = new Texture("drawn", 4, 3, (byte[])made0.Clone()) { Source = () => { made++; return Pattern(4, 3, 1); } };
        Assert.True(t.ReleasePixels());
        Assert.False(t.HasPixels);
        // The first read has to call Source; the second must find the pixels it made, which is why
        // the count below is 1 and not 2.
        Assert.Equal(made0, t.Pixels);
        Assert.Equal(made0, t.Pixels);
        Assert.Equal(1, made);

        // no source: the pixels are the only copy and stay
        var plain = new Texture("plain", 4, 3, Pattern(4, 3, 2));
        Assert.False(plain.ReleasePixels());
        Assert.True(plain.HasPixels);

        // pixels changed in place or replaced are no longer what the source makes: they stay too
        var changed = new Texture("changed", 4, 3, Pattern(4, 3, 3)) { Source = () => Pattern(4, 3, 3) };
        // Writing into the array goes past the texture's own methods, so MarkChanged has to report
        // it.
        changed.Pixels[0] ^= 0xFF;
        changed.MarkChanged();
        Assert.False(changed.ReleasePixels());
        var replaced = new Texture("replaced", 4, 3, Pattern(4, 3, 4)) { Source = () => Pattern(4, 3, 4) };
        // The size changes too: Source would still make 48 bytes for 4 x 3, where the 2 x 2
        // picture holds 16.
        replaced.Replace(2, 2, Pattern(2, 2, 5));
        Assert.False(replaced.ReleasePixels());
        Assert.Equal(Pattern(2, 2, 5), replaced.Pixels);
    }

    [Fact]
    public void A_source_that_makes_pixels_of_another_size_is_an_error_not_a_wrong_picture()
    {
        // 4 x 3 texels need 48 bytes and this source gives 5. The error comes when Pixels is read,
        // since that is what calls the source.
        var t = new Texture("drawn", 4, 3) { Source = () => new byte[5] };
        t.ReleasePixels();
        Assert.Throws<InvalidOperationException>(() => t.Pixels);
    }

    /// <summary>
    /// Each level halves both sides, rounding down but never below 1, at 4 bytes a texel. 4 x 1
    /// goes to 2 x 1 and 1 x 1, so 16 + 8 + 4 bytes. For 1080 x 1920 the longer side sets the
    /// count: 1920, 960, 480, 240, 120, 60, 30, 15, 7, 3, 1 is 11 levels.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(2, 2, 2, 16 + 4)]
    [InlineData(4, 1, 3, 16 + 8 + 4)]
    [InlineData(5, 3, 3, 60 + 8 + 4)]           // 5 x 3, 2 x 1, 1 x 1
    [InlineData(1080, 1920, 11, 11_058_620)]
    public void A_chain_has_a_level_for_each_halving_down_to_one_texel(int w, int h, int levels, long bytes)
    {
        Assert.Equal(levels, MipChain.Levels(w, h));
        Assert.Equal(bytes, MipChain.Bytes(w, h));
    }

    [Fact]
    public void Each_level_is_the_rounded_mean_of_the_two_by_two_texels_under_it_the_odd_edge_read_twice()
    {
        // 3 x 2: the texel of level 1 covers columns 0-1 of both rows; level 1 is 1 x 1
        byte[] px =
        {
            0, 10, 255, 255,   4, 20, 255, 255,   200, 0, 0, 255,
            1, 30, 0, 0,       2, 41, 0, 0,       100, 0, 0, 255,
        };
        // 24 bytes for the picture and 4 for its single smaller texel. The levels lie one after
        // the other, the largest first, so level 1 starts at byte 24.
        var chain = new byte[MipChain.Bytes(3, 2)];
        MipChain.Build(px, 3, 2, chain);
        // Level 0 is the picture itself, unchanged.
        Assert.Equal(px, chain[..24]);
        // (0+4+1+2)/4 = 1.75 -> 2, (10+20+30+41)/4 = 25.25 -> 25, (255+255)/4 = 127.5 -> 128
        Assert.Equal(new byte[] { 2, 25, 128, 128 }, chain[24..28]);

        // a column picture halves in height only, and its last odd row is read twice
        byte[] column = { 8, 8, 8, 8, 0, 0, 0, 0, 100, 100, 100, 100 };
        var c = new byte[MipChain.Bytes(1, 3)];
        MipChain.Build(column, 1, 3, c);
        // Level 1 starts after the 12 bytes of the column. It is the mean of the first two rows
        // with the only column counted twice, (8 + 8 + 0 + 0) / 4 = 4; the row of 100s does not
        // show in it.
        Assert.Equal(new byte[] { 4, 4, 4, 4 }, c[12..16]);
        Assert.Equal(16, c.Length);
    }
}

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other, so the classes
/// marked with it do not have their windows open at the same time.
/// </summary>
[Collection("Game")]
public class WindowTextureMemoryTests
{
    [WindowFact]
    public void A_drawn_picture_lets_its_pixels_go_and_its_smaller_copy_shows_the_mean_of_its_texels()
    {
        // black and white columns: drawn at half its size the picture is its level-1 copy, a mid grey
        const int n = 64;
        // Even columns are white and odd ones black, so every 2 x 2 block holds two texels of each
        // and its mean is 127.5, a mid grey.
        byte[] Stripes()
        {
            var px = new byte[n * n * 4];
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    int i = (y * n + x) * 4;
                    byte v = (byte)((x & 1) == 0 ? 255 : 0);
                    px[i] = px[i + 1] = px[i + 2] = v;
                    px[i + 3] = 255;
                }
            return px;
        }
        int remade = 0;
        // The two textures hold equal pixels and differ only in having a Source, so that alone
        // decides which one lets its pixels go.
        var drawn = new Texture("stripes", n, n, Stripes()) { Source = () => { remade++; return Stripes(); } };
        var kept = new Texture("kept", n, n, Stripes());
        var shot = WindowRun.Scene(e =>
        {
            e.CreateObject("Main Camera").AddComponent<Camera>(c => c.BackgroundColor = Colour.Black);
            var canvas = e.Ui.CreateCanvas("Canvas").Transform;
            // 64 texels on 64 reference pixels: 32 pixels of the 540 x 960 window, drawn from level 1
            foreach (var (t, x) in new[] { (drawn, 270f), (kept, 810f) })
            {
                var go = e.CreateUiObject(t.Name, canvas);
                var rt = (RectTransform)go.Transform;
                rt.SetAnchors(Vector2.Zero, Vector2.Zero);
                rt.SizeDelta = new Vector2(n, n);
                rt.AnchoredPosition = new Vector2(x, 960);
                go.AddComponent<Image>(i => i.Sprite = new Sprite(t.Name, t));
            }
        });
        Assert.False(drawn.HasPixels);
        Assert.True(kept.HasPixels);
        // This read is what makes the pixels again. A count of exactly 1 after it shows that the
        // run itself never had to call Source.
        Assert.Equal(Stripes(), drawn.Pixels);
        Assert.Equal(1, remade);
        // The centre of the drawn picture: 270 and 960 on the canvas are halved in a window of 540
        // x 960.
        var (r, g, b) = shot.At(135, 480);
        // 18 to either side of 128. Unreduced stripes would give values near 0 or 255 and fall
        // outside.
        Assert.InRange(r, 110, 146);
        Assert.InRange(g, 110, 146);
        Assert.InRange(b, 110, 146);
    }
}

[Collection("Game")]
public class WindowStartTests
{
    /// <summary>A game that records what it was told before the window opened.</summary>
    private sealed class Recording(IGameDefinition game) : IGameDefinition
    {
        /// <summary>
        /// Each call is stored with the value Installed had at that moment, so false proves that
        /// Preload came before Install.
        /// </summary>
        public readonly List<(PreloadInfo Info, bool EngineMade)> Preloads = new();
        public bool Installed;
        public string Title => game.Title;
        public void Install(Engine engine) { Installed = true; game.Install(engine); }
        /// <summary>
        /// The lock keeps the list whole if calls come from more than one thread.
        /// </summary>
        public void Preload(PreloadInfo info) { lock (Preloads) Preloads.Add((info, Installed)); }
    }

    [WindowFact]
    public void The_game_is_told_its_first_scene_view_and_cache_folder_before_the_window_opens()
    {
        var game = new Recording(new Support.TestGame(e => e.CreateObject("Main Camera").AddComponent<Camera>()));
        using var dir = new Support.TempDir();
        var host = new HostOptions { Seed = 5, DataFolder = dir.Path, CacheFolder = dir.File("cache"), FirstScene = 0 };
        using (var w = new Brewzle.Platform.Raylib.RaylibWindowHost(game, host, new Brewzle.Platform.Raylib.WindowOptions { Mute = true, Width = 450, Height = 900, Frames = 1 }))
            w.Run();
        var (info, engineMade) = Assert.Single(game.Preloads);
        Assert.False(engineMade);
        // The view height is not the window's 900: a width of 450 at 1080 to 1920 gives 800.
        Assert.Equal((0, 450, 800), (info.FirstScene, info.ViewWidth, info.ViewHeight));
        Assert.Equal(dir.File("cache"), info.CacheFolder);
    }

    [WindowFact]
    public void A_data_folder_that_cannot_be_made_ends_the_start_and_no_window_is_left_open()
    {
        // the window opens (hidden) while the stored settings are opened on a worker: their failure still ends the start
        using var dir = new Support.TempDir();
        // A plain file stands where the parent folder should be, so the data folder cannot be
        // created whatever rights the user has.
        File.WriteAllText(dir.File("file"), "x");
        var host = new HostOptions { DataFolder = Path.Combine(dir.File("file"), "data"), CacheFolder = dir.File("cache") };
        // The constructor itself throws, so the caller gets no host to dispose; closing the window
        // is left to the failed start, which the last assert checks.
        var e = Assert.Throws<StartupException>(() => new Brewzle.Platform.Raylib.RaylibWindowHost(new Support.TestGame(), host, new Brewzle.Platform.Raylib.WindowOptions { Mute = true, Frames = 1 }));
        Assert.StartsWith("cannot write to the data folder", e.Message);
        Assert.False(Raylib_cs.Raylib.IsWindowReady());
    }
}

[Collection("Game")]
public class WindowLetGoTests
{
    /// <summary>Hides its picture and lets it go at frame 4, shows it again at frame 8, takes a picture of frame 12.</summary>
    private sealed class LetGoAndBack : Component
    {
        public Texture? texture;
        public GameObject? shown;
        public string shot = "";
        protected override void Update()
        {
            // Hidden in the same frame as it is let go, since drawing it again would upload it
            // again.
            if (Time.FrameCount == 4) { shown!.SetActive(false); Engine.Rendering.LetGo(texture!); }
            if (Time.FrameCount == 8) shown!.SetActive(true);
            if (Time.FrameCount == 12) Engine.Rendering.RequestCapture(shot);
        }
    }

    /// <summary>Gives the camera a new target in frame 4 (the first one no longer referenced by anything), collects in
    /// frame 6, and hands its target to <see cref="kept"/> from frame 8 on while the camera stops drawing into it.</summary>
    private sealed class SwapTarget : Component
    {
        public Camera? camera;
        public RenderTarget? kept;
        protected override void Update()
        {
            if (Time.FrameCount == 4) camera!.TargetTexture = new RenderTarget(64, 32, 0);
            // The first collection finds unreachable objects and queues their finalizers, the wait
            // lets those run, and the second frees what they still held. Without forcing it, the
            // frame in which the old target goes would be up to the runtime.
            if (Time.FrameCount == 6) { GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect(); }
            // The reference is taken before the camera gives its own up, so the target is held
            // without a gap.
            if (Time.FrameCount == 8) { kept = camera!.TargetTexture; camera.TargetTexture = null; }
            // Gives the second target the same chance to go as the first had; only the field still
            // holds it.
            if (Time.FrameCount == 10) { GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect(); }
        }
    }

    [WindowFact]
    public void A_render_target_nothing_refers_to_any_longer_leaves_the_GPU_and_one_still_referred_to_stays()
    {
        var frames = new List<(int Frame, int Targets, long Bytes)>();
        SwapTarget? swap = null;
        var dir = Directory.CreateTempSubdirectory("brewzle-window-test-").FullName;
        try
        {
            var game = new Support.TestGame(e =>
            {
                e.CreateObject("Main Camera").AddComponent<Camera>(c => c.BackgroundColor = Colour.Black);
                var cam = e.CreateObject("Target Camera").AddComponent<Camera>(c => c.TargetTexture = new RenderTarget(128, 64, 0));
                swap = e.CreateObject("Driver").AddComponent<SwapTarget>(c => c.camera = cam);
            });
            var host = new HostOptions { Seed = 5, DataFolder = dir };
            var win = new Brewzle.Platform.Raylib.WindowOptions
            {
                Mute = true, Width = 540, Height = 960, Frames = 12,
                AfterFrame = h => frames.Add((h.Engine.Time.FrameCount, h.GpuMemory.Targets, h.GpuMemory.TargetBytes)),
            };
            using (var w = new Brewzle.Platform.Raylib.RaylibWindowHost(game, host, win)) w.Run();
            // Throws if a frame was reported twice, so each number stands for one record.
            var at = frames.ToDictionary(f => f.Frame);
            Assert.Equal(1, at[3].Targets);
            // A lower bound of 32768 bytes, four for each pixel of 128 x 64.
            Assert.True(at[3].Bytes >= 128L * 64 * 4, $"{at[3].Bytes} bytes");
            // the new target is made in frame 4; the first one, referred to by nothing once collected, goes by frame 7:
            // what stays is the new one, a quarter of the first's size
            Assert.Equal(2, at[5].Targets);
            // 64 x 32 has a quarter of the pixels of 128 x 64, so the bytes must be exactly a
            // quarter as well.
            Assert.Equal((1, at[3].Bytes / 4), (at[7].Targets, at[7].Bytes));
            // no camera draws into the second one from frame 8 on, but the driver still holds it: it stays
            Assert.Equal(1, at[12].Targets);
            // Reading the driver here also shows that the target was really handed over and not
            // simply lost.
            Assert.NotNull(swap!.kept);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static byte[] Solid(int n, byte r, byte g, byte b)
    {
        var px = new byte[n * n * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255; }
        return px;
    }

    /// <summary>
    /// Anchors at zero make the position count from the canvas corner, in reference pixels: y 960
    /// is half the height and x 540 half the width. The screenshot checks rely on this when they
    /// read the middle row.
    /// </summary>
    private static GameObject Shown(Engine e, Transform canvas, string name, Texture t, float x)
    {
        var go = e.CreateUiObject(name, canvas);
        var rt = (RectTransform)go.Transform;
        rt.SetAnchors(Vector2.Zero, Vector2.Zero);
        rt.SizeDelta = new Vector2(300, 300);
        rt.AnchoredPosition = new Vector2(x, 960);
        go.AddComponent<Image>(i => i.Sprite = new Sprite(name, t));
        return go;
    }

    /// <summary>Hides its pictures in frame 4 and shows them again in frame <see cref="back"/>; captures frame back + 6.</summary>
    private sealed class HideAndBack : Component
    {
        public GameObject[] shown = Array.Empty<GameObject>();
        public int back;
        public string shot = "";
        protected override void Update()
        {
            if (Time.FrameCount == 4) foreach (var g in shown) g.SetActive(false);
            // The frame must lie after 4, and the run must last beyond back + 6, or the capture is
            // never asked for.
            if (Time.FrameCount == back) foreach (var g in shown) g.SetActive(true);
            if (Time.FrameCount == back + 6) Engine.Rendering.RequestCapture(shot);
        }
    }

    [WindowFact]
    public void A_large_picture_not_drawn_for_a_while_leaves_the_GPU_and_comes_back_as_before_while_small_ones_and_those_that_cannot_be_made_again_stay()
    {
        // 409600 bytes against 16384, one on each side of IdleMinBytes; the assert below fails if
        // that limit is moved past either.
        const int big = 320, small = 64;
        int remade = 0;
        // Only red is both large and able to be made again. The small one lacks the size and the
        // fixed one lacks a Source, so each tests one condition by itself.
        var red = new Texture("red", big, big, Solid(big, 255, 0, 0)) { Source = () => { remade++; return Solid(big, 255, 0, 0); } };
        var dot = new Texture("dot", small, small, Solid(small, 0, 255, 0)) { Source = () => Solid(small, 0, 255, 0) };
        var fixedOne = new Texture("fixed", big, big, Solid(big, 0, 0, 255));
        Assert.True(big * big * 4 >= Brewzle.Platform.Raylib.RaylibRenderer.IdleMinBytes && small * small * 4 < Brewzle.Platform.Raylib.RaylibRenderer.IdleMinBytes);
        // undrawn from frame 4: idle once the frames since pass the limit, let go at the next look (every 30 frames)
        int back = 4 + Brewzle.Platform.Raylib.RaylibRenderer.IdleFrames + 60;
        // Keyed by frame number, so the asserts can look up single moments after the run; the
        // count of remakes is stored as it stood in that frame.
        var seen = new Dictionary<int, (bool Red, bool Dot, bool Fixed, int Pictures, int Remade)>();
        using var dir = new Support.TempDir();
        var shot = dir.File("shot.png");
        var game = new Support.TestGame(e =>
        {
            e.CreateObject("Main Camera").AddComponent<Camera>(c => c.BackgroundColor = Colour.Black);
            var canvas = e.Ui.CreateCanvas("Canvas").Transform;
            var shown = new[] { Shown(e, canvas, "red", red, 200), Shown(e, canvas, "dot", dot, 540), Shown(e, canvas, "fixed", fixedOne, 880) };
            e.CreateObject("Driver").AddComponent<HideAndBack>(c => { c.shown = shown; c.back = back; c.shot = shot; });
        });
        var host = new HostOptions { Seed = 5, DataFolder = dir.Path };
        var win = new Brewzle.Platform.Raylib.WindowOptions
        {
            Mute = true, Width = 540, Height = 960, Frames = back + 8,
            AfterFrame = h => seen[h.Engine.Time.FrameCount] = (red.OnGpu, dot.OnGpu, fixedOne.OnGpu, h.GpuMemory.Pictures, remade),
        };
        using (var w = new Brewzle.Platform.Raylib.RaylibWindowHost(game, host, win)) w.Run();
        Assert.Equal((true, true, true), (seen[3].Red, seen[3].Dot, seen[3].Fixed));
        // not yet idle long enough
        Assert.True(seen[Brewzle.Platform.Raylib.RaylibRenderer.IdleFrames - 10].Red);
        // gone: the large one that can be made again, alone
        var gone = seen[back - 1];
        // Read in the last frame before the pictures are shown again. The wait leaves 60 frames
        // past the limit, room for two looks.
        Assert.Equal((false, true, true), (gone.Red, gone.Dot, gone.Fixed));
        Assert.Equal(seen[3].Pictures - 1, gone.Pictures);
        // Letting go does not call Source; the pixels are made only once the picture is needed.
        Assert.Equal(0, gone.Remade);
        // shown again: made again once, uploaded, and drawn as before
        Assert.True(seen[back + 2].Red);
        // Still 1 two frames after showing: one remake serves the upload, and later frames draw
        // from the GPU.
        Assert.Equal(1, seen[back + 2].Remade);
        var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        // Byte offset of the texel in the middle row at a fraction of the width, four bytes to a
        // texel; adding 1 or 2 reads green or blue. In a picture 540 wide, 200 / 1080 lands at
        // about column 100.
        int Px(float fx) => (img.Height / 2 * img.Width + (int)(img.Width * fx)) * 4;
        Assert.True(img.Data[Px(200 / 1080f)] > 200 && img.Data[Px(200 / 1080f) + 1] < 40, "the large picture shows again in red");
        Assert.True(img.Data[Px(540 / 1080f) + 1] > 200 && img.Data[Px(880 / 1080f) + 2] > 200, "the others show as they were");
    }

    /// <summary>Loads scene 1 in frame 5.</summary>
    private sealed class LoadNext : Component
    {
        protected override void Update()
        {
            // The index is the one the test registers its second scene under. The switch need not
            // happen in this frame, so the test looks up the first frame of scene 1 in its
            // records.
            if (Time.FrameCount == 5) Engine.Scenes.LoadSceneAsync(1);
        }
    }

    [WindowFact]
    public void A_new_scene_lets_the_large_pictures_go_that_it_does_not_draw_within_its_first_frames()
    {
        const int big = 320;
        var red = new Texture("red", big, big, Solid(big, 255, 0, 0)) { Source = () => Solid(big, 255, 0, 0) };
        var green = new Texture("green", big, big, Solid(big, 0, 255, 0)) { Source = () => Solid(big, 0, 255, 0) };
        var seen = new List<(int Frame, int Scene, bool Red, bool Green)>();
        using var dir = new Support.TempDir();
        void Scene(Engine e, Texture t, bool next)
        {
            e.CreateObject("Main Camera").AddComponent<Camera>(c => c.BackgroundColor = Colour.Black);
            Shown(e, e.Ui.CreateCanvas("Canvas").Transform, t.Name, t, 540);
            if (next) e.CreateObject("Driver").AddComponent<LoadNext>();
        }
        // the second scene shows green only
        var game = new Support.TestGame(e => Scene(e, red, next: true)).With(1, e => Scene(e, green, next: false));
        var host = new HostOptions { Seed = 5, DataFolder = dir.Path };
        // A frame without an active scene is recorded as -1, so it is not taken for scene 1.
        var win = new Brewzle.Platform.Raylib.WindowOptions
        {
            Mute = true, Width = 540, Height = 960, Frames = 60,
            AfterFrame = h => seen.Add((h.Engine.Time.FrameCount, h.Engine.Scenes.Active?.BuildIndex ?? -1, red.OnGpu, green.OnGpu)),
        };
        using (var w = new Brewzle.Platform.Raylib.RaylibWindowHost(game, host, win)) w.Run();
        int first = seen.First(s => s.Scene == 1).Frame;
        // Red was still there in the last frame before the switch, so its loss belongs to the new
        // scene.
        Assert.True(seen.Single(s => s.Frame == first - 1).Red);
        var late = seen.Where(s => s.Frame >= first + Brewzle.Platform.Raylib.RaylibRenderer.SceneIdleFrames + 3).ToList();
        // Assert.All passes on an empty list, so this makes sure the 60 frames reached far enough
        // to check anything.
        Assert.NotEmpty(late);
        // long before the idle limit: red went, green (drawn in the new scene) stays
        Assert.All(late, s => Assert.Equal((false, true), (s.Red, s.Green)));
        // Keeps the two limits apart: were IdleFrames no larger than this, red could have gone by
        // the ordinary idle rule and the test would prove nothing about scenes.
        Assert.True(first + Brewzle.Platform.Raylib.RaylibRenderer.SceneIdleFrames + 3 < Brewzle.Platform.Raylib.RaylibRenderer.IdleFrames);
    }

    [WindowFact]
    public void A_picture_let_go_leaves_the_GPU_and_is_made_again_and_drawn_as_before_when_it_shows_again()
    {
        // At 16384 bytes the picture is below IdleMinBytes, so the idle rule leaves it alone and
        // only the call to LetGo can remove it.
        const int n = 64;
        int remade = 0;
        var red = new Texture("red", n, n, Solid(n, 255, 0, 0)) { Source = () => { remade++; return Solid(n, 255, 0, 0); } };
        var pictures = new List<(int Frame, int Pictures, bool OnGpu)>();
        using var dir = new Support.TempDir();
        var shot = dir.File("shot.png");
        var game = new Support.TestGame(e =>
        {
            e.CreateObject("Main Camera").AddComponent<Camera>(c => c.BackgroundColor = Colour.Black);
            var go = Shown(e, e.Ui.CreateCanvas("Canvas").Transform, "Red", red, 540);
            e.CreateObject("Driver").AddComponent<LetGoAndBack>(c => { c.texture = red; c.shown = go; c.shot = shot; });
        });
        var host = new HostOptions { Seed = 5, DataFolder = dir.Path };
        var win = new Brewzle.Platform.Raylib.WindowOptions
        {
            Mute = true, Width = 540, Height = 960, Frames = 14,
            AfterFrame = h => pictures.Add((h.Engine.Time.FrameCount, h.GpuMemory.Pictures, red.OnGpu)),
        };
        using (var w = new Brewzle.Platform.Raylib.RaylibWindowHost(game, host, win)) w.Run();
        // Counts the pictures on the GPU as a whole, not just red; Single throws if the frame is
        // missing or was recorded twice.
        int At(int frame) => pictures.Single(p => p.Frame == frame).Pictures;
        // let go in frame 4: gone from the GPU when frame 5 is drawn; shown again in frame 8: uploaded again
        Assert.True(pictures.Single(p => p.Frame == 3).OnGpu);
        Assert.False(pictures.Single(p => p.Frame == 5).OnGpu);
        // Exactly one fewer, so nothing else was dropped along with it.
        Assert.Equal(At(3) - 1, At(5));
        Assert.True(pictures.Single(p => p.Frame == 9).OnGpu);
        Assert.Equal(At(3), At(9));
        Assert.Equal(1, remade);
        // The pixels made for the second upload are let go again afterwards, as they were after
        // the first.
        Assert.False(red.HasPixels);
        var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        // The picture is centred on the canvas, so the middle of the screenshot lies inside it.
        int i = (img.Height / 2 * img.Width + img.Width / 2) * 4;
        Assert.True(img.Data[i] > 200 && img.Data[i + 1] < 40, $"the picture shows again ({img.Data[i]}, {img.Data[i + 1]}, {img.Data[i + 2]})");
    }
}
