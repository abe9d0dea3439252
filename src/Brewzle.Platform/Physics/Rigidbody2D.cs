using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Brewzle.Platform;

/// <summary>
/// A 2D physical body. Dynamic bodies are moved by gravity, forces and contacts and write their position
/// (x, y; z is kept) and z rotation back to their object after every step; kinematic bodies move only by their
/// velocity; static bodies do not move. Moving the object from code moves the body. Colliders on the object and
/// on its children (without a nearer body) belong to it. Angles are in degrees.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D _type;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _drag, _angularDrag = 0.05f, _gravityScale = 1f, _mass = 1f;
    private bool _useAutoMass;
    private RigidbodyConstraints2D _constraints;
    private CollisionDetectionMode2D _detection;
    private PhysicsMaterial2D? _material;

    internal Body? body;
    internal List<Collider2D> attached = new(1);
    internal int listIndex = -1, seenVersion;
    internal float z;
    internal Vector2 writtenPos, preVelocity;
    internal float writtenAngle;
    internal bool slept;
    /// <summary>Taken out of the solve while it lies still (see <see cref="RestWhenStill"/>); the library holds it as a static body.</summary>
    internal bool resting;
    /// <summary>Seconds it has lain still.</summary>
    internal float stillTime;
    /// <summary>Where it lay when it began to lie still: it stays still while it keeps near it.</summary>
    internal nkast.Aether.Physics2D.Common.Vector2 stillAt;
    /// <summary>While resting: the push its contacts have been taking per step lately (negative before the first step).</summary>
    internal float restLoad;
    private bool _restWhenStill;
    /// <summary>Prepared and written back every step even while asleep or static (see <see cref="RefreshStepAlways"/>).</summary>
    internal bool stepAlways;
    /// <summary>The step whose start <see cref="preVelocity"/> was taken at; bodies not prepared then were still.</summary>
    internal int preStep;
    private bool _moving, _turning;
    private Vector2 _moveTarget, _savedVelocity, _frozenPos;
    private float _turnTarget, _savedAngular, _frozenAngle;

    public RigidbodyType2D BodyType
    {
        get => _type;
        set
        {
            if (_type == value) return;
            WakeFromRest();
            _type = value;
            RefreshStepAlways();
            if (body == null) return;
            body.BodyType = ToAether(value);
            ApplyGravity();
            ApplyMass();
            if (value == RigidbodyType2D.Dynamic) body.Awake = true;
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector2 Velocity
    {
        get
        {
            if (body == null) return _velocity;
            var v = body.LinearVelocity;
            return new Vector2(v.X, v.Y);
        }
        set
        {
            _velocity = value;
            if (value != Vector2.Zero) WakeFromRest();
            if (body != null && _type != RigidbodyType2D.Static) body.LinearVelocity = new AVec(value.X, value.Y);
        }
    }

    /// <summary>Angular velocity in degrees per second (counter-clockwise positive).</summary>
    public float AngularVelocity
    {
        get => body == null ? _angularVelocity : body.AngularVelocity * Mathf.Rad2Deg;
        set
        {
            _angularVelocity = value;
            if (value != 0f) WakeFromRest();
            if (body != null && _type != RigidbodyType2D.Static) body.AngularVelocity = value * Mathf.Deg2Rad;
        }
    }

    /// <summary>Linear drag: each step the velocity is scaled by 1 / (1 + dt × drag).</summary>
    public float Drag { get => _drag; set { _drag = MathF.Max(0f, value); ApplyDamping(); } }

    /// <summary>Angular drag: each step the angular velocity is scaled by 1 / (1 + dt × drag).</summary>
    public float AngularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0f, value); ApplyDamping(); } }

    /// <summary>Multiplier of the world's gravity for this body.</summary>
    public float GravityScale { get => _gravityScale; set { _gravityScale = value; ApplyGravity(); } }

    /// <summary>Mass of the body (ignored while <see cref="UseAutoMass"/> is on).</summary>
    public float Mass
    {
        get => _useAutoMass && body != null && _type == RigidbodyType2D.Dynamic ? body.Mass : _mass;
        set { _mass = MathF.Max(1e-4f, value); ApplyMass(); }
    }

    /// <summary>Derive the mass from the colliders' areas and densities instead of <see cref="Mass"/>.</summary>
    public bool UseAutoMass { get => _useAutoMass; set { _useAutoMass = value; ApplyMass(); } }

    public RigidbodyConstraints2D Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            RefreshStepAlways();
            if (body == null) return;
            body.FixedRotation = (value & RigidbodyConstraints2D.FreezeRotation) != 0;
            ApplyMass();
        }
    }

    /// <summary>Shorthand for the rotation bit of <see cref="Constraints"/>.</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => Constraints = value ? _constraints | RigidbodyConstraints2D.FreezeRotation : _constraints & ~RigidbodyConstraints2D.FreezeRotation;
    }

    /// <summary>Continuous detection sweeps this body against everything; off by default.</summary>
    public CollisionDetectionMode2D CollisionDetection
    {
        get => _detection;
        set { _detection = value; RefreshStepAlways(); ApplyDetection(); }
    }

    /// <summary>Material of the colliders that have none of their own.</summary>
    public PhysicsMaterial2D? SharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            foreach (var c in attached) c.ApplyMaterial();
        }
    }

    /// <summary>World position of the body.</summary>
    public Vector2 Position
    {
        get
        {
            if (body == null) { var p = Transform.Position; return new Vector2(p.X, p.Y); }
            var b = body.Position;
            return new Vector2(b.X, b.Y);
        }
        set
        {
            var t = Transform;
            var p = t.Position;
            t.Position = new Vector3(value.X, value.Y, p.Z);
            if (body != null && live) Engine.Physics.PullTransform(this);
        }
    }

    /// <summary>World rotation about z, in degrees.</summary>
    public float Rotation
    {
        get => body == null ? Physics2D.AngleOf(Transform.Rotation) * Mathf.Rad2Deg : body.Rotation * Mathf.Rad2Deg;
        set
        {
            Transform.Rotation = Physics2D.RotationZ(value * Mathf.Deg2Rad);
            if (body != null && live) Engine.Physics.PullTransform(this);
        }
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector2 WorldCenterOfMass
    {
        get
        {
            if (body == null) return Position;
            var c = body.WorldCenter;
            return new Vector2(c.X, c.Y);
        }
    }

    public bool IsAwake => body != null && !resting && body.Awake;
    public void WakeUp() { WakeFromRest(); if (body != null) body.Awake = true; }
    public void Sleep() { if (body != null && !resting) body.Awake = false; }

    /// <summary>
    /// Lets the body come to rest once it has lain still on something that does not move: it is then no longer solved
    /// until something disturbs it (see <see cref="Physics2D.RestSpeed"/>). It stays a dynamic body to the game
    /// throughout; <see cref="IsResting"/> tells. Off by default; switching it off wakes a resting body.
    /// </summary>
    public bool RestWhenStill
    {
        get => _restWhenStill;
        set
        {
            _restWhenStill = value;
            if (!value) WakeFromRest();
            stillTime = 0f;
        }
    }

    /// <summary>Lying at rest, out of the solve (see <see cref="RestWhenStill"/>).</summary>
    public bool IsResting => resting;

    private void WakeFromRest()
    {
        if (resting) Engine.Physics.WakeDisturbed(this);
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next step (kinematic bodies push others on the way).</summary>
    public void MovePosition(Vector2 position)
    {
        WakeFromRest();
        _moving = true;
        _moveTarget = position;
        stepAlways = true;
    }

    /// <summary>Turns the body to <paramref name="angle"/> degrees during the next step.</summary>
    public void MoveRotation(float angle)
    {
        WakeFromRest();
        _turning = true;
        _turnTarget = angle * Mathf.Deg2Rad;
        stepAlways = true;
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body == null || _type != RigidbodyType2D.Dynamic) return;
        WakeFromRest();
        var f = new AVec(force.X, force.Y);
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(ref f);
        else body.ApplyForce(ref f);
    }

    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body == null || _type != RigidbodyType2D.Dynamic) return;
        WakeFromRest();
        var f = new AVec(force.X, force.Y);
        var p = new AVec(position.X, position.Y);
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(ref f, ref p);
        else body.ApplyForce(ref f, ref p);
    }

    /// <summary>Adds a torque (or, as an impulse, an angular impulse) in the body's units, counter-clockwise positive.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body == null || _type != RigidbodyType2D.Dynamic) return;
        WakeFromRest();
        if (mode == ForceMode2D.Impulse) body.ApplyAngularImpulse(torque);
        else body.ApplyTorque(torque);
    }

    /// <summary>Colliders that belong to this body now.</summary>
    public int AttachedColliderCount => attached.Count;

    // ---- engine side ----------------------------------------------------------------------------------------

    internal static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    internal void InitBody(Body b)
    {
        body = b;
        b.Tag = this;
        b.SleepingAllowed = true;
        b.FixedRotation = (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        ApplyGravity();
        ApplyDamping();
        ApplyDetection();
        if (_type != RigidbodyType2D.Static)
        {
            b.LinearVelocity = new AVec(_velocity.X, _velocity.Y);
            b.AngularVelocity = _angularVelocity * Mathf.Deg2Rad;
        }
        ApplyMass();
    }

    /// <summary>Keeps the body's state in the fields (before the body leaves the world or the component is copied).</summary>
    internal void StoreState()
    {
        if (body == null) return;
        var v = body.LinearVelocity;
        _velocity = new Vector2(v.X, v.Y);
        _angularVelocity = body.AngularVelocity * Mathf.Rad2Deg;
    }

    internal void ApplyDamping()
    {
        if (body == null) return;
        // The engine scales velocity by (1 - dt × damping); this damping gives 1 / (1 + dt × drag) exactly.
        float dt = Engine.Physics.dampingStep;
        body.LinearDamping = _drag / (1f + dt * _drag);
        body.AngularDamping = _angularDrag / (1f + dt * _angularDrag);
    }

    internal void ApplyGravity()
    {
        if (body == null) return;
        body.IgnoreGravity = _gravityScale != 1f;
    }

    internal void ApplyDetection()
    {
        if (body == null) return;
        bool continuous = _detection == CollisionDetectionMode2D.Continuous;
        body.IsBullet = continuous;
        body.IgnoreCCD = !continuous;
    }

    internal void ApplyMass()
    {
        var b = body;
        if (b == null || _type != RigidbodyType2D.Dynamic || resting) return;
        if (_useAutoMass)
        {
            b.ResetMassData();
        }
        else
        {
            b.ResetMassData();
            float derived = b.Mass;
            float inertia = b.Inertia;
            b.Mass = _mass;
            if (derived > 0f && inertia > 0f) b.Inertia = inertia * (_mass / derived);
        }
        b.FixedRotation = (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
    }

    /// <summary>
    /// Bodies that sleeping or being static does not excuse from the step's work: kinematic ones (their trigger pass),
    /// ones with a move to make, frozen axes to hold or continuous detection.
    /// </summary>
    private void RefreshStepAlways()
    {
        stepAlways = _moving || _turning || _type == RigidbodyType2D.Kinematic
                     || (_constraints & RigidbodyConstraints2D.FreezePosition) != 0 || _detection == CollisionDetectionMode2D.Continuous;
        if (stepAlways) WakeFromRest();
    }

    /// <summary>Before a step: gravity scale, moves, frozen axes; remembers the velocity for contact reports.</summary>
    internal void BeforeStep(float dt, AVec gravity, int step)
    {
        var b = body!;
        var v = b.LinearVelocity;
        preVelocity = new Vector2(v.X, v.Y);
        preStep = step;
        if (_type == RigidbodyType2D.Static) return;
        if (_type == RigidbodyType2D.Dynamic && _gravityScale != 1f && _gravityScale != 0f && b.Awake)
        {
            var f = new AVec(gravity.X * _gravityScale * b.Mass, gravity.Y * _gravityScale * b.Mass);
            b.ApplyForce(ref f);
        }
        if (_moving)
        {
            _savedVelocity = preVelocity;
            var p = b.Position;
            b.LinearVelocity = new AVec((_moveTarget.X - p.X) / dt, (_moveTarget.Y - p.Y) / dt);
            b.Awake = true;
        }
        if (_turning)
        {
            _savedAngular = b.AngularVelocity;
            b.AngularVelocity = DeltaAngle(b.Rotation, _turnTarget) / dt;
            b.Awake = true;
        }
        if ((_constraints & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            var p = b.Position;
            _frozenPos = new Vector2(p.X, p.Y);
            _frozenAngle = b.Rotation;
            var nv = b.LinearVelocity;
            if ((_constraints & RigidbodyConstraints2D.FreezePositionX) != 0) nv.X = 0f;
            if ((_constraints & RigidbodyConstraints2D.FreezePositionY) != 0) nv.Y = 0f;
            b.LinearVelocity = nv;
        }
    }

    /// <summary>After a step: undoes what the moves and frozen axes changed.</summary>
    internal void AfterStep()
    {
        var b = body!;
        if (_moving)
        {
            _moving = false;
            b.LinearVelocity = new AVec(_savedVelocity.X, _savedVelocity.Y);
        }
        if (_turning)
        {
            _turning = false;
            b.AngularVelocity = _savedAngular;
        }
        if (stepAlways) RefreshStepAlways();
        if ((_constraints & RigidbodyConstraints2D.FreezePosition) != 0 && _type == RigidbodyType2D.Dynamic)
        {
            var p = b.Position;
            var fixedPos = p;
            if ((_constraints & RigidbodyConstraints2D.FreezePositionX) != 0) fixedPos.X = _frozenPos.X;
            if ((_constraints & RigidbodyConstraints2D.FreezePositionY) != 0) fixedPos.Y = _frozenPos.Y;
            if (fixedPos.X != p.X || fixedPos.Y != p.Y)
            {
                float a = (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0 ? _frozenAngle : b.Rotation;
                b.SetTransform(ref fixedPos, a);
            }
        }
    }

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % (2f * MathF.PI);
        if (d > MathF.PI) d -= 2f * MathF.PI;
        else if (d < -MathF.PI) d += 2f * MathF.PI;
        return d;
    }

    internal override void EngineAwake() => Engine.Physics.BodyAwake(this);
    internal override void EngineEnable() => Engine.Physics.BodyEnabled(this);
    internal override void EngineDisable() => Engine.Physics.BodyDisabled(this);
    internal override void EngineDestroy() => Engine.Physics.BodyDestroyed(this);

    internal override void EngineCloned(Component original)
    {
        if (original is Rigidbody2D o && o.body != null)
        {
            var v = o.body.LinearVelocity;
            _velocity = new Vector2(v.X, v.Y);
            _angularVelocity = o.body.AngularVelocity * Mathf.Rad2Deg;
        }
        body = null;
        attached = new List<Collider2D>(1);
        listIndex = -1;
        resting = false;
        stillTime = 0f;
        _moving = _turning = false;
        RefreshStepAlways();
    }
}
