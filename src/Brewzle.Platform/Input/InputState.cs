using System.Numerics;

namespace Brewzle.Platform;

/// <summary>
/// Keys the game listens to, and the buttons of a gamepad read as keys (<c>Pad…</c>; the d-pad and the left stick
/// both read as <see cref="PadUp"/>, <see cref="PadDown"/>, <see cref="PadLeft"/> and <see cref="PadRight"/>).
/// The pad's A also reads as <see cref="Enter"/> and its B as <see cref="Escape"/>.
/// </summary>
public enum Key
{
    None, Left, Right, Up, Down, A, D, T, Enter, Escape, Space, F11, LeftAlt, RightAlt, Backspace, Tab,
    One, Two, Three, C, N, P, W, S, LeftShift, RightShift,
    PadA, PadB, PadX, PadY, PadLeftShoulder, PadRightShoulder, PadStart, PadBack, PadUp, PadDown, PadLeft, PadRight,
}

/// <summary>Buttons of a gamepad, named as on the common layout (A the lowest of the four face buttons).</summary>
[Flags]
public enum PadButtons
{
    None = 0, A = 1, B = 2, X = 4, Y = 8, LeftShoulder = 16, RightShoulder = 32, Start = 64, Back = 128,
    Up = 256, Down = 512, Left = 1024, Right = 2048,
}

/// <summary>
/// The first gamepad as the host reads it: whether one is there, the buttons held (the triggers count as the
/// shoulders) and the left stick, each axis −1..1 with x to the right and y up.
/// </summary>
public readonly record struct GamepadState(bool Connected, PadButtons Buttons, System.Numerics.Vector2 LeftStick)
{
    public static GamepadState None => default;
    public bool Holds(PadButtons b) => (Buttons & b) == b && b != PadButtons.None;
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
    private readonly HashSet<Key> _rawPad = new();
    private readonly HashSet<Key> _now = new();
    private GamepadState _rawGamepad;
    /// <summary>The stick's directions held so far: they need the stick past <see cref="StickOn"/>, and let go below <see cref="StickOff"/>.</summary>
    private PadButtons _stickHeld;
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
    /// <summary>The gamepad as it was read for this frame.</summary>
    public GamepadState Gamepad { get; private set; }

    /// <summary>How far the stick must lean to count as a direction, and how far back it must come to let it go.</summary>
    public const float StickOn = 0.5f, StickOff = 0.3f;

    private static readonly (PadButtons Button, Key Key)[] s_pad =
    {
        (PadButtons.A, Key.PadA), (PadButtons.B, Key.PadB), (PadButtons.X, Key.PadX), (PadButtons.Y, Key.PadY),
        (PadButtons.LeftShoulder, Key.PadLeftShoulder), (PadButtons.RightShoulder, Key.PadRightShoulder),
        (PadButtons.Start, Key.PadStart), (PadButtons.Back, Key.PadBack),
        (PadButtons.Up, Key.PadUp), (PadButtons.Down, Key.PadDown), (PadButtons.Left, Key.PadLeft), (PadButtons.Right, Key.PadRight),
    };

    /// <summary>Pad buttons that also read as a key of the keyboard.</summary>
    private static readonly (Key Pad, Key Key)[] s_alias = { (Key.PadA, Key.Enter), (Key.PadB, Key.Escape) };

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

    /// <summary>Sets the gamepad's state (<see cref="GamepadState.None"/> when there is none). The stick leans into a direction of the d-pad.</summary>
    public void SetGamepad(GamepadState pad)
    {
        _rawGamepad = pad;
        var held = pad.Connected ? pad.Buttons : PadButtons.None;
        held |= _stickHeld = pad.Connected ? Stick(pad.LeftStick, _stickHeld) : PadButtons.None;
        foreach (var (button, key) in s_pad)
        {
            bool down = (held & button) != 0;
            if (down) { if (_rawPad.Add(key)) _rawTaps.Add(key); }
            else _rawPad.Remove(key);
        }
    }

    /// <summary>The directions the stick leans in, with <paramref name="before"/> held until the stick comes back.</summary>
    private static PadButtons Stick(System.Numerics.Vector2 s, PadButtons before)
    {
        var dirs = PadButtons.None;
        void Axis(float v, PadButtons minus, PadButtons plus)
        {
            if (float.IsNaN(v)) return;
            if (v >= StickOn || (v > StickOff && (before & plus) != 0)) dirs |= plus;
            else if (v <= -StickOn || (v < -StickOff && (before & minus) != 0)) dirs |= minus;
        }
        Axis(s.X, PadButtons.Left, PadButtons.Right);
        Axis(s.Y, PadButtons.Down, PadButtons.Up);
        return dirs;
    }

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
        Gamepad = _rawGamepad;
        _pressed.Clear();
        _released.Clear();
        _now.Clear();
        foreach (var k in _rawTaps) _pressed.Add(k);
        foreach (var k in _rawKeys) _now.Add(k);
        foreach (var k in _rawPad) _now.Add(k);
        foreach (var (pad, key) in s_alias)
        {
            if (_pressed.Contains(pad)) _pressed.Add(key);
            if (_now.Contains(pad)) _now.Add(key);
        }
        foreach (var k in _held) if (!_now.Contains(k)) _released.Add(k);
        _held.Clear();
        foreach (var k in _now) _held.Add(k);
        _rawTaps.Clear();
    }

    /// <summary>Takes a press of this frame away from everyone who reads keys after the taker (the UI's focus acted on it).</summary>
    internal void Consume(Key key)
    {
        _pressed.Remove(key);
        foreach (var (pad, alias) in s_alias) if (alias == key) _pressed.Remove(pad);
    }

    /// <summary>True when a key other than a modifier or F11 went down in this frame, or the gamepad was used.</summary>
    internal bool AnyPlayKeyDown()
    {
        foreach (var k in _pressed)
            if (k is not (Key.LeftAlt or Key.RightAlt or Key.LeftShift or Key.RightShift or Key.F11)) return true;
        return false;
    }

    internal void EndFrame() { }

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _pressed.Contains(key);
    public bool GetKeyUp(Key key) => _released.Contains(key);
}
