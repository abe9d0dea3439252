using System.Numerics;

namespace Brewzle.Platform;

/// <summary>
/// Drives a headless game the way a player would: steps frames or seconds, presses, holds and releases the pointer
/// at a world or UI point, presses UI buttons by object name, and runs until a condition holds.
/// </summary>
public sealed class GameDriver : IDisposable
{
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public IPrefs Prefs => Engine.Prefs;
    public Log Log => Engine.Log;
    public SystemServices Services => Engine.Services;

    private Vector2 _pointer;
    private bool _down;

    public GameDriver(IGameDefinition game, HostOptions? options = null) => Host = new HeadlessHost(game, options ?? new HostOptions());

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Steps until <paramref name="condition"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.Step();
        }
        return condition();
    }

    /// <summary>
    /// Steps frames, pausing a millisecond between them, until <paramref name="condition"/> holds or
    /// <paramref name="timeout"/> of real time has passed: for work that runs off the main loop (downloads,
    /// scene preparation).
    /// </summary>
    public bool RunUntilReal(Func<bool> condition, TimeSpan timeout)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            if (condition()) return true;
            Host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    // ---- pointer ----------------------------------------------------------------------------------------------

    public void PointerDownAtScreen(Vector2 viewPixel) { _pointer = viewPixel; _down = true; Engine.Input.SetPointer(_pointer, true); }
    public void PointerMoveToScreen(Vector2 viewPixel) { _pointer = viewPixel; Engine.Input.SetPointer(_pointer, _down); }
    public void PointerUp() { _down = false; Engine.Input.SetPointer(_pointer, false); }

    /// <summary>View pixel of a world point through the main camera.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var cam = Camera.Main(Engine) ?? throw new InvalidOperationException("no camera");
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>View pixel of a canvas point (reference pixels, 1080 × 1920, origin bottom-left).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => Engine.Ui.CanvasToScreen(canvas);

    public void PointerDownAtWorld(Vector3 world) => PointerDownAtScreen(WorldToScreen(world));
    public void PointerMoveToWorld(Vector3 world) => PointerMoveToScreen(WorldToScreen(world));
    public void PointerDownAtCanvas(Vector2 canvas) => PointerDownAtScreen(CanvasToScreen(canvas));
    public void PointerMoveToCanvas(Vector2 canvas) => PointerMoveToScreen(CanvasToScreen(canvas));

    /// <summary>Clicks at a view pixel: down for one frame, then up.</summary>
    public void ClickAtScreen(Vector2 viewPixel)
    {
        PointerDownAtScreen(viewPixel);
        Step();
        PointerUp();
        Step();
    }

    /// <summary>Presses the active UI object with this name at its centre (down, a frame, up, a frame). False when there is none.</summary>
    public bool PressButton(string objectName)
    {
        var centre = UiCentre(objectName);
        if (centre == null) return false;
        ClickAtScreen(CanvasToScreen(centre.Value));
        return true;
    }

    /// <summary>Holds the pointer on the active UI object with this name; release with <see cref="PointerUp"/>.</summary>
    public bool HoldButton(string objectName)
    {
        var centre = UiCentre(objectName);
        if (centre == null) return false;
        PointerDownAtCanvas(centre.Value);
        return true;
    }

    public Vector2? UiCentre(string objectName)
    {
        var go = Engine.Find(objectName);
        if (go?.Transform is not RectTransform rt) return null;
        var c = rt.WorldCenter;
        return new Vector2(c.X, c.Y);
    }

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> (positive away from the player) and steps a frame.</summary>
    public void Scroll(float notches)
    {
        Engine.Input.AddScroll(notches);
        Step();
    }

    public void PressKey(Key key)
    {
        Engine.Input.TapKey(key);
        Step();
    }

    private PadButtons _pad;
    private Vector2 _stick;

    /// <summary>A gamepad is there, holding <paramref name="held"/> with its left stick at <paramref name="stick"/> (x right, y up).</summary>
    public void SetPad(PadButtons held, Vector2 stick = default)
    {
        _pad = held;
        _stick = stick;
        Engine.Input.SetGamepad(new GamepadState(true, held, stick));
    }

    /// <summary>Presses gamepad buttons for a frame and lets them go for a frame; the buttons already held stay held.</summary>
    public void PressPad(PadButtons buttons)
    {
        var before = _pad;
        SetPad(before | buttons, _stick);
        Step();
        SetPad(before & ~buttons, _stick);
        Step();
    }

    public void Dispose() => Host.Dispose();
}
