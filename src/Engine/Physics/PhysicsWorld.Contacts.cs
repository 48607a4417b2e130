using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Zorvic.Engine.Physics.PhysicsTolerances;

namespace Zorvic.Engine.Physics;

// Contact pairs from the solver's contacts, trigger overlaps from the shapes, both as events for the dispatch.
public sealed partial class PhysicsWorld
{
    private void FindContacts()
    {
        var span = world.RawData.Contacts;
        for (var i = 0; i < span.Length; i++)
        {
            ref var cd = ref span[i];
            if ((cd.UsageMask & 0xFFu) == 0) continue;
            if (!shapesById.TryGetValue(cd.Key.Key1, out var s1) || !shapesById.TryGetValue(cd.Key.Key2, out var s2)) continue;
            if (!Touching(ref cd, out var point, out var normal)) continue;
            // Normal pushes body 2 along it; make it the push on the first shape's side.
            var first = s1;
            var second = s2;
            if (s1.RigidBody is { } rb1 && rb1.Handle != cd.Body1)
            {
                first = s2;
                second = s1;
            }
            var a = first.Owner;
            var bc = second.Owner;
            var key = PhysicsPair.Key(a.WorldState.Id, bc.WorldState.Id);
            if (contactPairs.TryGetValue(key, out var pair))
            {
                pair.LastStep = stepIndex;
                continue;
            }
            pair = RentPair(a, bc);
            contactPairs[key] = pair;
            events.Add(new PhysicsEvent(PhysicsEventKind.ContactBegin, a, bc, a.WorldState.Id, bc.WorldState.Id, point, -normal));
        }

        staleKeys.Clear();
        foreach (var kv in contactPairs)
        {
            if (kv.Value.LastStep < stepIndex - ContactGraceSteps || kv.Value.A.WorldState.Id != kv.Value.AId || kv.Value.B.WorldState.Id != kv.Value.BId)
                staleKeys.Add(kv.Key);
        }
        for (var i = 0; i < staleKeys.Count; i++)
        {
            if (contactPairs.Remove(staleKeys[i], out var p)) pairPool.Push(p);
        }
    }

    private static bool Touching(ref ContactData cd, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = default;
        ref var d1 = ref cd.Body1.Data;
        ref var d2 = ref cd.Body2.Data;
        var found = false;
        var best = float.MaxValue;
        for (var k = 0; k < 4; k++)
        {
            // Low bits: contact still valid after the step; high bits: used by the solver in it (a
            // sliding contact breaks at the end of each step and is found again in the next).
            var valid = (cd.UsageMask & (1u << k)) != 0;
            var used = (cd.UsageMask & (1u << (k + 4))) != 0;
            if (!valid && !used) continue;
            ref var ct = ref ContactAt(ref cd, k);
            Vector3 p1 = d1.Position + ct.RelativePosition1;
            Vector3 p2 = d2.Position + ct.RelativePosition2;
            Vector3 n = ct.Normal;
            var separation = Vector3.Dot(p2 - p1, n);
            if (!(used && ct.Impulse > 0f) && !(valid && separation <= TouchSlop)) continue;
            if (separation < best)
            {
                best = separation;
                point = (p1 + p2) * 0.5f;
                normal = n;
            }
            found = true;
        }
        return found;
    }

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private void FindTriggers()
    {
        var lean = Shortcuts;
        var group = lean && idleShortcuts ? MarkNearOutsiders() : 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Shape is not { IsTrigger: true } shape || c.WorldState.Holder is not { } holder) continue;
            // A grouped trigger pairs only with colliders outside its group: with none of them near and
            // no pair left from the last step, its query could find nothing to report.
            if (group != 0 && c.TriggerGroup == group && c.WorldState.OutsiderNearStep != stepIndex && c.WorldState.TriggerPairStep != stepIndex - 1) continue;
            TriggerQueries++;
            var box = shape.WorldBoundingBox;
            sink.Items.Clear();
            world.DynamicTree.Query(ref sink, in box);
            var items = sink.Items;
            for (var j = 0; j < items.Count; j++)
            {
                if (items[j] is not ColliderShape os || os == shape || os.RigidBody is not { } otherHolder) continue;
                var other = os.Owner;
                if (c.AttachedBody is null && other.AttachedBody is null) continue;
                if (c.AttachedBody is not null && c.AttachedBody == other.AttachedBody) continue;
                if (lean && SameTriggerGroup(c, other)) continue;
                var key = PhysicsPair.Key(c.WorldState.Id, other.WorldState.Id);
                triggerPairs.TryGetValue(key, out var pair);
                if (pair is not null && pair.LastStep == stepIndex) continue;
                // Two shapes that overlapped last step and sit the same way to each other as when last
                // tested still overlap (a sleeping body in a zone, a trigger riding in a carried stack).
                JQuaternion qa = holder.Orientation, qb = otherHolder.Orientation;
                JVector pa = holder.Position, pb = otherHolder.Position;
                var relPos = Vector3.Transform(pb - pa, Quaternion.Conjugate(qa));
                var relRot = Quaternion.Conjugate(qa) * qb;
                var still = pair is not null && pair.LastStep == stepIndex - 1 && pair.CheckedFromId == c.WorldState.Id &&
                            c.WorldState.ShapeBuiltStep <= pair.CheckedStep && other.WorldState.ShapeBuiltStep <= pair.CheckedStep &&
                            SamePose(pair, relPos, relRot);
                if (!still)
                {
                    if (lean && StillApart(c, other, relPos, relRot)) continue;
                    OverlapTests++;
                    if (!NarrowPhase.Overlap(shape, os, qa, qb, pa, pb))
                    {
                        if (lean) RememberApart(c, other, shape, os, qa, qb, pa, pb, relPos, relRot);
                        continue;
                    }
                }
                if (pair is null)
                {
                    pair = RentPair(c, other);
                    triggerPairs[key] = pair;
                    events.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, c, other, c.WorldState.Id, other.WorldState.Id, default, default));
                }
                pair.LastStep = stepIndex;
                if (!still)
                {
                    pair.CheckedStep = stepIndex;
                    pair.CheckedFromId = c.WorldState.Id;
                    pair.RelativePosition = relPos;
                    pair.RelativeRotation = relRot;
                }
                events.Add(new PhysicsEvent(PhysicsEventKind.TriggerStay, c, other, c.WorldState.Id, other.WorldState.Id, default, default));
            }
        }
        sink.Items.Clear();

        staleKeys.Clear();
        foreach (var kv in triggerPairs)
        {
            var p = kv.Value;
            if (p.LastStep == stepIndex)
            {
                p.A.WorldState.TriggerPairStep = stepIndex;
                p.B.WorldState.TriggerPairStep = stepIndex;
                continue;
            }
            staleKeys.Add(kv.Key);
            // Two colliders that joined one group part without an exit: neither side wants to hear of the other.
            if (p.A.WorldState.Id == p.AId && p.B.WorldState.Id == p.BId && p.A.World == this && p.B.World == this && !(lean && SameTriggerGroup(p.A, p.B)))
                events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, p.A, p.B, p.AId, p.BId, default, default));
        }
        for (var i = 0; i < staleKeys.Count; i++)
        {
            if (triggerPairs.Remove(staleKeys[i], out var p)) pairPool.Push(p);
        }
        if (lean) ForgetApartPairs();
    }

    /// <summary>Room around an outsider's bounds within which a grouped trigger is still queried, well
    /// clear of the exact test's tolerance and of bounds a step behind.</summary>
    private const float OutsiderMargin = 0.05f;

    /// <summary>Beyond this many colliders outside the group, their queries would cost as much as the ones saved.</summary>
    private const int MaxOutsiders = 64;

    /// <summary>
    /// When every grouped collider is in one trigger group (caught pancakes) and few colliders are
    /// outside it, finds from the outsiders' side the grouped triggers whose bounds they come near, and
    /// returns the group (0 when the shortcut does not apply). The others' queries can be left out:
    /// what such a query finds is either in the group, skipped, or an outsider whose bounds are apart.
    /// </summary>
    private int MarkNearOutsiders()
    {
        var group = 0;
        outsiders.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Shape is null) continue;
            var g = c.TriggerGroup;
            if (g == 0)
            {
                outsiders.Add(c);
                continue;
            }
            if (group == 0) group = g;
            else if (g != group) return 0;
        }
        if (group == 0 || outsiders.Count > MaxOutsiders) return 0;
        var grow = new JVector(OutsiderMargin, OutsiderMargin, OutsiderMargin);
        for (var i = 0; i < outsiders.Count; i++)
        {
            var ob = outsiders[i].Shape!.WorldBoundingBox;
            var box = new JBoundingBox(ob.Min - grow, ob.Max + grow);
            sink.Items.Clear();
            world.DynamicTree.Query(ref sink, in box);
            var items = sink.Items;
            for (var j = 0; j < items.Count; j++)
            {
                if (items[j] is ColliderShape { IsTrigger: true } ts && ts.Owner.TriggerGroup == group) ts.Owner.WorldState.OutsiderNearStep = stepIndex;
            }
        }
        sink.Items.Clear();
        outsiders.Clear();
        return group;
    }

    private static bool SameTriggerGroup(Collider a, Collider b) => a.TriggerGroup != 0 && a.TriggerGroup == b.TriggerGroup;

    private static bool SamePose(PhysicsPair pair, Vector3 relPos, Quaternion relRot) =>
        Vector3.DistanceSquared(relPos, pair.RelativePosition) < PairPoseDistanceSq &&
        MathF.Abs(Quaternion.Dot(relRot, pair.RelativeRotation)) > 1f - SameTurnSlack;

    /// <summary>
    /// Bounds that overlap while the shapes do not are remembered with the gap between the shapes, seen
    /// from the trigger's side; while the two keep that relative pose (closer than the gap could close)
    /// and neither shape is rebuilt, they are still apart and are not tested again.
    /// </summary>
    private bool StillApart(Collider c, Collider other, Vector3 relPos, Quaternion relRot)
    {
        if (!apartPairs.TryGetValue(DirectedKey(c.WorldState.Id, other.WorldState.Id), out var p)) return false;
        p.LastStep = stepIndex;
        if (c.WorldState.ShapeBuiltStep > p.CheckedStep || other.WorldState.ShapeBuiltStep > p.CheckedStep) return false;
        // A turn by angle t moves a point at distance r by at most t * r; half-angle from the dot product.
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(relRot, p.RelativeRotation)));
        var turn = 2f * MathF.Acos(dot);
        var drift = Vector3.Distance(relPos, p.RelativePosition) + turn * p.Reach;
        return drift < p.Gap;
    }

    private void RememberApart(Collider c, Collider other, ColliderShape shape, ColliderShape os, in JQuaternion qa, in JQuaternion qb,
        in JVector pa, in JVector pb, Vector3 relPos, Quaternion relRot)
    {
        if (!NarrowPhase.Distance(shape, os, qa, qb, pa, pb, out _, out _, out _, out var gap)) return;
        // Keep a margin well clear of rounding: a pair this close is simply tested again next step.
        gap *= 0.5f;
        if (!(gap > MinApartGap)) return;
        var key = DirectedKey(c.WorldState.Id, other.WorldState.Id);
        if (!apartPairs.TryGetValue(key, out var p))
        {
            p = RentPair(c, other);
            apartPairs[key] = p;
        }
        p.LastStep = stepIndex;
        p.CheckedStep = stepIndex;
        p.RelativePosition = relPos;
        p.RelativeRotation = relRot;
        p.Gap = gap;
        // Every point of the other shape lies within this distance of its holder's origin.
        var ob = os.WorldBoundingBox;
        p.Reach = 0.5f * Vector3.Distance(ob.Max, ob.Min) + Vector3.Distance(pb, 0.5f * ((Vector3)ob.Max + ob.Min));
    }

    private void ForgetApartPairs()
    {
        staleKeys.Clear();
        foreach (var kv in apartPairs)
        {
            var p = kv.Value;
            if (p.LastStep != stepIndex || p.A.WorldState.Id != p.AId || p.B.WorldState.Id != p.BId || p.A.World != this || p.B.World != this)
                staleKeys.Add(kv.Key);
        }
        for (var i = 0; i < staleKeys.Count; i++)
        {
            if (apartPairs.Remove(staleKeys[i], out var p)) pairPool.Push(p);
        }
    }

    private static long DirectedKey(long from, long to) => (from << 32) | to;

    private PhysicsPair RentPair(Collider a, Collider b)
    {
        var p = pairPool.Count > 0 ? pairPool.Pop() : new PhysicsPair();
        p.A = a;
        p.B = b;
        p.AId = a.WorldState.Id;
        p.BId = b.WorldState.Id;
        p.LastStep = stepIndex;
        return p;
    }
}
