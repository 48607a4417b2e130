using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zorvic.Engine.Physics;

/// <summary>
/// Makes the colliders on its object and on its children move as one rigid body.
///
/// Dynamic bodies move under gravity, forces and contacts; kinematic bodies ignore forces and
/// contacts and move only by their <see cref="Velocity"/> or by code. The flag can be switched at
/// any time. A body whose transform is moved by code, or by a moving parent, takes the new pose in
/// the next physics step and keeps its velocity: a short rigid shift (a kinematic body moved by code,
/// a body carried by its parent) is swept through that step so fast bodies still hit it; other moves
/// teleport. After each step the simulated pose is written back to the transform; a parent body's
/// motion does not drag its child bodies along. The body joins the world when its object becomes
/// active and leaves it when hidden, disabled or destroyed.
/// </summary>
public sealed class Rigidbody : Component, IEnabled, IDisabled, IWorldBody
{
    private bool isKinematic;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private float mass = 1f;
    private bool useGravity = true;
    private float linearDamping;
    private float angularDamping = 0.05f;
    private bool continuousCollision;
    private bool freezeRotation;

    /// <summary>Kinematic bodies are moved only by code or by their velocity; switching to kinematic stops the body.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (value)
            {
                // A body frozen in place must not drift on with the speed it had.
                velocity = Vector3.Zero;
                angularVelocity = Vector3.Zero;
            }
            if (Body is { } b)
            {
                if (value)
                {
                    b.MotionType = MotionType.Kinematic;
                    b.Velocity = JVector.Zero;
                    b.AngularVelocity = JVector.Zero;
                }
                else
                {
                    b.MotionType = MotionType.Dynamic;
                    World!.RefreshMass(this);
                    WorldState.PendingFirstDynamicStep = true;
                    b.SetActivationState(true);
                }
            }
            ApplyCcd();
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? (Vector3)b.Velocity : velocity;
        set
        {
            velocity = value;
            if (Body is { } b)
            {
                b.Velocity = value;
                if (value != Vector3.Zero) b.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second around world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? (Vector3)b.AngularVelocity : angularVelocity;
        set
        {
            angularVelocity = freezeRotation ? Vector3.Zero : value;
            if (Body is { } b)
            {
                b.AngularVelocity = angularVelocity;
                if (angularVelocity != Vector3.Zero) b.SetActivationState(true);
            }
        }
    }

    /// <summary>Mass in kilograms (positive); the colliders' shapes only set how it is spread for rotation.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive and finite");
            mass = value;
            if (Body is not null) World!.RefreshMass(this);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Body is { } b) b.AffectedByGravity = value; }
    }

    /// <summary>Linear drag per second (0 = none): each step the velocity is divided by 1 + drag × step.</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set { linearDamping = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Angular drag per second (0 = none), applied like <see cref="LinearDamping"/>.</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set { angularDamping = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Sweeps fast motion so thin colliders are not tunnelled through.</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set { continuousCollision = value; ApplyCcd(); }
    }

    /// <summary>Keeps the body's orientation: contacts and torques never turn it.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            if (freezeRotation == value) return;
            freezeRotation = value;
            if (value) AngularVelocity = Vector3.Zero;
            if (Body is not null) World!.RefreshMass(this);
        }
    }

    /// <summary>True while the body rests asleep; it wakes when touched, moved or pushed.</summary>
    public bool IsSleeping => Body is { } b && !b.IsActive;

    /// <summary>World position of the body as simulated (the transform shows the same after each step).</summary>
    public Vector3 Position => Body is { } b ? (Vector3)b.Position : Transform.Position;

    /// <summary>Adds a force in newtons for the next physics step (call it every step for a steady push).</summary>
    public void AddForce(Vector3 force)
    {
        if (Body is not { } b || isKinematic) return;
        JVector f = force;
        b.AddForce(in f, true);
    }

    /// <summary>Changes the velocity at once by <paramref name="impulse"/> / mass (newton-seconds).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (isKinematic) return;
        Velocity += impulse / mass;
    }

    /// <summary>Puts the body to sleep at the start of the next step.</summary>
    public void Sleep() => Body?.SetActivationState(false);

    /// <summary>Wakes the body at the start of the next step.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    internal RigidBody? Body { get; set; }
    internal PhysicsWorld? World { get; set; }
    internal readonly PhysicsWorld.BodyState WorldState = new();

    private int scaleVersion = -1;
    private Vector3 worldScale;

    /// <summary>The transform's <see cref="Transform.LossyScale"/>, worked out once per pose (the sync asks
    /// for it for the body and for each of its colliders); <paramref name="kept"/> false works it out anew.</summary>
    internal Vector3 WorldScale(bool kept)
    {
        var t = Transform;
        if (!kept) return t.LossyScale;
        if (scaleVersion != t.Version)
        {
            worldScale = t.LossyScale;
            scaleVersion = t.Version;
        }
        return worldScale;
    }

    internal void ApplyToBody(RigidBody b)
    {
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = useGravity;
        ApplyCcd();
        b.Velocity = velocity;
        b.AngularVelocity = freezeRotation ? JVector.Zero : angularVelocity;
        ApplyDamping();
        WorldState.PendingFirstDynamicStep = !isKinematic;
    }

    /// <summary>A kinematic body moves where code puts it; the world may leave it unswept.</summary>
    internal void ApplyCcd()
    {
        if (Body is { } b) b.EnableCcd = continuousCollision && !(isKinematic && World is { SweepKinematic: false });
    }

    internal void RememberState()
    {
        if (Body is not { } b) return;
        velocity = b.Velocity;
        angularVelocity = b.AngularVelocity;
    }

    private void ApplyDamping()
    {
        if (Body is not { } b) return;
        var dt = GameClock.PhysicsStepSeconds;
        b.Damping = (linearDamping * dt / (1f + linearDamping * dt), angularDamping * dt / (1f + angularDamping * dt));
    }

    object? IWorldBody.WorldOwner => World;

    void IEnabled.OnEnabled() => Engine.Physics.AddBody(this);

    void IDisabled.OnDisabled() => World?.RemoveBody(this);
}
