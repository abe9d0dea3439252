using System.Numerics;

namespace Brewzle.Platform;

/// <summary>
/// A component that takes some keys for itself while it is live (a page swiper's arrows, a chooser's Enter): the UI's
/// focus leaves a key alone while a live component uses it.
/// </summary>
public interface IKeyUser
{
    /// <summary>Whether the component takes <paramref name="key"/> in this frame.</summary>
    bool UsesKey(Key key);
}

/// <summary>On a button: the one the focus lands on when its screen or popup comes up.</summary>
public sealed class DefaultFocus : Component { }

/// <summary>
/// The button that keys and gamepads act on, for a player without a pointer. It comes into use with the first key or
/// gamepad press and goes out of use when the pointer is pressed or moved; the game draws its ring around
/// <see cref="Focused"/> while <see cref="ShowsRing"/>.
/// <para>
/// A button can take the focus when a pointer could press it: active, interactable and seen, its centre on the canvas
/// and under no graphic that takes presses drawn over it. So while a popup is open the focus stays in the topmost
/// popup. Tab and Shift+Tab step through those buttons in reading order (rows from the top, each from the left) and
/// wrap round; the arrows, the d-pad and the stick go to the nearest button in their direction; Enter, Space and the
/// pad's A hold the focused button down while held and click it on release. An arrow that a live key binding uses (a
/// pour) and any key an <see cref="IKeyUser"/> uses is left to them; a key the focus acts on is taken from everything
/// that reads keys after it. The first key that brings the focus into view only shows it.
/// </para>
/// <para>
/// Until the player moves it the focus rests on the screen's default, and follows it as the screen changes: the
/// button marked <see cref="DefaultFocus"/>, else one bound to Enter, else the largest. A button the player chose that
/// a popup comes to cover is remembered and has the focus again once it is uncovered (the popup has closed).
/// </para>
/// </summary>
public sealed class UiFocus
{
    private readonly Engine _engine;
    private readonly UiSystem _ui;
    private readonly List<Graphic> _graphics = new();
    private readonly List<Button> _reach = new();
    private readonly List<Vector2> _centres = new();
    private readonly List<Button> _buried = new();
    private readonly HashSet<Button> _parkedOver = new();
    private Button? _focused, _holding;
    private Key _holdKey;
    private bool _chosen, _parked, _havePointer;
    private Vector2 _lastPointer;

    internal UiFocus(Engine engine, UiSystem ui)
    {
        _engine = engine;
        _ui = ui;
    }

    /// <summary>True from a key or gamepad press until the pointer is pressed or moved.</summary>
    public bool InUse { get; private set; }

    /// <summary>The button Enter acts on while <see cref="InUse"/>, or null.</summary>
    public Button? Focused => _focused;

    /// <summary>Whether the player moved the focus there (it stays until that button goes), rather than resting on the default.</summary>
    public bool IsChosen => _chosen;

    /// <summary>Whether the ring around <see cref="Focused"/> shows.</summary>
    public bool ShowsRing => InUse && _focused != null;

    /// <summary>How far (view pixels) the pointer must move in a frame to take over from the keys.</summary>
    public float PointerMoveThreshold { get; set; } = 4f;

    /// <summary>
    /// Lets go of the focus, so no button shows it, until the player moves it or the screen changes under it (a
    /// chooser of the game's own, such as the creature table, has taken the keys).
    /// </summary>
    public void Clear()
    {
        EndHold(click: false);
        _focused = null;
        _chosen = false;
        _parked = true;
        _parkedOver.Clear();
        Collect();
        foreach (var b in _reach) _parkedOver.Add(b);
    }

    /// <summary>Moves the focus to <paramref name="button"/> as the player would, and brings it into use.</summary>
    public void Focus(Button button)
    {
        EndHold(click: false);
        _focused = button;
        _chosen = true;
        _parked = false;
        InUse = true;
    }

    /// <summary>The buttons that can take the focus now, in reading order.</summary>
    public IReadOnlyList<Button> Reachable()
    {
        Collect();
        return _reach.ToArray();
    }

    /// <summary>Frame step 1, after the pointer and before the key bindings.</summary>
    internal void Process(InputState input)
    {
        var pos = input.PointerPosition;
        bool pointer = input.PointerDown || (_havePointer && Vector2.DistanceSquared(pos, _lastPointer) > PointerMoveThreshold * PointerMoveThreshold);
        _lastPointer = pos;
        _havePointer = true;
        bool shown = ShowsRing;
        if (pointer) InUse = false;
        if (input.AnyPlayKeyDown()) InUse = true;
        if (_holding != null) ContinueHold(input);
        if (!InUse) return;
        Refresh();
        if (Navigate(input, shown)) return;
        Submit(input);
    }

    // ---- which buttons -------------------------------------------------------------------------------------------

    /// <summary>Fills <see cref="_reach"/> (and <see cref="_centres"/>) with the buttons that can take the focus, in reading order.</summary>
    private void Collect()
    {
        _reach.Clear();
        _centres.Clear();
        _ui.CollectGraphics(_graphics);
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int i = 0; i < _graphics.Count; i++)
        {
            var g = _graphics[i];
            if (!g.RaycastTarget || g.DrawColor.a < 0.05f) continue;
            var b = ButtonOf(g);
            if (b == null || _reach.Contains(b) || !b.Interactable || b.Transform is not RectTransform rt) continue;
            rt.GetWorldCorners(corners);
            if (Vector3.Distance(corners[0], corners[3]) < 0.01f || Vector3.Distance(corners[0], corners[1]) < 0.01f) continue;
            var c3 = rt.WorldCenter;
            var c = new Vector2(c3.X, c3.Y);
            if (c.X < 0f || c.Y < 0f || c.X > UiSystem.ReferenceWidth || c.Y > UiSystem.ReferenceHeight) continue;
            if (CoveredAbove(i, c, b.Transform)) continue;
            _reach.Add(b);
            _centres.Add(c);
        }
        SortReadingOrder();
    }

    /// <summary>The button a press on <paramref name="g"/> reaches: the nearest live one from its object up.</summary>
    private static Button? ButtonOf(Graphic g)
    {
        for (var t = g.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Button>() is { IsActiveAndEnabled: true } b) return b;
        return null;
    }

    private bool CoveredAbove(int index, Vector2 point, Transform button)
    {
        for (int j = _graphics.Count - 1; j > index; j--)
        {
            var g = _graphics[j];
            if (!g.RaycastTarget || g.Transform is not RectTransform rt) continue;
            if (IsWithin(g.Transform, button)) continue;
            if (rt.Contains(point)) return true;
        }
        return false;
    }

    private static bool IsWithin(Transform t, Transform root)
    {
        for (var x = t; x != null; x = x.Parent) if (x == root) return true;
        return false;
    }

    /// <summary>Rows from the top (centres within <see cref="RowTolerance"/> of the row's first), each row from the left.</summary>
    private void SortReadingOrder()
    {
        int n = _reach.Count;
        if (n < 2) return;
        _order.Clear();
        for (int i = 0; i < n; i++) _order.Add(new Place(_reach[i], _centres[i], 0, i));
        _order.Sort(s_byHeight);
        int row = 0;
        float rowY = _order[0].Centre.Y;
        for (int k = 0; k < n; k++)
        {
            var p = _order[k];
            if (rowY - p.Centre.Y > RowTolerance) { row++; rowY = p.Centre.Y; }
            _order[k] = p with { Row = row };
        }
        _order.Sort(s_byRowThenX);
        for (int k = 0; k < n; k++) { _reach[k] = _order[k].Button; _centres[k] = _order[k].Centre; }
    }

    private readonly record struct Place(Button Button, Vector2 Centre, int Row, int Drawn);
    private readonly List<Place> _order = new();

    private static readonly Comparison<Place> s_byHeight = (a, b) =>
    {
        int c = b.Centre.Y.CompareTo(a.Centre.Y);
        return c != 0 ? c : a.Drawn.CompareTo(b.Drawn);
    };

    private static readonly Comparison<Place> s_byRowThenX = (a, b) =>
    {
        if (a.Row != b.Row) return a.Row.CompareTo(b.Row);
        int c = a.Centre.X.CompareTo(b.Centre.X);
        return c != 0 ? c : a.Drawn.CompareTo(b.Drawn);
    };

    /// <summary>Reference pixels two centres may differ in height and still stand in one row.</summary>
    public const float RowTolerance = 60f;

    private static bool Alive(Button b) => b.HasObject && !b.IsDestroyed && !b.GameObject.IsDestroyed;

    /// <summary>Keeps the focus on a button that can take it: the one chosen, one uncovered again, or the default.</summary>
    private void Refresh()
    {
        Collect();
        if (_focused != null && !_reach.Contains(_focused))
        {
            if (_chosen && Alive(_focused) && _focused.IsActiveAndEnabled && _focused.Interactable && !_buried.Contains(_focused)) _buried.Add(_focused);
            if (_holding == _focused) EndHold(click: false);
            _focused = null;
            _chosen = false;
        }
        while (_buried.Count > 0)
        {
            var top = _buried[^1];
            if (!Alive(top) || !top.IsActiveAndEnabled) { _buried.RemoveAt(_buried.Count - 1); continue; }
            if (_reach.Contains(top) && !_chosen)
            {
                _buried.RemoveAt(_buried.Count - 1);
                _focused = top;
                _chosen = true;
                _parked = false;
            }
            break;
        }
        if (_parked)
        {
            // Something came up over what was there to focus (a popup), or went: the rest is over.
            bool changed = _parkedOver.Count != _reach.Count;
            foreach (var b in _reach) if (!_parkedOver.Contains(b)) { changed = true; break; }
            if (!changed) return;
            _parked = false;
        }
        if (!_chosen) _focused = Default();
    }

    private Button? Default()
    {
        if (_reach.Count == 0) return null;
        foreach (var b in _reach) if (b.GetComponent<DefaultFocus>() is { IsActiveAndEnabled: true }) return b;
        foreach (var b in _reach) if (BoundTo(b, Key.Enter)) return b;
        Button? best = null;
        float area = -1f;
        Span<Vector3> c = stackalloc Vector3[4];
        foreach (var b in _reach)
        {
            ((RectTransform)b.Transform).GetWorldCorners(c);
            float a = Vector3.Distance(c[0], c[3]) * Vector3.Distance(c[0], c[1]);
            if (a > area + 1f) { area = a; best = b; }
        }
        return best;
    }

    private bool BoundTo(Button b, Key key)
    {
        foreach (var k in _ui.keyBindings)
        {
            if (!k.IsActiveAndEnabled || (k.Target ?? k.GetComponent<Button>()) != b) continue;
            if (Array.IndexOf(k.Keys, key) >= 0) return true;
        }
        return false;
    }

    // ---- keys ------------------------------------------------------------------------------------------------------

    private static readonly (Key Key, Vector2 Direction)[] s_directions =
    {
        (Key.Up, Vector2.UnitY), (Key.Down, -Vector2.UnitY), (Key.Left, -Vector2.UnitX), (Key.Right, Vector2.UnitX),
        (Key.PadUp, Vector2.UnitY), (Key.PadDown, -Vector2.UnitY), (Key.PadLeft, -Vector2.UnitX), (Key.PadRight, Vector2.UnitX),
    };

    /// <summary>Tab and the directions; true when one of them moved (or showed) the focus.</summary>
    private bool Navigate(InputState input, bool shown)
    {
        Key key = Key.None;
        Vector2 direction = default;
        int step = 0;
        if (input.GetKeyDown(Key.Tab) && !UsedElsewhere(Key.Tab, bindings: false))
        {
            key = Key.Tab;
            // Shift held, or pressed in the same frame (a quick Shift+Tab between two frames).
            step = input.AnyKey(Key.LeftShift, Key.RightShift) || input.AnyKeyDown(Key.LeftShift, Key.RightShift) ? -1 : 1;
        }
        else
        {
            foreach (var (k, d) in s_directions)
            {
                if (!input.GetKeyDown(k) || UsedElsewhere(k, bindings: true)) continue;
                key = k;
                direction = d;
                break;
            }
        }
        // With nothing to focus the key is left to whoever else reads it.
        if (key == Key.None || _reach.Count == 0) return false;
        input.Consume(key);
        if (_parked) { _parked = false; _focused = Default(); }
        if (!shown || _focused == null)
        {
            _focused ??= Default();
            return true;
        }
        var next = step != 0 ? Step(step) : Toward(direction);
        if (next != null && next != _focused)
        {
            EndHold(click: false);
            _focused = next;
        }
        _chosen = true;
        return true;
    }

    private Button? Step(int delta)
    {
        int n = _reach.Count;
        if (n == 0) return null;
        int i = _focused != null ? _reach.IndexOf(_focused) : -1;
        if (i < 0) return _reach[delta > 0 ? 0 : n - 1];
        return _reach[((i + delta) % n + n) % n];
    }

    /// <summary>
    /// The nearest button within 45° of <paramref name="direction"/> (else on that side at all), straight ahead
    /// counting more than aside.
    /// </summary>
    private Button? Toward(Vector2 direction)
    {
        int i = _focused != null ? _reach.IndexOf(_focused) : -1;
        if (i < 0) return null;
        return Nearest(i, direction, cone: true) ?? Nearest(i, direction, cone: false);
    }

    private Button? Nearest(int from, Vector2 direction, bool cone)
    {
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int k = 0; k < _reach.Count; k++)
        {
            if (k == from) continue;
            var d = _centres[k] - _centres[from];
            float ahead = Vector2.Dot(d, direction);
            float aside = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (ahead <= 1f || (cone && aside > ahead)) continue;
            float score = ahead + 2f * aside;
            if (score < bestScore) { bestScore = score; best = _reach[k]; }
        }
        return best;
    }

    /// <summary>Enter or Space presses the focused button.</summary>
    private void Submit(InputState input)
    {
        if (_focused == null || _holding != null) return;
        foreach (var key in s_submit)
        {
            if (!input.GetKeyDown(key) || UsedElsewhere(key, bindings: false)) continue;
            input.Consume(key);
            var b = _focused;
            if (!b.BeginHold(Button.FocusHold)) return;
            _holding = b;
            _holdKey = key;
            // tapped between two frames
            if (!input.GetKey(key)) EndHold(click: true);
            return;
        }
    }

    private static readonly Key[] s_submit = { Key.Enter, Key.Space };

    private void ContinueHold(InputState input)
    {
        var b = _holding!;
        if (!input.GetKey(_holdKey)) EndHold(click: true);
        else if (!Alive(b) || !b.IsActiveAndEnabled || _ui.IsCovered(b.GameObject)) EndHold(click: false);
    }

    private void EndHold(bool click)
    {
        var b = _holding;
        _holding = null;
        if (b == null || !Alive(b)) return;
        if (b.EndHold(Button.FocusHold) && click) b.Click();
    }

    /// <summary>Whether a live <see cref="IKeyUser"/> (or, with <paramref name="bindings"/>, a live key binding) takes the key.</summary>
    private bool UsedElsewhere(Key key, bool bindings)
    {
        if (bindings)
        {
            foreach (var k in _ui.keyBindings)
            {
                if (!k.IsActiveAndEnabled || Array.IndexOf(k.Keys, key) < 0) continue;
                var b = k.Target ?? k.GetComponent<Button>();
                if (b != null && b.Interactable && b.IsActiveAndEnabled && !_ui.IsCovered(b.GameObject)) return true;
            }
        }
        var all = _engine.AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (!go.ActiveInHierarchy) continue;
            var comps = go.Components;
            for (int c = 0; c < comps.Count; c++)
            {
                if (comps[c] is not IKeyUser user || !comps[c].IsActiveAndEnabled) continue;
                try { if (user.UsesKey(key)) return true; }
                catch (Exception e) { _engine.Log.Exception(e, $"{comps[c].GetType().Name}.UsesKey"); }
            }
        }
        return false;
    }
}
