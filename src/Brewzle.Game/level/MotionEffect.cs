/*
 * Moves the object between two points equally far either side of its position at Start, following
 * the sine of the elapsed time.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>Sways the object's position along <see cref="direction"/>.</summary>
public sealed class MotionEffect : Component
{
    public float range;
    public float speed = 1f;
    public Vector3 direction;
    public Vector3 actionVector, startVector, endVector;
    private float _start;

    protected override void Start()
    {
        actionVector = Transform.Position;
        _start = Time.Time;
    }

    protected override void Update()
    {
        startVector = actionVector - direction * range;
        endVector = actionVector + direction * range;
        // Motion begins at startVector, not the centre; one trip there and back takes π / speed
        // seconds.
        Transform.Position = Vector3.Lerp(startVector, endVector, MathF.Abs(MathF.Sin((Time.Time - _start) * speed)));
    }
}
