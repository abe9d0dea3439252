/*
 * Checks how a Gradient turns a time into a colour: blending between keys, holding the end keys,
 * the fixed mode, and the answer when there are no keys. Colour keys and alpha keys are separate
 * lists, so most tests give them different times or counts. The last test checks that the gradient
 * keeps its own copy of its keys.
 */
using Brewzle.Platform;

namespace Brewzle.Tests.Rendering;

public class GradientTests
{
    private static Gradient RedToBlueFading() => new(
        new[] { new GradientColorKey(Colour.Red, 0f), new GradientColorKey(Colour.Blue, 1f) },
        new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.75f, 0f, 0.25f, 0.75f)]
    [InlineData(0.5f, 0.5f, 0f, 0.5f, 0.5f)]
    [InlineData(1f, 0f, 0f, 1f, 0f)]
    [InlineData(-3f, 1f, 0f, 0f, 1f)]
    [InlineData(7f, 0f, 0f, 1f, 0f)]
    [InlineData(float.NaN, 1f, 0f, 0f, 1f)]
    public void Evaluate_blends_colour_and_alpha_keys_separately_and_clamps_time(float t, float r, float g, float b, float a)
    {
        // At 0.25 the colour is a quarter of the way to blue and the alpha a quarter of the way to
        // 0, giving (0.75, 0, 0.25, 0.75). Times outside 0 to 1 give the nearer end, and NaN gives
        // the start.
        var c = RedToBlueFading().Evaluate(t);
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(b, c.b, 4);
        Assert.Equal(a, c.a, 4);
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted_and_held_before_the_first_and_after_the_last()
    {
        var g = new Gradient(
            new[] { new GradientColorKey(Colour.Blue, 0.8f), new GradientColorKey(Colour.Red, 0.2f) },
            new[] { new GradientAlphaKey(0.5f, 0.6f) });
        // The single alpha key holds at every time, so 0.5 applies both before and after its own
        // time of 0.6.
        Assert.Equal(Colour.Red.WithAlpha(0.5f), g.Evaluate(0f));
        Assert.Equal(Colour.Blue.WithAlpha(0.5f), g.Evaluate(1f));
        // Halfway between the sorted keys: (0.5 - 0.2) / (0.8 - 0.2) = 0.5.
        var mid = g.Evaluate(0.5f);
        Assert.Equal(0.5f, mid.r, 4);
        Assert.Equal(0.5f, mid.b, 4);
        Assert.Equal(0.2f, g.ColorKeys[0].Time);
    }

    [Fact]
    public void No_keys_gives_opaque_white_and_fixed_mode_takes_the_next_key()
    {
        Assert.Equal(Colour.White, new Gradient().Evaluate(0.3f));
        var g = RedToBlueFading();
        g.Mode = GradientMode.Fixed;
        // At 0.3 the next key in both lists is the one at 1, so the result is blue with alpha 0. A
        // time exactly on a key takes that key, as at 0 below.
        Assert.Equal(Colour.Blue.WithAlpha(0f), g.Evaluate(0.3f));
        Assert.Equal(Colour.Red.WithAlpha(1f), g.Evaluate(0f));
    }

    [Fact]
    public void Changing_the_array_given_to_the_gradient_does_not_change_it()
    {
        var keys = new[] { new GradientColorKey(Colour.Green, 0f) };
        var g = new Gradient(keys, Array.Empty<GradientAlphaKey>());
        keys[0] = new GradientColorKey(Colour.Black, 0f);
        // Writes to the array the property hands out, the second way a caller might reach the
        // gradient's own keys.
        g.ColorKeys[0] = new GradientColorKey(Colour.Black, 0f);
        Assert.Equal(Colour.Green, g.Evaluate(0.5f));
    }
}
