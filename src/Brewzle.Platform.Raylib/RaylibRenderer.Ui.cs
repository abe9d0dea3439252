using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brewzle.Platform.Raylib;

internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// A UI rectangle in framebuffer pixels: its bottom-left corner and the vectors along its bottom and left
    /// edges, so local (u, v) in 0..1 maps to <c>Origin + u·AlongX + v·AlongY</c> (rotation and scale included).
    /// </summary>
    private readonly record struct Frame(Vector2 Origin, Vector2 AlongX, Vector2 AlongY)
    {
        public Vector2 At(float u, float v) => Origin + AlongX * u + AlongY * v;
        public bool AxisAligned => MathF.Abs(AlongX.Y) < 1e-3f && MathF.Abs(AlongY.X) < 1e-3f;
        public float Width => AlongX.Length();
        public float Height => AlongY.Length();
    }

    /// <summary>A picture to draw into a frame: a texture and the rectangle of it (texture pixels, top-left origin).</summary>
    private readonly record struct Picture(Texture2D Tex, float X, float Y, float W, float H);

    /// <summary>
    /// Collects this frame's interface graphics and returns the index of the topmost one that hides the whole view
    /// (an opaque picture or a solid rectangle over all of it), or -1: nothing drawn before it would be seen.
    /// </summary>
    private int CollectUi(Engine e, ViewRect view)
    {
        float s = view.W / UiSystem.ReferenceWidth;
        _pixelsPerReference = s;
        e.Ui.CollectGraphics(_graphics);
        for (int i = _graphics.Count - 1; i >= 0; i--)
            if (_graphics[i] is Image img && Covers(img, view, s)) return i;
        return -1;
    }

    /// <summary>Whether the image, drawn this frame, leaves no pixel of the view showing through it.</summary>
    private bool Covers(Image img, ViewRect view, float s)
    {
        if (img.DrawColor.a < 1f) return false;
        if (img.FillMethod != FillMethod.None && img.FillAmount < 1f) return false;
        var sprite = img.Sprite;
        if (sprite != null && !KnownOpaque(sprite.Texture)) return false;
        var frame = FrameOf(img, view, s);
        if (sprite != null && img.PreserveAspect && sprite.Rect.Width > 0 && sprite.Rect.Height > 0) frame = FitAspect(frame, sprite.Rect.Width / (float)sprite.Rect.Height);
        if (!frame.AxisAligned) return false;
        var a = frame.At(0f, 1f);
        var b = frame.At(1f, 0f);
        float left = MathF.Min(a.X, b.X), right = MathF.Max(a.X, b.X), top = MathF.Min(a.Y, b.Y), bottom = MathF.Max(a.Y, b.Y);
        // a pixel is drawn when its centre lies inside
        const float centre = 0.5f;
        return left <= view.X + centre && right >= view.X + view.W - centre && top <= view.Y + centre && bottom >= view.Y + view.H - centre;
    }

    /// <summary>Whether the picture on the GPU now is the texture's current one and every pixel of it is opaque.</summary>
    private bool KnownOpaque(Texture t) => t.gpuOwner == this && t.gpuHandle is Texture2D && t.gpuVersion == t.Version && t.gpuOpaque;

    private int DrawUi(Engine e, ViewRect view, int from)
    {
        float s = _pixelsPerReference;
        if (_graphics.Count == 0) return 0;
        UseMaterial(null, _white);
        int drawn = 0;
        for (int i = from; i < _graphics.Count; i++)
        {
            var g = _graphics[i];
            var colour = g.DrawColor;
            if (colour.a <= 0f) continue;
            var frame = FrameOf(g, view, s);
            try
            {
                switch (g)
                {
                    case Image img: DrawImage(img, frame, colour); break;
                    case Text txt: DrawText(txt, frame, colour, s, e.Rendering.FallbackFont); break;
                    default: continue;
                }
                drawn++;
            }
            catch (Exception ex) { _log.Exception(ex, $"drawing {g}"); }
        }
        return drawn;
    }

    /// <summary>
    /// Draws a sprite (or a plain light rectangle when there is none) into a rectangle of framebuffer pixels outside
    /// the game's view, e.g. the ad network's banner in its strip.
    /// </summary>
    public void DrawPicture(Sprite? sprite, ViewRect rect)
    {
        UseMaterial(null, _white);
        if (sprite == null)
        {
            RL.DrawRectangle(rect.X, rect.Y, rect.W, rect.H, new Color(236, 230, 248, 255));
            Flush();
            return;
        }
        var (sx, sy, sw, sh) = sprite.Rect;
        var pic = new Picture(Upload(sprite.Texture), sx, sy, sw, sh);
        var frame = new Frame(new Vector2(rect.X, rect.Y + rect.H), new Vector2(rect.W, 0), new Vector2(0, -rect.H));
        DrawPart(pic, frame, 0f, 0f, 1f, 1f, 0f, 0f, 1f, 1f, Color.White);
        Flush();
    }

    /// <summary>A graphic's rectangle in framebuffer pixels.</summary>
    private static Frame FrameOf(Graphic g, ViewRect view, float s)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        g.RectTransform.GetWorldCorners(c);
        // corners: bottom-left, top-left, top-right, bottom-right (canvas space, y up)
        var bl = ToPixel(c[0], view, s);
        return new Frame(bl, ToPixel(c[3], view, s) - bl, ToPixel(c[1], view, s) - bl);
    }

    private static Vector2 ToPixel(Vector3 canvas, ViewRect view, float s) => new(view.X + canvas.X * s, view.Y + view.H - canvas.Y * s);

    // ---- images ---------------------------------------------------------------------------------------------

    private void DrawImage(Image img, Frame frame, Colour colour)
    {
        var sprite = img.Sprite;
        Picture pic;
        if (sprite != null)
        {
            var (sx, sy, sw, sh) = sprite.Rect;
            pic = new Picture(Upload(sprite.Texture), sx, sy, sw, sh);
            if (img.PreserveAspect && sw > 0 && sh > 0) frame = FitAspect(frame, sw / (float)sh);
        }
        else pic = new Picture(_white, 0, 0, 1, 1);
        // an opaque picture at full colour is copied without blending (nothing under it shows through)
        if (sprite != null && sprite.Texture.gpuOpaque && colour.a >= 1f) UseOpaque();
        else UseMaterial(null, _white);
        var tint = Premultiplied(colour);
        float fill = img.FillAmount;
        switch (img.FillMethod)
        {
            case FillMethod.Horizontal:
                if (fill > 0f) DrawPart(pic, frame, 0f, 0f, fill, 1f, 0f, 0f, fill, 1f, tint);
                break;
            case FillMethod.Vertical:
                if (fill > 0f) DrawPart(pic, frame, 0f, 0f, 1f, fill, 0f, 0f, 1f, fill, tint);
                break;
            case FillMethod.Radial360:
                DrawRadial(pic, frame, fill, img.FillClockwise, tint);
                break;
            default:
                if (sprite != null && sprite.HasBorder) DrawSliced(pic, frame, sprite, img.RectTransform.LossyScale, tint);
                else DrawPart(pic, frame, 0f, 0f, 1f, 1f, 0f, 0f, 1f, 1f, tint);
                break;
        }
    }

    /// <summary>The largest frame of the given aspect (width / height) centred in <paramref name="f"/>.</summary>
    private static Frame FitAspect(Frame f, float aspect)
    {
        float w = f.Width, h = f.Height;
        if (w <= 0f || h <= 0f) return f;
        float u = 1f, v = 1f;
        if (w / h > aspect) u = aspect * h / w;
        else v = w / aspect / h;
        return new Frame(f.At((1f - u) * 0.5f, (1f - v) * 0.5f), f.AlongX * u, f.AlongY * v);
    }

    /// <summary>
    /// Draws the part (lu0, lv0)–(lu1, lv1) of the frame (local 0..1, v up) with the part (tu0, tv0)–(tu1, tv1)
    /// of the picture (0..1, v up).
    /// </summary>
    private static void DrawPart(in Picture p, in Frame f, float lu0, float lv0, float lu1, float lv1,
        float tu0, float tv0, float tu1, float tv1, Color tint)
    {
        float sx0 = p.X + p.W * tu0, sx1 = p.X + p.W * tu1;
        float syTop = p.Y + p.H * (1f - tv1), syBottom = p.Y + p.H * (1f - tv0);
        if (f.AxisAligned)
        {
            var a = f.At(lu0, lv1);
            var b = f.At(lu1, lv0);
            float left = a.X, right = b.X, top = a.Y, bottom = b.Y;
            var src = new Rectangle(sx0, syTop, sx1 - sx0, syBottom - syTop);
            // A negative source size tells raylib to flip that axis; the rectangle itself stays where it is.
            if (right < left) { (left, right) = (right, left); src.Width = -src.Width; }
            if (bottom < top) { (top, bottom) = (bottom, top); src.Height = -src.Height; }
            if (right - left <= 0f || bottom - top <= 0f) return;
            RL.DrawTexturePro(p.Tex, src, new Rectangle(left, top, right - left, bottom - top), Vector2.Zero, 0f, tint);
            return;
        }
        float iw = 1f / Math.Max(1, p.Tex.Width), ih = 1f / Math.Max(1, p.Tex.Height);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(p.Tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Vertex(f.At(lu0, lv1), sx0 * iw, syTop * ih, tint);
        Vertex(f.At(lu0, lv0), sx0 * iw, syBottom * ih, tint);
        Vertex(f.At(lu1, lv0), sx1 * iw, syBottom * ih, tint);
        Vertex(f.At(lu1, lv1), sx1 * iw, syTop * ih, tint);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// 9-slice: the border keeps its size (texture pixels at 100 per reference unit, times the image's own scale, so
    /// a panel that grows or shrinks keeps its proportions), the middle stretches.
    /// </summary>
    private void DrawSliced(in Picture p, in Frame f, Sprite sprite, Vector3 scale, Color tint)
    {
        var b = sprite.Border;
        float w = f.Width, h = f.Height;
        if (w <= 0f || h <= 0f) return;
        // Border size in frame pixels: texture pixels → reference pixels → framebuffer pixels.
        float pxPerRef = _pixelsPerReference;
        float k = 100f / Math.Max(1e-3f, sprite.PixelsPerUnit) * pxPerRef;
        float kx = k * MathF.Abs(scale.X), ky = k * MathF.Abs(scale.Y);
        float l = b.Left * kx, r = b.Right * kx, bo = b.Bottom * ky, t = b.Top * ky;
        if (l + r > w) { float sc = w / (l + r); l *= sc; r *= sc; }
        if (bo + t > h) { float sc = h / (bo + t); bo *= sc; t *= sc; }
        Span<float> lu = stackalloc float[] { 0f, l / w, 1f - r / w, 1f };
        Span<float> lv = stackalloc float[] { 0f, bo / h, 1f - t / h, 1f };
        Span<float> tu = stackalloc float[] { 0f, b.Left / p.W, 1f - b.Right / p.W, 1f };
        Span<float> tv = stackalloc float[] { 0f, b.Bottom / p.H, 1f - b.Top / p.H, 1f };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                if (lu[i + 1] > lu[i] && lv[j + 1] > lv[j])
                    DrawPart(p, f, lu[i], lv[j], lu[i + 1], lv[j + 1], tu[i], tv[j], tu[i + 1], tv[j + 1], tint);
    }

    private float _pixelsPerReference = 0.5f;

    /// <summary>Radial fill from the top, clockwise (or counter-clockwise), as a fan of triangles.</summary>
    private static void DrawRadial(in Picture p, in Frame f, float fill, bool clockwise, Color tint)
    {
        if (fill <= 0f) return;
        if (fill >= 1f) { DrawPart(p, f, 0f, 0f, 1f, 1f, 0f, 0f, 1f, 1f, tint); return; }
        Span<Vector2> pts = stackalloc Vector2[8];
        int n = 0;
        float end = fill * MathF.Tau;
        pts[n++] = EdgePoint(0f, clockwise);
        for (int corner = 0; corner < 4; corner++)
        {
            float a = (corner * 2 + 1) * MathF.PI / 4f;
            if (a >= end) break;
            pts[n++] = EdgePoint(a, clockwise);
        }
        pts[n++] = EdgePoint(end, clockwise);
        float iw = 1f / Math.Max(1, p.Tex.Width), ih = 1f / Math.Max(1, p.Tex.Height);
        // Each triangle of the fan goes as a quad with its last corner doubled: quads keep the batch's texture.
        Rlgl.CheckRenderBatchLimit(4 * n);
        Rlgl.SetTexture(p.Tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i + 1 < n; i++)
        {
            RadialVertex(p, f, new Vector2(0.5f, 0.5f), iw, ih, tint);
            RadialVertex(p, f, pts[i], iw, ih, tint);
            RadialVertex(p, f, pts[i + 1], iw, ih, tint);
            RadialVertex(p, f, pts[i + 1], iw, ih, tint);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Where the ray from the centre at <paramref name="angle"/> (from the top) leaves the unit square.</summary>
    private static Vector2 EdgePoint(float angle, bool clockwise)
    {
        float dx = MathF.Sin(angle) * (clockwise ? 1f : -1f), dy = MathF.Cos(angle);
        float t = 0.5f / Math.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(0.5f + dx * t, 0.5f + dy * t);
    }

    private static void RadialVertex(in Picture p, in Frame f, Vector2 local, float iw, float ih, Color tint)
    {
        var px = f.At(local.X, local.Y);
        Vertex(px, (p.X + p.W * local.X) * iw, (p.Y + p.H * (1f - local.Y)) * ih, tint);
    }

    // ---- text -----------------------------------------------------------------------------------------------

    /// <summary>The size in reference pixels of a text at the current view's scale (see <see cref="RenderRegistry.MeasureText"/>).</summary>
    internal Vector2 MeasureText(string text, float fontSize, float maxWidth, bool wrap, bool bold, Func<int, FontAtlas>? fallback)
    {
        float s = Math.Max(1e-3f, _pixelsPerReference);
        return _text.Measure(text, fontSize * s, maxWidth * s, wrap, bold, fallback) / s;
    }

    private void DrawText(Text t, Frame f, Colour colour, float s, Func<int, FontAtlas>? fallback)
    {
        var value = t.Value;
        if (string.IsNullOrEmpty(value)) return;
        // The text is laid out upright at its rest size and drawn scaled with its rectangle, around its centre.
        var lossy = t.RectTransform.LossyScale;
        float scaleX = MathF.Abs(lossy.X), scaleY = MathF.Abs(lossy.Y);
        float px = t.FontSize * s;
        if (px <= 0f || scaleX <= 1e-4f || scaleY <= 1e-4f) return;
        var rest = t.RectTransform.Size * s;
        float width = MathF.Abs(rest.X) * scaleX, height = MathF.Abs(rest.Y) * scaleY;
        var centre = f.At(0.5f, 0.5f);
        float left = centre.X - width * 0.5f, top = centre.Y - height * 0.5f;
        UseMaterial(null, _white);
        var outline = t.OutlineColor;
        outline.a *= colour.a;
        _text.Draw(value, left, top, width, height, px, scaleX, scaleY, t.Alignment, t.Wrap, t.Bold, Premultiplied(colour), Premultiplied(outline),
            t.OutlineWidth * s * scaleY, fallback);
    }
}
