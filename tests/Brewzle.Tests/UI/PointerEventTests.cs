/*
 * Checks the lower-level pointer events on a wide strip: down, up, click, drag, enter and exit,
 * and how a drag interacts with a button or slider. A PointerRecorder on the strip notes the
 * events and the last positions it was given. Tests move the pointer in canvas pixels, but events
 * carry view pixels at half that scale. A drag claims the press once it passes the threshold, and
 * from then on no click follows.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Tests.UI;

public class PointerEventTests
{
    private static readonly Vector2 Centre = new(540, 960);

    private static (UiFixture f, PointerRecorder rec) Strip()
    {
        using var f = new UiFixture();
        var img = f.AddImage("Strip", Centre, new Vector2(1000, 600));
        return (f, img.GameObject.AddComponent<PointerRecorder>());
    }

    /// <summary>
    /// Moving 18 canvas pixels is 9 in the view, still a click. Moving 20 is exactly 10, which
    /// already starts the drag. Up comes before end.
    /// </summary>
    [Theory]
    // canvas pixels moved; the view is half the canvas, so the 10-pixel view threshold is 20 canvas pixels
    [InlineData(18f, "down up click")]
    [InlineData(20f, "down begin drag up end")]
    [InlineData(300f, "down begin drag up end")]
    public void DragBeginsOnlyPastTheThresholdAndThenNoClick(float distance, string expected)
    {
        var (f, rec) = Strip();
        f.Down(Centre);
        f.Move(Centre - new Vector2(distance, 0));
        f.Up(Centre - new Vector2(distance, 0));
        Assert.Equal(expected, rec.Joined);
    }

    [Fact]
    public void DragCarriesPressPositionCurrentPositionAndDelta()
    {
        var (f, rec) = Strip();
        f.Down(Centre);
        f.Move(Centre - new Vector2(100, 0));
        // Another 200 canvas pixels from the last move, so the delta reported is the step since
        // the previous event, not the distance from the press.
        f.Move(Centre - new Vector2(300, 0));
        f.Frame(); // no movement: no drag event
        f.Up(Centre - new Vector2(300, 0));
        Assert.Equal("down begin drag drag up end", rec.Joined);
        // The press position stays at (270, 480) in view pixels while the current one has reached
        // (120, 480).
        var press = f.ToView(Centre);
        Assert.Equal(press, rec.LastPress);
        Assert.Equal(f.ToView(Centre - new Vector2(300, 0)), rec.LastPosition);
        Assert.Equal(new Vector2(-100, 0), rec.LastDelta); // 200 canvas pixels = 100 view pixels
    }

    /// <summary>
    /// The strip ends at y 1260, so the pointer is far off it at 1800, yet drag, up and end still
    /// go to the strip that took the press.
    /// </summary>
    [Fact]
    public void DragLeavingTheGraphicKeepsGoingToTheDragTarget()
    {
        var (f, rec) = Strip();
        f.Down(Centre);
        f.Move(new Vector2(540, 1800)); // far outside the strip
        f.Up(new Vector2(540, 1800));
        Assert.Equal("down begin drag up end", rec.Joined);
    }

    [Fact]
    public void ButtonOnADragStripIsReleasedWithoutClickWhenTheDragTakesOver()
    {
        var (f, rec) = Strip();
        // The button is a child of the strip and takes the press, while the drag goes to its
        // parent, which handles drags.
        var b = f.AddButton("Select", Centre, new Vector2(200, 100), rec.Transform);
        var log = new ButtonLog(b);
        f.Down(Centre);
        Assert.Equal((1, 0, 0), log.Counts);
        f.Move(Centre - new Vector2(200, 0));
        Assert.Equal((1, 1, 0), log.Counts); // released as the drag begins
        f.Up(Centre - new Vector2(200, 0));
        Assert.Equal((1, 1, 0), log.Counts);
        Assert.Equal("begin drag end", rec.Joined); // the strip's own down/up went to the button
    }

    /// <summary>
    /// The pointer travels well past the drag threshold, but nothing here takes drags, so nothing
    /// ends the hold. The release then falls outside the button and gives no click.
    /// </summary>
    [Fact]
    public void HoldButtonWithoutDragTargetStaysHeldWhileThePointerWanders()
    {
        using var f = new UiFixture();
        var b = f.AddButton("Pour", Centre, new Vector2(200, 100));
        var log = new ButtonLog(b);
        f.Down(Centre);
        f.Move(Centre + new Vector2(0, 500));
        f.Move(Centre + new Vector2(300, 500));
        Assert.True(b.IsHeld);
        Assert.Equal((1, 0, 0), log.Counts);
        f.Up();
        Assert.Equal((1, 1, 0), log.Counts);
    }

    [Fact]
    public void EnterAndExitFollowThePointer()
    {
        var (f, rec) = Strip();
        // Up with no press before it merely places the pointer. The third position is still on the
        // strip and must not report a second enter.
        f.Up(new Vector2(540, 1800));
        f.Up(Centre);
        f.Up(Centre + new Vector2(10, 10));
        f.Up(new Vector2(540, 1800));
        Assert.Equal(new[] { "enter", "exit" }, rec.Events);
    }

    [Fact]
    public void PressAndReleaseBetweenTwoFramesStillClicks()
    {
        using var f = new UiFixture();
        var b = f.AddButton("Test", Centre, new Vector2(200, 100));
        var log = new ButtonLog(b);
        var v = f.ToView(Centre);
        // Both changes arrive before one frame. Unlike a key tap, they are spread out: the press
        // is delivered in the first frame, the release and click in the next.
        f.Engine.Input.SetPointer(v, true);
        f.Engine.Input.SetPointer(v, false);
        f.Frame();
        Assert.Equal((1, 0, 0), log.Counts);
        f.Frame();
        Assert.Equal((1, 1, 1), log.Counts);
    }

    [Fact]
    public void SliderFollowsPressAndDragAlongItsWidth()
    {
        using var f = new UiFixture();
        var bg = f.AddImage("Volume", Centre, new Vector2(800, 60));
        var fill = f.AddImage("Fill", Centre, new Vector2(800, 60), bg.Transform);
        // The fill lies exactly over the bar; with this off, presses land on the bar, which holds
        // the slider.
        fill.RaycastTarget = false;
        var slider = bg.GameObject.AddComponent<Slider>(s => { s.Fill = fill; s.MinValue = 0; s.MaxValue = 10; });
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The bar spans x 140 to 940. The press at 340 is 200 of 800 pixels along, a quarter of
        // the 0 to 10 range, so 2.5.
        f.Down(Centre - new Vector2(200, 0)); // a quarter of the way
        Assert.Equal(2.5f, slider.Value, 3);
        f.Move(Centre + new Vector2(200, 0));
        Assert.Equal(7.5f, slider.Value, 3);
        Assert.Equal(0.75f, fill.FillAmount, 3);
        f.Move(Centre + new Vector2(900, 0)); // past the end: clamped
        Assert.Equal(10f, slider.Value);
        f.Up();
        // One change for the press and one for each move; letting go reports nothing.
        Assert.Equal(3, values.Count);

        slider.Interactable = false;
        // The left end would give 0, so an unchanged 10 shows that the disabled slider ignored the
        // press.
        f.Click(Centre - new Vector2(400, 0));
        Assert.Equal(10f, slider.Value);
    }
}
