using Brewzle.Platform;
using Brewzle.Platform.Raylib;
using Brewzle.Tests.Support;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brewzle.Tests.Rendering;

public class WindowPlacementTests
{
    [Theory]
    [InlineData(1366, 768, 360, 640)]   // 85 % would be 584 tall: the 360 x 640 floor, which fits the 688 usable
    [InlineData(1920, 1080, 477, 848)]
    [InlineData(2560, 1440, 630, 1120)]
    [InlineData(3840, 2160, 954, 1696)]
    [InlineData(800, 600, 288, 512)]    // too small for the floor: as large as fits the usable area
    [InlineData(1080, 1920, 846, 1504)] // a portrait monitor
    [InlineData(600, 1600, 477, 848)]   // a narrow one: the width decides
    public void A_first_window_is_portrait_and_fits_the_monitor(int monitorW, int monitorH, int w, int h)
    {
        Assert.Equal((w, h), WindowSizing.Initial(monitorW, monitorH));
        Assert.Equal(w * 16, h * 9); // exactly 9:16, so the view fills it
        var (uw, uh) = WindowSizing.UsableArea(monitorW, monitorH);
        Assert.True(w <= uw && h <= uh, $"{w}x{h} is larger than the usable {uw}x{uh}");
        bool floorFits = uw >= WindowSizing.MinWidth && uh >= WindowSizing.MinHeight;
        if (floorFits) Assert.True(w >= WindowSizing.MinWidth && h >= WindowSizing.MinHeight);
        // about 85 % of the usable height, unless the floor or the width decided
        if (h > WindowSizing.MinHeight && w + 9 <= uw) Assert.InRange(h, uh * WindowSizing.HeightShare - 16, uh * WindowSizing.HeightShare);
    }

    [Theory]
    [InlineData(500, 700, 1920, 1080, 500, 700)]    // a stored size that fits is kept
    [InlineData(1920, 1080, 1366, 768, 1366, 768)]  // larger than this monitor: clamped to it
    [InlineData(400, 3000, 1920, 1080, 400, 1080)]
    [InlineData(20, 30, 1920, 1080, 90, 160)]       // never below the smallest window
    [InlineData(0, 700, 1920, 1080, 477, 848)]      // no whole size stored: the first window's size
    [InlineData(-5, -5, 1366, 768, 360, 640)]
    public void A_stored_size_is_kept_within_the_monitor(int storedW, int storedH, int monitorW, int monitorH, int w, int h) =>
        Assert.Equal((w, h), WindowSizing.Choose(new WindowState(storedW, storedH, false), monitorW, monitorH));

    [Fact]
    public void The_window_state_survives_a_restart_and_only_changes_are_written()
    {
        using var dir = new TempDir();
        using (var p = new SqlitePrefs(dir.Path))
        {
            Assert.Equal(new WindowState(0, 0, false), WindowState.Read(p)); // nothing stored yet
            var stored = new WindowState(700, 1000, true).WriteOver(p, WindowState.Read(p));
            Assert.Equal(new WindowState(700, 1000, true), stored);
        }
        using (var p = new SqlitePrefs(dir.Path))
        {
            Assert.Equal(new WindowState(700, 1000, true), WindowState.Read(p));
            Assert.Equal(1, p.GetInt(WindowState.FullscreenKey));
            Assert.Equal(700, p.GetInt("WindowWidth"));
            Assert.Equal(1000, p.GetInt("WindowHeight"));
        }
        var counted = new CountingPrefs();
        var s = new WindowState(500, 800, false).WriteOver(counted, default);
        Assert.Equal(2, counted.Writes); // the size; "not fullscreen" is what an empty store already says
        s = new WindowState(500, 800, false).WriteOver(counted, s);
        Assert.Equal(2, counted.Writes); // nothing changed, nothing written
        s = new WindowState(0, 0, true).WriteOver(counted, s);
        Assert.Equal(new WindowState(500, 800, true), s); // no size given: the stored one stays
        Assert.Equal(3, counted.Writes);
        Assert.Equal(new WindowState(500, 800, true), WindowState.Read(counted));
    }

    [Fact]
    public void Numpad_enter_is_enter() =>
        Assert.Equal(new[] { KeyboardKey.Enter, KeyboardKey.KpEnter }, RaylibWindowHost.KeysOf(Key.Enter));

    private sealed class CountingPrefs : IPrefs
    {
        private readonly MemoryPrefs _p = new();
        public int Writes;
        public int GetInt(string key, int defaultValue = 0) => _p.GetInt(key, defaultValue);
        public void SetInt(string key, int value) { Writes++; _p.SetInt(key, value); }
        public float GetFloat(string key, float defaultValue = 0f) => _p.GetFloat(key, defaultValue);
        public void SetFloat(string key, float value) { Writes++; _p.SetFloat(key, value); }
        public string GetString(string key, string defaultValue = "") => _p.GetString(key, defaultValue);
        public void SetString(string key, string value) { Writes++; _p.SetString(key, value); }
        public bool HasKey(string key) => _p.HasKey(key);
    }
}

[Collection("Game")]
public class RememberedWindowTests
{
    private sealed class ResizingGame(int atFrame, int w, int h) : IGameDefinition
    {
        public string Title => "Brewzle window test";
        public void Install(Engine e) => e.Scenes.Register(new SceneDefinition
        {
            BuildIndex = 0,
            Name = "Test",
            Build = x => x.CreateObject("Resizer").AddComponent<Resizer>(r => { r.atFrame = atFrame; r.w = w; r.h = h; }),
        });
    }

    /// <summary>Resizes the window as a player dragging its corner would, on one frame.</summary>
    private sealed class Resizer : Component
    {
        public int atFrame, w, h, frame;
        protected override void Update()
        {
            if (++frame == atFrame && w > 0) RL.SetWindowSize(w, h);
        }
    }

    private static (ViewRect View, (int W, int H) Monitor) Open(string folder, int frames, int resizeAt = 0, int w = 0, int h = 0)
    {
        var host = new HostOptions { Seed = 3, DataFolder = folder };
        var win = new WindowOptions { Mute = true, Frames = frames, RememberWindow = true, UseFontconfig = false };
        using var host2 = new RaylibWindowHost(new ResizingGame(resizeAt, w, h), host, win);
        var view = host2.View;
        int m = RL.GetCurrentMonitor();
        var monitor = (RL.GetMonitorWidth(m), RL.GetMonitorHeight(m));
        host2.Run();
        return (view, monitor);
    }

    [WindowFact]
    public void The_window_opens_at_the_size_for_its_monitor_then_at_the_size_it_was_left_at()
    {
        using var dir = new TempDir();
        // first start: the size chosen for the monitor, and nothing stored while the player has not resized
        var (view, monitor) = Open(dir.Path, 40);
        var (w, h) = WindowSizing.Initial(monitor.W, monitor.H);
        Assert.Equal(RaylibWindowHost.Letterbox(w, h), view);
        using (var p = new SqlitePrefs(dir.Path)) Assert.False(WindowState.Read(p).HasSize);

        // the player resizes the window: the size that holds is stored
        Open(dir.Path, 60, resizeAt: 5, w: 500, h: 800);
        using (var p = new SqlitePrefs(dir.Path)) Assert.Equal(new WindowState(500, 800, false), WindowState.Read(p));
        Assert.Equal(RaylibWindowHost.Letterbox(500, 800), Open(dir.Path, 2).View);

        // a stored size larger than the monitor opens clamped to it, and stays stored as it was
        using (var p = new SqlitePrefs(dir.Path)) new WindowState(monitor.W + 500, monitor.H + 500, false).WriteOver(p, WindowState.Read(p));
        Assert.Equal(RaylibWindowHost.Letterbox(monitor.W, monitor.H), Open(dir.Path, 40).View);
        using (var p = new SqlitePrefs(dir.Path)) Assert.Equal(monitor.W + 500, WindowState.Read(p).Width);
    }
}
