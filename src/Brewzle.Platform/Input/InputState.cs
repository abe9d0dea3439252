using System.Numerics;

namespace Brewzle.Platform;

/// <summary>Keys the game listens to.</summary>
public enum Key
{
    None, Left, Right, Up, Down, A, D, T, Enter, Escape, Space, F11, LeftAlt, RightAlt, Backspace, Tab,
    One, Two, Three, C, N, P, W, S,
}

/// <summary>
/// Input of the current frame. The host (window or test driver) writes the raw state; the frame loop turns it
/// into per-frame edges. Pointer positions are in pixels of the game's view, origin bottom-left, y up.
/// </summary>
public sealed class InputState
{
    private bool _rawDown;
    private Vector2 _rawPos;
    private readonly HashSet<Key> _rawKeys = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly List<Key> _rawTaps = new();
    private List<(AppEventKind, bool)>? _appEvents;
    private bool _tapDown, _tapUp, _carryUp;
    private float _rawScroll;

    /// <summary>When set, hosts leave the raw state alone: a program (autoplay) drives the pointer and keys.</summary>
    public bool Synthetic { get; set; }

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    /// <summary>How far the mouse wheel turned in this frame, in notches: positive away from the player, negative towards.</summary>
    public float ScrollDelta { get; private set; }

    // ---- host side --------------------------------------------------------------------------------------------

    /// <summary>Sets the raw pointer state (position in view pixels, y up).</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        _rawPos = position;
        if (down && !_rawDown) _tapDown = true;
        if (!down && _rawDown) _tapUp = true;
        _rawDown = down;
    }

    /// <summary>Adds a turn of the mouse wheel (notches; positive away from the player) to the next frame.</summary>
    public void AddScroll(float notches) => _rawScroll += notches;

    public void SetKey(Key key, bool down)
    {
        if (down) { if (_rawKeys.Add(key)) _rawTaps.Add(key); }
        else _rawKeys.Remove(key);
    }

    /// <summary>A key pressed and released between two frames still counts as pressed in the next frame.</summary>
    public void TapKey(Key key) => _rawTaps.Add(key);

    public void ReportPause(bool paused) => (_appEvents ??= new()).Add((AppEventKind.Pause, paused));
    public void ReportFocus(bool focused) => (_appEvents ??= new()).Add((AppEventKind.Focus, focused));
    public void ReportQuit() => (_appEvents ??= new()).Add((AppEventKind.Quit, true));

    internal List<(AppEventKind, bool)>? TakeAppEvents()
    {
        var q = _appEvents;
        _appEvents = null;
        return q;
    }

    // ---- frame side -------------------------------------------------------------------------------------------

    internal void BeginFrame()
    {
        PointerPosition = _rawPos;
        PointerDown = _tapDown;
        if (_tapDown && _tapUp && !_rawDown)
        {
            // pressed and released between two frames: down now, up in the next frame
            PointerUp = _carryUp;
            _carryUp = true;
            PointerHeld = true;
        }
        else
        {
            PointerUp = _tapUp || _carryUp;
            _carryUp = false;
            PointerHeld = _rawDown;
        }
        _tapDown = _tapUp = false;
        ScrollDelta = _rawScroll;
        _rawScroll = 0f;
        _pressed.Clear();
        _released.Clear();
        foreach (var k in _rawTaps) _pressed.Add(k);
        foreach (var k in _held) if (!_rawKeys.Contains(k)) _released.Add(k);
        _held.Clear();
        foreach (var k in _rawKeys) _held.Add(k);
        _rawTaps.Clear();
    }

    internal void EndFrame() { }

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _pressed.Contains(key);
    public bool GetKeyUp(Key key) => _released.Contains(key);
}
