using System.Diagnostics;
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
    public long? Frames { get; init; }
    public float? Seconds { get; init; }
    /// <summary>Look for the text font through fontconfig (also switched off by BREWZLE_NO_FONTCONFIG=1).</summary>
    public bool UseFontconfig { get; init; } = true;
    /// <summary>Run frames as fast as they come (no frame cap, no vsync) and record each frame's duration.</summary>
    public bool Benchmark { get; init; }
    /// <summary>Colour around the letterboxed view.</summary>
    public Colour Surround { get; init; } = new(0.035f, 0.027f, 0.055f, 1f);
    /// <summary>
    /// Called once the audio device has been looked at, before the game is installed: hands the device to the
    /// engine's audio backend. The device is open when <see cref="IAudioDevice.IsReady"/>.
    /// </summary>
    public Action<Engine, IAudioDevice>? AttachAudio { get; init; }
    /// <summary>
    /// Open at the size the stored settings keep from the last run (kept within the monitor) or, without one, at a size
    /// chosen for the monitor (<see cref="WindowSizing"/>), and fullscreen when the player left it fullscreen; store the
    /// size and the player's fullscreen choice as they change and at the end of the run. <see cref="Width"/> and
    /// <see cref="Height"/> are then only the size the hidden window is created at.
    /// </summary>
    public bool RememberWindow { get; init; }
    /// <summary>How text outlines are drawn: in one pass from outline coverage made on a worker (the default), in one
    /// pass with the coverage made at once (for pictures compared pixel by pixel), or as stamped copies.</summary>
    internal OutlineDrawing Outlines { get; init; }
    /// <summary>The window's icon drawn at a size in pixels: square, straight-alpha RGBA rows from the top.</summary>
    public Func<int, byte[]>? Icon { get; init; }
    /// <summary>End the run once the screenshot has been taken (written or not).</summary>
    public bool EndAfterScreenshot { get; init; }
    /// <summary>Record every frame's start, work and allocations (<see cref="RaylibWindowHost.Samples"/>), at the frame cap as it is.</summary>
    public bool RecordFrames { get; init; }
    /// <summary>With <see cref="RecordFrames"/>: what the frame showed, asked at its end (e.g. a phase of play), kept as <see cref="FrameSample.Tag"/>.</summary>
    public Func<int>? FrameTag { get; init; }
    /// <summary>With <see cref="RecordFrames"/>: the frame's bytes allocated by a program that plays the run (counted apart), asked at its end.</summary>
    public Func<long>? PlayerBytes { get; init; }
    /// <summary>Called after each frame (and its record), outside the frame's counted work and bytes.</summary>
    public Action<RaylibWindowHost>? AfterFrame { get; init; }
    /// <summary>How drawn frames are handed to the screen.</summary>
    public Presenting Present { get; init; }
}

/// <summary>
/// One frame of a run with <see cref="WindowOptions.RecordFrames"/>: when it started (seconds from the first frame's
/// start), how long its work took until it was handed to the screen (<see cref="Submitted"/>) and until the screen
/// had it (<see cref="Work"/>: a software GL driver draws during the hand-over; the wait for the next frame is not
/// included), the managed bytes the main thread allocated in it and the part of them allocated in the physics world's
/// steps and bodies, the scene that was active at its end, whether a scene switched in it, the tag the run gave it
/// (<see cref="WindowOptions.FrameTag"/>), the part of its bytes allocated by the program playing the run and, with
/// <see cref="Presenting.Overlapped"/>, how long of its work it waited for the frame before to be shown.
/// </summary>
public readonly record struct FrameSample(double Start, double Submitted, double Work, long AllocatedBytes, long PhysicsBytes, int Scene, bool SceneSwitched, int Tag = 0, long PlayerBytes = 0, double Shown = 0);

/// <summary>
/// The window host on raylib: a resizable portrait window that letterboxes the 9:16 view, renders at the real pixel
/// size of high-density screens, toggles fullscreen on F11 and Alt+Enter, reports focus and minimising as the app's
/// focus and pause events and closing as quit, and draws the engine's world and UI. It can open at a size chosen for
/// its monitor, remember the player's size and fullscreen choice, and carry the game's icon. It runs silently when
/// there is no sound device.
/// </summary>
public sealed class RaylibWindowHost : IDisposable
{
    private readonly WindowOptions _win;
    private readonly HostStorage _storage;
    private readonly RaylibRenderer _renderer;
    private readonly RaylibAudioDevice _audio;
    private bool _focused = true, _minimized;
    private bool _shotTaken, _shotThisFrame;
    private bool _closing;
    private bool _fullscreen;
    /// <summary>The fullscreen choice to store: the stored one until the player toggles (<c>--fullscreen</c> is not stored).</summary>
    private bool _fullscreenChoice;
    /// <summary>With <see cref="WindowOptions.RememberWindow"/>: what is stored, the size the window was opened at, the last windowed size seen and for how many frames it has held.</summary>
    private WindowState _stored;
    private (int W, int H) _placed, _seen;
    private int _steadyFrames;
    /// <summary>A new window size is stored once it has held this many frames (a drag resizes on every frame).</summary>
    private const int SettleFrames = 30;
    /// <summary>The icon's sizes handed to the window system, which picks the one it needs.</summary>
    private static readonly int[] s_iconSizes = { 16, 32, 48, 64, 128, 256 };
    private ViewRect _view;
    private ViewRect? _banner;
    private int _fbW, _fbH;
    private readonly List<double> _frameTimes = new(1 << 16);
    private readonly List<FrameSample> _samples = new();
    private readonly FramePacer _pacer = FramePacer.System();
    private readonly GlDriver _gl;
    /// <summary>Frames go to the GL driver at the end of their frame and are shown when the next one starts drawing.</summary>
    private readonly bool _overlapped;
    /// <summary>A frame sent to the driver and not shown yet; how long this frame waited for it to be shown.</summary>
    private bool _toShow;
    private double _shownWait;

    private readonly RaylibAudioBackend? _audioBackend;
    /// <summary>BREWZLE_REPORT_FIRST_FRAME=1: the start-up benchmark's child reports when its first frame is on screen.</summary>
    private readonly bool _reportFirstFrame = Environment.GetEnvironmentVariable("BREWZLE_REPORT_FIRST_FRAME") == "1";

    public Engine Engine { get; }
    /// <summary>Whether each frame is shown as the next one draws (<see cref="Presenting.Overlapped"/>).</summary>
    public bool FramesOverlapped => _overlapped;
    public IAudioDevice Audio => _audio;
    public bool AudioReady => _audio.IsReady;
    public string? ScreenshotWritten { get; private set; }
    /// <summary>Why the screenshot could not be written, or null.</summary>
    public string? ScreenshotProblem { get; private set; }
    /// <summary>Managed bytes allocated on the main thread by the frames from the 30th on, the screenshot's excepted (with <see cref="WindowOptions.Benchmark"/>).</summary>
    public long SteadyAllocatedBytes { get; private set; }
    /// <summary>Frames counted in <see cref="SteadyAllocatedBytes"/>.</summary>
    public long SteadyFrames { get; private set; }
    /// <summary>Seconds each frame took (with <see cref="WindowOptions.Benchmark"/>), in order.</summary>
    public IReadOnlyList<double> FrameTimes => _frameTimes;
    /// <summary>Every frame of the run (with <see cref="WindowOptions.RecordFrames"/>), in order.</summary>
    public IReadOnlyList<FrameSample> Samples => _samples;
    /// <summary>Bytes of pictures whose pixels were let go once they were on the GPU.</summary>
    public long ReleasedPictureBytes => _renderer.ReleasedBytes;
    /// <summary>What the renderer holds on the GPU now.</summary>
    public GpuMemory GpuMemory => _renderer.Memory;
    /// <summary>GPU copies of pictures let go while they were not drawn.</summary>
    public int IdlePicturesLetGo => _renderer.IdleLetGo;
    /// <summary>The letterboxed view in framebuffer pixels.</summary>
    public ViewRect View => _view;
    /// <summary>The ad network's banner in framebuffer pixels, below the view, while one shows.</summary>
    public ViewRect? Banner => _banner;

    public RaylibWindowHost(IGameDefinition game, HostOptions host, WindowOptions win)
    {
        _win = win;
        // The data folder and the stored settings are opened on a worker while the window and its GL context are made
        // (the window stays hidden until they are open: a failure there ends the start before a window has been seen);
        // the game starts on its first scene's pictures as soon as the settings say what size the window will be.
        var data = host.DataFolder ?? Directory.CreateTempSubdirectory("brewzle-").FullName;
        var cacheFolder = host.CacheFolder ?? DataFolders.DefaultCacheFolder();
        var opening = Task.Run(() =>
        {
            var storage = HostStorage.Open(data, host.Verbose, host.Errors, host.WallClock, host.LogFolder);
            var guess = Letterbox(ExpectedSize(win, storage.Prefs));
            game.Preload(new PreloadInfo(host.FirstScene, guess.W, guess.H, cacheFolder, storage.Log));
            return storage;
        });
        // the text font is looked up meanwhile too, and the icon drawn
        bool useFontconfig = win.UseFontconfig && !SystemFonts.DisabledByEnvironment();
        var fonts = useFontconfig
            ? opening.ContinueWith(t => t.IsCompletedSuccessfully ? (SystemFonts.Find(bold: false, t.Result.Log), SystemFonts.Find(bold: true, t.Result.Log)) : default, TaskScheduler.Default)
            : null;
        var icon = win.Icon is { } drawIcon ? Task.Run(() => IconPixels(drawIcon)) : null;
        // raylib crashes when it is asked for a window and there is no display to put it on.
        bool opened = HasDisplay() && OpenWindow(win, game.Title, host.Verbose);
        try { _storage = opening.GetAwaiter().GetResult(); }
        catch (StartupException)
        {
            if (opened) RL.CloseWindow();
            throw;
        }
        var log = _storage.Log;
        if (!opened)
        {
            _storage.Dispose();
            throw new StartupException("cannot open a window: no display (--headless runs without one)");
        }
        RL.SetWindowMinSize(WindowSizing.SmallestWidth, WindowSizing.SmallestHeight);
        RL.SetExitKey(KeyboardKey.Null);
        if (icon != null)
        {
            try { SetIcon(icon.Result); }
            catch (AggregateException e) { log.Error($"The window's icon could not be drawn: {e.InnerException?.Message}"); }
        }
        if (win.RememberWindow) PlaceWindow(_storage.Prefs, log);
        else RL.ClearWindowState(ConfigFlags.HiddenWindow);
        _audio = new RaylibAudioDevice(win.Mute);
        if (!_audio.Open() && !win.Mute) log.Info($"No sound ({_audio.Problem}): the game runs silently");
        _audioBackend = _audio.IsReady ? RaylibAudioBackend.TryCreate(log) : null;
        UpdateView();
        Engine = new Engine(new EngineOptions
        {
            Seed = host.Seed,
            Prefs = _storage.Prefs,
            Log = log,
            Clock = RL.GetTime,
            WallClock = host.WallClock,
            Services = host.Services ?? SystemServices.Desktop(log, new DelegateClipboard(RL.SetClipboardText), new RaylibRumble(host.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning)),
            AudioBackend = host.AudioBackend ?? _audioBackend,
            DataFolder = data,
            CacheFolder = cacheFolder,
            IsEditor = host.IsEditor,
            ViewWidth = _view.W,
            ViewHeight = _view.H,
            Ads = host.Ads,
        });
        _renderer = new RaylibRenderer(log, useFontconfig, Engine.Rendering.Shaders, fonts == null ? null : bold => bold ? fonts.Result.Item2 : fonts.Result.Item1);
        _releasedAtCollect = Texture.ReleasedPixelBytes;
        Engine.Rendering.shaderProbe = _renderer.IsShaderSupported;
        _renderer.Outlines = win.Outlines;
        _gl = GlDriver.Load();
        _overlapped = win.Present switch
        {
            Presenting.Overlapped => _gl.CanFlush,
            Presenting.AtOnce => false,
            _ => _gl.CanFlush && GlDriver.IsSoftware(_gl.Renderer),
        };
        log.Info($"GL renderer \"{_gl.Renderer}\": frames shown {(_overlapped ? "as the next one draws" : "at their end")}");
        Engine.Rendering.textMeasurer = (text, size, width, wrap, bold) => _renderer.MeasureText(text, size, width, wrap, bold, Engine.Rendering.FallbackFont);
        // the host holds the frame rate itself (raylib's own wait sleeps too coarsely for a steady period)
        RL.SetTargetFPS(0);
        _pacer.Rate = win.Benchmark ? 0 : Engine.Screen.TargetFrameRate;
        Engine.Loop.Draw = Draw;
        win.AttachAudio?.Invoke(Engine, _audio);
        game.Install(Engine);
        host.BeforeFirstScene?.Invoke(Engine);
        Engine.Scenes.LoadSceneImmediate(host.FirstScene);
        if (win.Fullscreen || (win.RememberWindow && _stored.Fullscreen)) ToggleFullscreen();
    }

    /// <summary>
    /// Sizes the hidden window from the stored state or the monitor, centres it on its monitor and shows it. Window
    /// sizes are in window units: on a scaled screen the monitor's pixels are divided by the scale (macOS reports the
    /// monitor in those units already).
    /// </summary>
    private void PlaceWindow(IPrefs prefs, Log log)
    {
        _stored = WindowState.Read(prefs);
        _fullscreenChoice = _stored.Fullscreen;
        int m = RL.GetCurrentMonitor();
        int mpw = RL.GetMonitorWidth(m), mph = RL.GetMonitorHeight(m);
        var scale = OperatingSystem.IsMacOS() ? Vector2.One : RL.GetWindowScaleDPI();
        if (!(scale.X > 0) || !(scale.Y > 0)) scale = Vector2.One;
        if (mpw > 0 && mph > 0)
        {
            int mw = (int)(mpw / scale.X), mh = (int)(mph / scale.Y);
            var (w, h) = WindowSizing.Choose(_stored, mw, mh);
            RL.SetWindowSize(w, h);
            var at = RL.GetMonitorPosition(m);
            RL.SetWindowPosition((int)at.X + (int)((mpw - w * scale.X) / 2), (int)at.Y + (int)((mph - h * scale.Y) / 2));
            log.Info($"Window {w}x{h} on a {mw}x{mh} monitor ({(_stored.HasSize ? $"stored {_stored.Width}x{_stored.Height}" : "first start")})");
            _placed = _seen = (w, h);
        }
        else _placed = _seen = (RL.GetScreenWidth(), RL.GetScreenHeight());
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        // The window system answers a resize with an event: take it in before the first view is measured, so the game
        // starts at its real size (a window manager that takes longer is caught up by the first frames).
        var fb = ((int)(_placed.W * scale.X), (int)(_placed.H * scale.Y));
        for (int i = 0; i < 10 && (RL.GetRenderWidth(), RL.GetRenderHeight()) != fb; i++)
        {
            RL.PollInputEvents();
            if ((RL.GetRenderWidth(), RL.GetRenderHeight()) != fb) Thread.Sleep(2);
        }
    }

    /// <summary>The framebuffer size the window will most likely open at: the asked or stored one (a screen's scale is
    /// not known before the window is).</summary>
    private static (int W, int H) ExpectedSize(WindowOptions win, IPrefs prefs)
    {
        if (!win.RememberWindow) return (win.Width, win.Height);
        var stored = WindowState.Read(prefs);
        return stored.HasSize ? (stored.Width, stored.Height) : (win.Width, win.Height);
    }

    /// <summary>The icon at each of <see cref="s_iconSizes"/>, one after the other in one array.</summary>
    private static byte[] IconPixels(Func<int, byte[]> draw)
    {
        var all = new byte[s_iconSizes.Sum(n => n * n * 4)];
        int at = 0;
        foreach (var n in s_iconSizes)
        {
            var px = draw(n);
            Buffer.BlockCopy(px, 0, all, at, Math.Min(px.Length, n * n * 4));
            at += n * n * 4;
        }
        return all;
    }

    /// <summary>Hands the window system the icon at several sizes in one call (it copies the pixels).</summary>
    private static unsafe void SetIcon(byte[] all)
    {
        var images = stackalloc Raylib_cs.Image[s_iconSizes.Length];
        fixed (byte* p = all)
        {
            int at = 0;
            for (int i = 0; i < s_iconSizes.Length; i++)
            {
                int n = s_iconSizes[i];
                images[i] = new Raylib_cs.Image { Data = p + at, Width = n, Height = n, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                at += n * n * 4;
            }
            RL.SetWindowIcons(images, s_iconSizes.Length);
        }
    }

    /// <summary>On Linux and the BSDs a window needs an X11 or Wayland display.</summary>
    private static bool HasDisplay() =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private static bool OpenWindow(WindowOptions win, string title, bool verbose)
    {
        // A failed start is reported in one line by the caller; raylib's own warnings about it are kept quiet.
        RL.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (!win.Benchmark) flags |= ConfigFlags.VSyncHint;
        // hidden until the stored settings are open and, for a window sized from its monitor, until it has its size
        flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        RL.InitWindow(win.Width, win.Height, title);
        if (!verbose) RL.SetTraceLogLevel(TraceLogLevel.Warning);
        return RL.IsWindowReady();
    }

    /// <summary>Runs until the window closes, the game quits or the frame/second limit is reached.</summary>
    public int Run()
    {
        long frame = 0;
        var sw = new Stopwatch();
        long firstStart = 0, lastStart = 0;
        while (true)
        {
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            if (RL.WindowShouldClose()) break;
            if (Engine.App.QuitRequested) break;
            if (_win.Frames is long f && frame >= f) break;
            if (_win.Seconds is float s && Engine.Time.Time >= s) break;
            if (_win.EndAfterScreenshot && _shotTaken) break;
            sw.Restart();
            long start = Stopwatch.GetTimestamp();
            if (frame == 0) firstStart = start;
            // the frame period, from this frame's start to the last one's (raylib's own clock runs only with EndDrawing)
            float dt = frame == 0 ? 1f / 60f : (float)((start - lastStart) / (double)Stopwatch.Frequency);
            lastStart = start;
            _shownWait = 0;
            if (!_win.Benchmark) _pacer.Rate = Engine.Screen.TargetFrameRate;
            var scene = Engine.Scenes.Active;
            var sites = Engine.Loop.Sites;
            long at = sites?.Enter() ?? 0;
            PollWindow();
            TrackWindowSize();
            ReadInput();
            sites?.Exit("Host", null, at);
            RL.BeginDrawing();
            // Draw in framebuffer pixels: drop raylib's logical-to-framebuffer scale.
            Rlgl.LoadIdentity();
            Engine.Loop.RunFrame(dt);
            double submitted = sw.Elapsed.TotalSeconds;
            at = sites?.Enter() ?? 0;
            // overlapped, the frame went to the driver at the end of its drawing and is shown as the next one draws; the
            // first is shown at once (nothing is on the screen before it)
            if (_overlapped)
            {
                if (frame == 0) ShowLastFrame();
                RL.PollInputEvents();
            }
            else RL.EndDrawing();
            ReturnReleasedMemory();
            sites?.Exit("Host", null, at);
            if (frame == 0 && _reportFirstFrame)
            {
                using var self = Process.GetCurrentProcess();
                Console.Out.WriteLine($"first frame presented at {(DateTime.Now - self.StartTime).TotalMilliseconds:0} ms since process start");
                Console.Out.Flush();
            }
            if (_win.RecordFrames)
            {
                long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                double work = sw.Elapsed.TotalSeconds;
                var active = Engine.Scenes.Active;
                _samples.Add(new FrameSample((start - firstStart) / (double)Stopwatch.Frequency, submitted, work,
                    allocated, Engine.Loop.LastPhysicsAllocatedBytes, active?.BuildIndex ?? -1, active != scene, _win.FrameTag?.Invoke() ?? 0, _win.PlayerBytes?.Invoke() ?? 0, _shownWait));
            }
            // The frame that wrote a screenshot spent most of its time encoding the picture; it is not counted.
            if (_win.Benchmark && !_shotThisFrame)
            {
                _frameTimes.Add(sw.Elapsed.TotalSeconds);
                if (frame >= 30) { SteadyAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore; SteadyFrames++; }
            }
            _shotThisFrame = false;
            frame++;
            _win.AfterFrame?.Invoke(this);
            _pacer.Wait();
        }
        _closing = true;
        ShowLastFrame();
        if (_win.RememberWindow) StoreWindow();
        Engine.Input.ReportQuit();
        Engine.Loop.RunFrame(0f);
        return 0;
    }

    /// <summary>Bytes of pictures let go up to the last collection.</summary>
    private long _releasedAtCollect;
    /// <summary>Pictures let go that make a collection worth its pause.</summary>
    private const long CollectAfterBytes = 8L << 20;
    private readonly NativeHeap _nativeHeap = new();

    /// <summary>
    /// Hands the memory of pictures let go back to the system: once their pixels have gone in quantity (a new scene's
    /// first frames), a full collection that compacts the heap and gives its free memory back, and the C heap's free
    /// pages after it. Frames that allocate nothing never set off a collection of their own, so without this the
    /// garbage would stay resident.
    /// </summary>
    private void ReturnReleasedMemory()
    {
        long released = Texture.ReleasedPixelBytes + _renderer.UnloadedBytes;
        if (released - _releasedAtCollect < CollectAfterBytes) return;
        _releasedAtCollect = released;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _nativeHeap.Trim();
    }

    private void UpdateView()
    {
        _fbW = Math.Max(1, RL.GetRenderWidth());
        _fbH = Math.Max(1, RL.GetRenderHeight());
        (_view, _banner) = Layout(_fbW, _fbH, Engine?.Ads?.ShownBanner != null);
    }

    /// <summary>
    /// The view and the ad network's banner: while a banner shows it sits in the letterbox below the view when it
    /// fits there, else the view makes room for it; so it never covers a control of the game.
    /// </summary>
    public static (ViewRect View, ViewRect? Banner) Layout(int fbW, int fbH, bool banner)
    {
        var plain = Letterbox(fbW, fbH);
        if (!banner) return (plain, null);
        int stripH = Math.Clamp((int)MathF.Round(Math.Min(fbH, fbW * 16f / 9f) * 0.075f), 1, Math.Max(1, fbH / 4));
        int bannerW = Math.Min(fbW, (int)MathF.Round(stripH * 6.35f));
        int bannerH = Math.Max(1, Math.Min(stripH, (int)MathF.Round(bannerW / 6.35f)));
        int below = fbH - (plain.Y + plain.H);
        if (below >= bannerH) return (plain, new ViewRect((fbW - bannerW) / 2, plain.Y + plain.H + (below - bannerH) / 2, bannerW, bannerH));
        var view = Letterbox(fbW, Math.Max(1, fbH - stripH));
        return (view, new ViewRect((fbW - bannerW) / 2, fbH - stripH + (stripH - bannerH) / 2, bannerW, bannerH));
    }

    /// <summary>The largest 9:16 rectangle centred in a framebuffer of the given size.</summary>
    public static ViewRect Letterbox((int W, int H) fb) => Letterbox(fb.W, fb.H);

    /// <summary>The largest 9:16 rectangle centred in a framebuffer of the given size.</summary>
    public static ViewRect Letterbox(int fbW, int fbH)
    {
        int vw = fbW, vh = (int)MathF.Round(fbW * 16f / 9f);
        if (vh > fbH) { vh = fbH; vw = (int)MathF.Round(fbH * 9f / 16f); }
        vw = Math.Clamp(vw, 1, Math.Max(1, fbW));
        vh = Math.Clamp(vh, 1, Math.Max(1, fbH));
        return new ViewRect((fbW - vw) / 2, (fbH - vh) / 2, vw, vh);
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
        bool enter = RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter);
        if (RL.IsKeyPressed(KeyboardKey.F11) || (alt && enter))
        {
            ToggleFullscreen();
            _fullscreenChoice = _fullscreen;
            if (_win.RememberWindow) StoreWindow();
        }
    }

    private void ToggleFullscreen()
    {
        RL.ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
    }

    /// <summary>Follows the windowed size; a size that has held for <see cref="SettleFrames"/> frames is stored.</summary>
    private void TrackWindowSize()
    {
        if (!_win.RememberWindow || _fullscreen || _minimized) return;
        var now = (RL.GetScreenWidth(), RL.GetScreenHeight());
        if (now.Item1 <= 0 || now.Item2 <= 0) return;
        if (now != _seen) { _seen = now; _steadyFrames = 0; }
        else if (++_steadyFrames == SettleFrames) StoreWindow();
    }

    /// <summary>
    /// Stores the player's fullscreen choice and the last windowed size, when the player changed it: a window left at the size
    /// it opened at keeps the stored size as it was (a size clamped to a smaller monitor comes back on a larger one).
    /// </summary>
    private void StoreWindow()
    {
        var size = _seen == _placed ? (_stored.Width, _stored.Height) : _seen;
        _stored = new WindowState(size.Item1, size.Item2, _fullscreenChoice).WriteOver(_storage.Prefs, _stored);
    }

    private static readonly (Key key, KeyboardKey rl)[] s_keys =
    {
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.A, KeyboardKey.A), (Key.D, KeyboardKey.D), (Key.T, KeyboardKey.T), (Key.Enter, KeyboardKey.Enter),
        (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.F11, KeyboardKey.F11),
        (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt), (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
        (Key.One, KeyboardKey.One), (Key.Two, KeyboardKey.Two), (Key.Three, KeyboardKey.Three), (Key.C, KeyboardKey.C), (Key.N, KeyboardKey.N), (Key.P, KeyboardKey.P), (Key.W, KeyboardKey.W),
        (Key.S, KeyboardKey.S), (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
    };

    /// <summary>Second keys that act as one of the engine's keys: the numeric keypad's Enter is Enter.</summary>
    private static readonly (Key key, KeyboardKey rl)[] s_alsoKeys = { (Key.Enter, KeyboardKey.KpEnter) };

    /// <summary>The raylib keys that the engine's <paramref name="key"/> reads, its own first.</summary>
    public static IEnumerable<KeyboardKey> KeysOf(Key key) =>
        s_keys.Concat(s_alsoKeys).Where(k => k.key == key).Select(k => k.rl);

    private void ReadInput()
    {
        var input = Engine.Input;
        if (input.Synthetic) return; // a player program drives the game; the mouse and keys are ignored
        Vector2 p;
        bool down;
        if (RL.GetTouchPointCount() > 0) { p = RL.GetTouchPosition(0); down = true; }
        else { p = RL.GetMousePosition(); down = RL.IsMouseButtonDown(MouseButton.Left); }
        // Mouse positions are in window units; the view is in framebuffer pixels.
        float kx = _fbW / (float)Math.Max(1, RL.GetScreenWidth()), ky = _fbH / (float)Math.Max(1, RL.GetScreenHeight());
        p = new Vector2(p.X * kx, p.Y * ky);
        input.SetPointer(new Vector2(p.X - _view.X, _view.Y + _view.H - p.Y), down);
        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);
        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        foreach (var (key, rl) in s_keys)
        {
            bool held = RL.IsKeyDown(rl), pressed = RL.IsKeyPressed(rl);
            foreach (var (also, second) in s_alsoKeys)
                if (also == key) { held |= RL.IsKeyDown(second); pressed |= RL.IsKeyPressed(second); }
            if (key == Key.Enter && alt) held = pressed = false;
            input.SetKey(key, held);
            if (pressed) input.TapKey(key);
        }
        // raylib keeps the presses of the frame in a queue: a key pressed and released between two frames is there too,
        // though it reads as neither held nor pressed.
        for (int code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
            if (s_byCode.TryGetValue(code, out var key) && !(key == Key.Enter && alt)) input.TapKey(key);
        input.SetGamepad(ReadGamepad());
    }

    private static readonly Dictionary<int, Key> s_byCode = s_keys.Concat(s_alsoKeys).ToDictionary(k => (int)k.rl, k => k.key);

    private static readonly (GamepadButton rl, PadButtons pad)[] s_padButtons =
    {
        (GamepadButton.RightFaceDown, PadButtons.A), (GamepadButton.RightFaceRight, PadButtons.B),
        (GamepadButton.RightFaceLeft, PadButtons.X), (GamepadButton.RightFaceUp, PadButtons.Y),
        (GamepadButton.LeftTrigger1, PadButtons.LeftShoulder), (GamepadButton.RightTrigger1, PadButtons.RightShoulder),
        (GamepadButton.LeftTrigger2, PadButtons.LeftShoulder), (GamepadButton.RightTrigger2, PadButtons.RightShoulder),
        (GamepadButton.MiddleRight, PadButtons.Start), (GamepadButton.MiddleLeft, PadButtons.Back),
        (GamepadButton.LeftFaceUp, PadButtons.Up), (GamepadButton.LeftFaceDown, PadButtons.Down),
        (GamepadButton.LeftFaceLeft, PadButtons.Left), (GamepadButton.LeftFaceRight, PadButtons.Right),
    };

    /// <summary>The first gamepad: its buttons (the triggers count as the shoulders) and its left stick with y up.</summary>
    private static GamepadState ReadGamepad()
    {
        if (!RL.IsGamepadAvailable(0)) return GamepadState.None;
        var held = PadButtons.None;
        foreach (var (rl, pad) in s_padButtons) if (RL.IsGamepadButtonDown(0, rl)) held |= pad;
        var stick = new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        return new GamepadState(true, held, stick);
    }

    // ---- drawing ------------------------------------------------------------------------------------------------

    private void Draw(Engine e)
    {
        if (_closing) return;
        ShowLastFrame();
        _renderer.DrawFrame(e, _view, _fbW, _fbH, _win.Surround);
        if (_banner is ViewRect strip && e.Ads?.ShownBanner != null) _renderer.DrawPicture(e.Ads.Art?.Banner, strip);
        MaybeScreenshot(e);
        WriteCaptures(e);
        if (_overlapped)
        {
            Rlgl.DrawRenderBatchActive();
            _gl.Flush();
            _toShow = true;
        }
    }

    /// <summary>Shows the frame sent to the driver last, once the driver has drawn it (overlapped presenting).</summary>
    private void ShowLastFrame()
    {
        if (!_toShow) return;
        _toShow = false;
        long at = Stopwatch.GetTimestamp();
        RL.SwapScreenBuffer();
        _shownWait += (Stopwatch.GetTimestamp() - at) / (double)Stopwatch.Frequency;
    }

    private unsafe void WriteCaptures(Engine e)
    {
        var captures = e.Rendering.TakeCaptures();
        if (captures.Count == 0) return;
        var img = RL.LoadImageFromScreen();
        try
        {
            RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            RL.ImageCrop(ref img, new Rectangle(_view.X, _view.Y, _view.W, _view.H));
            foreach (var (path, scale) in captures)
            {
                var copy = RL.ImageCopy(img);
                try
                {
                    if (scale > 1) RL.ImageResize(ref copy, copy.Width * scale, copy.Height * scale);
                    var bytes = new byte[copy.Width * copy.Height * 4];
                    Marshal.Copy((IntPtr)copy.Data, bytes, 0, bytes.Length);
                    for (int i = 3; i < bytes.Length; i += 4) bytes[i] = 255;
                    var full = Path.GetFullPath(path);
                    Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                    PngFile.Write(full, copy.Width, copy.Height, bytes);
                    e.Log.Info($"Capture written to {full}");
                }
                catch (IOException ex) { e.Log.Error($"Capture {path} not written: {ex.Message}"); }
                catch (UnauthorizedAccessException ex) { e.Log.Error($"Capture {path} not written: {ex.Message}"); }
                finally { RL.UnloadImage(copy); }
            }
        }
        finally { RL.UnloadImage(img); }
    }

    private unsafe void MaybeScreenshot(Engine e)
    {
        if (_shotTaken || _win.ScreenshotPath == null || e.Time.Time + 1e-4f < _win.ScreenshotAt) return;
        _shotTaken = true;
        _shotThisFrame = true;
        var img = RL.LoadImageFromScreen();
        try
        {
            RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            int w = img.Width, h = img.Height;
            var bytes = new byte[w * h * 4];
            Marshal.Copy((IntPtr)img.Data, bytes, 0, bytes.Length);
            for (int i = 3; i < bytes.Length; i += 4) bytes[i] = 255;
            var path = Path.GetFullPath(_win.ScreenshotPath);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                PngFile.Write(path, w, h, bytes);
                ScreenshotWritten = path;
                e.Log.Info($"Screenshot written to {path} at {e.Time.Time:0.###} s");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                ScreenshotProblem = ex.Message;
                e.Log.Error($"Screenshot {path} not written: {ex.Message}");
            }
        }
        finally { RL.UnloadImage(img); }
    }

    public void Dispose()
    {
        _renderer.Dispose();
        _audioBackend?.Dispose();
        _audio.Close();
        // raylib remembers the blend mode across windows and skips setting one it believes current; the next window's
        // fresh context starts in plain alpha, so leave that mode behind.
        RL.EndBlendMode();
        RL.CloseWindow();
        _storage.Dispose();
    }
}
