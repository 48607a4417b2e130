using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Zorvic.Engine.Physics;

/// <summary>
/// A 2D rigid body in the world's XY plane for the 2D colliders on its object and its children.
/// Same life cycle as <see cref="Rigidbody"/>: joins when active, teleported when its transform is
/// moved by code, pose written back after each step (position x/y, rotation about z).
/// </summary>
public sealed class Rigidbody2D : Component, IEnabled, IDisabled, IWorldBody
{
    private bool isKinematic;
    private Vector2 velocity;
    private float angularVelocity;
    private float mass = 1f;
    private bool useGravity = true;
    private float linearDamping;
    private float angularDamping = 0.05f;
    private bool freezeRotation;
    private bool continuousCollision;

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (value)
            {
                velocity = Vector2.Zero;
                angularVelocity = 0f;
            }
            if (Body is { } b)
            {
                b.BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
                if (value)
                {
                    b.LinearVelocity = AVector2.Zero;
                    b.AngularVelocity = 0f;
                }
                else
                {
                    World!.RefreshMass(this);
                }
                b.Awake = true;
            }
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector2 Velocity
    {
        get => Body is { } b ? Physics2DWorld.ToNumerics(b.LinearVelocity) : velocity;
        set
        {
            velocity = value;
            if (Body is { } b)
            {
                b.LinearVelocity = Physics2DWorld.ToAether(value);
                b.Awake = true;
            }
        }
    }

    /// <summary>Turn rate about the z axis in radians per second.</summary>
    public float AngularVelocity
    {
        get => Body?.AngularVelocity ?? angularVelocity;
        set
        {
            angularVelocity = freezeRotation ? 0f : value;
            if (Body is { } b)
            {
                b.AngularVelocity = angularVelocity;
                b.Awake = true;
            }
        }
    }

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
        set { useGravity = value; if (Body is { } b) b.IgnoreGravity = !value; }
    }

    /// <summary>Linear drag per second (0 = none).</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set { linearDamping = MathF.Max(0f, value); if (Body is { } b) b.LinearDamping = linearDamping; }
    }

    /// <summary>Angular drag per second (0 = none).</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set { angularDamping = MathF.Max(0f, value); if (Body is { } b) b.AngularDamping = angularDamping; }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; if (Body is { } b) b.FixedRotation = value; }
    }

    /// <summary>Sweeps fast motion against other moving bodies too (static ones are always swept).</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set { continuousCollision = value; if (Body is { } b) b.IsBullet = value; }
    }

    public bool IsSleeping => Body is { } b && !b.Awake;

    /// <summary>Adds a force in newtons for the next physics step.</summary>
    public void AddForce(Vector2 force)
    {
        if (Body is not { } b || isKinematic) return;
        b.ApplyForce(Physics2DWorld.ToAether(force));
    }

    /// <summary>Changes the velocity at once by <paramref name="impulse"/> / mass.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (isKinematic) return;
        if (Body is { } b) b.ApplyLinearImpulse(Physics2DWorld.ToAether(impulse));
        else velocity += impulse / mass;
    }

    public void Sleep()
    {
        if (Body is { } b) b.Awake = false;
    }

    public void WakeUp()
    {
        if (Body is { } b) b.Awake = true;
    }

    internal Body? Body { get; set; }
    internal Physics2DWorld? World { get; set; }
    internal int SyncedVersion { get; set; } = -1;
    internal Vector2 WrittenPosition { get; set; }
    internal float WrittenAngle { get; set; }

    internal void ApplyToBody(Body b)
    {
        b.BodyType = isKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        b.IgnoreGravity = !useGravity;
        b.LinearDamping = linearDamping;
        b.AngularDamping = angularDamping;
        b.FixedRotation = freezeRotation;
        b.IsBullet = continuousCollision;
        b.LinearVelocity = Physics2DWorld.ToAether(velocity);
        b.AngularVelocity = angularVelocity;
    }

    internal void RememberState()
    {
        if (Body is not { } b) return;
        velocity = Physics2DWorld.ToNumerics(b.LinearVelocity);
        angularVelocity = b.AngularVelocity;
    }

    object? IWorldBody.WorldOwner => World;

    void IEnabled.OnEnabled() => Engine.Physics.World2D.AddBody(this);

    void IDisabled.OnDisabled() => World?.RemoveBody(this);
}
