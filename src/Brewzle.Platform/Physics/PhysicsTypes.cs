using System.Numerics;

namespace Brewzle.Platform;

/// <summary>Surface settings shared by bodies and colliders; a collider's own material wins over its body's.</summary>
/// <remarks>Values are read when the material is assigned; assign it again after changing them.</remarks>
public sealed class PhysicsMaterial2D
{
    public PhysicsMaterial2D() { }
    public PhysicsMaterial2D(string name, float friction = 0.4f, float bounciness = 0f)
    {
        Name = name;
        Friction = friction;
        Bounciness = bounciness;
    }

    public string Name { get; set; } = "";
    /// <summary>Coulomb friction coefficient (0 = ice). Two surfaces combine by <see cref="FrictionCombine"/>.</summary>
    public float Friction { get; set; } = 0.4f;
    /// <summary>
    /// How this surface's friction combines with the other's in a contact: the geometric mean by default, so that a
    /// frictionless surface makes all its contacts frictionless. When the two ask for different rules, the one
    /// listed later in <see cref="FrictionCombine2D"/> applies.
    /// </summary>
    public FrictionCombine2D FrictionCombine { get; set; }
    /// <summary>Restitution (0 = no bounce, 1 = elastic). Two surfaces combine by the larger value.</summary>
    public float Bounciness { get; set; }
}

/// <summary>Rules for the friction of a contact from the frictions a and b of its two surfaces.</summary>
public enum FrictionCombine2D
{
    /// <summary>√(a·b).</summary>
    Mean = 0,
    /// <summary>(a + b) / 2.</summary>
    Average = 1,
    /// <summary>a·b.</summary>
    Multiply = 2,
    /// <summary>The smaller.</summary>
    Minimum = 3,
    /// <summary>The larger: a surface that grips with its own friction whatever touches it.</summary>
    Maximum = 4,
}

/// <summary>An axis-aligned rectangle in world units.</summary>
public readonly struct Bounds2D : IEquatable<Bounds2D>
{
    public Bounds2D(Vector2 center, Vector2 size) { Center = center; Size = size; }

    public static Bounds2D FromMinMax(Vector2 min, Vector2 max) => new((min + max) * 0.5f, max - min);

    public Vector2 Center { get; }
    public Vector2 Size { get; }
    public Vector2 Extents => Size * 0.5f;
    public Vector2 Min => Center - Extents;
    public Vector2 Max => Center + Extents;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
    public bool Intersects(Bounds2D o) => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y;

    public bool Equals(Bounds2D other) => Center == other.Center && Size == other.Size;
    public override bool Equals(object? obj) => obj is Bounds2D b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(Center, Size);
    public static bool operator ==(Bounds2D a, Bounds2D b) => a.Equals(b);
    public static bool operator !=(Bounds2D a, Bounds2D b) => !a.Equals(b);
    public override string ToString() => $"Bounds2D(center {Center}, size {Size})";
}

/// <summary>Which colliders an overlap query reports: triggers or not, and which layers.</summary>
public struct ContactFilter2D
{
    /// <summary>Trigger colliders are reported too.</summary>
    public bool UseTriggers;
    /// <summary>Only colliders whose object's layer bit is in <see cref="LayerMask"/> are reported.</summary>
    public bool UseLayerMask;
    public int LayerMask;

    /// <summary>A filter that reports everything, triggers included.</summary>
    public static ContactFilter2D NoFilter() => new() { UseTriggers = true };

    /// <summary>Restricts the filter to the layers in <paramref name="mask"/>.</summary>
    public ContactFilter2D SetLayerMask(int mask)
    {
        UseLayerMask = true;
        LayerMask = mask;
        return this;
    }

    internal readonly bool Accepts(Collider2D c, int layer) =>
        (UseTriggers || !c.IsTrigger) && (!UseLayerMask || (LayerMask & (1 << layer)) != 0);
}

/// <summary>One point where two colliders touch.</summary>
public readonly struct ContactPoint2D
{
    internal ContactPoint2D(Vector2 point, Vector2 normal) { Point = point; Normal = normal; }
    /// <summary>World position of the contact.</summary>
    public Vector2 Point { get; }
    /// <summary>Unit normal of the contact, pointing from the other collider towards this one.</summary>
    public Vector2 Normal { get; }
}

/// <summary>The result of a ray cast; <see cref="Collider"/> is null when nothing was hit.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider; Point = point; Normal = normal; Distance = distance; Fraction = fraction;
    }

    public Collider2D? Collider { get; }
    public Vector2 Point { get; }
    public Vector2 Normal { get; }
    public float Distance { get; }
    /// <summary>Position of the hit along the cast, 0 at the origin and 1 at the full distance.</summary>
    public float Fraction { get; }
    public bool Hit => Collider != null;
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
    public Transform? Transform => Collider?.Transform;
}

/// <summary>
/// A contact reported to one object of a touching pair. <see cref="Collider"/> is the other object's collider,
/// <see cref="OtherCollider"/> this object's own. The instance is reused between callbacks: read it during the call.
/// </summary>
public sealed class Collision2D
{
    private ContactPoint2D _p0, _p1;

    internal Collision2D() { }

    /// <summary>The other collider of the pair.</summary>
    public Collider2D Collider { get; private set; } = null!;
    /// <summary>This object's collider.</summary>
    public Collider2D OtherCollider { get; private set; } = null!;
    /// <summary>The other collider's body (null for a collider without one).</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>This collider's body.</summary>
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;
    /// <summary>The other object.</summary>
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>Velocity of the other body minus this body's, as they were before the step.</summary>
    public Vector2 RelativeVelocity { get; private set; }
    /// <summary>Number of contact points (0 for an exit).</summary>
    public int ContactCount { get; private set; }

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return index == 0 ? _p0 : _p1;
    }

    internal void Set(Collider2D other, Collider2D self, Vector2 relativeVelocity, int count, Vector2 normal, Vector2 p0, Vector2 p1)
    {
        Collider = other;
        OtherCollider = self;
        RelativeVelocity = relativeVelocity;
        ContactCount = count;
        _p0 = new ContactPoint2D(p0, normal);
        _p1 = new ContactPoint2D(p1, normal);
    }
}

/// <summary>How a body moves: by forces and contacts, only by its velocity, or not at all.</summary>
public enum RigidbodyType2D { Dynamic = 0, Kinematic = 1, Static = 2 }

/// <summary>Degrees of freedom a body does not use.</summary>
[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Discrete collision checks positions once per step; continuous sweeps fast bodies so they do not tunnel.</summary>
public enum CollisionDetectionMode2D { Discrete = 0, Continuous = 1 }

public enum ForceMode2D { Force = 0, Impulse = 1 }
