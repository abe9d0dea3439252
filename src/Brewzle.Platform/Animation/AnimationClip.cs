namespace Brewzle.Platform;

/// <summary>Writes the pose of an animation at <paramref name="progress"/> (0 at the start, 1 at the end) on the animator's object.</summary>
public delegate void PoseFunction(Animator animator, float progress);

/// <summary>A short animation defined in code: a duration and a function that applies the pose at a progress.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float duration, PoseFunction pose, bool loop = false)
    {
        Name = name;
        Duration = float.IsNaN(duration) ? 0f : Math.Max(0f, duration);
        Pose = pose;
        Loop = loop;
    }

    public string Name { get; }
    /// <summary>Seconds of game time from start to end.</summary>
    public float Duration { get; }
    public PoseFunction Pose { get; }
    /// <summary>A looping clip starts over at the end and never ends by itself.</summary>
    public bool Loop { get; }

    /// <summary>A clip that plays these clips at once, as long as the longest; each runs at its own pace and then holds its end.</summary>
    public static AnimationClip Together(string name, params AnimationClip[] clips)
    {
        float d = 0f;
        foreach (var c in clips) d = MathF.Max(d, c.Duration);
        return new AnimationClip(name, d, (a, p) =>
        {
            float t = p * d;
            foreach (var c in clips) c.Pose(a, c.Duration <= 0f ? 1f : MathF.Min(1f, t / c.Duration));
        });
    }

    public override string ToString() => $"AnimationClip({Name}, {Duration:0.###} s)";
}
