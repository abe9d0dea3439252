/*
 * Checks position shakes by stepping a headless driver and looking at where the object is after
 * each frame. Trace records one shake for a given seed, and the tests compare its offsets, its
 * repeatability and its final rest; the last test works on live tweens to cover replacing and
 * killing.
 */
using System.Numerics;
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Tweening;

public class ShakeTests
{
    private static List<Vector3> Trace(int seed, bool fadeOut = true, bool snapping = false, float strength = 0.3f)
    {
        using var d = TestScene.Driver(seed);
        var t = d.Engine.CreateObject("Page").Transform;
        // The start is away from zero, so a shake that wrote bare offsets instead of adding them
        // to the start would show.
        t.LocalPosition = new Vector3(2, 3, 1);
        t.TweenShake(1f, strength, vibrato: 10, randomness: 90f, snapping: snapping, fadeOut: fadeOut);
        var trace = new List<Vector3>();
        // A shake of 1 s takes 60 frames of 1/60 s; the ten further frames show the object at
        // rest.
        for (int i = 0; i < 70; i++) { d.Step(); trace.Add(t.LocalPosition); }
        return trace;
    }

    [Fact]
    public void ShakeStaysWithinStrengthFadesAndEndsExactlyAtTheOrigin()
    {
        var origin = new Vector3(2, 3, 1);
        var trace = Trace(5);
        float early = 0f, late = 0f;
        for (int i = 0; i < 60; i++)
        {
            var off = trace[i] - origin;
            Assert.Equal(0f, off.Z);
            Assert.True(off.Length() <= 0.3f + 1e-4f);
            // Compares the first quarter second with the last one, frames 0–14 against 45–59.
            if (i < 15) early = MathF.Max(early, off.Length());
            else if (i >= 45) late = MathF.Max(late, off.Length());
        }
        Assert.True(early > 0.15f, $"early {early}");
        Assert.True(late < early * 0.5f, $"late {late} early {early}");
        Assert.Equal(origin, trace[^1]);
    }

    [Fact]
    public void SameSeedSameShakeOtherSeedOtherShake()
    {
        Assert.Equal(Trace(5), Trace(5));
        Assert.NotEqual(Trace(5), Trace(6));
    }

    [Fact]
    public void WithoutFadeTheShakeStaysStrongToTheEnd()
    {
        var origin = new Vector3(2, 3, 1);
        var trace = Trace(5, fadeOut: false);
        float late = 0f;
        // Stops short of frame 60, where the object is put back at its origin.
        for (int i = 45; i < 58; i++) late = MathF.Max(late, (trace[i] - origin).Length());
        Assert.True(late > 0.15f, $"late {late}");
        Assert.Equal(origin, trace[^1]);
    }

    [Fact]
    public void SnappingKeepsWholeUnits()
    {
        // The start (2, 3) is whole, so whole offsets give whole positions. The strength of 30
        // leaves offsets large enough to survive the rounding.
        foreach (var p in Trace(9, strength: 30f, snapping: true))
        {
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
        }
    }

    [Fact]
    public void ReplacedOrKilledShakeReturnsToWhereItBegan()
    {
        using var d = TestScene.Driver();
        var e = d.Engine;
        var t = e.CreateObject("Wheel").Transform;
        var first = t.TweenShake(1f, 0.5f);
        d.Step(7);
        Assert.NotEqual(Vector3.Zero, t.LocalPosition);
        var second = t.TweenShake(1f, 0.5f); // a second purchase: no drift
        Assert.False(first.IsActive);
        // Checked before any further frame: replacing puts the object back at once, so the second
        // shake takes the true origin as its own and not a displaced point.
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        d.Step(7);
        second.Kill();
        Assert.Equal(Vector3.Zero, t.LocalPosition);
    }
}
