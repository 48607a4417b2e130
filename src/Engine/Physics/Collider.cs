using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zorvic.Engine.Physics;

/// <summary>
/// A convex shape on a scene object. Solid colliders collide and raise <see cref="IContactBegin"/>;
/// triggers never push anything and raise <see cref="ITriggerEnter"/>, <see cref="ITriggerStay"/> and
/// <see cref="ITriggerExit"/>.
///
/// The collider belongs to the nearest <see cref="Rigidbody"/> on its own object or an ancestor
/// (children's colliders form one compound body); with no body above it, it is static. It joins the
/// world when its object becomes active and leaves when hidden, disabled or destroyed. Its shape
/// follows the object's world scale (per axis, without shear), rebuilt before the next physics step
/// once the scale has changed by more than 1 %; a changed size, centre or trigger flag rebuilds it too.
/// </summary>
public abstract class Collider : Component, IEnabled, IDisabled
{
    private bool isTrigger;
    private Vector3 center;

    /// <summary>A trigger only reports overlaps; it is never pushed and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; MarkShapeDirty(); } }
    }

    /// <summary>Offset of the shape's centre in the object's local (scaled) space.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (center != value) { center = value; MarkShapeDirty(); } }
    }

    /// <summary>Colliders in the same non-zero group report no trigger overlaps with each other (pairs
    /// already reported end without an exit); 0, the default, is no group.</summary>
    public int TriggerGroup { get; set; }

    /// <summary>The body this collider moves with: on its own object or the nearest ancestor; null when static.</summary>
    public Rigidbody? AttachedBody { get; internal set; }

    /// <summary>True while the collider takes part in the physics world.</summary>
    public bool IsInWorld => World is not null;

    /// <summary>World-space box around the shape as of the last physics sync (empty at the object's position when not in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shape is null)
            {
                var p = SceneObject.Transform.Position;
                return new Bounds(p, p);
            }
            var box = Shape.WorldBoundingBox;
            return new Bounds(box.Min, box.Max);
        }
    }

    internal PhysicsWorld? World { get; set; }
    internal readonly PhysicsWorld.ColliderState WorldState = new();
    internal ColliderShape? Shape { get; set; }

    /// <summary>The shape in collider space with <paramref name="scale"/> (absolute, per axis) baked in, or
    /// null when this shape kind cannot represent that scale exactly (then a unit shape is transformed).</summary>
    internal abstract RigidBodyShape? CreateScaledShape(Vector3 scale);

    /// <summary>The shape in collider space without scale.</summary>
    internal abstract RigidBodyShape CreateUnscaledShape();

    protected void MarkShapeDirty()
    {
        WorldState.ShapeDirty = true;
        World?.MarkShapesDirty();
    }

    void IEnabled.OnEnabled() => Engine.Physics.AddCollider(this);

    void IDisabled.OnDisabled() => World?.RemoveCollider(this);

    internal static float Extent(float v) => MathF.Max(MathF.Abs(v), PhysicsTolerances.MinExtent);

    internal static bool Near(float a, float b) => MathF.Abs(a - b) <= PhysicsTolerances.RelativeNear * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));
}
