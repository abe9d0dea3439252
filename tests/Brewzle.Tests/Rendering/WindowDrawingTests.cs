using System.Numerics;
using Brewzle.Game;
using Brewzle.Platform;
using Brewzle.Bench;
using Brewzle.Game.Art;
using Brewzle.Game.Scenes;
using Brewzle.Platform.Raylib;

namespace Brewzle.Tests.Rendering;

// One native window at a time: window tests share the sequential "Game" collection.
[Collection("Game")]
public class WindowDrawingTests
{
    private const float Ppu = 960f / 19.2f;
    internal static (int X, int Y) ToPixel(float wx, float wy) => ((int)MathF.Round(270 + wx * Ppu), (int)MathF.Round(480 - wy * Ppu));

    /// <summary>Pixels of a world point through the level's camera (its view fitted to the layout's 10.4 units of width).</summary>
    private static (int X, int Y) LevelPixel(float wx, float wy)
    {
        const float ppu = 540f / 10.4f;
        return ((int)MathF.Round(270 + wx * ppu), (int)MathF.Round(480 - wy * ppu));
    }

    [WindowFact]
    public void The_liquid_sandbox_shows_its_backdrop_pot_liquid_text_and_buttons_where_they_belong()
    {
        // The drawing benchmark's scene: the liquid sandbox, its pool put into the pot on the first frame.
        var shot = WindowRun.Scene(_ => { }, beforeScene: RenderBench.FillPotAtStart, game: RenderBench.Scene(LiquidSandbox.DefaultDrops));
        Assert.Equal(540, shot.Width);
        Assert.Equal(960, shot.Height);
        Assert.Equal(Brewzle.Platform.Raylib.SystemFonts.Find(bold: true) != null ? "system" : "builtin", shot.FontSource);
        Assert.True(shot.DistinctColours() > 500, $"only {shot.DistinctColours()} colours: the picture is nearly blank");

        // The top bar's cream title, centred 37 px from the top; nothing of it above the bar.
        Assert.True(shot.Count(80, 20, 460, 55, (255, 244, 220), 30) > 400, "title text missing");
        Assert.True(shot.Count(0, 0, 540, 12, (255, 244, 220), 30) == 0, "title drawn too high");
        // The pour button green at the bottom left, the next pot button orange at the bottom right.
        Assert.True(Shot.Distance(shot.At(50, 900), (112, 215, 108)) < 30, $"pour button at (50, 900) is {shot.At(50, 900)}");
        Assert.True(Shot.Distance(shot.At(490, 900), (255, 179, 64)) < 30, $"next pot button at (490, 900) is {shot.At(490, 900)}");
        // The iron cauldron's walls either side of its inside, halfway up.
        var pot = PotDesigns.Get(0);
        float middle = LevelBuilder.PotY + (pot.InnerBottom + pot.RimHeight) / 2f;
        foreach (float side in new[] { -1f, 1f })
        {
            var (wx, wy) = LevelPixel(side * 2.29f, middle);
            Assert.True(Shot.Distance(shot.At(wx, wy), (74, 69, 96)) < 40, $"pot wall at ({wx}, {wy}) is {shot.At(wx, wy)}");
            // beside the pot: the backdrop, no liquid
            var (bx, by) = LevelPixel(side * 3.3f, middle);
            Assert.True(shot.At(bx, by).B < 120, $"beside the pot at ({bx}, {by}) is {shot.At(bx, by)}");
        }
        // The liquid inside it, lavender (the Regular look), at its middle and near its bottom.
        foreach (float y in new[] { middle, LevelBuilder.PotY + pot.InnerBottom + 0.3f })
        {
            var (lx, ly) = LevelPixel(0f, y);
            var liquid = shot.At(lx, ly);
            Assert.True(liquid.R > 160 && liquid.B > 230 && liquid.G < liquid.R, $"liquid at ({lx}, {ly}) is {liquid}");
        }
    }

    private static readonly Colour A = Colour.FromBytes(230, 60, 60);
    private static readonly Colour B = Colour.FromBytes(60, 90, 230);
    private static readonly Colour Background = Colour.FromBytes(16, 16, 24);

    /// <summary>Three dense clusters (A, B, and A and B alternating) and one big isolated drop of A.</summary>
    private static void LiquidScene(Engine e)
    {
        var main = e.CreateObject("Main Camera");
        main.Transform.Position = new Vector3(0, 0, -10);
        var cam = main.AddComponent<Camera>(c => { c.OrthographicSize = 9.6f; c.BackgroundColor = Background; c.CullingMask = ~(1 << 4); });
        var field = RenderTarget.FollowScreen(0.5f, RenderTargetFormat.Rgba16F);
        e.CreateObject("1-EffectCamera").AddComponent<Camera>(c =>
        {
            c.IsMain = false; c.FollowCamera = cam; c.CullingMask = 1 << 4; c.TargetTexture = field; c.BackgroundColor = Colour.Clear;
        });
        var surface = Shaders.NewLiquidSurfaceMaterial();
        surface.SetFloat("_Cutoff", 0.45f);
        surface.SetFloat("_Gloss", 0f);
        surface.SetFloat("_RimDarken", 0f);
        surface.SetFloat("_InnerLight", 0f);
        e.CreateObject("EffectQuad").AddComponent<QuadRenderer>(q => { q.Source = field; q.Material = surface; q.SortingOrder = 5; });
        var blob = Shaders.NewLiquidBlobMaterial();
        void Drop(Vector2 p, Colour c, float size)
        {
            var go = e.CreateObject("WaterDrop");
            go.Layer = 4;
            go.Transform.Position = new Vector3(p, 0);
            go.AddComponent<SpriteRenderer>(r => { r.Size = new Vector2(size, size); r.Material = blob; r.Color = c; });
        }
        for (int cluster = 0; cluster < 3; cluster++)
        {
            int i = 0;
            for (int row = -2; row <= 2; row++)
                for (int col = -2; col <= 2; col++, i++)
                {
                    var c = cluster == 0 ? A : cluster == 2 ? B : (i % 2 == 0 ? A : B);
                    Drop(new Vector2(-3f + cluster * 3f + col * 0.3f + (row & 1) * 0.15f, 3f + row * 0.26f), c, 0.9f);
                }
        }
        Drop(new Vector2(0f, -4f), A, 2f);
    }

    [WindowFact]
    public void The_liquid_takes_each_particles_colour_blends_where_they_mix_and_is_cut_at_the_field_edge()
    {
        var shot = WindowRun.Scene(LiquidScene);
        var a = Shot.Rgb(A);
        var b = Shot.Rgb(B);
        var mid = ((a.Item1 + b.Item1) / 2, (a.Item2 + b.Item2) / 2, (a.Item3 + b.Item3) / 2);
        var (ax, ay) = ToPixel(-3f, 3f);
        var (mx, my) = ToPixel(0f, 3f);
        var (bx, by) = ToPixel(3f, 3f);
        // Dense clusters sum well past 1: only a float field keeps the colours right.
        Assert.True(Shot.Distance(shot.At(ax, ay), a) <= 12, $"first colour cluster is {shot.At(ax, ay)}, expected {a}");
        Assert.True(Shot.Distance(shot.At(bx, by), b) <= 12, $"second colour cluster is {shot.At(bx, by)}, expected {b}");
        var m = shot.At(mx, my);
        Assert.True(Shot.Distance(m, mid) <= 30, $"mixed cluster is {m}, expected about {mid}");
        Assert.True(Shot.Distance(m, a) > 50 && Shot.Distance(m, b) > 50, $"mixed cluster {m} did not blend");
        // Between clusters: nothing but the background.
        var bg = Shot.Rgb(Background);
        var (gx, gy) = ToPixel(-1.5f, 3f);
        Assert.True(Shot.Distance(shot.At(gx, gy), bg) <= 4, $"gap between clusters is {shot.At(gx, gy)}");
        // The lone drop: its field passes the cut-off within 0.57 of its radius (50 px): solid colour inside,
        // and none of the blob's soft fringe outside.
        var (dx, dy) = ToPixel(0f, -4f);
        Assert.True(Shot.Distance(shot.At(dx + 15, dy), a) <= 12, $"inside the lone drop: {shot.At(dx + 15, dy)}");
        Assert.True(Shot.Distance(shot.At(dx + 36, dy), bg) <= 4, $"outside the lone drop's edge: {shot.At(dx + 36, dy)}");
        Assert.True(Shot.Distance(shot.At(dx, dy - 36), bg) <= 4, $"above the lone drop's edge: {shot.At(dx, dy - 36)}");
    }

    private static void TextScene(Engine e, string value, float size)
    {
        e.CreateObject("Main Camera").AddComponent<Camera>(c => c.BackgroundColor = Colour.Black);
        var canvas = e.Ui.CreateCanvas("Canvas");
        var go = e.CreateUiObject("Label", canvas.Transform);
        ((RectTransform)go.Transform).SizeDelta = new Vector2(1080f, 400f);
        go.AddComponent<Text>(t => { t.Value = value; t.FontSize = size; t.Color = Colour.White; });
    }

    /// <summary>Lit pixels, and how many of them are neither fully lit nor dark (soft edges).</summary>
    private static (int Lit, int Soft) Ink(Shot s, int y0, int y1)
    {
        int lit = 0, soft = 0;
        for (int y = y0; y < y1; y++)
            for (int x = 0; x < s.Width; x++)
            {
                int v = s.At(x, y).R;
                if (v > 40) lit++;
                if (v > 40 && v < 215) soft++;
            }
        return (lit, soft);
    }

    /// <summary>Shows "CAFE" until frame 6, "CAFÉ" from it, "CAFE" again from frame 10; captures frames 4 and 13.</summary>
    private sealed class Retitle : Component
    {
        public Text? text;
        public string early = "", late = "";
        protected override void Update()
        {
            if (Time.FrameCount == 6) text!.Value = "CAF\u00C9";
            if (Time.FrameCount == 10) text!.Value = "CAFE";
            if (Time.FrameCount == 4) Engine.Rendering.RequestCapture(early);
            if (Time.FrameCount == 13) Engine.Rendering.RequestCapture(late);
        }
    }

    [WindowFact]
    public void A_large_text_size_holds_the_Latin_1_letters_only_once_a_text_drawn_at_it_has_one_and_draws_the_same_either_way()
    {
        if (Brewzle.Platform.Raylib.SystemFonts.Find(bold: false) == null) return; // the built-in pixel font has no sizes
        var fonts = new Dictionary<int, (int Faces, long Bytes)>();
        using var dir = new Support.TempDir();
        string early = dir.File("early.png"), late = dir.File("late.png");
        var game = new Support.TestGame(e =>
        {
            // 200 reference pixels: 100 pixels in a 540-wide view, a large size
            TextScene(e, "CAFE", 200f);
            var text = e.AllObjects.Single(o => o.Name == "Label").GetComponent<Text>()!;
            e.CreateObject("Driver").AddComponent<Retitle>(r => { r.text = text; r.early = early; r.late = late; });
        });
        var win = new Brewzle.Platform.Raylib.WindowOptions
        {
            Mute = true, Width = 540, Height = 960, Frames = 15,
            AfterFrame = h => fonts[h.Engine.Time.FrameCount] = (h.GpuMemory.Fonts, h.GpuMemory.FontAtlasBytes),
        };
        using (var w = new Brewzle.Platform.Raylib.RaylibWindowHost(game, new HostOptions { Seed = 5, DataFolder = dir.Path }, win)) w.Run();
        // the size is loaded again with every glyph once "CAFÉ" shows: as many faces, a larger atlas, kept after
        Assert.Equal(fonts[4].Faces, fonts[8].Faces);
        Assert.True(fonts[8].Bytes > fonts[4].Bytes * 5 / 4, $"{fonts[4].Bytes} then {fonts[8].Bytes} bytes of atlas");
        Assert.Equal(fonts[8], fonts[14]);
        // the same letters come out the same from either atlas
        var a = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(early), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        var b = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(late), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(a.Data, b.Data);
        Assert.Contains(a.Data, v => v > 200);
    }

    [WindowFact]
    public void Without_fontconfig_text_is_drawn_in_the_built_in_pixel_font_at_whole_multiples()
    {
        var shot = WindowRun.Scene(e => TextScene(e, "HELLO 42", 160f), useFontconfig: false);
        Assert.Equal("builtin", shot.FontSource);
        var (lit, soft) = Ink(shot, 380, 580);
        Assert.True(lit > 3000, $"only {lit} lit pixels: the fallback drew no glyphs");
        Assert.True(soft < lit / 20, $"{soft} of {lit} glyph pixels are blurred: the pixel font was not drawn at a whole multiple");
        Assert.Equal(0, Ink(shot, 0, 300).Lit);
    }

    private static readonly float[] s_panelScales = { 0.1f, 0.22f, 0.45f, 0.7f, 1f };
    private static readonly float[] s_panelCentres = { 1760f, 1560f, 1260f, 840f, 290f };
    private static readonly Vector2 s_panelSize = new(600f, 260f);

    /// <summary>Dark blue panels growing in (scaled as a popup is), each with a wrapped white text filling most of it.</summary>
    private static void ScaledPanels(Engine e)
    {
        e.CreateObject("Main Camera").AddComponent<Camera>(c => c.BackgroundColor = Colour.Black);
        var canvas = e.Ui.CreateCanvas("Canvas").Transform;
        for (int i = 0; i < s_panelScales.Length; i++)
        {
            var panel = e.CreateUiObject("Panel" + i, canvas);
            var rt = (RectTransform)panel.Transform;
            rt.SetAnchors(Vector2.Zero, Vector2.Zero);
            rt.SizeDelta = s_panelSize;
            rt.AnchoredPosition = new Vector2(540f, s_panelCentres[i]);
            panel.Transform.LocalScale = new Vector3(s_panelScales[i]);
            panel.AddComponent<Image>(img => img.Color = new Colour(0f, 0f, 0.5f, 1f));
            var label = e.CreateUiObject("Text", panel.Transform);
            var lr = (RectTransform)label.Transform;
            lr.SetAnchors(Vector2.Zero, Vector2.One);
            lr.SizeDelta = new Vector2(-40f, -40f);
            label.AddComponent<Text>(t => { t.Value = "Brew the cure and save the whole village tonight"; t.FontSize = 52f; t.Color = Colour.White; });
        }
    }

    [WindowFact]
    public void Text_under_a_scaled_parent_scales_with_it_and_stays_inside_its_panel()
    {
        foreach (bool system in new[] { true, false })
        {
            var shot = WindowRun.Scene(ScaledPanels, useFontconfig: system);
            for (int i = 0; i < s_panelScales.Length; i++)
            {
                // The panel in window pixels (half a reference pixel each), and a band around it.
                float k = s_panelScales[i], cx = 270f, cy = 960f - s_panelCentres[i] * 0.5f;
                int x0 = (int)MathF.Floor(cx - s_panelSize.X * 0.25f * k), x1 = (int)MathF.Ceiling(cx + s_panelSize.X * 0.25f * k);
                int y0 = (int)MathF.Floor(cy - s_panelSize.Y * 0.25f * k), y1 = (int)MathF.Ceiling(cy + s_panelSize.Y * 0.25f * k);
                int inside = 0, outside = 0;
                for (int y = y0 - 30; y < y1 + 30; y++)
                    for (int x = 0; x < shot.Width; x++)
                    {
                        if (y < 0 || y >= shot.Height || shot.At(x, y).R <= 60) continue;
                        if (x >= x0 && x < x1 && y >= y0 && y < y1) inside++;
                        else outside++;
                    }
                string where = $"{(system ? "system" : "pixel")} font at scale {k}";
                Assert.True(outside == 0, $"{where}: {outside} text pixels outside the panel");
                Assert.True(inside > 15 * k * k * 100, $"{where}: only {inside} text pixels in the panel");
            }
        }
    }

    [WindowFact]
    public void Without_fontconfig_the_games_fallback_atlas_draws_the_glyphs()
    {
        // A one-glyph atlas: 'H' is a solid 8 × 10 block.
        var px = new byte[16 * 16 * 4];
        for (int y = 0; y < 10; y++) for (int x = 0; x < 8; x++) { int i = (y * 16 + x) * 4; px[i] = px[i + 1] = px[i + 2] = px[i + 3] = 255; }
        var atlas = new FontAtlas("blocks", new Texture("blocks", 16, 16, px) { Smooth = false, Mipmaps = false }, 10f, 9f, 12f,
            new Dictionary<int, Glyph> { ['H'] = new Glyph(0, 0, 8, 10, 1f, -9f, 10f), [' '] = new Glyph(0, 0, 0, 0, 0f, 0f, 5f) });
        var asked = new List<int>();
        var shot = WindowRun.Scene(e => TextScene(e, "HH", 100f), useFontconfig: false,
            beforeScene: e => e.Rendering.FallbackFont = size => { asked.Add(size); return atlas; });
        Assert.Equal("atlas", shot.FontSource);
        Assert.Contains(50, asked);
        // 100 reference pixels at half scale: 50 px, five times the atlas; two blocks of 40 × 50.
        int lit = Ink(shot, 0, 960).Lit;
        Assert.InRange(lit, 2 * 40 * 50 * 0.85, 2 * 40 * 50 * 1.15);
    }
}

[Collection("Game")]
public class WindowUiTests
{
    private static Texture Solid(int w, int h, Func<int, int, Colour> colour)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = colour(x, y);
                int i = (y * w + x) * 4;
                px[i] = (byte)(c.r * c.a * 255); px[i + 1] = (byte)(c.g * c.a * 255); px[i + 2] = (byte)(c.b * c.a * 255); px[i + 3] = (byte)(c.a * 255);
            }
        return new Texture("solid", w, h, px) { Smooth = false, Mipmaps = false };
    }

    private static GameObject Box(Engine e, Transform canvas, Vector2 centre, Vector2 size, Action<Image> configure)
    {
        var go = e.CreateUiObject("box", canvas);
        var rt = (RectTransform)go.Transform;
        rt.SetAnchors(Vector2.Zero, Vector2.Zero);
        rt.SizeDelta = size;
        rt.AnchoredPosition = centre;
        go.AddComponent(configure);
        return go;
    }

    private static void Scene(Engine e)
    {
        e.CreateObject("Main Camera").AddComponent<Camera>(c => c.BackgroundColor = Colour.Black);
        var canvas = e.Ui.CreateCanvas("Canvas").Transform;
        var sq = new Vector2(300, 300);
        Box(e, canvas, new Vector2(270, 1600), sq, i => { i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0.5f; });
        Box(e, canvas, new Vector2(810, 1600), sq, i => { i.FillMethod = FillMethod.Vertical; i.FillAmount = 0.25f; });
        Box(e, canvas, new Vector2(270, 1100), sq, i => { i.FillMethod = FillMethod.Radial360; i.FillAmount = 0.25f; });
        var wide = new Sprite("wide", Solid(20, 10, (_, _) => Colour.White));
        Box(e, canvas, new Vector2(810, 1100), sq, i => { i.Sprite = wide; i.PreserveAspect = true; });
        var framed = new Sprite("framed", Solid(30, 30, (x, y) => x < 10 || y < 10 || x >= 20 || y >= 20 ? Colour.Red : Colour.Green))
        { Border = new SpriteBorder(10, 10, 10, 10) };
        Box(e, canvas, new Vector2(540, 600), new Vector2(600, 200), i => i.Sprite = framed);
        // Half size, as a panel halfway through growing in: its border halves with it.
        Box(e, canvas, new Vector2(540, 1350), new Vector2(600, 200), i => i.Sprite = framed).Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var button = Box(e, canvas, new Vector2(540, 250), new Vector2(300, 100), _ => { });
        button.AddComponent<Button>(b => b.Interactable = false);
        var hidden = Box(e, canvas, new Vector2(900, 250), new Vector2(100, 100), _ => { });
        hidden.SetActive(false);
        var halves = new Sprite("halves", Solid(20, 10, (x, _) => x < 10 ? Colour.Red : Colour.Green));
        var mirrored = Box(e, canvas, new Vector2(150, 250), new Vector2(120, 60), i => i.Sprite = halves);
        mirrored.Transform.LocalScale = new Vector3(-1, 1, 1);
    }

    [WindowFact]
    public void Images_fill_keep_their_aspect_slice_their_borders_at_their_scale_and_take_their_buttons_tint()
    {
        var s = WindowRun.Scene(Scene);
        (int, int, int) white = (255, 255, 255), black = (0, 0, 0), red = (255, 0, 0), green = (0, 255, 0);
        void Is((int, int, int) expected, int x, int y, string what) =>
            Assert.True(Shot.Distance(s.At(x, y), expected) <= 8, $"{what}: pixel ({x}, {y}) is {s.At(x, y)}, expected {expected}");

        Is(white, 100, 160, "horizontal fill, left half");
        Is(black, 175, 160, "horizontal fill, right half");
        Is(white, 405, 225, "vertical fill, bottom quarter");
        Is(black, 405, 180, "vertical fill, above the quarter");
        Is(white, 172, 372, "radial fill, first quarter clockwise from the top");
        Is(black, 97, 372, "radial fill, last quarter");
        Is(black, 172, 447, "radial fill, second quarter");
        Is(white, 405, 410, "kept aspect, middle");
        Is(black, 405, 360, "kept aspect, above the picture");
        Is(white, 340, 410, "kept aspect, full width");
        Is(red, 122, 660, "9-slice, left border");
        Is(green, 132, 660, "9-slice, stretched middle");
        Is(red, 270, 612, "9-slice, top border");
        Is(green, 270, 622, "9-slice, middle below the top border");
        Is(red, 418, 708, "9-slice, corner");
        Is(red, 196, 285, "scaled 9-slice, left border");
        Is(green, 199, 285, "scaled 9-slice, middle where the unscaled border would be");
        Is(red, 270, 308, "scaled 9-slice, bottom border");
        Is(green, 270, 305, "scaled 9-slice, middle above the bottom border");
        // Disabled: the image is tinted by the button's disabled colour (0.62 grey at 0.75 alpha over black).
        Is((119, 119, 119), 270, 835, "disabled button");
        Is(black, 450, 835, "inactive image");
        Is(green, 58, 835, "mirrored image, left half shows the picture's right");
        Is(red, 92, 835, "mirrored image, right half shows the picture's left");
    }

    internal static Texture Solid(string name, byte r, byte g, byte b, byte a)
    {
        var px = new byte[16 * 16 * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return new Texture(name, 16, 16, px) { Mipmaps = false };
    }

    [WindowFact]
    public void Opaque_pictures_drawn_without_blending_show_as_they_would_blended()
    {
        // An opaque picture plain and tinted, a half-transparent one (premultiplied, as pictures are) over the plain one, and a second camera whose
        // half-transparent background must still blend over what the first drew.
        var opaque = new Sprite("opaque", Solid("opaque", 200, 100, 50, 255), 16f);
        var glass = new Sprite("glass", Solid("glass", 0, 0, 128, 128), 16f);
        var shot = WindowRun.Scene(e =>
        {
            var main = e.CreateObject("Main Camera");
            main.Transform.Position = new Vector3(0, 0, -10);
            main.AddComponent<Camera>(c => { c.OrthographicSize = 9.6f; c.BackgroundColor = Colour.FromBytes(0, 0, 0); c.CullingMask = 1; });
            SpriteRenderer At(string name, Sprite sprite, float x, float y, int order)
            {
                var go = e.CreateObject(name);
                go.Transform.Position = new Vector3(x, y, 0);
                go.Transform.LocalScale = new Vector3(3f, 3f, 1f);
                return go.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = order; });
            }
            At("plain", opaque, -3f, 4f, 0);
            At("tinted", opaque, 3f, 4f, 3).Color = new Colour(0.5f, 1f, 1f, 1f);
            At("over", glass, -3f, 4f, 2);
            At("faded", opaque, 3f, -4f, 1).Color = new Colour(1f, 1f, 1f, 0.5f);
            var second = e.CreateObject("Second Camera");
            second.Transform.Position = new Vector3(0, 0, -10);
            second.AddComponent<Camera>(c =>
            {
                c.IsMain = false; c.Depth = 1; c.OrthographicSize = 9.6f; c.CullingMask = 1 << 3;
                c.BackgroundColor = new Colour(1f, 1f, 1f, 0.25f);
            });
        });
        // every pixel under the second camera's quarter-white veil: c + (255 - c) / 4
        static (int, int, int) Veiled(int r, int g, int b) => (r + (255 - r) / 4, g + (255 - g) / 4, b + (255 - b) / 4);
        var (px, py) = WindowDrawingTests.ToPixel(-3f, 4f);
        Assert.True(Shot.Distance(shot.At(px, py), Veiled(100, 50, 153)) <= 3, $"glass over the opaque picture is {shot.At(px, py)}");
        (px, py) = WindowDrawingTests.ToPixel(3f, 4f);
        Assert.True(Shot.Distance(shot.At(px, py), Veiled(100, 100, 50)) <= 3, $"the tinted opaque picture is {shot.At(px, py)}");
        (px, py) = WindowDrawingTests.ToPixel(3f, -4f);
        Assert.True(Shot.Distance(shot.At(px, py), Veiled(100, 50, 25)) <= 3, $"the faded opaque picture is {shot.At(px, py)}");
        (px, py) = WindowDrawingTests.ToPixel(-3f, -4f);
        Assert.True(Shot.Distance(shot.At(px, py), Veiled(0, 0, 0)) <= 3, $"the background is {shot.At(px, py)}");
    }

    [WindowTheory]
    [InlineData(1f, 0f, true)]
    [InlineData(0.98f, 0f, false)]
    [InlineData(1f, 6f, false)]
    public void An_interface_picture_that_hides_the_whole_view_leaves_what_lies_under_it_undrawn(float alpha, float inset, bool hides)
    {
        // a red world sprite and a yellow interface picture under an opaque blue picture over the view (or short of its
        // edges, or see-through), and a green one over that
        var shot = WindowRun.Scene(e =>
        {
            e.CreateObject("Main Camera").AddComponent<Camera>(c => { c.OrthographicSize = 9.6f; c.BackgroundColor = Colour.FromBytes(0, 0, 0); });
            var world = e.CreateObject("Red");
            world.Transform.LocalScale = new Vector3(4f, 4f, 1f);
            world.AddComponent<SpriteRenderer>(r => r.Sprite = new Sprite("red", Solid("red", 255, 0, 0, 255), 16f));
            GameObject Picture(GameObject canvas, string name, Texture? texture, Colour colour, Vector2 min, Vector2 max, float shrink)
            {
                var go = e.CreateUiObject(name, canvas.Transform);
                var rt = (RectTransform)go.Transform;
                rt.SetAnchors(min, max);
                rt.SizeDelta = new Vector2(-2 * shrink, -2 * shrink);
                go.AddComponent<Image>(i => { i.Sprite = texture == null ? null : new Sprite(name, texture); i.Color = colour; });
                return go;
            }
            var below = e.Ui.CreateCanvas("Below", 1);
            Picture(below, "Yellow", null, new Colour(1f, 1f, 0f, 1f), new Vector2(0.7f, 0.7f), new Vector2(0.9f, 0.9f), 0f);
            var above = e.Ui.CreateCanvas("Above", 2);
            Picture(above, "Cover", Solid("blue", 0, 0, 255, 255), new Colour(1f, 1f, 1f, alpha), Vector2.Zero, Vector2.One, inset);
            Picture(above, "Green", null, new Colour(0f, 1f, 0f, 1f), new Vector2(0.1f, 0.1f), new Vector2(0.2f, 0.2f), 0f);
        });
        var v = shot.View;
        var centre = shot.At(v.X + v.W / 2, v.Y + v.H / 2);
        var yellow = shot.At(v.X + v.W * 8 / 10, v.Y + v.H * 2 / 10);
        Assert.True(Shot.Distance(shot.At(v.X + v.W * 15 / 100, v.Y + v.H * 85 / 100), (0, 255, 0)) <= 3, "the picture over the cover is drawn");
        if (hides)
        {
            Assert.Equal(0, shot.Sprites);
            Assert.Equal(2, shot.UiGraphics);
            Assert.True(Shot.Distance(centre, (0, 0, 255)) <= 3, $"the view's centre is {centre}");
            Assert.True(Shot.Distance(yellow, (0, 0, 255)) <= 3, $"under the cover: {yellow}");
            Assert.True(Shot.Distance(shot.At(v.X, v.Y), (0, 0, 255)) <= 3 && Shot.Distance(shot.At(v.X + v.W - 1, v.Y + v.H - 1), (0, 0, 255)) <= 3,
                "the cover reaches the view's corners");
            return;
        }
        Assert.Equal(1, shot.Sprites);
        Assert.Equal(3, shot.UiGraphics);
        if (alpha < 1f) Assert.True(centre.R > 0 && Shot.Distance(centre, (5, 0, 250)) <= 4, $"the red sprite shows through at the centre: {centre}");
        else Assert.True(Shot.Distance(shot.At(v.X + 1, v.Y + v.H / 2), (0, 0, 0)) <= 3, $"the background shows at the view's edge: {shot.At(v.X + 1, v.Y + v.H / 2)}");
    }

    private static void OutlinedTexts(Engine e)
    {
        e.CreateObject("Main Camera").AddComponent<Camera>(c => c.BackgroundColor = Colour.FromBytes(90, 150, 210));
        var canvas = e.Ui.CreateCanvas("Canvas").Transform;
        // a title, a label and a small line, each with the game's outline of a fourteenth of its size (two at least)
        foreach (var (text, size, y) in new[] { ("Brewzle!", 150f, 1500f), ("Potion Match 97%", 64f, 1000f), ("Tap to pour, let go to stop.", 28f, 600f) })
            Brewzle.Game.Scenes.UiKit.Text(e, canvas, "Line", text, size, new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(1000, size * 1.6f));
    }

    [WindowFact]
    public void Outlines_drawn_in_one_pass_look_like_the_ring_of_stamped_copies()
    {
        var stamped = WindowRun.Scene(OutlinedTexts, outlines: OutlineDrawing.Stamped);
        var onePass = WindowRun.Scene(OutlinedTexts);
        if (stamped.FontSource != "system") return; // the one-pass outline is the system font's
        var shadow = Shot.Rgb(Brewzle.Game.Scenes.UiKit.Shadow);
        int darkStamped = stamped.Count(0, 0, 540, 960, shadow, 24), darkOnePass = onePass.Count(0, 0, 540, 960, shadow, 24);
        Assert.True(darkStamped > 2000, $"only {darkStamped} outline pixels in the stamped picture");
        Assert.True(Math.Abs(darkOnePass - darkStamped) <= darkStamped / 20, $"outline pixels: {darkOnePass} in one pass, {darkStamped} stamped");
        int off = 0, far = 0;
        for (int y = 0; y < 960; y++)
            for (int x = 0; x < 540; x++)
            {
                int d = Shot.Distance(stamped.At(x, y), onePass.At(x, y));
                if (d > 24) off++;
                if (d > 96) far++;
            }
        // the same picture to the eye: edge pixels a little off (filtered twice), next to none far off
        Assert.True(off <= darkStamped / 10, $"{off} pixels differ by more than 24 ({far} by more than 96; {darkStamped} outline pixels stamped, {darkOnePass} in one pass)");
        Assert.True(far <= 20, $"{far} pixels differ by more than 96");
    }

    [WindowFact]
    public void Outlined_text_drawn_frame_after_frame_allocates_nothing()
    {
        var dir = Directory.CreateTempSubdirectory("brewzle-window-test-").FullName;
        try
        {
            var host = new HostOptions { Seed = 5, DataFolder = dir };
            var win = new WindowOptions { Mute = true, Frames = 40, RecordFrames = true, Outlines = OutlineDrawing.OnePassAtOnce };
            using var w = new RaylibWindowHost(new Brewzle.Tests.Support.TestGame(OutlinedTexts), host, win);
            w.Run();
            // the first frames load the faces and make their outlines; after that each frame draws the same texts
            var steady = w.Samples.Skip(20).ToList();
            Assert.True(steady.Count >= 15, $"only {steady.Count} frames recorded after the first 20");
            Assert.All(steady, f => Assert.Equal(0, f.AllocatedBytes));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
