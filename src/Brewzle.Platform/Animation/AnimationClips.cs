using System.Numerics;

namespace Brewzle.Platform;

/// <summary>
/// Ready clips for scenes to register per trigger. Distances are in the object's local units: reference pixels for
/// UI objects (the defaults cover the canvas), world units for world objects. Each call makes a new clip.
/// </summary>
public static class AnimationClips
{
    /// <summary>Grows from nothing to the rest scale, overshooting a little.</summary>
    public static AnimationClip PopIn(float duration = 0.35f) =>
        new("PopIn", duration, static (a, p) => a.SetScale(Easing.Evaluate(Ease.BackOut, p)));

    /// <summary>Swells a little, then shrinks to nothing (ends at scale 0).</summary>
    public static AnimationClip PopOut(float duration = 0.3f) =>
        new("PopOut", duration, static (a, p) => a.SetScale(1f - Easing.Evaluate(Ease.BackIn, p)));

    public static AnimationClip SlideInFromLeft(float distance = UiSystem.ReferenceWidth, float duration = 0.5f) => SlideIn("SlideInFromLeft", new Vector3(-distance, 0, 0), duration);
    public static AnimationClip SlideInFromRight(float distance = UiSystem.ReferenceWidth, float duration = 0.5f) => SlideIn("SlideInFromRight", new Vector3(distance, 0, 0), duration);
    public static AnimationClip SlideInFromBottom(float distance = UiSystem.ReferenceHeight, float duration = 0.5f) => SlideIn("SlideInFromBottom", new Vector3(0, -distance, 0), duration);
    public static AnimationClip SlideInFromTop(float distance = UiSystem.ReferenceHeight, float duration = 0.5f) => SlideIn("SlideInFromTop", new Vector3(0, distance, 0), duration);
    public static AnimationClip SlideOutToLeft(float distance = UiSystem.ReferenceWidth, float duration = 0.5f) => SlideOut("SlideOutToLeft", new Vector3(-distance, 0, 0), duration);
    public static AnimationClip SlideOutToRight(float distance = UiSystem.ReferenceWidth, float duration = 0.5f) => SlideOut("SlideOutToRight", new Vector3(distance, 0, 0), duration);
    public static AnimationClip SlideOutToBottom(float distance = UiSystem.ReferenceHeight, float duration = 0.5f) => SlideOut("SlideOutToBottom", new Vector3(0, -distance, 0), duration);
    public static AnimationClip SlideOutToTop(float distance = UiSystem.ReferenceHeight, float duration = 0.5f) => SlideOut("SlideOutToTop", new Vector3(0, distance, 0), duration);

    /// <summary>Arrives from rest + <paramref name="from"/>, slowing into the rest position.</summary>
    public static AnimationClip SlideIn(string name, Vector3 from, float duration = 0.5f) =>
        new(name, duration, (a, p) => a.SetOffset(from * (1f - Easing.Evaluate(Ease.QuadOut, p))));

    /// <summary>Leaves the rest position, speeding up, and ends at rest + <paramref name="to"/>.</summary>
    public static AnimationClip SlideOut(string name, Vector3 to, float duration = 0.5f) =>
        new(name, duration, (a, p) => a.SetOffset(to * Easing.Evaluate(Ease.QuadIn, p)));

    public static AnimationClip FadeIn(float duration = 0.3f) => new("FadeIn", duration, static (a, p) => a.SetOpacity(p));

    /// <summary>Fades the UI graphics below the object to nothing (ends at opacity 0).</summary>
    public static AnimationClip FadeOut(float duration = 0.3f) => new("FadeOut", duration, static (a, p) => a.SetOpacity(1f - p));

    /// <summary>Swells by <paramref name="amount"/> of the rest scale and back.</summary>
    public static AnimationClip Pulse(float duration = 0.4f, float amount = 0.1f) =>
        new("Pulse", duration, (a, p) => a.SetScale(1f + amount * MathF.Sin(MathF.PI * p)));

    /// <summary>Bobs up and down by <paramref name="height"/> around the rest position, forever.</summary>
    public static AnimationClip Bob(float height = 0.1f, float period = 1.5f) =>
        new("Bob", period, (a, p) => a.SetOffset(new Vector3(0, height * MathF.Sin(2f * MathF.PI * p), 0)), loop: true);
}
