using System.Numerics;
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.UI;

/// <summary>
/// A bare scene on the test driver with one canvas at the default 540 × 960 view, and pointer and key helpers in
/// canvas pixels; each gesture is the driver's and is followed by one frame.
/// </summary>
internal sealed class UiFixture : IDisposable
{
    public GameDriver Driver { get; } = TestScene.Driver(7);
    public Engine Engine => Driver.Engine;
    public GameObject Canvas { get; }

    public UiFixture(int sortingOrder = 0) => Canvas = Engine.Ui.CreateCanvas("Canvas", sortingOrder);

    public void Dispose() => Driver.Dispose();

    /// <summary>A UI object centred at <paramref name="centre"/> (canvas pixels) with an image that takes presses.</summary>
    public Image AddImage(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        var go = Engine.CreateUiObject(name, parent ?? Canvas.Transform);
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = size;
        rt.Position = new Vector3(centre, 0f);
        return go.AddComponent<Image>();
    }

    public Button AddButton(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        var img = AddImage(name, centre, size, parent);
        return img.GameObject.AddComponent<Button>();
    }

    public void Frame(int n = 1) => Driver.Step(n);

    public Vector2 ToView(Vector2 canvas) => Engine.Ui.CanvasToScreen(canvas);

    public void Down(Vector2 canvas) { Driver.PointerDownAtCanvas(canvas); Frame(); }
    public void Move(Vector2 canvas) { Driver.PointerMoveToCanvas(canvas); Frame(); }
    public void Up(Vector2 canvas) { Driver.PointerMoveToCanvas(canvas); Driver.PointerUp(); Frame(); }
    public void Up() { Driver.PointerUp(); Frame(); }
    public void Click(Vector2 canvas) { Down(canvas); Up(canvas); }

    public void KeyDown(Key k) { Engine.Input.SetKey(k, true); Frame(); }
    public void KeyUp(Key k) { Engine.Input.SetKey(k, false); Frame(); }
}

/// <summary>Counts the three events of a button.</summary>
internal sealed class ButtonLog
{
    public int Press, Release, Click;
    public ButtonLog(Button b)
    {
        b.OnPress.AddListener(() => Press++);
        b.OnRelease.AddListener(() => Release++);
        b.OnClick.AddListener(() => Click++);
    }
    public (int, int, int) Counts => (Press, Release, Click);
}

/// <summary>Writes every pointer event it receives as a short word.</summary>
internal sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();
    public Vector2 LastDelta, LastPress, LastPosition;
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    public void OnDrag(PointerEventData e) { Events.Add("drag"); LastDelta = e.Delta; LastPress = e.PressPosition; LastPosition = e.Position; }
    public void OnEndDrag(PointerEventData e) { Events.Add("end"); LastPosition = e.Position; }
    public string Joined => string.Join(" ", Events.Where(x => x != "enter" && x != "exit"));
}
