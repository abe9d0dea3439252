using System.Numerics;

namespace Brewzle.Platform;

/// <summary>
/// The UI of an engine: canvases in reference pixels (1080 × 1920, origin bottom-left) and the pointer events
/// of their graphics. Graphics draw in canvas sorting order, then depth-first in hierarchy order; the pointer
/// hits them in the reverse of that order.
/// </summary>
public sealed class UiSystem
{
    /// <summary>Width of the canvas in reference pixels.</summary>
    public const float ReferenceWidth = 1080f;
    /// <summary>Height of the canvas in reference pixels.</summary>
    public const float ReferenceHeight = 1920f;

    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    internal UiSystem(Engine engine)
    {
        _engine = engine;
        Focus = new UiFocus(engine, this);
    }

    /// <summary>The button keys and gamepads act on.</summary>
    public UiFocus Focus { get; }

    /// <summary>Creates a root canvas object covering the whole view.</summary>
    public GameObject CreateCanvas(string name, int sortingOrder = 0)
    {
        var go = _engine.CreateUiObject(name);
        var rt = (RectTransform)go.Transform;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(ReferenceWidth, ReferenceHeight);
        rt.LocalPosition = new Vector3(ReferenceWidth / 2, ReferenceHeight / 2, 0);
        go.Layer = 5;
        go.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
        return go;
    }

    /// <summary>Reference pixels per view pixel.</summary>
    public float CanvasPerPixel => ReferenceWidth / _engine.Screen.Width;

    public Vector2 ScreenToCanvas(Vector2 viewPixel) => viewPixel * CanvasPerPixel;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas / CanvasPerPixel;

    /// <summary>Live root canvases, by sorting order (then creation order).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            _canvases.Clear();
            var all = _engine.AllObjects;
            for (int i = 0; i < all.Count; i++)
            {
                var go = all[i];
                if (!go.ActiveInHierarchy || go.Transform.Parent != null) continue;
                var c = go.GetComponent<Canvas>();
                if (c != null && c.IsActiveAndEnabled) _canvases.Add(c);
            }
            StableSort(_canvases);
            return _canvases;
        }
    }

    private static void StableSort(List<Canvas> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].SortingOrder > x.SortingOrder) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the live graphics of every canvas in draw order.</summary>
    public void CollectGraphics(List<Graphic> into)
    {
        into.Clear();
        var canvases = Canvases;
        for (int i = 0; i < canvases.Count; i++) Collect(canvases[i].Transform, into);
    }

    private static void Collect(Transform t, List<Graphic> into)
    {
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsActiveAndEnabled) into.Add(g);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.ActiveInHierarchy) Collect(children[i], into);
    }

    // ---- pointer events ------------------------------------------------------------------------------------------

    private readonly List<Graphic> _graphics = new();
    private readonly List<GameObject> _hovered = new();
    private readonly List<GameObject> _hoverScratch = new();
    private readonly PointerEventData _pointer = new();
    private bool _havePointer, _pressActive;
    private Vector2 _lastPosition;
    private GameObject? _pressTarget, _dragTarget;
    private bool _eligibleForClick;

    /// <summary>How far (view pixels) the pointer must move from where it was pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The top-most graphic that takes presses under the pointer in this frame, or null.</summary>
    public Graphic? HitGraphic { get; private set; }

    /// <summary>The object of <see cref="HitGraphic"/>, or null.</summary>
    public GameObject? HitObject => HitGraphic?.GameObject;

    /// <summary>True when the pointer is over a graphic that takes presses; world input should then leave it alone.</summary>
    public bool IsPointerOverUi => HitGraphic != null;

    /// <summary>True from a press that landed on the UI until its release (world input should ignore that press).</summary>
    public bool IsPressOnUi => _pressActive && _pressStartedOnUi;
    private bool _pressStartedOnUi;

    /// <summary>The pointer data of this frame (positions, the press and drag targets).</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>The top-most live graphic that takes presses at a canvas point, or null.</summary>
    public Graphic? Raycast(Vector2 canvasPoint)
    {
        CollectGraphics(_graphics);
        for (int i = _graphics.Count - 1; i >= 0; i--)
        {
            var g = _graphics[i];
            if (!g.RaycastTarget) continue;
            if (g.Transform is RectTransform rt && rt.Contains(canvasPoint)) return g;
        }
        return null;
    }

    /// <summary>
    /// True when a graphic that takes presses lies over <paramref name="target"/> at its centre, so the pointer could
    /// not reach it there (a popup has opened over it). Graphics drawn below the target never cover it.
    /// </summary>
    public bool IsCovered(GameObject target)
    {
        if (target.Transform is not RectTransform rt) return false;
        var c = rt.WorldCenter;
        var point = new Vector2(c.X, c.Y);
        CollectGraphics(_graphics);
        for (int i = _graphics.Count - 1; i >= 0; i--)
        {
            var g = _graphics[i];
            if (IsWithin(g.Transform, target.Transform)) return false;
            if (g.RaycastTarget && g.Transform is RectTransform grt && grt.Contains(point)) return true;
        }
        return false;
    }

    private static bool IsWithin(Transform t, Transform root)
    {
        for (var x = t; x != null; x = x.Parent) if (x == root) return true;
        return false;
    }

    /// <summary>
    /// Frame step 1: hit-tests the pointer and sends pointer and drag events, then the focus's keys, then the bound keys. A release is
    /// handled before a press of the same frame (a new press after a release between two frames).
    /// </summary>
    internal void ProcessPointer()
    {
        var input = _engine.Input;
        var pos = input.PointerPosition;
        if (!_havePointer) { _lastPosition = pos; _havePointer = true; }
        var canvas = ScreenToCanvas(pos);
        var d = _pointer;
        d.Position = pos;
        d.CanvasPosition = canvas;
        d.Delta = pos - _lastPosition;
        bool moved = pos != _lastPosition;
        _lastPosition = pos;

        HitGraphic = Raycast(canvas);
        var hit = HitGraphic?.GameObject;
        d.HitObject = hit;
        UpdateHover(hit);

        if (_pressActive && (input.PointerUp || !input.PointerHeld)) Release(hit);
        if (input.PointerDown) Press(hit);
        else if (_pressActive && moved) Drag();

        Focus.Process(input);
        ProcessKeys(input);
    }

    private void Press(GameObject? hit)
    {
        var d = _pointer;
        if (_pressActive) Release(hit);
        _pressActive = true;
        _pressStartedOnUi = hit != null;
        _eligibleForClick = true;
        d.PressPosition = d.Position;
        d.CanvasPressPosition = d.CanvasPosition;
        d.Dragging = false;
        var down = FindHandler<IPointerDownHandler>(hit);
        _pressTarget = down ?? FindHandler<IPointerClickHandler>(hit);
        _dragTarget = FindHandler<IDragHandler>(hit);
        d.PointerPress = _pressTarget;
        d.PointerDrag = _dragTarget;
        if (down != null) Execute<IPointerDownHandler>(down, static (h, e) => h.OnPointerDown(e));
    }

    private void Drag()
    {
        var d = _pointer;
        if (_dragTarget == null) return;
        if (!d.Dragging)
        {
            if (Vector2.DistanceSquared(d.Position, d.PressPosition) < DragThreshold * DragThreshold) return;
            d.Dragging = true;
            _eligibleForClick = false; // a drag is never a click
            Execute<IBeginDragHandler>(_dragTarget, static (h, e) => h.OnBeginDrag(e));
            if (_pressTarget != null && _pressTarget != _dragTarget)
            {
                // the drag takes the press over: the pressed control is released without a click
                var pressed = _pressTarget;
                _pressTarget = null;
                d.PointerPress = null;
                _eligibleForClick = false;
                Execute<IPointerUpHandler>(pressed, static (h, e) => h.OnPointerUp(e));
            }
        }
        if (_dragTarget != null) Execute<IDragHandler>(_dragTarget, static (h, e) => h.OnDrag(e));
    }

    private void Release(GameObject? hit)
    {
        var d = _pointer;
        var pressed = _pressTarget;
        var drag = _dragTarget;
        bool dragging = d.Dragging;
        _pressActive = false;
        _pressTarget = null;
        _dragTarget = null;
        if (pressed != null)
        {
            Execute<IPointerUpHandler>(pressed, static (h, e) => h.OnPointerUp(e));
            if (_eligibleForClick && FindHandler<IPointerClickHandler>(hit) == pressed)
                Execute<IPointerClickHandler>(pressed, static (h, e) => h.OnPointerClick(e));
        }
        if (dragging && drag != null) Execute<IEndDragHandler>(drag, static (h, e) => h.OnEndDrag(e));
        d.Dragging = false;
        d.PointerPress = null;
        d.PointerDrag = null;
        _eligibleForClick = false;
    }

    private void UpdateHover(GameObject? hit)
    {
        var now = _hoverScratch;
        now.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) now.Add(t.GameObject);
        for (int i = 0; i < _hovered.Count; i++)
        {
            var go = _hovered[i];
            if (!now.Contains(go)) Execute<IPointerExitHandler>(go, static (h, e) => h.OnPointerExit(e));
        }
        for (int i = now.Count - 1; i >= 0; i--)
        {
            var go = now[i];
            if (!_hovered.Contains(go)) Execute<IPointerEnterHandler>(go, static (h, e) => h.OnPointerEnter(e));
        }
        _hovered.Clear();
        _hovered.AddRange(now);
    }

    /// <summary>The nearest object from <paramref name="go"/> up its parents with a live component of type T.</summary>
    private static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    private void Execute<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h, _pointer); }
            catch (Exception e) { _engine.Log.Exception(e, $"{c.GetType().Name} {typeof(T).Name} on {go.Name}"); }
        }
    }

    // ---- keyboard shortcuts ---------------------------------------------------------------------------------------

    internal readonly List<KeyBinding> keyBindings = new();
    private readonly List<KeyBinding> _keyScratch = new();

    private void ProcessKeys(InputState input)
    {
        if (keyBindings.Count == 0) return;
        _keyScratch.Clear();
        _keyScratch.AddRange(keyBindings);
        for (int i = 0; i < _keyScratch.Count; i++)
        {
            var k = _keyScratch[i];
            if (!k.IsActiveAndEnabled) continue;
            try { k.Process(input); }
            catch (Exception e) { _engine.Log.Exception(e, $"KeyBinding on {k.Name}"); }
        }
        _keyScratch.Clear();
    }
}
