/*
 * Builds a self-contained demonstration scene in an engine and generates its pictures on the CPU,
 * so no asset files are needed. Build runs once: it sets up the two cameras, the offscreen field
 * and the quad that shows it, then hands over to the builders for flask, pile, stream and
 * decorations. Two conventions tie the parts together: WaterLayer decides which camera sees an
 * object, and the sorting orders stack backdrop, flask back, liquid, bubbles and front glass. The
 * texture makers compute a colour per pixel and store it through Put. After Build returns,
 * movement comes from the components left behind, such as StreamDrop, which recomputes its
 * position from the clock in each update.
 */
using System.Numerics;

namespace Brewzle.Platform.Sandbox;

/// <summary>Settings of the liquid sandbox scene.</summary>
public sealed class LiquidSandboxOptions
{
    /// <summary>Particles resting in the flask.</summary>
    public int Particles { get; init; } = 200;
    /// <summary>Diameter of one particle's soft blob in world units (the view is 19.2 units high).</summary>
    public float BlobSize { get; init; } = 0.96f;
    /// <summary>Resolution of the liquid's field relative to the view.</summary>
    public float FieldScale { get; init; } = 0.5f;
    public Colour Left { get; init; } = Colour.Hex("#FF3D8B");
    /// <summary>
    /// Used only by the pile; the stream's drops all take Left.
    /// </summary>
    public Colour Right { get; init; } = Colour.Hex("#2EC8FF");
    /// <summary>A stream of drops with trails pouring into the flask.</summary>
    public bool Stream { get; init; } = true;
    /// <summary>Bubbles, labels and gauges around the liquid.</summary>
    public bool Decorations { get; init; } = true;
}

/// <summary>
/// A scene to look at the liquid: a glass flask holding a pile of two-coloured particles drawn through the liquid
/// pipeline (particles on layer "Water" drawn as soft blobs by an effect camera into a float field, then composed
/// by the effect quad through the surface shader), a pouring stream with trails, bubbles and a little UI.
/// </summary>
public static class LiquidSandbox
{
    /// <summary>
    /// Used as a bit position in the culling masks, so it must stay within 0 to 31. Drops need this
    /// layer to reach the field; an object left on it by mistake disappears from the main view.
    /// </summary>
    public const int WaterLayer = 4;
    /// <summary>
    /// Half the height of the view in world units: 9.6 gives the 19.2 that the backdrop's size and
    /// the blob size are based on.
    /// </summary>
    public const float OrthographicSize = 9.6f;
    /// <summary>Centre and radius of the flask's round body.</summary>
    public static readonly Vector2 FlaskCentre = new(0f, -3.4f);
    public const float FlaskRadius = 3.7f;

    /// <summary>Builds the scene into <paramref name="e"/>; returns the particle objects.</summary>
    public static List<GameObject> Build(Engine e, LiquidSandboxOptions? options = null)
    {
        var o = options ?? new LiquidSandboxOptions();

        var main = e.CreateObject("Main Camera");
        main.Transform.Position = new Vector3(0, 0, -10);
        var mainCam = main.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = OrthographicSize;
            c.BackgroundColor = Colour.Hex("#140E24");
            // Every layer except the water, so the raw blobs are not drawn a second time over the
            // composed liquid.
            c.CullingMask = ~(1 << WaterLayer);
        });

        // The main camera never draws into this target; the effect camera fills it and the quad
        // below reads it, so both must be given the same object.
        var field = RenderTarget.FollowScreen(o.FieldScale, RenderTargetFormat.Rgba16F);
        var fx = e.CreateObject("1-EffectCamera", main.Transform);
        fx.AddComponent<Camera>(c =>
        {
            c.IsMain = false;
            c.Depth = -1;
            // Needs mainCam, so the main camera has to be created first. The field must be seen
            // from the same view as the scene, or the liquid would not line up with the flask.
            c.FollowCamera = mainCam;
            c.CullingMask = 1 << WaterLayer;
            c.TargetTexture = field;
            c.BackgroundColor = Colour.Clear;
        });

        var surface = Shaders.NewLiquidSurfaceMaterial();
        surface.SetFloat("_Cutoff", 0.45f);
        surface.SetFloat("__Cutoff", 0.45f);
        var quad = e.CreateObject("EffectQuad");
        // Order 5 puts the liquid above the flask's back (0) and below the bubbles (6) and the
        // front glass (10). The quad stays off WaterLayer, since the main camera has to draw it.
        quad.AddComponent<QuadRenderer>(q => { q.Source = field; q.Material = surface; q.SortingOrder = 5; });

        BuildFlask(e);
        var blob = Shaders.NewLiquidBlobMaterial();
        // One blob material is shared by the pile, the stream and its trails, so changing a
        // property on it changes them all.
        var drops = BuildPile(e, o, blob);
        if (o.Stream) drops.AddRange(BuildStream(e, o, blob));
        if (o.Decorations) BuildDecorations(e, o);
        return drops;
    }

    /// <summary>
    /// Fills rows from the bottom up until the wanted number is placed or the top of the circle is
    /// reached. Each drop takes three numbers from the engine's seeded generator (two for jitter,
    /// one for colour), so adding or reordering draws changes the layout that a seed gives.
    /// Particles must not be negative, because it is also the list's capacity.
    /// </summary>
    private static List<GameObject> BuildPile(Engine e, LiquidSandboxOptions o, Material blob)
    {
        var rng = e.Random;
        var drops = new List<GameObject>(o.Particles);
        var root = e.CreateObject("SandboxWater");
        float inner = FlaskRadius - o.BlobSize * 0.32f;
        // Settled drops: a jittered hexagonal packing from the bottom of the flask up, about three quarters full.
        float spacing = MathF.Sqrt(0.72f * MathF.PI * inner * inner / (Math.Max(1, o.Particles) * 0.866f));
        // The spacing comes from area: a hexagonal cell covers spacing² × 0.866, and all cells
        // together should cover 72% of the inner circle. With 200 drops and blobs of 0.96, inner
        // is about 3.39 and the spacing about 0.39. The first row sits half a spacing above the
        // bottom.
        float y = FlaskCentre.Y - inner + spacing * 0.5f;
        int row = 0;
        while (drops.Count < o.Particles && y < FlaskCentre.Y + inner)
        {
            // Half the width of the circle at this height, by Pythagoras. The Max keeps rounding
            // near the rim from giving the root of a negative number.
            float half = MathF.Sqrt(MathF.Max(0f, inner * inner - (y - FlaskCentre.Y) * (y - FlaskCentre.Y)));
            // Odd rows start half a spacing further right, which makes the packing hexagonal.
            for (float x = -half + (row % 2) * spacing * 0.5f; x <= half && drops.Count < o.Particles; x += spacing)
            {
                // The jitter is at most a fifth of the spacing on each axis, enough to hide the
                // grid without leaving visible gaps.
                var p = new Vector2(FlaskCentre.X + x + rng.Range(-0.2f, 0.2f) * spacing, y + rng.Range(-0.2f, 0.2f) * spacing);
                // Left of the middle holds the first colour, right the second; they mingle in a band between.
                float mix = Mathf.SmoothStep01((p.X + 1.4f) / 2.8f);
                // mix is the chance of the right colour. Its input is 0 at x = -1.4, 0.5 at x = 0
                // and 1 at x = 1.4, so the band is centred on world x 0, where the flask stands.
                var colour = rng.Value < mix ? o.Right : o.Left;
                var go = e.CreateObject("WaterDrop", root.Transform);
                go.Layer = WaterLayer;
                go.Transform.Position = new Vector3(p, 0f);
                go.AddComponent<SpriteRenderer>(r => { r.Size = new Vector2(o.BlobSize, o.BlobSize); r.Material = blob; r.Color = colour; });
                drops.Add(go);
            }
            y += spacing * 0.866f;
            row++;
        }
        return drops;
    }

    /// <summary>
    /// The drops get no position here; StreamDrop places them in its update.
    /// </summary>
    private static IEnumerable<GameObject> BuildStream(Engine e, LiquidSandboxOptions o, Material blob)
    {
        var root = e.CreateObject("SandboxStream");
        var drops = new List<GameObject>();
        for (int i = 0; i < 10; i++)
        {
            var go = e.CreateObject("WaterDrop", root.Transform);
            go.Layer = WaterLayer;
            go.AddComponent<SpriteRenderer>(r => { r.Size = new Vector2(o.BlobSize, o.BlobSize) * 0.9f; r.Material = blob; r.Color = o.Left; });
            go.AddComponent<TrailRenderer>(t =>
            {
                t.StartWidth = o.BlobSize * 0.55f;
                t.EndWidth = o.BlobSize * 0.2f;
                t.Time = 0.12f;
                t.Material = blob;
                t.InheritSpriteColor = true;
            });
            // Phases 0, 0.1 to 0.9 spread the ten drops evenly along the arc. The lambda captures
            // the loop variable itself, so this relies on AddComponent running it before i moves
            // on.
            go.AddComponent<StreamDrop>(s => s.Phase = i / 10f);
            drops.Add(go);
        }
        return drops;
    }

    /// <summary>Moves a drop along the pour's arc from the spout into the flask, over and over.</summary>
    private sealed class StreamDrop : Component
    {
        public float Phase;
        /// <summary>
        /// Starts below any value u can take, so the first update is not mistaken for a wrap.
        /// </summary>
        private float _last = -1f;

        protected override void Update()
        {
            // Position in the cycle, 0 up to 1; one pass takes 1 / 0.9, about 1.1 seconds.
            float u = (Time.Time * 0.9f + Phase) % 1f;
            var spout = new Vector2(-3.9f, 4.6f);
            var v0 = new Vector2(3.1f, 1.2f);
            float t = u * 1.55f;
            // A throw under constant downward acceleration. At t = 1.55 the drop is near (0.9,
            // -5.3), about 2.1 from the flask's centre and so well inside the body.
            var p = spout + v0 * t + new Vector2(0f, -4.9f) * t * t;
            // A smaller u means the drop is about to jump back to the spout. The trail is cleared
            // before the move, or it would draw a streak from the flask to the spout.
            if (u < _last) GetComponent<TrailRenderer>()?.Clear();
            _last = u;
            Transform.Position = new Vector3(p, 0f);
        }
    }

    // ---- the flask --------------------------------------------------------------------------------------------

    private const float NeckHalf = 1.05f, NeckTop = 2.6f;

    private static void BuildFlask(Engine e)
    {
        const float ppu = 60f;
        // The flask's pictures cover only its bounds.
        float x0 = FlaskCentre.X - FlaskRadius - 0.3f, x1 = FlaskCentre.X + FlaskRadius + 0.3f;
        // The 0.3 and 0.4 margins leave room for the wall's outer half and for the lip, which
        // reaches 0.25 above NeckTop. The bounds are about 8 by 10.4 units, or 480 by 624 pixels.
        float y0 = FlaskCentre.Y - FlaskRadius - 0.3f, y1 = NeckTop + 0.4f;
        var centre = new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, 0f);
        var back = e.CreateObject("FlaskBack");
        back.Transform.Position = centre;
        back.AddComponent<SpriteRenderer>(r =>
        {
            // The sprite must use the same ppu the texture was computed with, or the drawn flask
            // would no longer match FlaskRadius and the pile inside it.
            r.Sprite = new Sprite("sandbox_flask_back", FlaskTexture(ppu, x0, y0, x1, y1, front: false), ppu);
            r.SortingOrder = 0;
        });
        var front = e.CreateObject("FlaskFront");
        front.Transform.Position = centre;
        front.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite("sandbox_flask_front", FlaskTexture(ppu, x0, y0, x1, y1, front: true), ppu);
            r.SortingOrder = 10;
        });
        var backdrop = e.CreateObject("Backdrop");
        backdrop.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite("sandbox_backdrop", Backdrop(64, 128), 64f / 10.8f);
            // Stretches the 64 × 128 picture to the full view height; its own proportions would
            // make it 21.6 units high.
            r.Size = new Vector2(10.8f, 19.2f);
            r.SortingOrder = -100;
        });
    }

    /// <summary>The flask within (x0, y0)–(x1, y1): its dark inside, or its glass and lip in front.</summary>
    private static Texture FlaskTexture(float ppu, float x0, float y0, float x1, float y1, bool front)
    {
        int w = (int)MathF.Ceiling((x1 - x0) * ppu), h = (int)MathF.Ceiling((y1 - y0) * ppu);
        // The array starts as zeros, so pixels skipped below stay fully transparent.
        var px = new byte[w * h * 4];
        var c = FlaskCentre;
        float r = FlaskRadius;
        // Width of the softened edge in world units: 1.2 pixels, or 0.02 at 60 pixels per unit.
        float aa = 1.2f / ppu;
        for (int y = 0; y < h; y++)
        {
            // Row 0 is the top of the picture while world y grows upwards, hence the subtraction.
            // The half samples at the pixel's centre.
            float wy = y1 - (y + 0.5f) / ppu;
            for (int x = 0; x < w; x++)
            {
                float wx = x0 + (x + 0.5f) / ppu;
                // Signed distance to the flask: a round body joined to a straight neck above its centre.
                float body = Vector2.Distance(new Vector2(wx, wy), c) - r;
                // The largest of three distances is negative only where all three are: between the
                // side walls, below the neck's top and above the body's centre. Using the absolute
                // wx assumes a flask centred on x = 0.
                float neck = MathF.Max(MathF.Max(MathF.Abs(wx) - NeckHalf, wy - NeckTop), c.Y - wy);
                float d = SmoothMin(body, neck, 0.35f);
                Colour col;
                if (!front)
                {
                    // Coverage across the edge: 1 at d = -0.01, 0.5 on the outline and 0 at d =
                    // 0.01.
                    float inside = Mathf.Clamp01(0.5f - d / aa);
                    if (inside <= 0f) continue;
                    // Runs from 0 at the bottom of the body to 1 at its top; the neck above is
                    // clamped to 1.
                    float shade = Mathf.Clamp01((wy - (c.Y - r)) / (2f * r));
                    col = Colour.Lerp(Colour.Hex("#1C1530"), Colour.Hex("#2B2148"), shade).WithAlpha(0.92f * inside);
                }
                else
                {
                    // Glass wall, a lip at the neck, and a sheen on the upper left of the body.
                    float wall = 1f - Mathf.Clamp01((MathF.Abs(d) - 0.07f) / aa);
                    // A plain rectangle without a softened edge, 1.33 to each side and from 2.35
                    // to 2.85 high.
                    float lip = wy > NeckTop - 0.25f && wy < NeckTop + 0.25f && MathF.Abs(wx) < NeckHalf + 0.28f ? 1f : 0f;
                    var rel = new Vector2(wx, wy) - c;
                    float ang = MathF.Atan2(rel.Y, rel.X);
                    // A ring 0.45 inside the wall that fades to nothing 0.16 to either side of its
                    // middle.
                    float sheenBand = 1f - Mathf.Clamp01(MathF.Abs(rel.Length() - (r - 0.45f)) / 0.16f);
                    // Angles run anticlockwise from the right, so 2.0 to 2.9 radians is roughly
                    // 115° to 166°, the upper left.
                    float sheen = d < 0f && ang > 2.0f && ang < 2.9f ? sheenBand * 0.5f : 0f;
                    // The strongest part wins instead of being added, so overlaps never exceed 0.9
                    // alpha.
                    float a = MathF.Max(wall * 0.85f, MathF.Max(lip * 0.9f, sheen));
                    if (a <= 0f) continue;
                    col = Colour.Lerp(Colour.Hex("#CFE7FF"), Colour.White, sheen > wall ? 1f : 0f).WithAlpha(a);
                }
                Put(px, w, x, y, col);
            }
        }
        return new Texture(front ? "sandbox_flask_front" : "sandbox_flask_back", w, h, px);
    }

    /// <summary>
    /// Minimum with a rounded join. When a and b differ by k or more it returns the smaller one
    /// unchanged; when they are equal it returns k / 4 less, so 0.35 lowers the distance by 0.0875.
    /// That moves the outline outwards and fills the corner between neck and body. k must not be
    /// zero.
    /// </summary>
    private static float SmoothMin(float a, float b, float k)
    {
        float hh = Mathf.Clamp01(0.5f + 0.5f * (b - a) / k);
        return b + (a - b) * hh - k * hh * (1f - hh);
    }

    private static Texture Backdrop(int w, int h)
    {
        var px = new byte[w * h * 4];
        var top = Colour.Hex("#2A1C4E");
        var bottom = Colour.Hex("#0E0A1C");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // 0 on the top row and 1 on the bottom one, so h must be greater than 1.
                float t = y / (float)(h - 1);
                var c = Colour.Lerp(top, bottom, t);
                // A warm glow behind the flask.
                float dx = (x - w * 0.5f) / w, dy = (y - h * 0.62f) / h;
                // Offsets are fractions of the picture's size. The glow peaks at 0.35, 62% of the
                // way down, which is about world y -2.3 on the stretched backdrop.
                float glow = MathF.Exp(-(dx * dx * 9f + dy * dy * 14f)) * 0.35f;
                c = Colour.Lerp(c, Colour.Hex("#7A3E6B"), glow);
                Put(px, w, x, y, c.WithAlpha(1f));
            }
        return new Texture("sandbox_backdrop", w, h, px);
    }

    /// <summary>
    /// Stores premultiplied colour, which the blending expects. Clamping keeps the byte casts in
    /// range and adding 0.5 rounds to nearest: red 1, green 0.5 at alpha 0.5 gives 128, 64, 0, 128.
    /// </summary>
    private static void Put(byte[] px, int w, int x, int y, Colour c)
    {
        int i = (y * w + x) * 4;
        float a = Mathf.Clamp01(c.a);
        px[i] = (byte)(Mathf.Clamp01(c.r) * a * 255f + 0.5f);
        px[i + 1] = (byte)(Mathf.Clamp01(c.g) * a * 255f + 0.5f);
        px[i + 2] = (byte)(Mathf.Clamp01(c.b) * a * 255f + 0.5f);
        px[i + 3] = (byte)(a * 255f + 0.5f);
    }

    // ---- bubbles and UI -----------------------------------------------------------------------------------------

    private static void BuildDecorations(Engine e, LiquidSandboxOptions o)
    {
        var bubbles = e.CreateObject("Bubbles");
        bubbles.Transform.Position = new Vector3(FlaskCentre.X, FlaskCentre.Y - 1.5f, 0f);
        bubbles.AddComponent<ParticleBurst>(b =>
        {
            // Three bubbles every 0.25 seconds living 1.7 seconds on average keep about 20 alive.
            b.Count = 3;
            b.Loop = true;
            b.Duration = 0.25f;
            // The emitter sits 1.5 below the flask's centre, so the farthest start is 1.5 + 2.2 =
            // 3.7 away, just the body's radius. A larger value would start bubbles outside the
            // glass.
            b.EmitRadius = 2.2f;
            b.Direction = Vector2.UnitY;
            b.Spread = 20f;
            b.SpeedMin = 0.4f; b.SpeedMax = 0.9f;
            b.LifetimeMin = 1.2f; b.LifetimeMax = 2.2f;
            b.SizeMin = 0.12f; b.SizeMax = 0.3f;
            b.EndSizeScale = 1.4f;
            b.StartColor = new Colour(1f, 1f, 1f, 0.55f);
            // Bubbles fade in over the first fifth of their life and out over the rest. The alpha
            // multiplies StartColor's 0.55, so at a tenth of its life a bubble has 0.5 × 0.55 =
            // 0.275.
            b.ColorOverLifetime = new Gradient(
                new[] { new GradientColorKey(Colour.White, 0f), new GradientColorKey(Colour.Hex("#FFE9F6"), 1f) },
                new[] { new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 0.2f), new GradientAlphaKey(0f, 1f) });
            b.SortingOrder = 6;
        });

        var canvas = e.Ui.CreateCanvas("SandboxCanvas");
        var title = e.CreateUiObject("Title", canvas.Transform);
        var trt = (RectTransform)title.Transform;
        trt.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        trt.SizeDelta = new Vector2(-80f, 200f);
        trt.AnchoredPosition = new Vector2(0f, -170f);
        title.AddComponent<Text>(t =>
        {
            t.Value = "Potion Lab";
            t.FontSize = 120f;
            t.Color = Colour.Hex("#FFF4D6");
            t.OutlineColor = Colour.Hex("#3B1F4A");
            t.OutlineWidth = 6f;
        });
        var sub = e.CreateUiObject("Subtitle", canvas.Transform);
        var srt = (RectTransform)sub.Transform;
        srt.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        srt.SizeDelta = new Vector2(-80f, 80f);
        srt.AnchoredPosition = new Vector2(0f, -300f);
        sub.AddComponent<Text>(t =>
        {
            // Shows the number asked for in the pile, without the stream's ten drops.
            t.Value = $"{o.Particles} drops × 2 colours • mixing…  ©";
            t.FontSize = 46f;
            t.Color = Colour.Hex("#E8D9FF");
        });

        var barBack = e.CreateUiObject("BarBack", canvas.Transform);
        var brt = (RectTransform)barBack.Transform;
        brt.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        brt.SizeDelta = new Vector2(760f, 56f);
        brt.AnchoredPosition = new Vector2(0f, 170f);
        barBack.AddComponent<Image>(i => i.Color = Colour.Hex("#2A1D40"));
        var bar = e.CreateUiObject("BarFill", barBack.Transform);
        var frt = (RectTransform)bar.Transform;
        frt.SetAnchors(Vector2.Zero, Vector2.One);
        // The anchors span the whole parent, so the negative size insets the fill by 6 on each
        // side and leaves a rim of the back visible.
        frt.SizeDelta = new Vector2(-12f, -12f);
        bar.AddComponent<Image>(i => { i.Color = Colour.Hex("#FFB347"); i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0.62f; });

        var dial = e.CreateUiObject("Dial", canvas.Transform);
        var drt = (RectTransform)dial.Transform;
        drt.SetAnchors(new Vector2(1f, 0f), new Vector2(1f, 0f));
        drt.SizeDelta = new Vector2(120f, 120f);
        drt.AnchoredPosition = new Vector2(-110f, 330f);
        // The disc is plain white, so dial and fill share one sprite and get their colours from
        // the images' tints.
        var disc = new Sprite("sandbox_disc", Disc(96), 100f);
        dial.AddComponent<Image>(i => { i.Sprite = disc; i.Color = Colour.Hex("#3A2B55"); });
        var dialFill = e.CreateUiObject("DialFill", dial.Transform);
        var dfr = (RectTransform)dialFill.Transform;
        dfr.SetAnchors(Vector2.Zero, Vector2.One);
        dfr.SizeDelta = new Vector2(-16f, -16f);
        dialFill.AddComponent<Image>(i => { i.Sprite = disc; i.Color = Colour.Hex("#7CF2C8"); i.FillMethod = FillMethod.Radial360; i.FillAmount = 0.7f; });

        // A 9-slice panel behind the subtitle.
        var panel = e.CreateUiObject("Panel", canvas.Transform);
        // The panel is created last; moving it to the front of the sibling list puts it behind the
        // texts.
        panel.Transform.SetSiblingIndex(0);
        var prt = (RectTransform)panel.Transform;
        prt.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        prt.SizeDelta = new Vector2(-60f, 110f);
        prt.AnchoredPosition = new Vector2(0f, -300f);
        // The 24 pixel border holds the whole 22 pixel corner, so only the 16 pixels in the middle
        // stretch. A larger radius needs a larger border.
        var panelSprite = new Sprite("sandbox_panel", RoundedPanel(64, 22), 100f) { Border = new SpriteBorder(24, 24, 24, 24) };
        panel.AddComponent<Image>(i => { i.Sprite = panelSprite; i.Color = new Colour(0.1f, 0.06f, 0.18f, 0.85f); });
    }

    private static Texture Disc(int size)
    {
        var px = new byte[size * size * 4];
        float c = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c));
                // Alpha falls from 1 to 0 over the last pixel of the radius: with size 96 it is
                // full up to 47 from the centre and 0.5 at 47.5.
                Put(px, size, x, y, Colour.White.WithAlpha(Mathf.Clamp01(c - d)));
            }
        return new Texture("sandbox_disc", size, size, px);
    }

    private static Texture RoundedPanel(int size, float radius)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance beyond the inner box, which is the panel shrunk by the radius; it is 0
                // inside, so straight edges and round corners share one formula. With size 64 and
                // radius 22, a corner pixel has qx = qy = 21.5 and d of about 8.4, hence
                // transparent, while a pixel in the middle of an edge has d = -0.5 and is opaque.
                // The radius must not exceed half the size.
                float qx = MathF.Max(MathF.Abs(x + 0.5f - size * 0.5f) - (size * 0.5f - radius), 0f);
                float qy = MathF.Max(MathF.Abs(y + 0.5f - size * 0.5f) - (size * 0.5f - radius), 0f);
                float d = MathF.Sqrt(qx * qx + qy * qy) - radius;
                Put(px, size, x, y, Colour.White.WithAlpha(Mathf.Clamp01(0.5f - d)));
            }
        return new Texture("sandbox_panel", size, size, px);
    }
}
