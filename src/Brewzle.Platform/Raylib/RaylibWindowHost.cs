/*
 * Opens the raylib window, builds the engine around it and drives both from one loop. Each pass of
 * Run refreshes the window state, feeds input to the engine and runs one engine frame, with Draw
 * installed as the engine's drawing callback. The view rectangle, in window pixels, ties these
 * steps together: it is recomputed first, then used to map the pointer and place sprites.
 * Construct, run and dispose on one thread, because raylib keeps a single global window and
 * graphics context.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brewzle.Platform.Raylib;

/// <summary>Options of the window host.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Fullscreen { get; init; }
    public bool Mute { get; init; }
    public string? ScreenshotPath { get; init; }
    public float ScreenshotAt { get; init; } = 1f;
    /// <summary>
    /// Null means no limit. Run tests both limits before starting a frame, so 0 skips the loop
    /// entirely.
    /// </summary>
    public long? Frames { get; init; }
    public float? Seconds { get; init; }
}

/// <summary>
/// The window host on raylib: a resizable portrait window that letterboxes the 9:16 view, toggles fullscreen on F11
/// and Alt+Enter, reports focus and minimising as the app's focus and pause events and closing as quit, and draws
/// the engine's world and UI. It runs silently when there is no sound device.
/// </summary>
public sealed class RaylibWindowHost : IDisposable
{
    private readonly WindowOptions _win;
    private readonly SqlitePrefs? _prefs;
    /// <summary>
    /// Assumed starting state; PollWindow reports only differences from it, so a window that opens
    /// unfocused reports that on the first frame.
    /// </summary>
    private bool _focused = true, _minimized;
    private bool _shotTaken;
    private (int X, int Y, int W, int H) _view;

    public Engine Engine { get; }
    public bool AudioReady { get; private set; }
    public string? ScreenshotWritten { get; private set; }

    public RaylibWindowHost(IGameDefinition game, HostOptions host, WindowOptions win)
    {
        _win = win;
        RL.SetTraceLogLevel(host.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        // Window flags must be set before InitWindow to shape the window it creates.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        RL.InitWindow(win.Width, win.Height, game.Title);
        RL.SetWindowMinSize(90, 160);
        // Raylib closes the window on Escape by default; clearing the exit key leaves Escape to
        // the game.
        RL.SetExitKey(KeyboardKey.Null);
        if (!win.Mute)
        {
            RL.InitAudioDevice();
            AudioReady = RL.IsAudioDeviceReady();
        }
        // Without a data folder each run gets a fresh temporary one, so preferences do not carry
        // over to the next run.
        var data = host.DataFolder ?? Directory.CreateTempSubdirectory("brewzle-").FullName;
        var log = new Log(Path.Combine(data, "brewzle.log"), host.Verbose);
        if (!AudioReady && !win.Mute) log.Info("No sound device: the game runs silently");
        _prefs = new SqlitePrefs(data, log);
        // Needs the open window, and must precede the engine, whose options take the view size.
        UpdateView();
        Engine = new Engine(new EngineOptions
        {
            Seed = host.Seed,
            Prefs = _prefs,
            Log = log,
            Clock = RL.GetTime,
            Services = host.Services ?? SystemServices.Recording(),
            DataFolder = data,
            CacheFolder = host.CacheFolder ?? DataFolders.DefaultCacheFolder(),
            IsEditor = host.IsEditor,
            ViewWidth = _view.W,
            ViewHeight = _view.H,
        });
        RL.SetTargetFPS(Engine.Screen.TargetFrameRate);
        Engine.Loop.Draw = Draw;
        // The game is installed before the host's hook runs, and both come before the first scene
        // loads, so that scene sees whatever they set up.
        game.Install(Engine);
        host.BeforeFirstScene?.Invoke(Engine);
        Engine.Scenes.LoadSceneImmediate(host.FirstScene);
        if (win.Fullscreen) ToggleFullscreen();
    }

    /// <summary>Runs until the window closes, the game quits or the frame/second limit is reached.</summary>
    public int Run()
    {
        long frame = 0;
        while (true)
        {
            if (RL.WindowShouldClose()) break;
            if (Engine.App.QuitRequested) break;
            if (_win.Frames is long f && frame >= f) break;
            if (_win.Seconds is float s && Engine.Time.Time >= s) break;
            // The first pass has no previous frame to measure, so it uses a nominal 1/60 s.
            float dt = frame == 0 ? 1f / 60f : RL.GetFrameTime();
            PollWindow();
            ReadInput();
            RL.BeginDrawing();
            RL.ClearBackground(Color.Black);
            Engine.Loop.RunFrame(dt);
            RL.EndDrawing();
            frame++;
        }
        // Whichever condition ended the loop, quit is reported and one more frame runs with a zero
        // time step, so the engine gets a pass after the report.
        Engine.Input.ReportQuit();
        Engine.Loop.RunFrame(0f);
        return 0;
    }

    private void UpdateView()
    {
        int ww = Math.Max(1, RL.GetScreenWidth()), wh = Math.Max(1, RL.GetScreenHeight());
        // Tries the full width first, then falls back to the full height if that is too tall. A
        // 1000x800 window would need 1778 rows, so the view becomes 450x800 with bars of 275
        // pixels on each side.
        int vw = ww, vh = (int)MathF.Round(ww * 16f / 9f);
        if (vh > wh) { vh = wh; vw = (int)MathF.Round(wh * 9f / 16f); }
        _view = ((ww - vw) / 2, (wh - vh) / 2, Math.Max(1, vw), Math.Max(1, vh));
    }

    private void PollWindow()
    {
        UpdateView();
        Engine.Screen.Resize(_view.W, _view.H);
        bool focused = RL.IsWindowFocused();
        if (focused != _focused) { _focused = focused; Engine.Input.ReportFocus(focused); }
        bool minimized = RL.IsWindowMinimized();
        if (minimized != _minimized) { _minimized = minimized; Engine.Input.ReportPause(minimized); }
        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        if (RL.IsKeyPressed(KeyboardKey.F11) || (alt && RL.IsKeyPressed(KeyboardKey.Enter))) ToggleFullscreen();
    }

    private void ToggleFullscreen()
    {
        RL.ToggleBorderlessWindowed();
    }

    /// <summary>
    /// Only keys listed here reach the engine, so a newly supported key needs a pair in this table.
    /// </summary>
    private static readonly (Key key, KeyboardKey rl)[] s_keys =
    {
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.A, KeyboardKey.A), (Key.D, KeyboardKey.D), (Key.T, KeyboardKey.T), (Key.Enter, KeyboardKey.Enter),
        (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.F11, KeyboardKey.F11),
        (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt), (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
    };

    private void ReadInput()
    {
        var input = Engine.Input;
        Vector2 p;
        bool down;
        // A touch takes priority and counts as pressed; with no touch the mouse supplies both
        // position and button.
        if (RL.GetTouchPointCount() > 0) { p = RL.GetTouchPosition(0); down = true; }
        else { p = RL.GetMousePosition(); down = RL.IsMouseButtonDown(MouseButton.Left); }
        // Converts window pixels (y down) to view pixels (y up from the bottom). With a 450x800
        // view at X 275, window point (300, 100) becomes (25, 700); points over the bars fall
        // outside the view.
        input.SetPointer(new Vector2(p.X - _view.X, _view.Y + _view.H - p.Y), down);
        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        foreach (var (key, rl) in s_keys)
        {
            bool held = RL.IsKeyDown(rl);
            // Alt+Enter toggles fullscreen, so Enter is withheld from the game while Alt is down,
            // both as held and as tapped.
            if (key == Key.Enter && alt) held = false;
            input.SetKey(key, held);
            if (RL.IsKeyPressed(rl) && !(key == Key.Enter && alt)) input.TapKey(key);
        }
    }

    // ---- drawing ------------------------------------------------------------------------------------------------

    private readonly List<SpriteRenderer> _sorted = new();

    private void Draw(Engine e)
    {
        var cam = e.Rendering.MainCamera;
        var bg = cam?.BackgroundColor ?? Colour.Black;
        // Drawn before the premultiplied blend mode starts, hence the straight colour.
        RL.DrawRectangle(_view.X, _view.Y, _view.W, _view.H, ToColor(bg, premultiply: false));
        RL.BeginScissorMode(_view.X, _view.Y, _view.W, _view.H);
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        if (cam != null)
        {
            _sorted.Clear();
            // Copied into a reused list so that sorting leaves the engine's own collection alone;
            // higher orders are drawn later and end up on top.
            _sorted.AddRange(e.Rendering.Sprites);
            _sorted.Sort(static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
            var cp = cam.Transform.Position;
            // Pixels per world unit: a 960-pixel view with size 5 shows 10 units, giving 96.
            float ppu = _view.H / (2f * cam.OrthographicSize);
            foreach (var r in _sorted) DrawSprite(r, cp, ppu);
        }
        RL.EndBlendMode();
        RL.EndScissorMode();
        // Runs before Run calls EndDrawing, so the capture holds the frame just drawn.
        MaybeScreenshot(e);
    }

    private void DrawSprite(SpriteRenderer r, Vector3 camPos, float ppu)
    {
        var sprite = r.Sprite;
        if (sprite == null) return;
        var tex = Upload(sprite.Texture);
        var t = r.Transform;
        var pos = t.Position;
        var scale = t.LossyScale;
        // The sign of the scale is dropped here; mirroring comes only from FlipX and FlipY,
        // through the negative source sizes below.
        var size = (r.Size ?? sprite.WorldSize) * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        float angle = t.EulerAngles.Z;
        var (sx, sy, sw, sh) = sprite.Rect;
        var src = new Rectangle(sx, sy, r.FlipX ? -sw : sw, r.FlipY ? -sh : sh);
        // World y points up and window y down, so y is subtracted. In a 540x960 view at the
        // window's corner with 96 pixels per unit, a sprite 1 right and 2 above the camera lands
        // at (366, 288).
        float wx = _view.X + _view.W * 0.5f + (pos.X - camPos.X) * ppu;
        float wy = _view.Y + _view.H * 0.5f - (pos.Y - camPos.Y) * ppu;
        var dest = new Rectangle(wx, wy, size.X * ppu, size.Y * ppu);
        // The pivot is measured from the bottom and raylib's origin from the top left, hence 1 -
        // Y. The negated angle below likewise accounts for the flipped y axis.
        var origin = new Vector2(sprite.Pivot.X * dest.Width, (1f - sprite.Pivot.Y) * dest.Height);
        RL.DrawTexturePro(tex, src, dest, origin, -angle, ToColor(r.Color, premultiply: true));
    }

    internal static Color ToColor(Colour c, bool premultiply)
    {
        float a = Mathf.Clamp01(c.a);
        // Premultiplying scales the colour channels but not alpha: white at alpha 0.5 becomes 128
        // in all four channels, while the straight form keeps colour at 255. Adding 0.5 rounds to
        // nearest.
        float k = premultiply ? a : 1f;
        return new Color((byte)(Mathf.Clamp01(c.r) * k * 255f + 0.5f), (byte)(Mathf.Clamp01(c.g) * k * 255f + 0.5f),
            (byte)(Mathf.Clamp01(c.b) * k * 255f + 0.5f), (byte)(a * 255f + 0.5f));
    }

    internal static unsafe Texture2D Upload(Texture t)
    {
        // The GPU copy is reused until Version changes, so edited pixels appear only after a
        // version change; the stale copy is then unloaded before its replacement is made.
        if (t.gpuHandle is Texture2D existing && t.gpuVersion == t.Version) return existing;
        if (t.gpuHandle is Texture2D old) RL.UnloadTexture(old);
        Texture2D tex;
        fixed (byte* p = t.Pixels)
        {
            // The image merely borrows the pinned managed pixels, so it must not be unloaded as a
            // raylib image or used after the fixed block.
            var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(img);
        }
        RL.SetTextureFilter(tex, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        t.gpuHandle = tex;
        t.gpuVersion = t.Version;
        return tex;
    }

    private unsafe void MaybeScreenshot(Engine e)
    {
        // The small tolerance lets a clock that sums to just under the target, such as 0.99995 for
        // 1, still count.
        if (_shotTaken || _win.ScreenshotPath == null || e.Time.Time + 1e-4f < _win.ScreenshotAt) return;
        // Set before the work, so a failed capture is not retried on later frames.
        _shotTaken = true;
        var img = RL.LoadImageFromScreen();
        try
        {
            // Forces four bytes per pixel, which the buffer size and the alpha loop below depend
            // on.
            RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            int w = img.Width, h = img.Height;
            var bytes = new byte[w * h * 4];
            Marshal.Copy((IntPtr)img.Data, bytes, 0, bytes.Length);
            for (int i = 3; i < bytes.Length; i += 4) bytes[i] = 255;
            var path = Path.GetFullPath(_win.ScreenshotPath);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            PngFile.Write(path, w, h, bytes);
            ScreenshotWritten = path;
            e.Log.Info($"Screenshot written to {path} at {e.Time.Time:0.###} s");
        }
        finally { RL.UnloadImage(img); }
    }

    public void Dispose()
    {
        if (AudioReady) RL.CloseAudioDevice();
        RL.CloseWindow();
        Engine.Log.Dispose();
        _prefs?.Dispose();
    }
}
