using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using static Zorvic.Engine.Physics.PhysicsTolerances;

namespace Zorvic.Engine.Physics;

// Collider shapes: attached to their body, built for their frame and scale, rebuilt when those change.
public sealed partial class PhysicsWorld
{
    private void SyncCollider(Collider c, bool resolveAll)
    {
        var t = c.Transform;
        var moved = t.Version != c.WorldState.SyncedVersion;
        // A collider on its body's object or on a child of it still finds that body first: bodies
        // joining or leaving resolve every collider.
        if (resolveAll || (moved && !(idleShortcuts && c.AttachedBody is { } kept && kept.World == this &&
                                      (kept.Transform == t || kept.Transform == t.Parent))))
        {
            Reattach(c, FindBody(c));
        }
        EnsureShape(c);
        if (c.WorldState.OwnsHolder && c.WorldState.Holder is { } holder && moved)
        {
            var pos = t.Position;
            var rot = t.Rotation;
            if (!Close(pos, holder.Position) || !Close(rot, holder.Orientation))
            {
                holder.Position = pos;
                holder.Orientation = rot;
            }
        }
        c.WorldState.SyncedVersion = t.Version;
    }

    private void Reattach(Collider c, Rigidbody? body)
    {
        if (body == c.AttachedBody) return;
        var old = c.AttachedBody;
        DetachShape(c);
        c.AttachedBody = body;
        if (old?.Body is not null) RefreshMass(old);
    }

    /// <summary>The nearest live body on the collider's object or an ancestor.</summary>
    private Rigidbody? FindBody(Collider c) => BodyLookup.Nearest<Rigidbody>(c.Transform, this);

    /// <summary>Builds or rebuilds the collider's shape when its frame, scale, kind or holder changed.</summary>
    private void EnsureShape(Collider c)
    {
        var t = c.Transform;
        var body = c.AttachedBody;
        if (c.Shape is not null && !c.WorldState.ShapeDirty && c.WorldState.ShapeIsTrigger == c.IsTrigger && body is not null &&
            c.WorldState.Holder == body.Body && !c.WorldState.OwnsHolder && SameFrameAsBuilt(c, t, body))
            return;
        Vector3 framePos;
        Quaternion frameRot;
        if (body is not null)
        {
            framePos = body.Transform.Position;
            frameRot = body.Transform.Rotation;
        }
        else
        {
            framePos = t.Position;
            frameRot = t.Rotation;
        }
        // Scale per axis times the placement in the holder's frame; shear is left out. Under an unevenly
        // scaled parent (the shrunk plate) a turning child's world scale wobbles a little, so small
        // scale changes keep the shape rather than rebuilding it every step.
        var inverseFrame = Quaternion.Conjugate(frameRot);
        var scale = t.LossyScale;
        var relRot = Quaternion.Normalize(inverseFrame * t.Rotation);
        var relPos = Vector3.Transform(t.Position - framePos, inverseFrame);

        var wantHolder = body?.Body;
        var holderOk = c.Shape is not null && (body is not null ? c.WorldState.Holder == wantHolder && !c.WorldState.OwnsHolder : c.WorldState.OwnsHolder);
        if (holderOk && !c.WorldState.ShapeDirty && c.WorldState.ShapeIsTrigger == c.IsTrigger && ScaleClose(scale, c.WorldState.BuiltScale) &&
            MathF.Abs(Quaternion.Dot(relRot, c.WorldState.BuiltRotation)) > 1f - BuiltTurnSlack &&
            Vector3.Distance(relPos, c.WorldState.BuiltPosition) <= BuiltPositionSlack + ScaleTolerance * relPos.Length())
        {
            RememberFrameKey(c, t, body?.Transform);
            return;
        }

        DetachShape(c);
        c.WorldState.ShapeDirty = false;
        c.WorldState.BuiltScale = scale;
        c.WorldState.BuiltRotation = relRot;
        c.WorldState.BuiltPosition = relPos;
        var relative = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(relRot) * Matrix4x4.CreateTranslation(relPos);
        c.WorldState.ShapeIsTrigger = c.IsTrigger;

        var linear = new Vector3(relative.M11, relative.M22, relative.M33);
        var diagonal = MathF.Abs(relative.M12) + MathF.Abs(relative.M13) + MathF.Abs(relative.M21) +
                       MathF.Abs(relative.M23) + MathF.Abs(relative.M31) + MathF.Abs(relative.M32) <
                       AxisAlignedShare * (MathF.Abs(linear.X) + MathF.Abs(linear.Y) + MathF.Abs(linear.Z));
        var translation = Vector3.Transform(c.Center, relative);
        RigidBodyShape? primitive = null;
        var transform = JMatrix.Identity;
        if (diagonal) primitive = c.CreateScaledShape(Vector3.Abs(linear));
        if (primitive is null)
        {
            primitive = c.CreateUnscaledShape();
            // Row-vector matrix to Jitter's column convention: the transpose of the 3x3 block.
            transform = new JMatrix(
                relative.M11, relative.M21, relative.M31,
                relative.M12, relative.M22, relative.M32,
                relative.M13, relative.M23, relative.M33);
            if (MathF.Abs(transform.Determinant()) < DegenerateDeterminant)
            {
                primitive = c.CreateScaledShape(new Vector3(MinExtent)) ?? c.CreateUnscaledShape();
                transform = JMatrix.Identity;
            }
        }

        RememberFrameKey(c, t, body?.Transform);
        c.WorldState.ShapeBuiltStep = stepIndex + 1;
        var shape = new ColliderShape(c, c.IsTrigger, primitive, translation, transform);
        JBody holder;
        if (wantHolder is not null)
        {
            holder = wantHolder;
            c.WorldState.OwnsHolder = false;
        }
        else
        {
            holder = world.CreateRigidBody();
            holder.MotionType = MotionType.Static;
            holder.Position = framePos;
            holder.Orientation = frameRot;
            holder.Tag = c;
            c.WorldState.OwnsHolder = true;
        }
        try
        {
            holder.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        catch (Exception e)
        {
            engine.Log.Error($"Collider {c} could not be built: {e.Message}");
            if (c.WorldState.OwnsHolder) world.Remove(holder);
            c.WorldState.OwnsHolder = false;
            return;
        }
        c.Shape = shape;
        c.WorldState.Holder = holder;
        shapesById[shape.ShapeId] = shape;
        if (body is not null) RefreshMass(body);
    }

    /// <summary>Cheap test that a collider on its body's object, or on a direct child of it, still has
    /// the frame its shape was built in: the body moving as a whole changes nothing.</summary>
    private bool SameFrameAsBuilt(Collider c, Transform t, Rigidbody body)
    {
        if (!c.WorldState.HasFrameKey) return false;
        var bodyTransform = body.Transform;
        if (t == bodyTransform) return ScaleClose(body.WorldScale(idleShortcuts), c.WorldState.BuiltScale);
        return t.Parent == bodyTransform && ScaleClose(body.WorldScale(idleShortcuts), c.WorldState.KeyScale) && t.LocalPosition == c.WorldState.KeyLocalPosition &&
               t.LocalRotation == c.WorldState.KeyLocalRotation && t.LocalScale == c.WorldState.KeyLocalScale;
    }

    private static void RememberFrameKey(Collider c, Transform t, Transform? bodyTransform)
    {
        c.WorldState.HasFrameKey = false;
        if (bodyTransform is null || (t != bodyTransform && t.Parent != bodyTransform)) return;
        c.WorldState.HasFrameKey = true;
        c.WorldState.KeyScale = bodyTransform.LossyScale;
        c.WorldState.KeyLocalPosition = t.LocalPosition;
        c.WorldState.KeyLocalRotation = t.LocalRotation;
        c.WorldState.KeyLocalScale = t.LocalScale;
    }

    /// <summary>Relative change of world scale below which a shape is kept as built.</summary>
    private const float ScaleTolerance = 0.01f;

    private static bool ScaleClose(Vector3 a, Vector3 built) =>
        MathF.Abs(a.X - built.X) <= ScaleTolerance * MathF.Abs(built.X) + ScaleSlack &&
        MathF.Abs(a.Y - built.Y) <= ScaleTolerance * MathF.Abs(built.Y) + ScaleSlack &&
        MathF.Abs(a.Z - built.Z) <= ScaleTolerance * MathF.Abs(built.Z) + ScaleSlack;

    private void DetachShape(Collider c)
    {
        if (c.Shape is { } shape)
        {
            shapesById.Remove(shape.ShapeId);
            if (c.WorldState.Holder is { } holder)
            {
                if (c.WorldState.OwnsHolder)
                {
                    world.Remove(holder);
                }
                else if (shape.RigidBody == holder)
                {
                    holder.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                }
            }
        }
        c.Shape = null;
        c.WorldState.Holder = null;
        c.WorldState.OwnsHolder = false;
        c.WorldState.ShapeDirty = true;
    }
}
