using System.Numerics;

namespace Brewzle.Platform;

/// <summary>
/// Tweens of transforms, rectangles, graphics, images and values. Each starts from the current value (captured
/// when its delay is over), uses the runner's default easing (quad-out) and returns the <see cref="Tween"/> to
/// chain <see cref="Tween.WithDelay"/>, <see cref="Tween.WithEase"/>, <see cref="Tween.WhenDone"/> on.
/// </summary>
public static class TweenExtensions
{
    private static Tween Run(Component c, Tween t) => c.Engine.Tweens.Add(t);

    /// <summary>World position.</summary>
    public static Tween TweenPosition(this Transform t, Vector3 to, float duration) =>
        Run(t, new VectorTween(t, VectorProperty.Position, to, duration));

    public static Tween TweenPositionX(this Transform t, float x, float duration) =>
        Run(t, new VectorTween(t, VectorProperty.Position, new Vector3(x, 0, 0), duration, y: false, z: false));

    public static Tween TweenPositionY(this Transform t, float y, float duration) =>
        Run(t, new VectorTween(t, VectorProperty.Position, new Vector3(0, y, 0), duration, x: false, z: false));

    public static Tween TweenLocalPosition(this Transform t, Vector3 to, float duration) =>
        Run(t, new VectorTween(t, VectorProperty.LocalPosition, to, duration));

    public static Tween TweenLocalPositionX(this Transform t, float x, float duration) =>
        Run(t, new VectorTween(t, VectorProperty.LocalPosition, new Vector3(x, 0, 0), duration, y: false, z: false));

    public static Tween TweenLocalPositionY(this Transform t, float y, float duration) =>
        Run(t, new VectorTween(t, VectorProperty.LocalPosition, new Vector3(0, y, 0), duration, x: false, z: false));

    /// <summary>Local scale.</summary>
    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Run(t, new VectorTween(t, VectorProperty.Scale, to, duration));

    /// <summary>Uniform local scale.</summary>
    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>World rotation to these Euler angles (degrees), each axis turning the shorter way.</summary>
    public static Tween TweenRotation(this Transform t, Vector3 euler, float duration) =>
        Run(t, new VectorTween(t, VectorProperty.Rotation, euler, duration));

    /// <summary>Local rotation to these Euler angles (degrees), each axis turning the shorter way.</summary>
    public static Tween TweenLocalRotation(this Transform t, Vector3 euler, float duration) =>
        Run(t, new VectorTween(t, VectorProperty.LocalRotation, euler, duration));

    /// <summary>
    /// Shakes the local position in x and y: <paramref name="vibrato"/> turns per second, at most
    /// <paramref name="strength"/> away, directions varied by up to <paramref name="randomness"/> degrees, positions
    /// rounded to whole units when <paramref name="snapping"/>, shrinking to nothing when <paramref name="fadeOut"/>.
    /// It ends, or when killed returns, exactly where it began. Linear unless another easing is set.
    /// </summary>
    public static Tween TweenShake(this Transform t, float duration, float strength, int vibrato = 10, float randomness = 90f,
        bool snapping = false, bool fadeOut = true) =>
        Run(t, new ShakeTween(t, duration, strength, vibrato, randomness, snapping, fadeOut));

    public static Tween TweenAnchoredPosition(this RectTransform t, Vector2 to, float duration) =>
        Run(t, new VectorTween(t, VectorProperty.AnchoredPosition, to.ToVector3(), duration, z: false));

    public static Tween TweenAnchoredX(this RectTransform t, float x, float duration) =>
        Run(t, new VectorTween(t, VectorProperty.AnchoredPosition, new Vector3(x, 0, 0), duration, y: false, z: false));

    public static Tween TweenAnchoredY(this RectTransform t, float y, float duration) =>
        Run(t, new VectorTween(t, VectorProperty.AnchoredPosition, new Vector3(0, y, 0), duration, x: false, z: false));

    /// <summary>The graphic's colour, all four channels.</summary>
    public static Tween TweenColour(this Graphic g, Colour to, float duration) =>
        Run(g, new ColourTween(g, to, duration, alphaOnly: false));

    /// <summary>Only the alpha of the graphic's colour.</summary>
    public static Tween TweenAlpha(this Graphic g, float alpha, float duration) =>
        Run(g, new ColourTween(g, new Colour(0, 0, 0, alpha), duration, alphaOnly: true));

    public static Tween TweenFill(this Image image, float to, float duration) =>
        Run(image, new FloatTween(image, image, TweenChannels.Fill, () => image.FillAmount, 0f, to, v => image.FillAmount = v, duration));

    /// <summary>Any float, handed to <paramref name="apply"/> each frame; it stops when <paramref name="owner"/> is destroyed.</summary>
    public static Tween TweenValue(this Component owner, float from, float to, float duration, Action<float> apply, object? key = null) =>
        owner.Engine.Tweens.Value(from, to, duration, apply, owner, key);

    /// <summary>Kills the tweens that write this transform, graphic or image; returns how many.</summary>
    public static int StopTweens(this Component target) => target.Engine.Tweens.Kill(target);
}
