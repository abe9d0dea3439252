using System.Numerics;

namespace Brewzle.Platform;

/// <summary>A list of listeners wired in the scene; invoking one with no listeners does nothing.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int Count => _listeners.Count;
    public void Invoke()
    {
        foreach (var l in _listeners.ToArray()) l();
    }
}

public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int Count => _listeners.Count;
    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray()) l(value);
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

/// <summary>Pointer data of a UI event; positions are view pixels, origin bottom-left.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public GameObject? PointerPress { get; internal set; }
    public bool Dragging { get; internal set; }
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
/// </summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;
    public UiEvent OnClick { get; } = new();
    public UiEvent OnPress { get; } = new();
    public UiEvent OnRelease { get; } = new();
    /// <summary>The graphic tinted by the button's state (its own image when null).</summary>
    public Graphic? TargetGraphic { get; set; }
    public Colour NormalColor { get; set; } = Colour.White;
    public Colour PressedColor { get; set; } = new(0.82f, 0.82f, 0.82f, 1f);
    public Colour DisabledColor { get; set; } = new(0.62f, 0.62f, 0.62f, 0.75f);
    /// <summary>True while the pointer that pressed it is still down.</summary>
    public bool IsHeld { get; internal set; }
}

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, dragged along the rectangle's width.</summary>
public sealed class Slider : Component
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
            OnValueChanged.Invoke(v);
        }
    }

    public float NormalizedValue => MaxValue == MinValue ? 0f : (Value - MinValue) / (MaxValue - MinValue);
}
