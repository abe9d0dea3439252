/*
 * Covers the life of a tween on a running engine: start, delay, replacement, kill, completion and
 * the callback. Each test creates objects, starts tweens through the extension methods, steps
 * whole frames of 1/60 s and reads the property back, so durations translate directly into frame
 * counts. Tweens on one object compete by property, or by key for value tweens, and a newer one
 * ends the older without its callback.
 */
using System.Numerics;
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no tween or object carries over
    /// from one test to another.
    /// </summary>
    private readonly GameDriver _d = TestScene.Driver(3);
    private readonly Engine _e;

    public TweenTests() => _e = _d.Engine;

    public void Dispose() => _d.Dispose();

    private void Frames(int n) => _d.Step(n);
    private Transform NewObject(string name = "Thing") => _e.CreateObject(name).Transform;

    [Fact]
    public void LinearMoveFollowsTheClockAndCompletesOnceOnTheEnd()
    {
        var t = NewObject();
        int done = 0;
        var tw = t.TweenPosition(new Vector3(10, -4, 0), 1f).WithEase(Ease.Linear).WhenDone(() => done++);
        // 15 frames are 0.25 s, so a linear move has gone a quarter of the way: 10 × 0.25 = 2.5
        // and −4 × 0.25 = −1.
        Frames(15);
        Assert.Equal(2.5f, t.Position.X, 3);
        Assert.Equal(-1f, t.Position.Y, 3);
        Frames(15);
        Assert.Equal(5f, t.Position.X, 3);
        Assert.True(tw.IsActive);
        Frames(30);
        Assert.Equal(new Vector3(10, -4, 0), t.Position);
        Assert.Equal(1, done);
        Assert.True(tw.IsComplete);
        Assert.False(tw.IsActive);
        // Moved away on purpose: a finished tween that still wrote its value would pull the object
        // back to the end.
        t.Position = Vector3.Zero;
        Frames(10);
        Assert.Equal(Vector3.Zero, t.Position);
        Assert.Equal(1, done);
        Assert.Equal(0, _e.Tweens.ActiveCount);
    }

    [Fact]
    public void DefaultEaseIsQuadOut()
    {
        var t = NewObject();
        t.TweenLocalPositionX(8f, 1f);
        Frames(30);
        Assert.Equal(6f, t.LocalPosition.X, 2); // 8 × (1 − 0.5²)
    }

    [Fact]
    public void DelayWaitsAndTheStartValueIsTakenWhenItEnds()
    {
        var t = NewObject();
        int done = 0;
        t.TweenScale(2f, 0.5f).WithDelay(0.5f).WithEase(Ease.Linear).WhenDone(() => done++);
        Frames(15);
        Assert.Equal(Vector3.One, t.LocalScale);
        t.LocalScale = new Vector3(0f); // moved during the delay: the tween starts from here
        // The first 15 frames use up the delay and the next 15 are half of the 0.5 s tween: from 0
        // to 2 that gives 1. Had the start been taken when the tween was made, at scale 1, the
        // result would be 1.5.
        Frames(15 + 15);
        Assert.Equal(1f, t.LocalScale.X, 2);
        Assert.Equal(0, done);
        Frames(15);
        Assert.Equal(new Vector3(2f), t.LocalScale);
        Assert.Equal(1, done);
    }

    [Fact]
    public void NewTweenOnTheSamePropertyReplacesTheOldWithoutCompletingIt()
    {
        var t = NewObject();
        int firstDone = 0, secondDone = 0;
        var first = t.TweenPosition(new Vector3(10, 0, 0), 1f).WhenDone(() => firstDone++);
        Frames(10);
        var second = t.TweenPosition(new Vector3(-10, 0, 0), 0.5f).WhenDone(() => secondDone++);
        // A replaced tween is neither active nor complete, so IsActive being false does not by
        // itself mean that the end was reached.
        Assert.False(first.IsActive);
        Assert.False(first.IsComplete);
        // Runs past the end of both durations, so a first tween that had survived would have fired
        // its callback by now.
        Frames(60);
        Assert.Equal(-10f, t.Position.X);
        Assert.Equal(0, firstDone);
        Assert.Equal(1, secondDone);
        Assert.True(second.IsComplete);
    }

    [Fact]
    public void OtherPropertiesAndOtherAxesRunSideBySideButAFullMoveReplacesAnAxisMove()
    {
        var t = NewObject();
        var scale = t.TweenScale(3f, 0.5f);
        var x = t.TweenPositionX(4f, 0.5f);
        var y = t.TweenPositionY(-2f, 0.5f);
        Assert.True(scale.IsActive && x.IsActive && y.IsActive);
        Frames(40);
        Assert.Equal(new Vector3(4, -2, 0), t.Position);
        Assert.Equal(new Vector3(3f), t.LocalScale);

        var ax = t.TweenPositionX(0f, 1f);
        // A move of the whole local position conflicts with a world-space move of one axis,
        // because both write the same place.
        var all = t.TweenLocalPosition(new Vector3(1, 1, 0), 1f);
        Assert.False(ax.IsActive);
        Assert.True(all.IsActive);
        var other = NewObject("Other");
        var unrelated = other.TweenPosition(Vector3.One, 1f);
        Assert.True(all.IsActive && unrelated.IsActive); // another object's tween replaces nothing
    }

    [Fact]
    public void KillStopsWhereItIsWithoutCallback()
    {
        var t = NewObject();
        int done = 0;
        var tw = t.TweenPositionX(10f, 1f).WithEase(Ease.Linear).WhenDone(() => done++);
        Frames(30);
        tw.Kill();
        float x = t.Position.X;
        // Long enough for the killed tween to have finished, had it still been running.
        Frames(60);
        Assert.Equal(x, t.Position.X);
        Assert.Equal(0, done);
        Assert.False(tw.IsActive);

        var c = t.TweenPositionX(0f, 1f).WhenDone(() => done++);
        // Unlike Kill, Complete jumps to the end value and runs the callback at once, without
        // waiting for a frame.
        c.Complete();
        Assert.Equal(0f, t.Position.X);
        Assert.Equal(1, done);
        Assert.Equal(0, t.StopTweens()); // nothing left to stop
        t.TweenScale(2f, 1f);
        t.TweenPositionY(1f, 1f);
        // The result counts the tweens stopped on this object, here the scale and the Y move.
        Assert.Equal(2, t.StopTweens());
        Assert.False(_e.Tweens.IsTweening(t));
    }

    [Fact]
    public void TweenOfADestroyedObjectStopsSilently()
    {
        var t = NewObject();
        int done = 0;
        var tw = t.TweenScale(0f, 0.5f).WhenDone(() => done++);
        Frames(5);
        _e.Destroy(t.GameObject);
        Frames(60);
        Assert.False(tw.IsActive);
        Assert.Equal(0, done);
        Assert.Equal(0, _e.Tweens.ActiveCount);
        // The log is searched because an exception in a frame may be logged instead of reaching
        // the test.
        Assert.DoesNotContain(_e.Log.Lines, l => l.Contains("Exception"));

        var late = t.TweenScale(1f, 0.5f); // made on an already destroyed object
        Assert.False(late.IsActive);
    }

    [Fact]
    public void ZeroTimeScaleFreezesScaledTweensButNotUnscaledOnes()
    {
        var a = NewObject("A");
        var b = NewObject("B");
        a.TweenPositionX(1f, 0.5f);
        b.TweenPositionX(1f, 0.5f).UsingUnscaledTime();
        _e.Time.TimeScale = 0f;
        // Twice the 0.5 s duration: the unscaled tween finishes while the scaled one has not moved
        // at all.
        Frames(60);
        Assert.Equal(0f, a.Position.X);
        Assert.Equal(1f, b.Position.X);
        _e.Time.TimeScale = 1f;
        Frames(60);
        Assert.Equal(1f, a.Position.X);
    }

    [Fact]
    public void CompletionCallbackCanChainANewTweenOnTheSameProperty()
    {
        // a hand that moves out and back forever
        var hand = NewObject("Hand");
        int legs = 0;
        // Each leg starts the next from inside its own callback, so a new tween on the same
        // property is made while the old one is finishing and must not be removed along with it.
        void Out() => hand.TweenPosition(new Vector3(5, 0, 0), 0.5f).WhenDone(() => { legs++; Back(); });
        void Back() => hand.TweenPosition(Vector3.Zero, 0.5f).WithDelay(0.25f).WhenDone(() => { legs++; Out(); });
        Out();
        Frames(31);
        Assert.Equal(1, legs);
        Assert.Equal(5f, hand.Position.X);
        Frames(44); // 0.25 s wait + 0.5 s back, counted from the frame the first leg ended
        Assert.Equal(2, legs);
        Assert.Equal(0f, hand.Position.X);
        // The one active tween is the third leg, started by the callback of the second.
        Assert.Equal(1, _e.Tweens.ActiveCount);
    }

    [Fact]
    public void UiColourAlphaFillAndAnchoredTweens()
    {
        var canvas = _e.Ui.CreateCanvas("Canvas");
        var go = _e.CreateUiObject("Fade", canvas.Transform);
        var img = go.AddComponent<Image>();
        img.Color = new Colour(0, 0, 0, 1);
        img.TweenColour(new Colour(0, 0, 0, 0), 1f).WithEase(Ease.Linear);
        Frames(30);
        Assert.Equal(0.5f, img.Color.a, 2);
        // Set while the colour tween is still running. If that tween went on, it would overwrite
        // r, g and b, so the final colour proves it was replaced.
        img.Color = new Colour(1, 0.5f, 0.25f, 1);
        img.TweenAlpha(0f, 0.5f); // replaces the colour tween; keeps r, g, b
        Frames(40);
        Assert.Equal(new Colour(1, 0.5f, 0.25f, 0), img.Color);

        img.FillAmount = 0f;
        img.TweenFill(1f, 0.5f);
        var rt = (RectTransform)go.Transform;
        // The two anchored axes must run side by side, as the separate position axes do, for both
        // end values to be reached.
        rt.TweenAnchoredX(100f, 1f);
        rt.TweenAnchoredY(-300f, 1f);
        Frames(61);
        Assert.Equal(1f, img.FillAmount);
        Assert.Equal(new Vector2(100, -300), rt.AnchoredPosition);
    }

    [Theory]
    [InlineData(350f, 10f, 0.5f, 0f)]    // across 0 the short way: +20°
    [InlineData(0f, 180f, 0.5f, 90f)]
    [InlineData(90f, -90f, 1f, 270f)]   // ends on the asked angle (as 0..360)
    public void RotationTurnsTheShortWay(float start, float target, float at, float expected)
    {
        var t = NewObject();
        t.LocalEulerAngles = new Vector3(0, 0, start);
        t.TweenRotation(new Vector3(0, 0, target), 1f).WithEase(Ease.Linear);
        // Turns the fraction of the 1 s tween into frames: 0.5 becomes 30. From 350° to 10° the
        // short way is +20°, so half of it lands on 360°, the same as 0°.
        Frames((int)MathF.Round(at * 60));
        float z = t.EulerAngles.Z;
        // Wraps the difference into −180..180 before taking its size, so angles on both sides of 0
        // count as close. For z = 359.99 and expected 0, 899.99 % 360 − 180 = −0.01, a difference
        // of 0.01°.
        float diff = MathF.Abs(((z - expected) % 360f + 540f) % 360f - 180f);
        Assert.True(diff < 0.05f, $"z = {z}, expected {expected}");
    }

    [Fact]
    public void ValueTweenAndZeroDurationAndThrowingCallback()
    {
        var owner = _e.CreateObject("Counter").AddComponent<Probe>();
        float seen = -1f;
        owner.TweenValue(10f, 20f, 1f, v => seen = v, key: "count").WithEase(Ease.Linear);
        Frames(30);
        Assert.Equal(15f, seen, 2);
        // Takes over the key of the running count. With no duration it reaches 1 in the next
        // frame, and the exception from its callback is logged without stopping the step or
        // undoing the completion.
        var replaced = owner.TweenValue(0f, 1f, 0f, v => seen = v, key: "count").WhenDone(() => throw new InvalidOperationException("bad callback"));
        Frames(1);
        Assert.Equal(1f, seen);
        Assert.True(replaced.IsComplete);
        Assert.Contains(_e.Log.Lines, l => l.Contains("bad callback"));
        // The first tween had half a second left; had it survived, these frames would have driven
        // the value to 20.
        Frames(60);
        Assert.Equal(1f, seen); // the first value tween was replaced by the same key
    }

    /// <summary>
    /// An empty component to own the value tweens. Inside this class its name hides the Probe of
    /// the imported Support namespace, which records callbacks.
    /// </summary>
    private sealed class Probe : Component { }
}
