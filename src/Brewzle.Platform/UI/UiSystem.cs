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
    internal UiSystem(Engine engine) => _engine = engine;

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
            foreach (var go in _engine.AllObjects)
            {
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
        foreach (var canvas in Canvases) Collect(canvas.Transform, into);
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

    internal void ProcessPointer() { }
}
