namespace Brewzle.Platform.Raylib;

/// <summary>
/// The window's size and fullscreen choice as the stored settings keep them between runs: "WindowWidth" and
/// "WindowHeight" in window units (0 or absent: none stored yet) and "Fullscreen" (a flag: set only when it is 1).
/// </summary>
public readonly record struct WindowState(int Width, int Height, bool Fullscreen)
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullscreenKey = "Fullscreen";

    /// <summary>A size was stored (both sides positive).</summary>
    public bool HasSize => Width > 0 && Height > 0;

    public static WindowState Read(IPrefs prefs) =>
        new(prefs.GetInt(WidthKey), prefs.GetInt(HeightKey), prefs.GetInt(FullscreenKey) == 1);

    /// <summary>
    /// Writes the values that differ from <paramref name="stored"/> (each write is its own transaction, so nothing
    /// unchanged is written again) and returns what is stored now. A state without a size leaves the stored size alone.
    /// </summary>
    public WindowState WriteOver(IPrefs prefs, WindowState stored)
    {
        var now = HasSize ? this : this with { Width = stored.Width, Height = stored.Height };
        if (now.Width != stored.Width) prefs.SetInt(WidthKey, now.Width);
        if (now.Height != stored.Height) prefs.SetInt(HeightKey, now.Height);
        if (now.Fullscreen != stored.Fullscreen) prefs.SetInt(FullscreenKey, now.Fullscreen ? 1 : 0);
        return now;
    }
}

/// <summary>
/// Where the window opens: a portrait 9:16 window about 85 % of the monitor's usable height, never smaller than
/// 360 x 640 where the screen has room for it, or the size the player left it at last time, kept within the monitor.
/// </summary>
public static class WindowSizing
{
    public const int MinWidth = 360, MinHeight = 640;
    /// <summary>The share of the usable height the window takes.</summary>
    public const float HeightShare = 0.85f;
    /// <summary>The smallest window the host allows (a resize cannot go below it).</summary>
    public const int SmallestWidth = 90, SmallestHeight = 160;

    /// <summary>
    /// The monitor's usable area, estimated: the windowing library tells the monitor's size but not its work area, so
    /// a typical allowance for a panel or task bar and the window's title bar is taken off each side's length (80 units,
    /// or 7.5 % of the height on larger screens, where panels and title bars are drawn larger).
    /// </summary>
    public static (int W, int H) UsableArea(int monitorW, int monitorH)
    {
        int allowance = Math.Max(80, (int)MathF.Round(monitorH * 0.075f));
        return (Math.Max(SmallestWidth, monitorW - allowance), Math.Max(SmallestHeight, monitorH - allowance));
    }

    /// <summary>
    /// The size a first window opens at on a monitor of <paramref name="monitorW"/> x <paramref name="monitorH"/>: 9:16,
    /// 85 % of the usable height, at least 360 x 640 when that fits the usable area and otherwise as large as fits.
    /// Both sides are whole multiples of 9 and 16, so the view fills the window without bars.
    /// </summary>
    public static (int W, int H) Initial(int monitorW, int monitorH)
    {
        var (uw, uh) = UsableArea(monitorW, monitorH);
        // the largest 9:16 window in the usable area, in steps of (9, 16)
        int fit = Math.Max(SmallestHeight / 16, Math.Min(uh / 16, uw / 9));
        int wanted = (int)(uh * HeightShare) / 16;
        int k = Math.Min(fit, Math.Max(wanted, MinHeight / 16));
        return (9 * k, 16 * k);
    }

    /// <summary>A stored window size kept within the monitor (and no smaller than the smallest window).</summary>
    public static (int W, int H) Clamp(int w, int h, int monitorW, int monitorH) =>
        (Math.Clamp(w, SmallestWidth, Math.Max(SmallestWidth, monitorW)), Math.Clamp(h, SmallestHeight, Math.Max(SmallestHeight, monitorH)));

    /// <summary>The size to open at: the stored one when there is one (clamped to the monitor), else <see cref="Initial"/>.</summary>
    public static (int W, int H) Choose(WindowState stored, int monitorW, int monitorH) =>
        stored.HasSize ? Clamp(stored.Width, stored.Height, monitorW, monitorH) : Initial(monitorW, monitorH);
}
