/*
 * Rebuilds the scale each frame from the rest scale taken in Start, so no drift builds up.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>Pulses the object's scale between rest − range and rest + range.</summary>
public sealed class BreathEffect : Component
{
    public float range;
    public float speed = 1f;
    public Vector3 actionVector, startVector, endVector;
    private float _start;

    protected override void Start()
    {
        actionVector = Transform.LocalScale;
        _start = Time.Time;
    }

    protected override void Update()
    {
        startVector = actionVector - Vector3.One * range;
        endVector = actionVector + Vector3.One * range;
        // The absolute sine goes 0 to 1 and back every π / speed seconds: rest 1 with range 0.1
        // swings from 0.9 to 1.1.
        Transform.LocalScale = Vector3.Lerp(startVector, endVector, MathF.Abs(MathF.Sin((Time.Time - _start) * speed)));
    }
}
