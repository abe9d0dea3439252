/*
 * Checks how buttons answer the pointer: which one a press reaches, and when press, release and
 * click fire. The tests build a screen through a UiFixture, put buttons on it in canvas pixels,
 * move a simulated pointer, and compare counts kept by a ButtonLog. Those counts read as (presses,
 * releases, clicks), so (1, 1, 0) is a press that was let go without a click. Hit testing is
 * checked through the engine's HitObject and IsPointerOverUi, which reflect the pointer's last
 * handled position.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// A button of this size at Centre spans x 440 to 640 and y 350 to 450. Outside lies 1100
    /// pixels away along y, so a button placed there does not overlap it.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 400), Size = new(200, 100), Outside = new(540, 1500);

    /// <summary>
    /// The release point (630, 440) is near the corner but within the bounds, so a click needs the
    /// release on the same button, not at the same point.
    /// </summary>
    [Fact]
    public void PressAndReleaseOnTheButtonPressesReleasesAndClicksOnce()
    {
        using var f = new UiFixture();
        var b = f.AddButton("Pour", Centre, Size);
        var log = new ButtonLog(b);
        var img = b.GetComponent<Image>()!;

        f.Down(Centre);
        Assert.Equal((1, 0, 0), log.Counts);
        Assert.True(b.IsHeld);
        Assert.Equal(b.PressedColor, img.Tint);
        f.Frame(5); // holding fires nothing more
        Assert.Equal((1, 0, 0), log.Counts);

        f.Up(Centre + new Vector2(90, 40)); // still inside
        Assert.Equal((1, 1, 1), log.Counts);
        Assert.False(b.IsHeld);
        Assert.Equal(b.NormalColor, img.Tint);
        f.Frame(3);
        Assert.Equal((1, 1, 1), log.Counts);
    }

    /// <summary>
    /// The release goes to the button that took the press, wherever the pointer ends up. The button
    /// under the pointer at that moment gets nothing, because the press did not start on it.
    /// </summary>
    [Fact]
    public void ReleasedElsewhereStillReleasesButDoesNotClick()
    {
        using var f = new UiFixture();
        var b = f.AddButton("Pour", Centre, Size);
        var other = f.AddButton("Other", Outside, Size);
        var log = new ButtonLog(b);
        var otherLog = new ButtonLog(other);

        f.Down(Centre);
        f.Move(Outside);
        Assert.True(b.IsHeld);
        f.Up(Outside);
        Assert.Equal((1, 1, 0), log.Counts);
        Assert.Equal((0, 0, 0), otherLog.Counts);
    }

    [Fact]
    public void PressStartedOutsideDoesNothingWhenReleasedOnTheButton()
    {
        using var f = new UiFixture();
        var b = f.AddButton("Pour", Centre, Size);
        var log = new ButtonLog(b);
        f.Down(Outside);
        f.Move(Centre);
        f.Up(Centre);
        Assert.Equal((0, 0, 0), log.Counts);
    }

    /// <summary>
    /// The disabled button is added last and so lies over the other one. It still absorbs the
    /// click: if it let presses through, belowLog would count them.
    /// </summary>
    [Fact]
    public void NonInteractableButtonShowsDisabledTintFiresNothingAndStillBlocks()
    {
        using var f = new UiFixture();
        var below = f.AddButton("Below", Centre, Size);
        var b = f.AddButton("Test", Centre, Size);
        b.Interactable = false;
        var log = new ButtonLog(b);
        var belowLog = new ButtonLog(below);
        Assert.Equal(b.DisabledColor, b.GetComponent<Image>()!.Tint);

        f.Click(Centre);
        Assert.Equal((0, 0, 0), log.Counts);
        Assert.Equal((0, 0, 0), belowLog.Counts);
        Assert.False(b.IsHeld);

        // The tint follows the flag at once, with no frame in between, and the next click works
        // normally.
        b.Interactable = true;
        Assert.Equal(b.NormalColor, b.GetComponent<Image>()!.Tint);
        f.Click(Centre);
        Assert.Equal((1, 1, 1), log.Counts);
    }

    /// <summary>
    /// A button disabled while held still owes its listeners a release, or code that started
    /// something on press would never stop it. Only the click is withheld.
    /// </summary>
    [Fact]
    public void BecomingNonInteractableWhileHeldReleasesOnPointerUpWithoutClick()
    {
        using var f = new UiFixture();
        var b = f.AddButton("Pour", Centre, Size);
        var log = new ButtonLog(b);
        f.Down(Centre);
        b.Interactable = false;
        f.Up(Centre);
        Assert.Equal((1, 1, 0), log.Counts);
    }

    /// <summary>
    /// Hiding a held button fires the release immediately, and the later pointer up must not repeat
    /// it. Destroying one fires no release, so its count stays at (1, 0, 0).
    /// </summary>
    [Fact]
    public void DeactivatedWhileHeldReleasesOnceAndDestroyedWhileHeldReleasesSilently()
    {
        using var f = new UiFixture();
        var b = f.AddButton("Pour", Centre, Size);
        var log = new ButtonLog(b);
        f.Down(Centre);
        b.GameObject.SetActive(false);
        Assert.Equal((1, 1, 0), log.Counts);
        Assert.False(b.IsHeld);
        f.Up(Centre);
        Assert.Equal((1, 1, 0), log.Counts);

        // The first button is inactive by now, so this one takes the press at the same spot.
        var c = f.AddButton("Pour2", Centre, Size);
        var log2 = new ButtonLog(c);
        f.Down(Centre);
        Assert.Equal((1, 0, 0), log2.Counts);
        f.Engine.Destroy(c.GameObject);
        f.Up(Centre);
        Assert.Equal((1, 0, 0), log2.Counts);
        Assert.DoesNotContain(f.Engine.Log.Lines, l => l.Contains("Exception"));
    }

    [Theory]
    // the later sibling draws on top and takes the press
    [InlineData(false, false, "Top")]
    // a top graphic that does not take presses lets the press through
    [InlineData(true, false, "Bottom")]
    // a top panel scaled to nothing takes nothing
    [InlineData(false, true, "Bottom")]
    public void TopMostGraphicThatTakesPressesGetsTheClick(bool topRaycastOff, bool topScaledToZero, string expected)
    {
        using var f = new UiFixture();
        var bottom = f.AddButton("Bottom", Centre, Size);
        // Shifted by 50, this button spans x 490 to 690, so Centre at x 540 lies inside both
        // buttons and only the stacking rules decide.
        var top = f.AddButton("Top", Centre + new Vector2(50, 0), Size);
        top.GetComponent<Image>()!.RaycastTarget = !topRaycastOff;
        if (topScaledToZero) top.Transform.LocalScale = Vector3.Zero;
        var clicks = new List<string>();
        bottom.OnClick.AddListener(() => clicks.Add("Bottom"));
        top.OnClick.AddListener(() => clicks.Add("Top"));

        // The hit is read while the pointer is down, then the click list shows that the same
        // button, and no other, was clicked.
        f.Down(Centre);
        Assert.Equal(expected, f.Engine.Ui.HitObject?.Name);
        Assert.True(f.Engine.Ui.IsPointerOverUi);
        f.Up(Centre);
        Assert.Equal(new[] { expected }, clicks);
    }

    [Fact]
    public void CanvasSortingOrderDecidesOverCreationOrder()
    {
        using var f = new UiFixture();
        // The popup canvas is created before the low one yet must win, so creation order alone
        // cannot explain the result. The main canvas ranks between them: it gets the click once
        // the popup is hidden.
        var popupCanvas = f.Engine.Ui.CreateCanvas("Popup", sortingOrder: 10);
        var lowCanvas = f.Engine.Ui.CreateCanvas("Low", sortingOrder: -1);
        var onPopup = f.AddButton("Close", Centre, Size, popupCanvas.Transform);
        var onLow = f.AddButton("Low", Centre, Size, lowCanvas.Transform);
        var onMain = f.AddButton("Main", Centre, Size);
        var a = new ButtonLog(onPopup);
        var b = new ButtonLog(onLow);
        var c = new ButtonLog(onMain);
        f.Click(Centre);
        Assert.Equal((1, 1, 1), a.Counts);
        Assert.Equal((0, 0, 0), b.Counts);
        Assert.Equal((0, 0, 0), c.Counts);

        popupCanvas.SetActive(false);
        f.Click(Centre);
        Assert.Equal((1, 1, 1), c.Counts);
    }

    [Fact]
    public void PressOnAChildWithoutHandlerBubblesToTheParentButton()
    {
        using var f = new UiFixture();
        var b = f.AddButton("Claim", Centre, new Vector2(400, 200));
        // The position is in canvas pixels even with a parent given. The icon spans x 590 to 690,
        // inside the button's 340 to 740, so the press at x 640 lands on both.
        var label = f.AddImage("Icon", Centre + new Vector2(100, 0), new Vector2(100, 100), b.Transform);
        var log = new ButtonLog(b);
        f.Click(Centre + new Vector2(100, 0));
        // The hit object is the child actually under the pointer; the events still climb to the
        // parent that handles them.
        Assert.Equal("Icon", f.Engine.Ui.HitObject?.Name);
        Assert.Equal((1, 1, 1), log.Counts);
        Assert.NotNull(label);
    }

    [Fact]
    public void PointerOverEmptyCanvasIsNotOverUi()
    {
        using var f = new UiFixture();
        f.AddButton("Pour", Centre, Size);
        f.Down(Outside);
        Assert.False(f.Engine.Ui.IsPointerOverUi);
        Assert.Null(f.Engine.Ui.HitObject);
        f.Move(Centre);
        Assert.True(f.Engine.Ui.IsPointerOverUi);
    }

    [Fact]
    public void ClickThroughTheGameDriverUsesTheSameCanvasMapping()
    {
        using var f = new UiFixture();
        var b = f.AddButton("Pour", new Vector2(100, 1800), new Vector2(80, 80));
        var log = new ButtonLog(b);
        // The driver takes view pixels, so the canvas point is converted first. If the two
        // mappings differed, this small 80-pixel button at the edge would be missed.
        var view = f.ToView(new Vector2(100, 1800));
        Assert.Equal(new Vector2(50, 900), view); // 540 × 960 view: half the reference pixels
        f.Driver.ClickAtScreen(view);
        Assert.Equal((1, 1, 1), log.Counts);
    }

    [Fact]
    public void ListenerThatThrowsIsLoggedAndOthersStillRun()
    {
        using var f = new UiFixture();
        var b = f.AddButton("Pour", Centre, Size);
        // Added before the log, so a full count shows that the exception did not stop the later
        // listener.
        b.OnPress.AddListener(() => throw new InvalidOperationException("boom"));
        var log = new ButtonLog(b);
        f.Click(Centre);
        Assert.Equal((1, 1, 1), log.Counts);
        Assert.Contains(f.Engine.Log.Lines, l => l.Contains("boom"));
    }
}
