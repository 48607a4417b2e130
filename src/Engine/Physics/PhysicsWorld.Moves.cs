using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using static Zorvic.Engine.Physics.PhysicsTolerances;

namespace Zorvic.Engine.Physics;

// Moves made by code and by moving parents into the simulation, and simulated poses back out.
public sealed partial class PhysicsWorld
{
    /// <summary>Brings the simulation in line with the scene: attachments, moves by code, shapes.
    /// <paramref name="dt"/> is the step about to run (0 outside a step: moves then teleport).</summary>
    private void SyncIntoWorld(float dt)
    {
        // First every move, then how to make it: whether a body rides along with its parent body
        // can only be told once the parent's own move is known.
        var anyMove = false;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var t = rb.Transform;
            if (t.Version == rb.WorldState.SyncedVersion) continue;
            var b = rb.Body!;
            var pos = t.Position;
            var rot = t.Rotation;
            if (!Close(pos, b.Position) || !Close(rot, b.Orientation))
            {
                rb.WorldState.HasPendingMove = true;
                rb.WorldState.PendingTurn = !Close(rot, b.Orientation);
                rb.WorldState.PendingDelta = pos - (Vector3)b.Position;
                anyMove = true;
            }
            rb.WorldState.WrittenPosition = pos;
            rb.WorldState.WrittenRotation = rot;
        }
        var quiet = false;
        if (quietCarry && dt > 0f && (anyMove || quietSleepers > 0))
        {
            quiet = !FreeBodyWithinReach(dt);
            if (!quiet) WakeQuietSleepers();
        }
        if (anyMove)
        {
            for (var i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                if (rb.WorldState.HasPendingMove) MoveByCode(rb, rb.Body!, rb.WorldState.WrittenPosition, rb.WorldState.WrittenRotation, dt, quiet);
            }
            for (var i = 0; i < bodies.Count; i++) bodies[i].WorldState.HasPendingMove = false;
        }

        var all = structureDirty;
        if (all || shapesDirty)
        {
            for (var i = 0; i < colliders.Count; i++) SyncCollider(colliders[i], all);
        }
        else
        {
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.WorldState.ShapeDirty || c.Transform.Version != c.WorldState.SyncedVersion) SyncCollider(c, false);
            }
        }
        structureDirty = false;
        shapesDirty = false;

        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.WorldState.DeferredMove) rb.WorldState.DeferredMove = false;
            // Nothing of a transform changes without its version: what was kept still holds.
            else if (!idleShortcuts || rb.Transform.Version != rb.WorldState.SyncedVersion) RememberSynced(rb);
        }
    }

    private void RememberSynced(Rigidbody rb)
    {
        var t = rb.Transform;
        rb.WorldState.SyncedVersion = t.Version;
        rb.WorldState.SyncedParent = t.Parent;
        rb.WorldState.SyncedLocalPosition = t.LocalPosition;
        rb.WorldState.SyncedLocalRotation = t.LocalRotation;
        rb.WorldState.SyncedScale = rb.WorldScale(idleShortcuts);
    }

    /// <summary>
    /// A move made by code or by a moving parent. A short rigid shift of an awake body — a kinematic
    /// body moved by code that no other body carries (the dragged plate), or any body carried by its
    /// parent (the stack on it) —
    /// is made as extra velocity for this one step, so Jitter sweeps it and whatever comes at it fast
    /// still collides; a teleport breaks the swept contacts and lets a falling pancake sink into the
    /// moved stack. The extra velocity is taken off after the step, so the body keeps its own. A
    /// sleeping body is shifted in place with its contacts kept and woken. Other moves (long jumps,
    /// turns, scale changes, a dynamic body placed by code) teleport, which drops its contacts.
    /// With <see cref="QuietCarry"/>, while no free body is within reach, the short rigid shifts are
    /// made in place instead, asleep or awake, so a stack at rest on a dragged plate can fall asleep.
    /// </summary>
    private void MoveByCode(Rigidbody rb, JBody b, Vector3 pos, Quaternion rot, float dt, bool quiet)
    {
        var t = rb.Transform;
        var delta = rb.WorldState.PendingDelta;
        // A kinematic body inside another body's hierarchy that moves on its own (a frozen pancake
        // put back in line) is placed, not swept: a swept shove would fling what rests on it.
        var rigid = (t.Parent == rb.WorldState.SyncedParent && t.LocalPosition == rb.WorldState.SyncedLocalPosition && t.LocalRotation == rb.WorldState.SyncedLocalRotation) ||
                    MovesWithParentBody(rb) ||
                    (rb.IsKinematic && BodyLookup.Nearest<Rigidbody>(t.Parent, this) is null);
        if (rigid && !rb.WorldState.PendingTurn && rb.WorldScale(idleShortcuts) == rb.WorldState.SyncedScale && delta.LengthSquared() <= MaxSweptMove * MaxSweptMove)
        {
            if (dt <= 0f)
            {
                // A ray cast between steps: leave it to the next step to sweep.
                rb.WorldState.DeferredMove = true;
                return;
            }
            if (quiet || !b.IsActive)
            {
                // Shifted in place, keeping its contacts: the whole carried hierarchy shifts together,
                // so they stay valid. Asleep it would not move this step; unless quiet, wake it for
                // the next.
                var asleep = !b.IsActive;
                ref var rest = ref b.Data;
                rest.Position = pos;
                if (asleep)
                {
                    // The step refreshes only awake bodies' places in the tree.
                    var shapes = b.Shapes;
                    for (var i = 0; i < shapes.Count; i++)
                    {
                        // Carried asleep step after step, a shape mostly stays inside its node's margin,
                        // where the tree would change nothing.
                        if (quiet && StillInNode(shapes[i])) continue;
                        world.DynamicTree.Update(shapes[i]);
                    }
                    if (!quiet) b.SetActivationState(true);
                    else if (!rb.WorldState.QuietSleeper)
                    {
                        rb.WorldState.QuietSleeper = true;
                        quietSleepers++;
                    }
                }
                return;
            }
            var carry = delta / dt;
            // Straight into the body's data: it is awake, and the property setter's wake-up
            // bookkeeping costs more than the whole move.
            ref var data = ref b.Data;
            data.Velocity += (JVector)carry;
            rb.WorldState.SweptVelocity = carry;
            rb.WorldState.HasSweptMove = true;
            return;
        }
        b.Position = pos;
        b.Orientation = rot;
    }

    private bool StillInNode(Jitter2.Collision.Shapes.RigidBodyShape shape)
    {
        ((Jitter2.Collision.IUpdatableBoundingBox)shape).UpdateWorldBoundingBox(0f);
        var node = ((Jitter2.Collision.IDynamicTreeProxy)shape).NodePtr;
        var nodes = world.DynamicTree.Nodes;
        if ((uint)node >= (uint)nodes.Length) return false;
        var box = shape.WorldBoundingBox;
        return nodes[node].ExpandedBox.Contains(in box);
    }

    /// <summary>Room kept around the carried bodies, in world units, on top of a few steps of travel.</summary>
    private const float CarryReach = 0.5f;

    /// <summary>Steps of travel, the free body's and the carry's, that count as within reach.</summary>
    private const float CarryReachSteps = 8f;

    /// <summary>True when a dynamic body that code does not move this step (a pancake in flight, one
    /// fallen beside the plate) is near enough to the bodies that do, or to those a quiet carry left
    /// asleep, to meet them within a few steps: then they are swept and woken, so whatever comes at
    /// them still collides with a stack that gives.</summary>
    private bool FreeBodyWithinReach(float dt)
    {
        var movers = JBoundingBox.SmallBox;
        var any = false;
        var carry = 0f;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.WorldState.HasPendingMove && !rb.WorldState.QuietSleeper) continue;
            if (rb.WorldState.HasPendingMove) carry = MathF.Max(carry, rb.WorldState.PendingDelta.Length());
            AddBounds(rb.Body!, ref movers, ref any);
        }
        if (!any) return false;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.WorldState.HasPendingMove || rb.WorldState.QuietSleeper || rb.IsKinematic || rb.Body is not { } b) continue;
            var box = JBoundingBox.SmallBox;
            var has = false;
            AddBounds(b, ref box, ref has);
            if (!has) continue;
            var reach = CarryReach + CarryReachSteps * (((Vector3)b.Velocity).Length() * dt + carry);
            var grow = new JVector(reach, reach, reach);
            if (box.Max.X + grow.X < movers.Min.X || box.Min.X - grow.X > movers.Max.X ||
                box.Max.Y + grow.Y < movers.Min.Y || box.Min.Y - grow.Y > movers.Max.Y ||
                box.Max.Z + grow.Z < movers.Min.Z || box.Min.Z - grow.Z > movers.Max.Z)
                continue;
            return true;
        }
        return false;
    }

    /// <summary>Bodies left asleep by a quiet carry wake as soon as something free comes within reach,
    /// so it lands on a stack that gives as an awake one does, as it would have had the carry woken it.</summary>
    private void WakeQuietSleepers()
    {
        if (quietSleepers == 0) return;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.WorldState.QuietSleeper) continue;
            rb.WorldState.QuietSleeper = false;
            rb.Body?.SetActivationState(true);
        }
        quietSleepers = 0;
    }

    private static void AddBounds(JBody b, ref JBoundingBox box, ref bool any)
    {
        var shapes = b.Shapes;
        for (var s = 0; s < shapes.Count; s++)
        {
            if (shapes[s] is ColliderShape { IsTrigger: true }) continue;
            var sb = shapes[s].WorldBoundingBox;
            if (!any)
            {
                box = sb;
                any = true;
                continue;
            }
            box = new JBoundingBox(JVector.Min(box.Min, sb.Min), JVector.Max(box.Max, sb.Max));
        }
    }

    /// <summary>True when the nearest body up the hierarchy moved by the same shift this step (a pancake
    /// that joined the stack since the last step rides with the plate like the rest).</summary>
    private bool MovesWithParentBody(Rigidbody rb)
    {
        var parent = BodyLookup.Nearest<Rigidbody>(rb.Transform.Parent, this);
        return parent is { WorldState.HasPendingMove: true, WorldState.PendingTurn: false } &&
               Vector3.DistanceSquared(parent.WorldState.PendingDelta, rb.WorldState.PendingDelta) < SameShiftDistanceSq;
    }

    private void EndSweptMoves()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.WorldState.HasSweptMove) continue;
            rb.WorldState.HasSweptMove = false;
            if (rb.Body is { } b)
            {
                ref var data = ref b.Data;
                data.Velocity -= (JVector)rb.WorldState.SweptVelocity;
            }
        }
    }

    /// <summary>A body that has just become dynamic gets no gravity in its first step; give it the
    /// missing step (less half a substep, which the substep integration overshoots) so thrown arcs land
    /// where the ballistic formula says.</summary>
    private void ApplyFirstStepGravity(float dt)
    {
        var h = dt / world.SubstepCount;
        var dv = (Vector3)world.Gravity * (dt - 0.5f * h);
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.WorldState.PendingFirstDynamicStep) continue;
            rb.WorldState.PendingFirstDynamicStep = false;
            if (rb.IsKinematic || !rb.UseGravity || rb.Body is not { } b) continue;
            b.Velocity = (Vector3)b.Velocity + dv;
        }
    }

    private void WriteBack()
    {
        for (var i = 0; i < bodies.Count; i++) WriteBody(bodies[i], false);
        // A parent body written back carries its children's transforms along; put those children back
        // where their own simulation has them (a few rounds cover any nesting depth we use).
        for (var round = 0; round < 8; round++)
        {
            var any = false;
            for (var i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                if (rb.Transform.Version == rb.WorldState.SyncedVersion) continue;
                WriteBody(rb, true);
                any = true;
            }
            if (!any) break;
        }
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.AttachedBody is not null) c.WorldState.SyncedVersion = c.Transform.Version;
        }
    }

    private void WriteBody(Rigidbody rb, bool force)
    {
        var b = rb.Body!;
        var t = rb.Transform;
        if (!force && !b.IsActive) return;
        Vector3 pos = b.Position;
        Quaternion rot = b.Orientation;
        if (force || pos != rb.WorldState.WrittenPosition || rot != rb.WorldState.WrittenRotation)
        {
            t.Position = pos;
            t.Rotation = rot;
            rb.WorldState.WrittenPosition = pos;
            rb.WorldState.WrittenRotation = rot;
        }
        RememberSynced(rb);
    }

    private static bool Close(Vector3 a, JVector b) => Vector3.DistanceSquared(a, b) < SamePositionDistanceSq;

    private static bool Close(Quaternion a, JQuaternion b)
    {
        var d = MathF.Abs(a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W);
        return d > 1f - SameTurnSlack;
    }
}
