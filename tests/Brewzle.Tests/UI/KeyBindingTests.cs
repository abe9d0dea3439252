/*
 * Checks keys bound to a button: they hold it like a pointer would, click on release, and stop
 * working when the button cannot act or is covered. Most tests start from one button bound to Left
 * and A, send key changes that are handled within a frame, and compare ButtonLog counts in the
 * order presses, releases, clicks. The last test leaves buttons aside and checks the queries that
 * ask for several keys at once.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Tests.UI;

public class KeyBindingTests
{
    private static (UiFixture, Button, ButtonLog) Setup()
    {
        using var f = new UiFixture();
        var b = f.AddButton("Left", new Vector2(200, 300), new Vector2(200, 200));
        b.BindKeys(Key.Left, Key.A);
        return (f, b, new ButtonLog(b));
    }

    [Fact]
    public void HoldingAKeyHoldsTheButtonAndReleasingItClicks()
    {
        var (f, b, log) = Setup();
        f.KeyDown(Key.Left);
        Assert.Equal((1, 0, 0), log.Counts);
        Assert.True(b.IsHeld);
        Assert.Equal(b.PressedColor, b.GetComponent<Image>()!.Tint);
        f.Frame(10);
        Assert.Equal((1, 0, 0), log.Counts);
        f.KeyUp(Key.Left);
        Assert.Equal((1, 1, 1), log.Counts);
        Assert.False(b.IsHeld);
    }

    /// <summary>
    /// The button counts as held while at least one bound key is down, so the second key adds no
    /// press and letting go of the first releases nothing.
    /// </summary>
    [Fact]
    public void SecondBoundKeyDoesNotPressAgainAndTheLastReleaseReleases()
    {
        var (f, _, log) = Setup();
        f.KeyDown(Key.Left);
        f.KeyDown(Key.A);
        f.KeyUp(Key.Left);
        Assert.Equal((1, 0, 0), log.Counts);
        f.KeyUp(Key.A);
        Assert.Equal((1, 1, 1), log.Counts);
    }

    /// <summary>
    /// Both edges fall before the same frame, and the button must still report a complete press
    /// rather than miss the tap.
    /// </summary>
    [Fact]
    public void TapBetweenFramesPressesReleasesAndClicksInOneFrame()
    {
        var (f, b, log) = Setup();
        f.Engine.Input.TapKey(Key.A);
        f.Frame();
        Assert.Equal((1, 1, 1), log.Counts);
        Assert.False(b.IsHeld);
        f.KeyDown(Key.Right); // unbound
        Assert.Equal((1, 1, 1), log.Counts);
    }

    /// <summary>
    /// Each state blocks the key in its own place: the button's flag, its object, or only the
    /// binding component. In the last case the button itself stays usable.
    /// </summary>
    [Theory]
    [InlineData("noninteractable")]
    [InlineData("inactive")]
    [InlineData("bindingDisabled")]
    public void KeysDoNothingWhenTheButtonCannotAct(string state)
    {
        var (f, b, log) = Setup();
        switch (state)
        {
            case "noninteractable": b.Interactable = false; break;
            case "inactive": b.GameObject.SetActive(false); break;
            default: b.GetComponent<KeyBinding>()!.Enabled = false; break;
        }
        f.KeyDown(Key.Left);
        f.KeyUp(Key.Left);
        Assert.Equal((0, 0, 0), log.Counts);
    }

    /// <summary>
    /// Pointer and key are separate holds on one button. Each gives its own click, hence two in the
    /// end, but press fires on the first hold and release only when the last one ends.
    /// </summary>
    [Fact]
    public void KeyAndPointerHoldTogetherReleaseOnceAtTheEnd()
    {
        var (f, b, log) = Setup();
        f.Down(new Vector2(200, 300));
        f.KeyDown(Key.Left);
        f.Up();
        Assert.Equal((1, 0, 1), log.Counts); // pointer click, still held by the key
        Assert.True(b.IsHeld);
        f.KeyUp(Key.Left);
        Assert.Equal((1, 1, 2), log.Counts);
    }

    [Fact]
    public void HeldKeyIsReleasedWhenTheButtonIsHiddenAndDoesNotClickLater()
    {
        var (f, b, log) = Setup();
        f.KeyDown(Key.Left);
        // The release fires inside SetActive, before any frame runs, and without a click.
        b.GameObject.SetActive(false);
        Assert.Equal((1, 1, 0), log.Counts);
        b.GameObject.SetActive(true);
        // The key is still physically down as the button returns. That old hold must not press
        // again; only a fresh key down does, which gives the second press.
        f.Frame();
        f.KeyUp(Key.Left);
        Assert.Equal((1, 1, 0), log.Counts);
        f.KeyDown(Key.Left); // a new press works again
        Assert.Equal((2, 1, 0), log.Counts);
    }

    [Fact]
    public void KeysReachOnlyAButtonNoPopupCoversAndAHoldLetsGoWithoutAClickWhenOneOpens()
    {
        var (f, b, log) = Setup();
        // A backdrop below the button that takes presses does not cover it.
        var backdrop = f.AddImage("Backdrop", new Vector2(540, 960), new Vector2(1080, 1920));
        // Moves the full-screen image beneath the button, since siblings added later draw on top
        // and it would otherwise cover the button.
        backdrop.Transform.SetAsFirstSibling();
        var popups = f.Engine.Ui.CreateCanvas("Popups", 50);
        var dim = f.AddImage("Dim", new Vector2(540, 960), new Vector2(1080, 1920), popups.Transform);
        dim.GameObject.SetActive(false);

        f.Engine.Input.TapKey(Key.A);
        f.Frame();
        Assert.Equal((1, 1, 1), log.Counts);

        // This press brings the count to (2, 1, 1). Covering the button then adds a release but no
        // click, and the later key up adds nothing.
        f.KeyDown(Key.Left);
        dim.GameObject.SetActive(true); // a popup opens while the key is held
        f.Frame();
        Assert.Equal((2, 2, 1), log.Counts);
        Assert.False(b.IsHeld);
        f.KeyUp(Key.Left);
        Assert.Equal((2, 2, 1), log.Counts);

        f.KeyDown(Key.Left);
        f.KeyUp(Key.Left);
        Assert.Equal((2, 2, 1), log.Counts);

        // A layer over the button that takes no presses does not cover it.
        dim.RaycastTarget = false;
        f.KeyDown(Key.Left);
        f.KeyUp(Key.Left);
        Assert.Equal((3, 3, 2), log.Counts);
    }

    [Fact]
    public void GameCodeCanAskForAnyOfSeveralKeys()
    {
        using var f = new UiFixture();
        var input = f.Engine.Input;
        // The down edge holds for the one frame that saw it. After the next frame AnyKeyDown is
        // false, while the key remains held until KeyUp.
        f.KeyDown(Key.T);
        Assert.True(input.AnyKeyDown(Key.Enter, Key.T));
        Assert.True(input.AnyKey(Key.Enter, Key.T));
        Assert.False(input.AnyKeyDown(Key.Enter));
        f.Frame();
        Assert.False(input.AnyKeyDown(Key.Enter, Key.T));
        f.KeyUp(Key.T);
        Assert.True(input.AnyKeyUp(Key.T, Key.Enter));
        Assert.False(input.AnyKey(Key.T));
    }
}
