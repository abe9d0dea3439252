using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brewzle.Platform.Raylib;

/// <summary>The letterboxed view inside the window's framebuffer, in framebuffer pixels from the top-left.</summary>
public readonly record struct ViewRect(int X, int Y, int W, int H);

/// <summary>What a renderer holds on the GPU: pictures, render targets and font atlases with their bytes, and the bytes
/// of the fonts' glyph pictures it keeps in memory besides.</summary>
public readonly record struct GpuMemory(int Pictures, long PictureBytes, int Targets, long TargetBytes, int Fonts, long FontAtlasBytes, long FontGlyphBytes);

/// <summary>
/// Draws a frame of the engine with raylib: cameras with a target texture first (by depth), then the screen's
/// cameras (by depth) inside the letterboxed view, each drawing its world renderers in sorting order; then the UI
/// canvases; then the overlay colour. Colours are premultiplied throughout; consecutive draws that share a
/// texture, a material and a blend mode go to the GPU in one batch.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IDisposable
{
    private const uint GlOne = 1, GlFuncAdd = 0x8006;

    private readonly Log _log;
    private readonly RaylibText _text;
    private readonly Texture2D _white;
    private readonly Texture _softDot;
    private readonly Dictionary<string, ShaderEntry> _shaders = new(StringComparer.Ordinal);
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _queue = new();
    private readonly List<Graphic> _graphics = new();
    /// <summary>The render targets given GPU memory, held weakly: a target no longer referenced (its scene was
    /// destroyed, or its owner made a new one) has its GPU memory freed at the start of a frame.</summary>
    private readonly List<OwnedTarget> _ownedTargets = new();

    // Draw state
    private Blend _blend;
    private ShaderEntry? _shader;
    private Material? _material;
    private int _materialVersion, _materialTexW, _materialTexH, _materialFrame, _materialTargetW, _materialTargetH;
    private int _frame;
    private float _time;
    // Size of the view being drawn (a camera's view, or the letterboxed view for the UI) and, for quads, the
    // view pixels per texel of the picture drawn.
    private int _targetW, _targetH;
    private float _pxPerTexel = 1f, _materialPxPerTexel;
    // For a quad that draws a target: the colour the target was cleared to this frame (straight, as it lies in the
    // target), which a shader may read as _SourceClear; transparent black otherwise.
    private Vector4 _sourceClear, _materialSourceClear;
    private int _shaderSwitches;
    // Pixel bounds of what a target pass has drawn (so effects read only that part of the target).
    private bool _trackBounds;
    // The cells of the target being drawn that its draws touched (while bounds are tracked).
    private DrawnCells? _cells;
    private float _bx0, _by0, _bx1, _by1;
    private readonly ShaderLibrary _library;

    /// <param name="findFont">The text font for bold (true) or regular text, when it was looked up beforehand.</param>
    public RaylibRenderer(Log log, bool useFontconfig, ShaderLibrary library, Func<bool, SystemFontChoice?>? findFont = null)
    {
        _log = log;
        _library = library;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _text = new RaylibText(log, useFontconfig, Upload, findFont);
        _softDot = MakeSoftDot(64);
        // raylib remembers the last blend mode across windows of one process and skips setting it again, while a
        // new GL context starts with plain alpha blending: switch twice so its memory matches the context.
        RL.BeginBlendMode(BlendMode.Additive);
        RL.EndBlendMode();
    }

    public string FontSource => _text.Source;

    /// <summary>How text outlines are drawn.</summary>
    public OutlineDrawing Outlines { get => _text.Outlines; set => _text.Outlines = value; }
    public string? FontFile => _text.SystemFile;

    /// <summary>Whether a shader of the library compiles on this GPU.</summary>
    public bool IsShaderSupported(string name) => Shader(name) != null;

    // ---- frame ----------------------------------------------------------------------------------------------

    public void DrawFrame(Engine e, ViewRect view, int fbW, int fbH, Colour surround)
    {
        _frame++;
        _time = e.Time.Time;
        _shaderSwitches = 0;
        _text.BeginFrame();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        ForceState();

        var reg = e.Rendering;
        foreach (var t in reg.TakeLetGo()) Unload(t);
        LetIdlePicturesGo(e);
        FreeTargetsGone();
        reg.CollectCameras(_cameras);
        PrepareTargets(reg, view);

        int sprites = 0, particles = 0, drawn = 0;
        foreach (var cam in _cameras)
        {
            if (cam.TargetTexture is not { } rt) continue;
            if (rt.gpuHandle is not TargetGpu gpu) continue;
            RL.BeginTextureMode(gpu.Rt);
            ForceState();
            _targetW = rt.Width; _targetH = rt.Height;
            if (cam.ClearsBackground) RL.ClearBackground(Straight(cam.BackgroundColor));
            _trackBounds = cam.ClearsBackground && cam.BackgroundColor.a <= 0f;
            _bx0 = _by0 = float.MaxValue; _bx1 = _by1 = float.MinValue;
            if (_trackBounds) gpu.Cells.Reset(rt.Width, rt.Height);
            _cells = _trackBounds ? gpu.Cells : null;
            DrawCamera(reg, cam, new ViewRect(0, 0, rt.Width, rt.Height), ref sprites, ref particles, ref drawn);
            Flush();
            gpu.DirtyFrame = _trackBounds ? _frame : -1;
            if (_trackBounds)
            {
                const float pad = 4f;
                int x0 = Math.Clamp((int)MathF.Floor(_bx0 - pad), 0, rt.Width), y0 = Math.Clamp((int)MathF.Floor(_by0 - pad), 0, rt.Height);
                int x1 = Math.Clamp((int)MathF.Ceiling(_bx1 + pad), 0, rt.Width), y1 = Math.Clamp((int)MathF.Ceiling(_by1 + pad), 0, rt.Height);
                gpu.Dirty = x1 > x0 && y1 > y0 ? (x0, y0, x1 - x0, y1 - y0) : (0, 0, 0, 0);
            }
            _trackBounds = false;
            _cells = null;
            RL.EndTextureMode();
            Rlgl.LoadIdentity();
            ForceState();
        }

        ReadTargetsDrawn(view);
        _targetW = view.W; _targetH = view.H;
        DrawSurround(view, surround);
        Flush();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(view.X, fbH - (view.Y + view.H), view.W, view.H);
        // A picture of the interface that hides the whole view (an advertisement's card) leaves nothing under it to draw.
        int cover = CollectUi(e, view);
        bool anyScreen = false;
        foreach (var cam in _cameras)
        {
            if (cam.TargetTexture != null) continue;
            if (!anyScreen || cam.ClearsBackground)
            {
                UseMaterial(null, _white);
                ClearView(view, cam.ClearsBackground ? cam.BackgroundColor : Colour.Black);
            }
            anyScreen = true;
            if (cover < 0) DrawCamera(reg, cam, view, ref sprites, ref particles, ref drawn);
        }
        if (!anyScreen) RL.DrawRectangle(view.X, view.Y, view.W, view.H, Color.Black);

        int ui = DrawUi(e, view, Math.Max(0, cover));
        UseMaterial(null, _white);
        if (reg.OverlayColor.a > 0f) RL.DrawRectangle(view.X, view.Y, view.W, view.H, Premultiplied(reg.OverlayColor));
        Flush();
        Rlgl.DisableScissorTest();

        var st = reg.Stats;
        st.Renderers = drawn; st.Sprites = sprites; st.Particles = particles; st.UiGraphics = ui; st.ShaderSwitches = _shaderSwitches;
        st.FontSource = _text.Source; st.FontFile = _text.SystemFile;
    }

    /// <summary>
    /// Reads each target drawn this frame once, invisibly (a transparent pixel that the surround's clear then covers),
    /// before the view is drawn. A software GL driver finishes all the work queued before the first draw that reads a
    /// target drawn in the same frame: read here, it waits for the targets' small pass alone, not for the half of the
    /// view drawn before the effect that reads one.
    /// </summary>
    private void ReadTargetsDrawn(ViewRect view)
    {
        bool any = false;
        foreach (var cam in _cameras)
        {
            if (cam.TargetTexture is not { gpuHandle: TargetGpu gpu }) continue;
            if (!any) UseMaterial(null, _white);
            any = true;
            RL.DrawTexturePro(gpu.Rt.Texture, new Rectangle(0, 0, 1, 1), new Rectangle(view.X, view.Y, 1, 1), Vector2.Zero, 0f, new Color(0, 0, 0, 0));
        }
        if (any) Flush();
    }

    /// <summary>Sizes and allocates every render target drawn into or read this frame, before any pass starts.</summary>
    private void PrepareTargets(RenderRegistry reg, ViewRect view)
    {
        foreach (var cam in _cameras)
            if (cam.TargetTexture is { } rt) EnsureTarget(rt, view);
        var list = reg.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r is QuadRenderer { Source: { } src }) EnsureTarget(src, view);
            if (r.Material is { } m && m.Textures.Count > 0)
                foreach (var kv in m.Textures)
                    if (kv.Value is RenderTarget t) EnsureTarget(t, view);
        }
    }

    private void DrawCamera(RenderRegistry reg, Camera cam, ViewRect target, ref int sprites, ref int particles, ref int drawn)
    {
        float ortho = cam.ViewOrthographicSize;
        if (ortho <= 0f || target.H <= 0) return;
        var p = cam.ViewPosition;
        var v = new WorldView(target.X, target.Y, target.W, target.H, target.H / (2f * ortho), p.X, p.Y);
        _targetW = target.W; _targetH = target.H;
        reg.CollectFor(cam, _queue);
        foreach (var r in _queue)
        {
            drawn++;
            try
            {
                switch (r)
                {
                    case SpriteRenderer s: DrawSprite(s, v); sprites++; break;
                    case ParticleBurst b: particles += DrawParticles(b, v); break;
                    case TrailRenderer t: DrawTrail(t, v); break;
                    case QuadRenderer q: DrawQuad(q, v); break;
                }
            }
            catch (Exception ex) { _log.Exception(ex, $"drawing {r}"); }
        }
        _queue.Clear();
    }

    /// <summary>World units to target pixels for one camera.</summary>
    private readonly record struct WorldView(float X, float Y, float W, float H, float Ppu, float Cx, float Cy)
    {
        public Vector2 ToPixel(float wx, float wy) => new(X + W * 0.5f + (wx - Cx) * Ppu, Y + H * 0.5f - (wy - Cy) * Ppu);
    }

    // ---- world renderers ------------------------------------------------------------------------------------

    private void DrawSprite(SpriteRenderer r, in WorldView v)
    {
        var sprite = r.Sprite;
        Texture2D tex;
        Rectangle src;
        Vector2 pivot, size;
        if (sprite != null)
        {
            tex = Upload(sprite.Texture);
            var (sx, sy, sw, sh) = sprite.Rect;
            src = new Rectangle(sx, sy, sw, sh);
            pivot = sprite.Pivot;
            size = r.Size ?? sprite.WorldSize;
        }
        else
        {
            tex = _white;
            src = new Rectangle(0, 0, 1, 1);
            pivot = new Vector2(0.5f, 0.5f);
            size = r.Size ?? Vector2.One;
        }
        if (r.Material == null && sprite != null && sprite.Texture.gpuOpaque && r.Color.a >= 1f) UseOpaque();
        else UseMaterial(r.Material, tex);
        var t = r.Transform;
        var pos = t.Position;
        var scale = t.LossyScale;
        bool flipX = r.FlipX ^ (scale.X < 0f), flipY = r.FlipY ^ (scale.Y < 0f);
        if (flipX) src.Width = -src.Width;
        if (flipY) src.Height = -src.Height;
        float w = size.X * MathF.Abs(scale.X) * v.Ppu, h = size.Y * MathF.Abs(scale.Y) * v.Ppu;
        if (w <= 0f || h <= 0f) return;
        var px = v.ToPixel(pos.X, pos.Y);
        var origin = new Vector2((flipX ? 1f - pivot.X : pivot.X) * w, (flipY ? pivot.Y : 1f - pivot.Y) * h);
        if (_trackBounds)
        {
            float ex = MathF.Max(origin.X, w - origin.X), ey = MathF.Max(origin.Y, h - origin.Y);
            Grow(px, MathF.Sqrt(ex * ex + ey * ey));
        }
        RL.DrawTexturePro(tex, src, new Rectangle(px.X, px.Y, w, h), origin, -ZAngle(t.Rotation), Premultiplied(r.Color));
    }

    /// <summary>Rotation about the view axis in degrees, counter-clockwise.</summary>
    private static float ZAngle(Quaternion q)
    {
        if (q.X == 0f && q.Y == 0f) return q.Z == 0f ? 0f : 2f * MathF.Atan2(q.Z, q.W) * Mathf.Rad2Deg;
        return Mathf.ToEuler(q).Z;
    }

    private int DrawParticles(ParticleBurst b, in WorldView v)
    {
        var sprite = b.Sprite;
        Texture2D tex;
        Rectangle src;
        float aspect = 1f;
        if (sprite != null)
        {
            tex = Upload(sprite.Texture);
            var (sx, sy, sw, sh) = sprite.Rect;
            src = new Rectangle(sx, sy, sw, sh);
            aspect = sw / (float)Math.Max(1, sh);
        }
        else
        {
            tex = Upload(_softDot);
            src = new Rectangle(0, 0, _softDot.Width, _softDot.Height);
        }
        UseMaterial(b.Material, tex);
        var offset = b.WorldSpace ? Vector2.Zero : b.Transform.Position.XY();
        var ps = b.Particles;
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly var p = ref ps[i];
            float d = b.SizeOf(p) * v.Ppu;
            if (d <= 0f) continue;
            var c = b.ColorOf(p);
            if (c.a <= 0f) continue;
            var px = v.ToPixel(p.Position.X + offset.X, p.Position.Y + offset.Y);
            float w = d * aspect;
            if (_trackBounds) Grow(px, 0.71f * MathF.Max(w, d));
            RL.DrawTexturePro(tex, src, new Rectangle(px.X, px.Y, w, d), new Vector2(w * 0.5f, d * 0.5f), -p.Rotation, Premultiplied(c));
        }
        return ps.Length;
    }

    private Vector2[] _trailPx = new Vector2[64];
    private float[] _trailAge = new float[64];

    private void DrawTrail(TrailRenderer t, in WorldView v)
    {
        int n = t.PointCount;
        bool front = t.FrontFollowsObject;
        int total = n + (front ? 1 : 0);
        if (total < 2) return;
        if (_trailPx.Length < total) { _trailPx = new Vector2[total * 2]; _trailAge = new float[total * 2]; }
        float now = _time;
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            var (p, time) = t.GetPoint(i);
            var px = v.ToPixel(p.X, p.Y);
            if (k > 0 && Vector2.DistanceSquared(px, _trailPx[k - 1]) < 0.01f) { _trailAge[k - 1] = t.AgeShare(time, now); continue; }
            _trailPx[k] = px;
            _trailAge[k] = t.AgeShare(time, now);
            k++;
        }
        if (front)
        {
            var p = t.Transform.Position;
            var px = v.ToPixel(p.X, p.Y);
            if (k == 0 || Vector2.DistanceSquared(px, _trailPx[k - 1]) >= 0.01f) { _trailPx[k] = px; _trailAge[k] = 0f; k++; }
        }
        if (k < 2) return;

        Texture2D tex = t.Texture != null ? Upload(t.Texture) : _white;
        UseMaterial(t.Material, tex);
        bool textured = t.Texture != null;
        Colour start = t.Color, end = t.EndColor;
        if (t.InheritSpriteColor && t.GetComponent<SpriteRenderer>() is { } sr) { start *= sr.Color; end *= sr.Color; }
        Rlgl.CheckRenderBatchLimit(4 * k);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Vector2 prevA = default, prevB = default;
        Color prevC = default;
        float prevU = 0f;
        for (int i = 0; i < k; i++)
        {
            var dir = _trailPx[Math.Min(i + 1, k - 1)] - _trailPx[Math.Max(i - 1, 0)];
            float len = dir.Length();
            var nrm = len > 1e-4f ? new Vector2(-dir.Y, dir.X) / len : new Vector2(0f, 1f);
            float age = _trailAge[i];
            float halfW = (t.StartWidth + (t.EndWidth - t.StartWidth) * age) * 0.5f * v.Ppu;
            if (_trackBounds)
            {
                Grow(_trailPx[i], halfW + 1f);
                if (i > 0) _cells?.MarkSegment(_trailPx[i - 1], _trailPx[i], halfW + 1f);
            }
            var a = _trailPx[i] + nrm * halfW;
            var b = _trailPx[i] - nrm * halfW;
            var c = Premultiplied(Colour.LerpUnclamped(start, end, age));
            float u = textured ? 1f - age : 0.5f;
            if (i > 0)
            {
                Vertex(prevA, prevU, 0f, prevC);
                Vertex(prevB, prevU, 1f, prevC);
                Vertex(b, u, 1f, c);
                Vertex(a, u, 0f, c);
            }
            prevA = a; prevB = b; prevC = c; prevU = u;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, float u, float v, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawQuad(QuadRenderer q, in WorldView v)
    {
        Texture2D tex;
        Rectangle src;
        var dest = new Rectangle(v.X, v.Y, v.W, v.H);
        DrawnCells? cells = null;
        if (q.Source is { } rt)
        {
            if (rt.gpuHandle is not TargetGpu gpu) return;
            tex = gpu.Rt.Texture;
            src = new Rectangle(0, 0, tex.Width, -tex.Height);
            if (gpu.DirtyFrame == _frame)
            {
                // Only the part of the target that was drawn into this frame; the rest is transparent.
                var (x, y, w, h) = gpu.Dirty;
                if (w <= 0 || h <= 0) return;
                if (gpu.Cells.Any) cells = gpu.Cells;
                float kx = v.W / tex.Width, ky = v.H / tex.Height;
                src = new Rectangle(x, tex.Height - y - h, w, -h);
                dest = new Rectangle(v.X + x * kx, v.Y + y * ky, w * kx, h * ky);
            }
            if (_trackBounds) Grow(new Vector2(dest.X + dest.Width * 0.5f, dest.Y + dest.Height * 0.5f), 0.71f * (dest.Width + dest.Height));
        }
        else if (q.Texture is { } t)
        {
            tex = Upload(t);
            src = new Rectangle(0, 0, t.Width, t.Height);
            if (_trackBounds) Grow(new Vector2(v.X + v.W * 0.5f, v.Y + v.H * 0.5f), v.W + v.H);
        }
        else return;
        _pxPerTexel = v.W / Math.Max(1, tex.Width);
        _sourceClear = q.Source is { } source ? ClearOf(source) : Vector4.Zero;
        UseMaterial(q.Material, tex);
        _pxPerTexel = 1f;
        _sourceClear = Vector4.Zero;
        if (cells != null) DrawCells(cells, tex, v, Premultiplied(q.Color));
        else RL.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, Premultiplied(q.Color));
    }

    /// <summary>
    /// Draws a target only over the cells of it that were drawn into this frame, in runs along each row of cells: the
    /// rest of it is transparent, so a shader over it would draw nothing there.
    /// </summary>
    private static void DrawCells(DrawnCells cells, Texture2D tex, in WorldView v, Color tint)
    {
        float kx = v.W / tex.Width, ky = v.H / tex.Height;
        int size = DrawnCells.Size;
        for (int row = 0; row < cells.Rows; row++)
        {
            int col = 0;
            while (cells.NextRun(row, ref col, out int first, out int end))
            {
                int x0 = first * size, x1 = Math.Min(end * size, tex.Width);
                int y0 = row * size, y1 = Math.Min(y0 + size, tex.Height);
                var src = new Rectangle(x0, tex.Height - y1, x1 - x0, -(y1 - y0));
                var dest = new Rectangle(v.X + x0 * kx, v.Y + y0 * ky, (x1 - x0) * kx, (y1 - y0) * ky);
                RL.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, tint);
            }
        }
    }

    /// <summary>The colour <paramref name="rt"/> was cleared to this frame by the camera that draws into it, as stored there.</summary>
    private Vector4 ClearOf(RenderTarget rt)
    {
        foreach (var cam in _cameras)
        {
            if (cam.TargetTexture != rt || !cam.ClearsBackground) continue;
            var c = Straight(cam.BackgroundColor);
            return new Vector4(c.R, c.G, c.B, c.A) / 255f;
        }
        return Vector4.Zero;
    }

    private void Grow(Vector2 centre, float radius)
    {
        _cells?.Mark(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius);
        if (centre.X - radius < _bx0) _bx0 = centre.X - radius;
        if (centre.Y - radius < _by0) _by0 = centre.Y - radius;
        if (centre.X + radius > _bx1) _bx1 = centre.X + radius;
        if (centre.Y + radius > _by1) _by1 = centre.Y + radius;
    }

    // ---- state ----------------------------------------------------------------------------------------------

    private static void Flush() => Rlgl.DrawRenderBatchActive();

    /// <summary>Resets the draw state after raylib changed it (a new target, a new frame).</summary>
    private void ForceState()
    {
        Flush();
        RL.EndShaderMode();
        EndOpaque();
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        _blend = Blend.Alpha;
        _shader = null;
        _material = null;
    }

    /// <summary>Makes the next draws go through <paramref name="m"/> (null: the plain premultiplied drawing).</summary>
    private void UseMaterial(Material? m, Texture2D tex0)
    {
        var sh = m == null ? null : Shader(m.ShaderName);
        var blend = m?.Blend ?? Blend.Alpha;
        if (sh == null)
        {
            if (_shader == null && _blend == blend && !_opaque) return;
            Flush();
            EndOpaque();
            if (_shader != null) { RL.EndShaderMode(); _shader = null; _shaderSwitches++; }
            SetBlend(blend);
            _material = null;
            return;
        }
        bool same = m == _material && sh == _shader && blend == _blend && m!.Version == _materialVersion && _materialFrame == _frame
            && _materialTargetW == _targetW && _materialTargetH == _targetH && _materialPxPerTexel == _pxPerTexel && _materialSourceClear == _sourceClear
            && (!sh.UsesTexelSize || (tex0.Width == _materialTexW && tex0.Height == _materialTexH));
        if (same && !_opaque) return;
        Flush();
        EndOpaque();
        SetBlend(blend);
        if (sh != _shader) { RL.BeginShaderMode(sh.Shader); _shader = sh; _shaderSwitches++; }
        BindUniforms(sh, m!, tex0);
        _material = m;
        _materialVersion = m!.Version;
        _materialFrame = _frame;
        _materialTexW = tex0.Width; _materialTexH = tex0.Height;
        _materialTargetW = _targetW; _materialTargetH = _targetH; _materialPxPerTexel = _pxPerTexel; _materialSourceClear = _sourceClear;
    }

    private bool _opaque;

    /// <summary>
    /// Makes the next draws plain copies of opaque pictures (a sprite of one with no material and a solid colour):
    /// without blending a software GL driver does not read what lies under them.
    /// </summary>
    private void UseOpaque()
    {
        if (_opaque) return;
        Flush();
        if (_shader != null) { RL.EndShaderMode(); _shader = null; _shaderSwitches++; }
        _material = null;
        Rlgl.DisableColorBlend();
        _opaque = true;
    }

    private void EndOpaque()
    {
        if (!_opaque) return;
        Rlgl.EnableColorBlend();
        _opaque = false;
    }

    private void SetBlend(Blend blend)
    {
        if (blend == _blend) return;
        if (blend == Blend.Additive)
        {
            Rlgl.SetBlendFactors((int)GlOne, (int)GlOne, (int)GlFuncAdd);
            RL.BeginBlendMode(BlendMode.Custom);
        }
        else RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        _blend = blend;
    }

    private void BindUniforms(ShaderEntry sh, Material m, Texture2D tex0)
    {
        var src = sh.Source;
        foreach (var u in sh.Uniforms)
        {
            switch (u.Kind)
            {
                case UniformKind.Float:
                {
                    float value = m.Floats.TryGetValue(u.Name, out var f) ? f : src.FloatDefaults.TryGetValue(u.Name, out var d) ? d : 0f;
                    RL.SetShaderValue(sh.Shader, u.Location, value, ShaderUniformDataType.Float);
                    break;
                }
                case UniformKind.Vec4:
                {
                    var c = m.Colours.TryGetValue(u.Name, out var mc) ? mc : src.ColourDefaults.TryGetValue(u.Name, out var dc) ? dc : Colour.Clear;
                    RL.SetShaderValue(sh.Shader, u.Location, new Vector4(c.r, c.g, c.b, c.a), ShaderUniformDataType.Vec4);
                    break;
                }
                case UniformKind.Sampler:
                {
                    if (!m.Textures.TryGetValue(u.Name, out var obj)) break;
                    if (obj is Texture t) RL.SetShaderValueTexture(sh.Shader, u.Location, Upload(t));
                    else if (obj is RenderTarget { gpuHandle: TargetGpu g }) RL.SetShaderValueTexture(sh.Shader, u.Location, g.Rt.Texture);
                    break;
                }
            }
        }
        if (sh.LocTime >= 0) RL.SetShaderValue(sh.Shader, sh.LocTime, _time, ShaderUniformDataType.Float);
        if (sh.LocTexel >= 0)
            RL.SetShaderValue(sh.Shader, sh.LocTexel, new Vector4(1f / Math.Max(1, tex0.Width), 1f / Math.Max(1, tex0.Height), tex0.Width, tex0.Height), ShaderUniformDataType.Vec4);
        if (sh.LocPxPerTexel >= 0) RL.SetShaderValue(sh.Shader, sh.LocPxPerTexel, _pxPerTexel, ShaderUniformDataType.Float);
        if (sh.LocSourceClear >= 0) RL.SetShaderValue(sh.Shader, sh.LocSourceClear, _sourceClear, ShaderUniformDataType.Vec4);
        if (sh.LocScreen >= 0)
            RL.SetShaderValue(sh.Shader, sh.LocScreen, new Vector4(_targetW, _targetH, 1f / Math.Max(1, _targetW), 1f / Math.Max(1, _targetH)), ShaderUniformDataType.Vec4);
    }

    // ---- shaders --------------------------------------------------------------------------------------------

    private enum UniformKind { Float, Vec4, Sampler }

    private readonly record struct Uniform(string Name, UniformKind Kind, int Location);

    private sealed class ShaderEntry
    {
        public required ShaderSource Source;
        public Raylib_cs.Shader Shader;
        public Uniform[] Uniforms = Array.Empty<Uniform>();
        public int LocTime = -1, LocTexel = -1, LocScreen = -1, LocPxPerTexel = -1, LocSourceClear = -1;
        public bool UsesTexelSize => LocTexel >= 0;
    }

    [GeneratedRegex(@"^\s*uniform\s+(float|vec4|sampler2D)\s+([A-Za-z_][A-Za-z0-9_]*)\s*;", RegexOptions.Multiline)]
    private static partial Regex UniformDeclaration();

    private ShaderEntry? Shader(string name)
    {
        if (_shaders.TryGetValue(name, out var cached)) return cached.Shader.Id == 0 ? null : cached;
        var src = _library.Find(name);
        var entry = new ShaderEntry { Source = src ?? new ShaderSource(name, "") };
        _shaders[name] = entry;
        if (src == null) { _log.Error($"Unknown shader \"{name}\"; drawing without it"); return null; }
        var bytes = Encoding.UTF8.GetBytes(src.Fragment + "\0");
        Raylib_cs.Shader shader;
        fixed (byte* fs = bytes) shader = RL.LoadShaderFromMemory(null, (sbyte*)fs);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            _log.Error($"Shader \"{name}\" did not compile on this GPU; drawing without it");
            entry.Shader = default;
            return null;
        }
        entry.Shader = shader;
        var uniforms = new List<Uniform>();
        foreach (Match mt in UniformDeclaration().Matches(src.Fragment))
        {
            var uname = mt.Groups[2].Value;
            int loc = RL.GetShaderLocation(shader, uname);
            switch (uname)
            {
                case "_Time": entry.LocTime = loc; continue;
                case "_TexelSize": entry.LocTexel = loc; continue;
                case "_ScreenParams": entry.LocScreen = loc; continue;
                case "_PixelsPerTexel": entry.LocPxPerTexel = loc; continue;
                case "_SourceClear": entry.LocSourceClear = loc; continue;
                case "texture0": case "colDiffuse": continue;
            }
            if (loc < 0) continue;
            var kind = mt.Groups[1].Value switch { "float" => UniformKind.Float, "vec4" => UniformKind.Vec4, _ => UniformKind.Sampler };
            uniforms.Add(new Uniform(uname, kind, loc));
        }
        entry.Uniforms = uniforms.ToArray();
        return entry;
    }

    // ---- textures and targets -------------------------------------------------------------------------------

    /// <summary>Bytes of pictures let go once uploaded (their GPU copy is then the only one), since the renderer was made.</summary>
    public long ReleasedBytes { get; private set; }

    /// <summary>Pictures on the GPU and their bytes (their smaller copies included).</summary>
    private long _pictureBytes;
    private int _pictures;

    private static long BytesOf(Texture2D t) => t.Mipmaps > 1 ? MipChain.Bytes(t.Width, t.Height) : (long)t.Width * t.Height * 4;

    private void Uploaded(Texture2D t) { _pictureBytes += BytesOf(t); _pictures++; }

    private void Unloaded(Texture2D t) { _pictureBytes -= BytesOf(t); _pictures--; }

    /// <summary>What the renderer holds on the GPU (a software GL driver keeps it in the process's own memory) and the
    /// fonts' glyph pictures it keeps in memory.</summary>
    public GpuMemory Memory
    {
        get
        {
            long targets = 0;
            int count = 0;
            foreach (var o in _ownedTargets)
            {
                var g = o.Gpu;
                targets += (long)g.W * g.H * (g.Raw ? 8 : 4) + (g.Rt.Depth.Id != 0 ? (long)g.W * g.H * 4 : 0);
                count++;
            }
            var (faces, atlas, glyphs) = _text.Memory;
            return new GpuMemory(_pictures, _pictureBytes, count, targets, faces, atlas, glyphs);
        }
    }

    internal Texture2D Upload(Texture t)
    {
        if (t.gpuOwner != this) { t.gpuHandle = null; t.gpuOwner = this; }
        if (t.gpuHandle is Texture2D existing && t.gpuVersion == t.Version)
        {
            t.gpuUsedFrame = _frame;
            // pixels made again for a reader since the upload go again
            if (t.HasPixels && t.Source != null) Release(t);
            return existing;
        }
        if (t.gpuHandle is Texture2D old) { RL.UnloadTexture(old); Unloaded(old); }
        var pixels = t.Pixels;
        int version = t.Version;
        t.gpuOpaque = AllOpaque(pixels);
        Texture2D tex;
        if (t.Smooth && t.Mipmaps && (t.Width > 1 || t.Height > 1))
        {
            // The smaller copies are made on the CPU (made beforehand, or here) rather than by the GL driver, which
            // makes them slowly on a software renderer: all levels go up in one call.
            int levels = MipChain.Levels(t.Width, t.Height);
            if (t.TakeMipmaps() is { } made)
            {
                fixed (byte* p = made)
                {
                    var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                    tex = RL.LoadTextureFromImage(img);
                }
            }
            else tex = UploadWithMipmaps(pixels, t.Width, t.Height, levels);
            // Bilinear within the nearest smaller copy: nearly the look of trilinear filtering at the cost of bilinear.
            RL.SetTextureFilter(tex, TextureFilter.Bilinear);
            Rlgl.TextureParameters(tex.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST);
        }
        else
        {
            fixed (byte* p = pixels)
            {
                var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = RL.LoadTextureFromImage(img);
            }
            RL.SetTextureFilter(tex, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        t.gpuHandle = tex;
        t.gpuVersion = version;
        t.gpuUsedFrame = _frame;
        if (t.Source != null) _idleCandidates.Add(t);
        Uploaded(tex);
        Release(t);
        return tex;
    }

    /// <summary>Whether every pixel's alpha is full.</summary>
    internal static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        var words = MemoryMarshal.Cast<byte, uint>(rgba);
        // RGBA bytes read as little-endian words: alpha is the top byte
        foreach (var w in words)
            if (w < 0xFF000000u) return false;
        return true;
    }

    /// <summary>Bytes of pictures whose GPU copy was let go (<see cref="RenderRegistry.LetGo"/>), since the renderer was made.</summary>
    public long UnloadedBytes { get; private set; }

    /// <summary>Lets the GPU copy of a picture that can make its pixels again go.</summary>
    private void Unload(Texture t)
    {
        if (t.gpuOwner != this || t.gpuHandle is not Texture2D tex || t.Source == null) return;
        RL.UnloadTexture(tex);
        Unloaded(tex);
        UnloadedBytes += BytesOf(tex);
        t.GpuLetGo();
        _idleCandidates.Remove(t);
    }

    /// <summary>Pictures on the GPU that can make their pixels again: their copies may go while they are not drawn.</summary>
    private readonly HashSet<Texture> _idleCandidates = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _idle = new();

    /// <summary>Frames a picture goes undrawn before its GPU copy goes (about three seconds at 60 Hz).</summary>
    public const int IdleFrames = 180;

    /// <summary>Pictures smaller than this keep their GPU copy: they cost little and are quick to make again either way.</summary>
    public const long IdleMinBytes = 256 << 10;

    /// <summary>Frames a new scene is shown before the pictures it has not drawn go (its first few).</summary>
    public const int SceneIdleFrames = 10;

    private Scene? _scene;
    private int _sceneFrame;

    /// <summary>Frames between two looks for idle pictures.</summary>
    private const int IdleSweepEvery = 30;

    /// <summary>GPU copies of pictures let go for being idle, since the renderer was made.</summary>
    public int IdleLetGo { get; private set; }

    /// <summary>
    /// Lets the GPU copy of every large picture go that has not been drawn for <see cref="IdleFrames"/> (or not since a
    /// new scene came, once it has shown for <see cref="SceneIdleFrames"/>) and can make its pixels again (read from
    /// where they are kept, or drawn): a screen's pictures while another is shown, a popup's once it closed. Drawn
    /// again, it is uploaded again.
    /// </summary>
    private void LetIdlePicturesGo(Engine e)
    {
        if (!ReferenceEquals(e.Scenes.Active, _scene)) { _scene = e.Scenes.Active; _sceneFrame = _frame; }
        if (_frame % IdleSweepEvery != 0 && _frame - _sceneFrame != SceneIdleFrames + 1) return;
        // the scene before's pictures that this one has not drawn go once it has been shown for a moment
        bool settled = _frame - _sceneFrame > SceneIdleFrames;
        foreach (var t in _idleCandidates)
            if (t.gpuOwner != this) _idle.Add(t);
            else if ((_frame - t.gpuUsedFrame > IdleFrames || (settled && t.gpuUsedFrame < _sceneFrame)) && t.gpuHandle is Texture2D g && BytesOf(g) >= IdleMinBytes)
            {
                _idle.Add(t);
                IdleLetGo++;
            }
        // (one another window's renderer took is only forgotten)
        foreach (var t in _idle)
            if (t.gpuOwner == this) Unload(t);
            else _idleCandidates.Remove(t);
        _idle.Clear();
    }

    /// <summary>Uploads a picture with its smaller copies, made here into a buffer that goes straight after.</summary>
    private static Texture2D UploadWithMipmaps(byte[] pixels, int width, int height, int levels)
    {
        long bytes = MipChain.Bytes(width, height);
        var chain = (byte*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            MipChain.Build(pixels, width, height, new Span<byte>(chain, checked((int)bytes)));
            var img = new Raylib_cs.Image { Data = chain, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            return RL.LoadTextureFromImage(img);
        }
        finally { NativeMemory.Free(chain); }
    }

    /// <summary>Lets a picture's pixels go when it can make them again: the GPU's copy is the only one kept.</summary>
    private void Release(Texture t)
    {
        long bytes = (long)t.Width * t.Height * 4;
        if (t.ReleasePixels()) ReleasedBytes += bytes;
    }

    private sealed class TargetGpu
    {
        public RenderTexture2D Rt;
        public int W, H;
        public bool Raw;
        /// <summary>The frame whose pass drew only <see cref="Dirty"/> (target pixels, top-left origin); -1: all of it may be set.</summary>
        public int DirtyFrame = -1;
        public (int X, int Y, int W, int H) Dirty;
        /// <summary>The cells of the target drawn into in the frame <see cref="DirtyFrame"/>.</summary>
        public readonly DrawnCells Cells = new();
    }

    private void EnsureTarget(RenderTarget t, ViewRect view)
    {
        t.FitToView(view.W, view.H);
        if (t.gpuOwner != this) { t.gpuHandle = null; t.gpuOwner = this; }
        if (t.gpuHandle is TargetGpu g && g.W == t.Width && g.H == t.Height) return;
        var made = CreateTarget(t);
        if (t.gpuHandle is TargetGpu old)
        {
            FreeTarget(old);
            foreach (var o in _ownedTargets) if (o.Gpu == old) o.Gpu = made;
        }
        else _ownedTargets.Add(new OwnedTarget(new WeakReference<RenderTarget>(t), made));
        t.gpuHandle = made;
        RL.BeginTextureMode(made.Rt);
        RL.ClearBackground(new Color(0, 0, 0, 0));
        RL.EndTextureMode();
        Rlgl.LoadIdentity();
        ForceState();
    }

    private sealed class OwnedTarget(WeakReference<RenderTarget> target, TargetGpu gpu)
    {
        public readonly WeakReference<RenderTarget> Target = target;
        public TargetGpu Gpu = gpu;
    }

    /// <summary>Frees the GPU memory of the targets no longer referenced by anything (nothing can draw into or read them).</summary>
    private void FreeTargetsGone()
    {
        for (int i = _ownedTargets.Count - 1; i >= 0; i--)
        {
            if (_ownedTargets[i].Target.TryGetTarget(out _)) continue;
            FreeTarget(_ownedTargets[i].Gpu);
            FreedTargets++;
            _ownedTargets.RemoveAt(i);
        }
    }

    /// <summary>Render targets whose GPU memory was freed because nothing referred to them any longer, since the renderer was made.</summary>
    public int FreedTargets { get; private set; }

    private TargetGpu CreateTarget(RenderTarget t)
    {
        int w = t.Width, h = t.Height;
        if (t.Format == RenderTargetFormat.Rgba16F)
        {
            uint fbo = Rlgl.LoadFramebuffer();
            if (fbo != 0)
            {
                Rlgl.EnableFramebuffer(fbo);
                uint tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR16G16B16A16, 1);
                uint depth = 0;
                if (tex != 0)
                {
                    Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
                    if (t.DepthBits > 0)
                    {
                        depth = Rlgl.LoadTextureDepth(w, h, true);
                        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
                    }
                }
                bool ok = tex != 0 && Rlgl.FramebufferComplete(fbo);
                Rlgl.DisableFramebuffer();
                if (ok)
                {
                    var rt = new RenderTexture2D
                    {
                        Id = fbo,
                        Texture = new Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR16G16B16A16 },
                        Depth = new Texture2D { Id = depth, Width = w, Height = h, Mipmaps = 1, Format = (PixelFormat)19 },
                    };
                    RL.SetTextureFilter(rt.Texture, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
                    RL.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
                    t.ActualFormat = RenderTargetFormat.Rgba16F;
                    return new TargetGpu { Rt = rt, W = w, H = h, Raw = true };
                }
                if (tex != 0) Rlgl.UnloadTexture(tex);
                Rlgl.UnloadFramebuffer(fbo);
                _log.Warning($"Float render targets are not supported here; {t} uses 8 bits per channel");
            }
        }
        var plain = RL.LoadRenderTexture(w, h);
        RL.SetTextureFilter(plain.Texture, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        RL.SetTextureWrap(plain.Texture, TextureWrap.Clamp);
        t.ActualFormat = RenderTargetFormat.Rgba8;
        return new TargetGpu { Rt = plain, W = w, H = h };
    }

    private static void FreeTarget(TargetGpu g)
    {
        if (g.Raw)
        {
            Rlgl.UnloadFramebuffer(g.Rt.Id);
            Rlgl.UnloadTexture(g.Rt.Texture.Id);
            if (g.Rt.Depth.Id != 0) Rlgl.UnloadTexture(g.Rt.Depth.Id);
        }
        else RL.UnloadRenderTexture(g.Rt);
    }

    /// <summary>A soft white disc, the picture of particles that have none.</summary>
    private static Texture MakeSoftDot(int size)
    {
        var px = new byte[size * size * 4];
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - r, 0f, 1f);
                a = a * a * (3f - 2f * a);
                byte b = (byte)(a * 255f + 0.5f);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = px[i + 3] = b;
            }
        return new Texture("soft_dot", size, size, px);
    }

    // ---- colours --------------------------------------------------------------------------------------------

    internal static Color Premultiplied(Colour c)
    {
        float a = Mathf.Clamp01(c.a);
        return new Color((byte)(Mathf.Clamp01(c.r) * a * 255f + 0.5f), (byte)(Mathf.Clamp01(c.g) * a * 255f + 0.5f),
            (byte)(Mathf.Clamp01(c.b) * a * 255f + 0.5f), (byte)(a * 255f + 0.5f));
    }

    internal static Color Straight(Colour c) =>
        new((byte)(Mathf.Clamp01(c.r) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.g) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.b) * 255f + 0.5f),
            (byte)(Mathf.Clamp01(c.a) * 255f + 0.5f));

    // ---- letterbox ------------------------------------------------------------------------------------------

    /// <summary>
    /// Fills the view (the scissor's rectangle) with a camera's background. An opaque one is a clear of the
    /// framebuffer, which costs next to nothing where a rectangle drawn over a large window costs as much as a picture.
    /// </summary>
    private static void ClearView(ViewRect view, Colour c)
    {
        if (c.a >= 1f)
        {
            Flush();
            RL.ClearBackground(Premultiplied(c));
        }
        else RL.DrawRectangle(view.X, view.Y, view.W, view.H, Premultiplied(c));
    }

    private static void DrawSurround(ViewRect view, Colour surround)
    {
        // the whole framebuffer is cleared to the surround and the view drawn over it
        Flush();
        RL.ClearBackground(Premultiplied(surround));
        // A soft shadow where the view meets the surround.
        int sh = Math.Max(4, Math.Min(view.W, view.H) / 40);
        var dark = new Color(0, 0, 0, 150);
        var clear = new Color(0, 0, 0, 0);
        if (view.X > 0)
        {
            RL.DrawRectangleGradientH(view.X - sh, view.Y, sh, view.H, clear, dark);
            RL.DrawRectangleGradientH(view.X + view.W, view.Y, sh, view.H, dark, clear);
        }
        if (view.Y > 0)
        {
            RL.DrawRectangleGradientV(view.X, view.Y - sh, view.W, sh, clear, dark);
            RL.DrawRectangleGradientV(view.X, view.Y + view.H, view.W, sh, dark, clear);
        }
    }

    public void Dispose()
    {
        foreach (var o in _ownedTargets)
        {
            FreeTarget(o.Gpu);
            if (o.Target.TryGetTarget(out var t)) t.gpuHandle = null;
        }
        foreach (var s in _shaders.Values) if (s.Shader.Id != 0) RL.UnloadShader(s.Shader);
        _text.Dispose();
    }
}
