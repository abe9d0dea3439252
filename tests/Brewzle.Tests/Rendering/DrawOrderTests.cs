/*
 * Checks which renderers and cameras the engine hands over for drawing and in what order, using an
 * Engine with no window. World makes the engine and its main camera, Sprite adds renderers, and
 * Names collects what one camera would draw as a list of object names. No frames are stepped, so
 * each change must show in the very next collection. The last tests cover a camera that follows
 * another and the sizing of render targets.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Tests.Rendering;

public class DrawOrderTests
{
    /// <summary>
    /// Shared by the tests, which only read it. Without a sprite a renderer counts as empty and is
    /// left out.
    /// </summary>
    private static readonly Sprite s_sprite = new("dot", new Texture("dot", 2, 2));

    private static (Engine, Camera) World()
    {
        var e = new Engine(new EngineOptions { Seed = 1 });
        var cam = e.CreateObject("Main Camera").AddComponent<Camera>();
        return (e, cam);
    }

    private static SpriteRenderer Sprite(Engine e, string name, int order, int layer = 0)
    {
        var go = e.CreateObject(name);
        go.Layer = layer;
        return go.AddComponent<SpriteRenderer>(r => { r.Sprite = s_sprite; r.SortingOrder = order; });
    }

    /// <summary>
    /// Asks for the collection afresh, so calling it twice shows the effect of a change made in
    /// between.
    /// </summary>
    private static string[] Names(Engine e, Camera cam)
    {
        var list = new List<Renderer>();
        e.Rendering.CollectFor(cam, list);
        return list.Select(r => r.GameObject.Name).ToArray();
    }

    [Fact]
    public void Renderers_draw_by_sorting_order_and_equal_orders_keep_their_first_appearance()
    {
        var (e, cam) = World();
        Sprite(e, "a", 5); Sprite(e, "b", -1); Sprite(e, "c", 5); Sprite(e, "d", 0);
        // Has the same order as "a" and "c" but no points yet, so it is missing from every list
        // below.
        var trail = e.CreateObject("trail").AddComponent<TrailRenderer>(t => t.SortingOrder = 5);
        e.CreateObject("quad").AddComponent<QuadRenderer>(q => { q.Texture = s_sprite.Texture; q.SortingOrder = 2; });
        // By order: b at -1, d at 0, quad at 2, then a and c, which share 5 and keep the order
        // they were created in.
        Assert.Equal(new[] { "b", "d", "quad", "a", "c" }, Names(e, cam));
        // Hiding and showing "a" again keeps its place among equals.
        var a = e.Find("a")!;
        a.SetActive(false);
        Assert.Equal(new[] { "b", "d", "quad", "c" }, Names(e, cam));
        a.SetActive(true);
        Assert.Equal(new[] { "b", "d", "quad", "a", "c" }, Names(e, cam));
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Hidden_disabled_empty_and_transparent_renderers_are_not_drawn()
    {
        var (e, cam) = World();
        Sprite(e, "shown", 0);
        var parent = e.CreateObject("parent");
        // Active itself, but hidden through its parent.
        var child = e.CreateObject("child", parent.Transform);
        child.AddComponent<SpriteRenderer>(r => r.Sprite = s_sprite);
        parent.SetActive(false);
        Sprite(e, "disabled", 0).Enabled = false;
        e.CreateObject("empty").AddComponent<SpriteRenderer>();
        Sprite(e, "clear", 0).Color = Colour.Clear;
        Sprite(e, "destroyed", 0);
        // The object has to be gone from the list at once, as no frame follows.
        e.Destroy(e.Find("destroyed"));
        // Never plays, so it has no particles to draw.
        e.CreateObject("burst").AddComponent<ParticleBurst>(b => b.PlayOnEnable = false);
        Assert.Equal(new[] { "shown" }, Names(e, cam));
    }

    [Fact]
    public void A_camera_draws_only_the_layers_of_its_culling_mask()
    {
        var (e, cam) = World();
        Sprite(e, "world", 0, layer: 0);
        Sprite(e, "water", 0, layer: 4);
        Sprite(e, "ui", 0, layer: 5);
        // Every bit set except bit 4, so this camera sees all layers but the water's.
        cam.CullingMask = ~(1 << 4);
        var fx = e.CreateObject("1-EffectCamera").AddComponent<Camera>(c => { c.CullingMask = 1 << 4; c.TargetTexture = RenderTarget.FollowScreen(0.5f); });
        Assert.Equal(new[] { "world", "ui" }, Names(e, cam));
        Assert.Equal(new[] { "water" }, Names(e, fx));
        Assert.False(cam.SeesLayer(4));
        // Layers run from 0 to 31. A plain 1 << 32 on an int wraps round to 1 << 0, which this
        // mask contains, so an unguarded shift would answer true.
        Assert.False(cam.SeesLayer(32));
    }

    [Fact]
    public void Cameras_with_a_target_draw_before_the_screen_cameras_each_by_depth()
    {
        var (e, main) = World();
        main.Depth = 0;
        var overlay = e.CreateObject("overlay").AddComponent<Camera>(c => c.Depth = 5);
        var fxLate = e.CreateObject("fxLate").AddComponent<Camera>(c => { c.Depth = 3; c.TargetTexture = new RenderTarget(4, 4); });
        // The depth is set twice on purpose of the check: the last value, -2, is the one that must
        // decide the order.
        var fxEarly = e.CreateObject("fxEarly").AddComponent<Camera>(c => { c.Depth = 9; c.TargetTexture = new RenderTarget(4, 4); c.Depth = -2; });
        var list = new List<Camera>();
        e.Rendering.CollectCameras(list);
        // The cameras with a target come first, at depths -2 and 3, then the screen cameras at 0
        // and 5. A sort by depth alone would put main before fxLate.
        Assert.Equal(new[] { fxEarly, fxLate, main, overlay }, list);
        Assert.Same(main, e.Rendering.MainCamera);
    }

    [Fact]
    public void A_following_camera_views_what_the_followed_camera_views()
    {
        var (e, main) = World();
        main.OrthographicSize = 9.6f;
        main.Transform.Position = new Vector3(1f, -2f, -10f);
        // Its own size of 3 and its own position must both be ignored while it follows main.
        var fx = e.CreateObject("fx").AddComponent<Camera>(c => { c.FollowCamera = main; c.OrthographicSize = 3f; });
        Assert.Equal(9.6f, fx.ViewOrthographicSize);
        var p = new Vector3(2.5f, 0.5f, 0f);
        Assert.Equal(main.WorldToScreenPoint(p), fx.WorldToScreenPoint(p));
    }

    [Fact]
    public void A_screen_sized_target_follows_the_view_at_its_scale()
    {
        var rt = RenderTarget.FollowScreen(0.5f, RenderTargetFormat.Rgba16F);
        // True means the size changed: half of 540 x 960 is 270 x 480. The same view again changes
        // nothing and gives false.
        Assert.True(rt.FitToView(540, 960));
        Assert.Equal((270, 480), (rt.Width, rt.Height));
        Assert.False(rt.FitToView(540, 960));
        var fixedSize = new RenderTarget(64, 32);
        // A target made with a fixed size ignores the view.
        Assert.False(fixedSize.FitToView(540, 960));
        Assert.Equal((64, 32), (fixedSize.Width, fixedSize.Height));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTarget(0, 10));
    }

    [Theory]
    [InlineData(540, 960, 270, 480)]     // under the cap: half the view
    [InlineData(720, 1280, 360, 640)]    // at the cap
    [InlineData(1080, 1920, 360, 640)]   // over it: the cap's height, the view's shape
    [InlineData(999, 1776, 360, 640)]
    [InlineData(1920, 1080, 960, 540)]   // a wide view under the cap
    public void A_capped_screen_target_is_never_taller_than_its_cap(int viewW, int viewH, int w, int h)
    {
        // The cap limits the height only, and the width keeps the view's shape. For 1080 x 1920,
        // half would be 540 x 960; the height is cut to 640 and the width becomes 1080 * 640 /
        // 1920 = 360. At 1920 x 1080, half is 960 x 540, under the cap despite its width.
        var rt = RenderTarget.FollowScreen(0.5f, RenderTargetFormat.Rgba16F, maxHeight: 640);
        rt.FitToView(viewW, viewH);
        Assert.Equal((w, h), (rt.Width, rt.Height));
    }
}
