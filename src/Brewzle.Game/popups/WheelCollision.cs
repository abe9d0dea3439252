using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>The wheel's tick: each peg that enters this part's trigger area plays the clip.</summary>
public sealed class WheelCollision : Component
{
    public AudioClip? collisioClip;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (collisioClip == null) return;
        var cam = Camera.Main(Engine);
        Engine.Audio.PlayClipAtPoint(collisioClip, cam?.Transform.Position ?? Vector3.Zero, 1f);
    }
}
