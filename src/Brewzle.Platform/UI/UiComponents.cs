using System.Numerics;

namespace Brewzle.Platform;

/// <summary>
/// A list of listeners wired in the scene; invoking one with no listeners does nothing. Every listener runs even
/// when an earlier one throws; the exception (or all of them) is thrown once they have all run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[]? _snapshot;
    public void AddListener(Action a) { _listeners.Add(a); _snapshot = null; }
    public void RemoveListener(Action a) { _listeners.Remove(a); _snapshot = null; }
    public void RemoveAllListeners() { _listeners.Clear(); _snapshot = null; }
    public int Count => _listeners.Count;
    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        var list = _snapshot ??= _listeners.ToArray();
        List<Exception>? errors = null;
        foreach (var l in list)
        {
            try { l(); }
            catch (Exception e) { (errors ??= new()).Add(e); }
        }
        UiEventErrors.Throw(errors);
    }
}

public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[]? _snapshot;
    public void AddListener(Action<T> a) { _listeners.Add(a); _snapshot = null; }
    public void RemoveListener(Action<T> a) { _listeners.Remove(a); _snapshot = null; }
    public void RemoveAllListeners() { _listeners.Clear(); _snapshot = null; }
    public int Count => _listeners.Count;
    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        var list = _snapshot ??= _listeners.ToArray();
        List<Exception>? errors = null;
        foreach (var l in list)
        {
            try { l(value); }
            catch (Exception e) { (errors ??= new()).Add(e); }
        }
        UiEventErrors.Throw(errors);
    }
}

internal static class UiEventErrors
{
    public static void Throw(List<Exception>? errors)
    {
        if (errors == null) return;
        if (errors.Count == 1) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(errors[0]).Throw();
        throw new AggregateException(errors);
    }
}

/// <summary>
/// The root of a UI tree: a screen overlay laid out in reference pixels (1080 × 1920, origin bottom-left),
/// scaled to the game's view. Canvases with a larger sorting order draw on top.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }
}

/// <summary>Something the UI draws, tinted by <see cref="Color"/>; it takes presses when <see cref="RaycastTarget"/>.</summary>
public abstract class Graphic : Component
{
    public Colour Color { get; set; } = Colour.White;
    public bool RaycastTarget { get; set; } = true;
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>State tint of a control (set by <see cref="Button"/>); multiplies <see cref="Color"/> when drawn.</summary>
    public Colour Tint { get; set; } = Colour.White;

    /// <summary>0..1 multiplier of the drawn alpha, for fades that must not overwrite <see cref="Color"/> (animators).</summary>
    public float Opacity { get => _opacity; set => _opacity = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    private float _opacity = 1f;

    /// <summary>The colour to draw with: <see cref="Color"/> × <see cref="Tint"/>, alpha × <see cref="Opacity"/>.</summary>
    public Colour DrawColor
    {
        get
        {
            var c = Color * Tint;
            c.a *= _opacity;
            return c;
        }
    }
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>A UI picture (or a plain rectangle of <see cref="Graphic.Color"/> when it has no sprite).</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    /// <summary>0..1 share of the picture that is drawn, along <see cref="FillMethod"/>.</summary>
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(value, 0f, 1f); }
    private float _fill = 1f;
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    /// <summary>Horizontal/vertical fills start at the left/bottom; radial fills start at the top and run clockwise.</summary>
    public bool FillClockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }
}

public enum TextAlign { Left, Center, Right }

/// <summary>A UI text label.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;
    public string Value { get; set; } = "";
    /// <summary>Height of one line in reference pixels.</summary>
    public float FontSize { get; set; } = 48f;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public bool Bold { get; set; } = true;
    /// <summary>Outline colour; none when its alpha is 0.</summary>
    public Colour OutlineColor { get; set; } = Colour.Clear;
    public float OutlineWidth { get; set; } = 3f;
    /// <summary>Wrap lines to the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;
}

/// <summary>
/// Pointer data of a UI event. <see cref="Position"/>, <see cref="PressPosition"/> and <see cref="Delta"/> are view
/// pixels, origin bottom-left; the canvas forms are reference pixels of the canvas. One instance is reused.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the previous frame, in view pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>The object that took the press (its down or click handler); null once a drag has taken it over.</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object that receives the drag events of this press, if any.</summary>
    public GameObject? PointerDrag { get; internal set; }
    /// <summary>The top-most graphic's object under the pointer in this frame.</summary>
    public GameObject? HitObject { get; internal set; }
    public bool Dragging { get; internal set; }
    public Vector2 CanvasPosition { get; internal set; }
    public Vector2 CanvasPressPosition { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>
/// A pressable control: <see cref="OnClick"/> when pressed and released on it, <see cref="OnPress"/> and
/// <see cref="OnRelease"/> for hold-to-act controls. It does nothing while not <see cref="Interactable"/>.
/// Every press that fired <see cref="OnPress"/> ends with one <see cref="OnRelease"/>: on release anywhere, or
/// when the button's object is deactivated while held (not when it is destroyed).
/// Its state tints <see cref="TargetGraphic"/> through <see cref="Graphic.Tint"/>.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    internal const int PointerHold = 1, KeyHold = 2, FocusHold = 4;
    private bool _interactable = true;
    private int _holds;
    private bool _pointerPressed;
    private Graphic? _target, _tinted;
    private Colour _normal = Colour.White, _pressed = new(0.82f, 0.82f, 0.82f, 1f), _disabled = new(0.62f, 0.62f, 0.62f, 0.75f);

    public bool Interactable { get => _interactable; set { if (_interactable == value) return; _interactable = value; RefreshTint(); } }
    public UiEvent OnClick { get; } = new();
    public UiEvent OnPress { get; } = new();
    public UiEvent OnRelease { get; } = new();
    /// <summary>The graphic tinted by the button's state (its own image when null).</summary>
    public Graphic? TargetGraphic { get => _target; set { _target = value; RefreshTint(); } }
    public Colour NormalColor { get => _normal; set { _normal = value; RefreshTint(); } }
    public Colour PressedColor { get => _pressed; set { _pressed = value; RefreshTint(); } }
    public Colour DisabledColor { get => _disabled; set { _disabled = value; RefreshTint(); } }
    /// <summary>True while the pointer that pressed it is still down, or a bound key is held.</summary>
    public bool IsHeld => _holds != 0;

    /// <summary>The tint the button's state asks for now.</summary>
    public Colour CurrentTint => !_interactable ? _disabled : _holds != 0 ? _pressed : _normal;

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        _pointerPressed = BeginHold(PointerHold);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData e) => EndHold(PointerHold);

    void IPointerClickHandler.OnPointerClick(PointerEventData e)
    {
        bool pressed = _pointerPressed;
        _pointerPressed = false;
        if (pressed) Click();
    }

    /// <summary>Starts a hold from one source; false when the button does not take it.</summary>
    internal bool BeginHold(int source)
    {
        if (!_interactable || !IsActiveAndEnabled) return false;
        bool first = _holds == 0;
        _holds |= source;
        RefreshTint();
        if (first) Fire(OnPress, "OnPress");
        return true;
    }

    /// <summary>Ends a hold from one source; the last one fires <see cref="OnRelease"/>. False when that source held nothing.</summary>
    internal bool EndHold(int source)
    {
        if ((_holds & source) == 0) return false;
        _holds &= ~source;
        RefreshTint();
        if (_holds == 0) Fire(OnRelease, "OnRelease");
        return true;
    }

    internal void Click()
    {
        if (_interactable && IsActiveAndEnabled) Fire(OnClick, "OnClick");
    }

    private void Fire(UiEvent ev, string what)
    {
        try { ev.Invoke(); }
        catch (Exception ex) { Engine.Log.Exception(ex, $"Button {Name}.{what}"); }
    }

    internal override void EngineEnable() => RefreshTint();

    internal override void EngineDisable()
    {
        _pointerPressed = false;
        if (_holds == 0) return;
        _holds = 0;
        RefreshTint();
        if (!GameObject.IsDestroyed) Fire(OnRelease, "OnRelease");
    }

    private void RefreshTint()
    {
        if (!HasObject) return;
        var g = _target ?? GameObject.GetComponent<Graphic>();
        if (_tinted != null && _tinted != g) _tinted.Tint = Colour.White;
        _tinted = g;
        if (g != null) g.Tint = CurrentTint;
    }
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging along the
/// rectangle's width (left is the minimum). It shows the value through <see cref="Fill"/>'s fill amount and by
/// placing <see cref="Handle"/> along its parent's width.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    private float _value;
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;
    public Image? Fill { get; set; }
    public RectTransform? Handle { get; set; }
    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
            if (WholeNumbers) v = MathF.Round(v);
            if (v == _value) return;
            _value = v;
            UpdateVisuals();
            OnValueChanged.Invoke(v);
        }
    }

    public float NormalizedValue => MaxValue == MinValue ? 0f : (Value - MinValue) / (MaxValue - MinValue);

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => SetFromPointer(e);
    void IDragHandler.OnDrag(PointerEventData e) => SetFromPointer(e);

    private void SetFromPointer(PointerEventData e)
    {
        if (!Interactable || Transform is not RectTransform rt) return;
        if (!rt.CanvasToLocal(e.CanvasPosition, out var local)) return;
        var (x, _, w, _) = rt.Rect;
        float n = w <= 0f ? 0f : Math.Clamp((local.X - x) / w, 0f, 1f);
        Value = MinValue + (MaxValue - MinValue) * n;
    }

    internal override void EngineEnable() => UpdateVisuals();

    private void UpdateVisuals()
    {
        float n = Math.Clamp(NormalizedValue, 0f, 1f);
        if (Fill != null) Fill.FillAmount = n;
        if (Handle != null)
        {
            var ap = Handle.AnchoredPosition;
            Handle.SetAnchors(new Vector2(n, Handle.AnchorMin.Y), new Vector2(n, Handle.AnchorMax.Y));
            Handle.AnchoredPosition = new Vector2(0f, ap.Y);
        }
    }
}
