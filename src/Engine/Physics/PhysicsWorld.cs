using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zorvic.Engine.Rendering;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zorvic.Engine.Physics;

/// <summary>
/// The 3D rigid-body world (Jitter2), stepped by the engine once per fixed physics step.
///
/// One step: colliders and bodies that joined, left, moved by code or changed scale are synced into
/// the simulation (short rigid moves are swept through the step, other moves teleport, shapes are
/// rebuilt for a new world scale); the world is stepped; simulated poses are written back to the
/// transforms; then contact-begin and trigger hooks run, after the whole step, so a hook may change,
/// hide or destroy anything.
///
/// Hooks go to every enabled component of the collider's object and, for a collider on a child of a
/// body, of the body's object too; the other side is passed as its collider (tags are on its object).
/// A contact begins once per collider pair while they keep touching (a pair counts as parted only
/// after <see cref="ContactGraceSteps"/> steps apart). Trigger overlaps are found from the shapes
/// every step, so a sleeping body inside a trigger keeps reporting stay; a pair needs a
/// <see cref="Rigidbody"/> on at least one side (two static colliders never report); trigger against
/// trigger reports. A collider leaving the world ends its pairs without an exit call. A step
/// allocates nothing in steady state.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>A contact pair counts as still touching this many steps after its last contact, so a
    /// landing whose contact flickers (swept contacts, a teleport that drops cached contacts) begins once.</summary>
    public const int ContactGraceSteps = 5;

    /// <summary>Contacts predicted by the swept test are ignored until the shapes are this close.</summary>
    private const float TouchSlop = 0.01f;

    /// <summary>Moves by code up to this long (world units per step) are swept rather than teleported.</summary>
    private const float MaxSweptMove = 1f;

    private static readonly DynamicTree.RayCastFilterPre AnyCollider = static p => p is ColliderShape;
    private static readonly DynamicTree.RayCastFilterPre SolidCollider = static p => p is ColliderShape { IsTrigger: false };

    private readonly GameEngine engine;
    private readonly World world;
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly Dictionary<ulong, ColliderShape> shapesById = new(256);
    private readonly Dictionary<long, PhysicsPair> contactPairs = new(256);
    private readonly Dictionary<long, PhysicsPair> triggerPairs = new(512);
    private readonly Stack<PhysicsPair> pairPool = new();
    private readonly List<PhysicsEvent> events = new(512);
    private readonly List<long> staleKeys = new(64);
    private ProxySink sink = new();
    private bool structureDirty;
    private bool shapesDirty;
    private long nextColliderId = 1;
    private long stepIndex;

    internal PhysicsWorld(GameEngine engine)
    {
        this.engine = engine;
        world = new World
        {
            // Eight substeps keep a tall all-dynamic stack of thin pancakes standing while it is
            // dragged about; four let it sag into itself and burst.
            SubstepCount = 8,
            Gravity = new JVector(0, -9.81f, 0),
            BroadPhaseFilter = new TriggerFilter(),
            // The library's broad-phase pair table is hashed with the process's random seed, so new
            // contacts come out in a different order in every process; the default solver solves them
            // in that order and a tall stack ends differently from run to run. This mode sorts
            // contacts by island and shape ids (creation order within the world) before solving.
            SolveMode = SolveMode.Deterministic,
        };
        World2D = new Physics2DWorld(engine);
    }

    /// <summary>Acceleration of gravity on dynamic bodies, world units per second squared.</summary>
    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Substeps per physics step (at least 1, default 8): more substeps stack and land more cleanly, at a cost.</summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Solver iterations per substep (at least 1).</summary>
    public int SolverIterations
    {
        get => world.SolverIterations.solver;
        set => world.SolverIterations = (Math.Max(1, value), world.SolverIterations.relaxation);
    }

    /// <summary>Whether resting bodies may fall asleep (they still collide and report triggers).</summary>
    public bool AllowSleeping
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    /// <summary>Rigid bodies currently in the world.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Colliders currently in the world (solid and trigger).</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>The 2D world, stepped in the same fixed step.</summary>
    public Physics2DWorld World2D { get; }

    /// <summary>The nearest collider, solid or trigger, hit by the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit) => Raycast(ray, maxDistance, out hit, includeTriggers: true);

    /// <summary>The nearest collider hit by the ray within <paramref name="maxDistance"/>; triggers only when asked.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, bool includeTriggers)
    {
        hit = default;
        var dir = ray.Direction;
        var len = dir.Length();
        if (!(len > 0f) || !(maxDistance > 0f)) return false;
        dir /= len;
        SyncIntoWorld(0f);
        if (!world.DynamicTree.RayCast(ray.Origin, dir, maxDistance, includeTriggers ? AnyCollider : SolidCollider, null,
                out var proxy, out var normal, out var lambda))
            return false;
        if (proxy is not ColliderShape shape) return false;
        hit = new RaycastHit(shape.Owner, ray.Origin + dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>One fixed step of <paramref name="dt"/> game seconds, then the contact and trigger hooks.</summary>
    internal void Step(float dt)
    {
        SyncIntoWorld(dt);
        ApplyFirstStepGravity(dt);
        world.Step(dt, false);
        EndSweptMoves();
        stepIndex++;
        WriteBack();
        FindContacts();
        FindTriggers();
        Dispatch();
        World2D.Step(dt);
    }

    internal void MarkShapesDirty() => shapesDirty = true;

    internal void AddCollider(Collider c)
    {
        if (c.World is not null) return;
        c.World = this;
        c.Id = nextColliderId++;
        c.ShapeDirty = true;
        c.SyncedVersion = -1;
        c.ListIndex = colliders.Count;
        colliders.Add(c);
        c.AttachedBody = FindBody(c);
        structureDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        DetachShape(c);
        var body = c.AttachedBody;
        c.AttachedBody = null;
        if (body?.Body is not null) RefreshMass(body);
        SwapRemove(colliders, c.ListIndex, static (x, i) => x.ListIndex = i);
        c.ListIndex = -1;
        c.World = null;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.World is not null) return;
        var t = rb.Transform;
        var b = world.CreateRigidBody();
        b.Tag = rb;
        b.Position = t.Position;
        b.Orientation = t.Rotation;
        rb.Body = b;
        rb.World = this;
        rb.ApplyToBody(b);
        RefreshMass(rb);
        RememberSynced(rb);
        rb.WrittenPosition = t.Position;
        rb.WrittenRotation = t.Rotation;
        rb.ListIndex = bodies.Count;
        bodies.Add(rb);
        for (var i = 0; i < colliders.Count; i++) Reattach(colliders[i], FindBody(colliders[i]));
        structureDirty = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.World != this || rb.Body is not { } b) return;
        rb.RememberState();
        rb.World = null;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.AttachedBody != rb) continue;
            DetachShape(c);
            c.AttachedBody = FindBody(c);
        }
        world.Remove(b);
        rb.Body = null;
        SwapRemove(bodies, rb.ListIndex, static (x, i) => x.ListIndex = i);
        rb.ListIndex = -1;
        structureDirty = true;
    }

    /// <summary>Mass and rotational inertia from the solid shapes, scaled to the body's mass.</summary>
    internal void RefreshMass(Rigidbody rb)
    {
        if (rb.Body is not { } b) return;
        var inertia = JSymmetricMatrix.Zero;
        var shapeMass = 0f;
        var shapes = b.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] is not ColliderShape { IsTrigger: false } s) continue;
            s.CalculateMassInertia(out var si, out _, out var sm);
            inertia += si;
            shapeMass += sm;
        }
        if (rb.FreezeRotation)
        {
            b.SetMassInertia(JSymmetricMatrix.Zero, 1f / rb.Mass, true);
            return;
        }
        if (shapeMass > 1e-9f && inertia.Determinant() > 1e-18f)
            inertia *= rb.Mass / shapeMass;
        else
            inertia = JSymmetricMatrix.Identity * (0.1f * rb.Mass);
        b.SetMassInertia(inertia, rb.Mass, false);
    }

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        if (index < 0 || index >= list.Count) return;
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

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
            if (t.Version == rb.SyncedVersion) continue;
            var b = rb.Body!;
            var pos = t.Position;
            var rot = t.Rotation;
            if (!Close(pos, b.Position) || !Close(rot, b.Orientation))
            {
                rb.HasPendingMove = true;
                rb.PendingTurn = !Close(rot, b.Orientation);
                rb.PendingDelta = pos - (Vector3)b.Position;
                anyMove = true;
            }
            rb.WrittenPosition = pos;
            rb.WrittenRotation = rot;
        }
        if (anyMove)
        {
            for (var i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                if (rb.HasPendingMove) MoveByCode(rb, rb.Body!, rb.WrittenPosition, rb.WrittenRotation, dt);
            }
            for (var i = 0; i < bodies.Count; i++) bodies[i].HasPendingMove = false;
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
                if (c.ShapeDirty || c.Transform.Version != c.SyncedVersion) SyncCollider(c, false);
            }
        }
        structureDirty = false;
        shapesDirty = false;

        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.DeferredMove) rb.DeferredMove = false;
            else RememberSynced(rb);
        }
    }

    private static void RememberSynced(Rigidbody rb)
    {
        var t = rb.Transform;
        rb.SyncedVersion = t.Version;
        rb.SyncedParent = t.Parent;
        rb.SyncedLocalPosition = t.LocalPosition;
        rb.SyncedLocalRotation = t.LocalRotation;
        rb.SyncedScale = t.LossyScale;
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
    /// </summary>
    private void MoveByCode(Rigidbody rb, JBody b, Vector3 pos, Quaternion rot, float dt)
    {
        var t = rb.Transform;
        var delta = rb.PendingDelta;
        // A kinematic body inside another body's hierarchy that moves on its own (a frozen pancake
        // put back in line) is placed, not swept: a swept shove would fling what rests on it.
        var rigid = (t.Parent == rb.SyncedParent && t.LocalPosition == rb.SyncedLocalPosition && t.LocalRotation == rb.SyncedLocalRotation) ||
                    MovesWithParentBody(rb) ||
                    (rb.IsKinematic && BodyLookup.Nearest<Rigidbody>(t.Parent, this) is null);
        if (rigid && !rb.PendingTurn && t.LossyScale == rb.SyncedScale && delta.LengthSquared() <= MaxSweptMove * MaxSweptMove)
        {
            if (dt <= 0f)
            {
                // A ray cast between steps: leave it to the next step to sweep.
                rb.DeferredMove = true;
                return;
            }
            if (!b.IsActive)
            {
                // Asleep it would not move this step; shift it in place, keeping its contacts (the
                // whole resting stack shifts together, so they stay valid), and wake it for the next.
                ref var rest = ref b.Data;
                rest.Position = pos;
                var shapes = b.Shapes;
                for (var i = 0; i < shapes.Count; i++) world.DynamicTree.Update(shapes[i]);
                b.SetActivationState(true);
                return;
            }
            var carry = delta / dt;
            // Straight into the body's data: it is awake, and the property setter's wake-up
            // bookkeeping costs more than the whole move.
            ref var data = ref b.Data;
            data.Velocity += (JVector)carry;
            rb.SweptVelocity = carry;
            rb.HasSweptMove = true;
            return;
        }
        b.Position = pos;
        b.Orientation = rot;
    }

    /// <summary>True when the nearest body up the hierarchy moved by the same shift this step (a pancake
    /// that joined the stack since the last step rides with the plate like the rest).</summary>
    private bool MovesWithParentBody(Rigidbody rb)
    {
        var parent = BodyLookup.Nearest<Rigidbody>(rb.Transform.Parent, this);
        return parent is { HasPendingMove: true, PendingTurn: false } &&
               Vector3.DistanceSquared(parent.PendingDelta, rb.PendingDelta) < 1e-8f;
    }

    private void EndSweptMoves()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.HasSweptMove) continue;
            rb.HasSweptMove = false;
            if (rb.Body is { } b)
            {
                ref var data = ref b.Data;
                data.Velocity -= (JVector)rb.SweptVelocity;
            }
        }
    }

    private void SyncCollider(Collider c, bool resolveAll)
    {
        var t = c.Transform;
        var moved = t.Version != c.SyncedVersion;
        if (resolveAll || moved)
        {
            Reattach(c, FindBody(c));
        }
        EnsureShape(c);
        if (c.OwnsHolder && c.Holder is { } holder && moved)
        {
            var pos = t.Position;
            var rot = t.Rotation;
            if (!Close(pos, holder.Position) || !Close(rot, holder.Orientation))
            {
                holder.Position = pos;
                holder.Orientation = rot;
            }
        }
        c.SyncedVersion = t.Version;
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
        if (c.Shape is not null && !c.ShapeDirty && c.ShapeIsTrigger == c.IsTrigger && body is not null &&
            c.Holder == body.Body && !c.OwnsHolder && SameFrameAsBuilt(c, t, body.Transform))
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
        var holderOk = c.Shape is not null && (body is not null ? c.Holder == wantHolder && !c.OwnsHolder : c.OwnsHolder);
        if (holderOk && !c.ShapeDirty && c.ShapeIsTrigger == c.IsTrigger && ScaleClose(scale, c.BuiltScale) &&
            MathF.Abs(Quaternion.Dot(relRot, c.BuiltRotation)) > 1f - 1e-8f &&
            Vector3.Distance(relPos, c.BuiltPosition) <= 1e-4f + ScaleTolerance * relPos.Length())
        {
            RememberFrameKey(c, t, body?.Transform);
            return;
        }

        DetachShape(c);
        c.ShapeDirty = false;
        c.BuiltScale = scale;
        c.BuiltRotation = relRot;
        c.BuiltPosition = relPos;
        var relative = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(relRot) * Matrix4x4.CreateTranslation(relPos);
        c.ShapeIsTrigger = c.IsTrigger;

        var linear = new Vector3(relative.M11, relative.M22, relative.M33);
        var diagonal = MathF.Abs(relative.M12) + MathF.Abs(relative.M13) + MathF.Abs(relative.M21) +
                       MathF.Abs(relative.M23) + MathF.Abs(relative.M31) + MathF.Abs(relative.M32) <
                       1e-5f * (MathF.Abs(linear.X) + MathF.Abs(linear.Y) + MathF.Abs(linear.Z));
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
            if (MathF.Abs(transform.Determinant()) < 1e-12f)
            {
                primitive = c.CreateScaledShape(new Vector3(Collider.MinExtent)) ?? c.CreateUnscaledShape();
                transform = JMatrix.Identity;
            }
        }

        RememberFrameKey(c, t, body?.Transform);
        c.ShapeBuiltStep = stepIndex + 1;
        var shape = new ColliderShape(c, c.IsTrigger, primitive, translation, transform);
        JBody holder;
        if (wantHolder is not null)
        {
            holder = wantHolder;
            c.OwnsHolder = false;
        }
        else
        {
            holder = world.CreateRigidBody();
            holder.MotionType = MotionType.Static;
            holder.Position = framePos;
            holder.Orientation = frameRot;
            holder.Tag = c;
            c.OwnsHolder = true;
        }
        try
        {
            holder.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        catch (Exception e)
        {
            engine.Log.Error($"Collider {c} could not be built: {e.Message}");
            if (c.OwnsHolder) world.Remove(holder);
            c.OwnsHolder = false;
            return;
        }
        c.Shape = shape;
        c.Holder = holder;
        shapesById[shape.ShapeId] = shape;
        if (body is not null) RefreshMass(body);
    }

    /// <summary>Cheap test that a collider on its body's object, or on a direct child of it, still has
    /// the frame its shape was built in: the body moving as a whole changes nothing.</summary>
    private static bool SameFrameAsBuilt(Collider c, Transform t, Transform bodyTransform)
    {
        if (!c.HasFrameKey) return false;
        if (t == bodyTransform) return ScaleClose(t.LossyScale, c.BuiltScale);
        return t.Parent == bodyTransform && ScaleClose(bodyTransform.LossyScale, c.KeyScale) && t.LocalPosition == c.KeyLocalPosition &&
               t.LocalRotation == c.KeyLocalRotation && t.LocalScale == c.KeyLocalScale;
    }

    private static void RememberFrameKey(Collider c, Transform t, Transform? bodyTransform)
    {
        c.HasFrameKey = false;
        if (bodyTransform is null || (t != bodyTransform && t.Parent != bodyTransform)) return;
        c.HasFrameKey = true;
        c.KeyScale = bodyTransform.LossyScale;
        c.KeyLocalPosition = t.LocalPosition;
        c.KeyLocalRotation = t.LocalRotation;
        c.KeyLocalScale = t.LocalScale;
    }

    /// <summary>Relative change of world scale below which a shape is kept as built.</summary>
    private const float ScaleTolerance = 0.01f;

    private static bool ScaleClose(Vector3 a, Vector3 built) =>
        MathF.Abs(a.X - built.X) <= ScaleTolerance * MathF.Abs(built.X) + 1e-6f &&
        MathF.Abs(a.Y - built.Y) <= ScaleTolerance * MathF.Abs(built.Y) + 1e-6f &&
        MathF.Abs(a.Z - built.Z) <= ScaleTolerance * MathF.Abs(built.Z) + 1e-6f;

    private void DetachShape(Collider c)
    {
        if (c.Shape is { } shape)
        {
            shapesById.Remove(shape.ShapeId);
            if (c.Holder is { } holder)
            {
                if (c.OwnsHolder)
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
        c.Holder = null;
        c.OwnsHolder = false;
        c.ShapeDirty = true;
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
            if (!rb.PendingFirstDynamicStep) continue;
            rb.PendingFirstDynamicStep = false;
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
                if (rb.Transform.Version == rb.SyncedVersion) continue;
                WriteBody(rb, true);
                any = true;
            }
            if (!any) break;
        }
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.AttachedBody is not null) c.SyncedVersion = c.Transform.Version;
        }
    }

    private static void WriteBody(Rigidbody rb, bool force)
    {
        var b = rb.Body!;
        var t = rb.Transform;
        if (!force && !b.IsActive) return;
        Vector3 pos = b.Position;
        Quaternion rot = b.Orientation;
        if (force || pos != rb.WrittenPosition || rot != rb.WrittenRotation)
        {
            t.Position = pos;
            t.Rotation = rot;
            rb.WrittenPosition = pos;
            rb.WrittenRotation = rot;
        }
        RememberSynced(rb);
    }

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
            var key = PhysicsPair.Key(a.Id, bc.Id);
            if (contactPairs.TryGetValue(key, out var pair))
            {
                pair.LastStep = stepIndex;
                continue;
            }
            pair = RentPair(a, bc);
            contactPairs[key] = pair;
            events.Add(new PhysicsEvent(PhysicsEventKind.ContactBegin, a, bc, a.Id, bc.Id, point, -normal));
        }

        staleKeys.Clear();
        foreach (var kv in contactPairs)
        {
            if (kv.Value.LastStep < stepIndex - ContactGraceSteps || kv.Value.A.Id != kv.Value.AId || kv.Value.B.Id != kv.Value.BId)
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
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Shape is not { IsTrigger: true } shape || c.Holder is not { } holder) continue;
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
                var key = PhysicsPair.Key(c.Id, other.Id);
                triggerPairs.TryGetValue(key, out var pair);
                if (pair is not null && pair.LastStep == stepIndex) continue;
                // Two shapes that overlapped last step and sit the same way to each other as when last
                // tested still overlap (a sleeping body in a zone, a trigger riding in a carried stack).
                JQuaternion qa = holder.Orientation, qb = otherHolder.Orientation;
                JVector pa = holder.Position, pb = otherHolder.Position;
                var relPos = Vector3.Transform(pb - pa, Quaternion.Conjugate(qa));
                var relRot = Quaternion.Conjugate(qa) * qb;
                var still = pair is not null && pair.LastStep == stepIndex - 1 && pair.CheckedFromId == c.Id &&
                            c.ShapeBuiltStep <= pair.CheckedStep && other.ShapeBuiltStep <= pair.CheckedStep &&
                            Vector3.DistanceSquared(relPos, pair.RelativePosition) < 1e-6f &&
                            MathF.Abs(Quaternion.Dot(relRot, pair.RelativeRotation)) > 1f - 1e-7f;
                if (!still)
                {
                    if (!NarrowPhase.Overlap(shape, os, qa, qb, pa, pb)) continue;
                }
                if (pair is null)
                {
                    pair = RentPair(c, other);
                    triggerPairs[key] = pair;
                    events.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, c, other, c.Id, other.Id, default, default));
                }
                pair.LastStep = stepIndex;
                if (!still)
                {
                    pair.CheckedStep = stepIndex;
                    pair.CheckedFromId = c.Id;
                    pair.RelativePosition = relPos;
                    pair.RelativeRotation = relRot;
                }
                events.Add(new PhysicsEvent(PhysicsEventKind.TriggerStay, c, other, c.Id, other.Id, default, default));
            }
        }
        sink.Items.Clear();

        staleKeys.Clear();
        foreach (var kv in triggerPairs)
        {
            var p = kv.Value;
            if (p.LastStep == stepIndex) continue;
            staleKeys.Add(kv.Key);
            if (p.A.Id == p.AId && p.B.Id == p.BId && p.A.World == this && p.B.World == this)
                events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, p.A, p.B, p.AId, p.BId, default, default));
        }
        for (var i = 0; i < staleKeys.Count; i++)
        {
            if (triggerPairs.Remove(staleKeys[i], out var p)) pairPool.Push(p);
        }
    }

    private PhysicsPair RentPair(Collider a, Collider b)
    {
        var p = pairPool.Count > 0 ? pairPool.Pop() : new PhysicsPair();
        p.A = a;
        p.B = b;
        p.AId = a.Id;
        p.BId = b.Id;
        p.LastStep = stepIndex;
        return p;
    }

    private void Dispatch()
    {
        // Hooks may add colliders or raise more physics; walk by index over what this step found.
        var count = events.Count;
        for (var i = 0; i < count; i++)
        {
            var e = events[i];
            // A collider that left the world (hidden by an earlier hook) no longer reports.
            if (e.Kind != PhysicsEventKind.TriggerExit && (e.A.World != this || e.B.World != this || e.A.Id != e.AId || e.B.Id != e.BId))
                continue;
            switch (e.Kind)
            {
                case PhysicsEventKind.ContactBegin:
                    SendContact(e.A, new Contact(e.B, e.Point, e.Normal));
                    SendContact(e.B, new Contact(e.A, e.Point, -e.Normal));
                    break;
                case PhysicsEventKind.TriggerEnter:
                case PhysicsEventKind.TriggerStay:
                case PhysicsEventKind.TriggerExit:
                    SendTrigger(e.Kind, e.A, e.B);
                    SendTrigger(e.Kind, e.B, e.A);
                    break;
            }
        }
        events.RemoveRange(0, count);
    }

    private void SendContact(Collider self, Contact contact)
    {
        SendContactTo(self.SceneObject, contact);
        if (self.AttachedBody is { } body && body.SceneObject != self.SceneObject) SendContactTo(body.SceneObject, contact);
    }

    private void SendContactTo(SceneObject obj, Contact contact)
    {
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not IContactBegin h || !list[i].IsActiveAndEnabled) continue;
            try
            {
                h.OnContactBegin(contact);
            }
            catch (Exception ex)
            {
                engine.Log.Error($"Contact hook of {list[i]} failed: {ex}");
            }
        }
    }

    private void SendTrigger(PhysicsEventKind kind, Collider self, Collider other)
    {
        SendTriggerTo(kind, self.SceneObject, other);
        if (self.AttachedBody is { } body && body.SceneObject != self.SceneObject) SendTriggerTo(kind, body.SceneObject, other);
    }

    private void SendTriggerTo(PhysicsEventKind kind, SceneObject obj, Collider other)
    {
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.TriggerEnter when c is ITriggerEnter h:
                        h.OnTriggerEnter(other);
                        break;
                    case PhysicsEventKind.TriggerStay when c is ITriggerStay h:
                        h.OnTriggerStay(other);
                        break;
                    case PhysicsEventKind.TriggerExit when c is ITriggerExit h:
                        h.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                engine.Log.Error($"Trigger hook of {c} failed: {ex}");
            }
        }
    }

    private static bool Close(Vector3 a, JVector b) => Vector3.DistanceSquared(a, b) < 1e-12f;

    private static bool Close(Quaternion a, JQuaternion b)
    {
        var d = MathF.Abs(a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W);
        return d > 1f - 1e-7f;
    }
}
