/*
 * Keeps scene transforms and an Aether world in step. A step first pushes changed transforms and
 * shapes into Aether (Sync), then simulates, copies the poses of awake bodies back (WriteBack) and
 * finally runs the hooks (Dispatch). Aether's callbacks reach QueueBegin and QueueEnd through the
 * colliders' handlers and only queue events, so hooks run once the poses are written. Transform
 * versions stored on bodies and colliders tell outside moves from the world's own writes, and a
 * shared dirty flag forces body lookups after bodies or colliders join or a body leaves.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using static Zorvic.Engine.Physics.PhysicsTolerances;

namespace Zorvic.Engine.Physics;

/// <summary>
/// The 2D rigid-body world (Aether.Physics2D) in the world's XY plane, stepped right after the 3D
/// world in the same fixed step. Contact-begin and trigger enter/exit hooks run after the step, on
/// both objects (and on the body's object for colliders on its children). As in most 2D engines,
/// pairs are only found when at least one side is a dynamic body.
/// </summary>
public sealed class Physics2DWorld
{
    private readonly GameEngine engine;
    private readonly World world;
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<Collider2D> colliders = new();
    private readonly List<Event2D> events = new();
    /// <summary>
    /// Grows with each collider that joins and is never reused, so a collider that leaves and
    /// rejoins gets a new id and can be told from its earlier stay.
    /// </summary>
    private long nextId = 1;
    private bool dirty;

    internal Physics2DWorld(GameEngine engine)
    {
        this.engine = engine;
        world = new World(new AVector2(0f, -9.81f));
    }

    public Vector2 Gravity
    {
        get => ToNumerics(world.Gravity);
        set => world.Gravity = ToAether(value);
    }

    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;

    internal static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 ToNumerics(AVector2 v) => new(v.X, v.Y);

    internal void Step(float dt)
    {
        // Leftover events alone keep the step running, so they are still handled after the last
        // body and collider have gone.
        if (bodies.Count == 0 && colliders.Count == 0 && events.Count == 0) return;
        Sync();
        world.Step(dt);
        WriteBack();
        Dispatch();
    }

    internal void AddBody(Rigidbody2D rb)
    {
        if (rb.World is not null) return;
        var t = rb.Transform;
        var b = world.CreateBody(ToAether(Flat(t.Position)), AngleOf(t.Rotation), BodyType.Dynamic);
        b.Tag = rb;
        rb.Body = b;
        rb.World = this;
        rb.ApplyToBody(b);
        RefreshMass(rb);
        rb.SyncedVersion = t.Version;
        // Recording the starting pose as already written keeps WriteBack from touching the
        // transform until the simulation really moves the body.
        rb.WrittenPosition = Flat(t.Position);
        rb.WrittenAngle = AngleOf(t.Rotation);
        bodies.Add(rb);
        // Colliders that joined earlier may now have this body as their nearest one; those that
        // switch lose their old fixture here and get a new one in the next Sync.
        for (var i = 0; i < colliders.Count; i++) Reattach(colliders[i], FindBody(colliders[i]));
        dirty = true;
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (rb.World != this || rb.Body is not { } b) return;
        rb.RememberState();
        // Cleared before the lookups below, which match bodies by owning world, so that colliders
        // do not find the leaving body again.
        rb.World = null;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.AttachedBody != rb) continue;
            // Detaching before the Aether body goes unhooks the handlers and marks the shape
            // dirty, so the next Sync rebuilds it on a body further up or on a static holder of
            // its own.
            Detach(c);
            c.AttachedBody = FindBody(c);
        }
        world.Remove(b);
        rb.Body = null;
        bodies.Remove(rb);
        dirty = true;
    }

    /// <summary>
    /// Only registers the collider and finds its body; the fixture is built by the next Sync, so
    /// until then it touches nothing.
    /// </summary>
    internal void AddCollider(Collider2D c)
    {
        if (c.World is not null) return;
        c.World = this;
        c.Id = nextId++;
        c.ShapeDirty = true;
        c.SyncedVersion = -1;
        colliders.Add(c);
        c.AttachedBody = FindBody(c);
        dirty = true;
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (c.World != this) return;
        Detach(c);
        var body = c.AttachedBody;
        c.AttachedBody = null;
        // The detached fixture no longer counts towards the body's shape mass, so its inertia must
        // be worked out again.
        if (body?.Body is not null) RefreshMass(body);
        colliders.Remove(c);
        c.World = null;
    }

    /// <summary>
    /// Lets the fixtures set the mass distribution, then scales it to the body's own mass. With
    /// shapes weighing 4 and a body mass of 8, the inertia doubles. Call it whenever the body's
    /// fixtures change.
    /// </summary>
    internal void RefreshMass(Rigidbody2D rb)
    {
        if (rb.Body is not { } b || b.BodyType != BodyType.Dynamic) return;
        b.ResetMassData();
        var m = b.Mass;
        var inertia = b.Inertia;
        b.Mass = rb.Mass;
        // The threshold avoids dividing by a vanishing shape mass.
        if (m > MinShapeMass && !rb.FreezeRotation) b.Inertia = inertia * rb.Mass / m;
    }

    internal void QueueBegin(Collider2D self, Fixture otherFixture, AContact contact)
    {
        // Both fixtures hear the same begin; keep the one from the lower id.
        if (otherFixture.Tag is not Collider2D other || self.Id > other.Id) return;
        // One trigger makes the whole pair a trigger pair, which carries no contact point or
        // normal.
        var trigger = self.IsTrigger || other.IsTrigger;
        var point = Vector2.Zero;
        var normal = Vector2.Zero;
        if (!trigger)
        {
            contact.GetWorldManifold(out var n, out var points);
            // Only the first manifold point is reported, even where a box resting on an edge has
            // two.
            point = ToNumerics(points[0]);
            // The manifold normal points from fixture A to B: the push on A is against it.
            normal = contact.FixtureA == self.Fixture ? -ToNumerics(n) : ToNumerics(n);
        }
        events.Add(new Event2D(trigger ? Event2DKind.TriggerEnter : Event2DKind.ContactBegin, self, other, self.Id, other.Id, point, normal));
    }

    internal void QueueEnd(Collider2D self, Fixture otherFixture)
    {
        if (otherFixture.Tag is not Collider2D other || self.Id > other.Id) return;
        // Solid pairs have no exit hook, so their separation is dropped.
        if (!self.IsTrigger && !other.IsTrigger) return;
        events.Add(new Event2D(Event2DKind.TriggerExit, self, other, self.Id, other.Id, default, default));
    }

    private void Sync()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var t = rb.Transform;
            // An unchanged version means nothing has moved the transform since WriteBack, so the
            // simulated pose stands.
            if (t.Version == rb.SyncedVersion) continue;
            var pos = Flat(t.Position);
            var angle = AngleOf(t.Rotation);
            var b = rb.Body!;
            // A version can also change without altering the flat pose, for example through z
            // alone; the body is then neither moved nor woken.
            if (pos != ToNumerics(b.Position) || MathF.Abs(angle - b.Rotation) > AngleSlack)
            {
                b.SetTransform(ToAether(pos), angle);
                b.Awake = true;
            }
            rb.WrittenPosition = pos;
            rb.WrittenAngle = angle;
        }
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var moved = c.Transform.Version != c.SyncedVersion;
            if (!dirty && !moved && !c.ShapeDirty) continue;
            // Must precede EnsureFixture, which measures the shape in the frame of the attached
            // body.
            if (dirty || moved) Reattach(c, FindBody(c));
            EnsureFixture(c);
            c.SyncedVersion = c.Transform.Version;
        }
        dirty = false;
        for (var i = 0; i < bodies.Count; i++) bodies[i].SyncedVersion = bodies[i].Transform.Version;
    }

    /// <summary>
    /// Changes the owner and drops the old fixture. The old body's mass is refreshed here, the new
    /// one's in EnsureFixture once the fixture exists.
    /// </summary>
    private void Reattach(Collider2D c, Rigidbody2D? body)
    {
        if (body == c.AttachedBody) return;
        var old = c.AttachedBody;
        Detach(c);
        c.AttachedBody = body;
        if (old?.Body is not null) RefreshMass(old);
    }

    private Rigidbody2D? FindBody(Collider2D c) => BodyLookup.Nearest<Rigidbody2D>(c.Transform, this);

    /// <summary>
    /// Makes the fixture match the collider, keeping the current one where it still fits. A
    /// collider without a body gets a static Aether body of its own as holder.
    /// </summary>
    private void EnsureFixture(Collider2D c)
    {
        var t = c.Transform;
        var body = c.AttachedBody;
        Vector2 framePos;
        float frameAngle;
        if (body is not null)
        {
            framePos = Flat(body.Transform.Position);
            frameAngle = AngleOf(body.Transform.Rotation);
        }
        else
        {
            framePos = Flat(t.Position);
            frameAngle = AngleOf(t.Rotation);
        }
        var scale = new Vector2(t.LossyScale.X, t.LossyScale.Y);
        var worldCenter = Flat(t.TransformPoint(new Vector3(c.Offset, 0f)));
        // World offset turned back into the holder's frame: a centre 2 above a body turned by 90°
        // becomes (2, 0).
        var local = Rotate(worldCenter - framePos, -frameAngle);
        var angle = AngleOf(t.Rotation) - frameAngle;

        var holderOk = c.Fixture is not null && (body is not null ? c.Holder == body.Body && !c.OwnsHolder : c.OwnsHolder);
        // Compared with the values of the last build, not the last step, so slow drift adds up
        // until it forces a rebuild.
        if (holderOk && !c.ShapeDirty && Vector2.DistanceSquared(scale, c.BuiltScale) < BuiltOffsetDistanceSq &&
            Vector2.DistanceSquared(local, c.BuiltOffset) < BuiltOffsetDistanceSq && MathF.Abs(angle - c.BuiltAngle) < BuiltAngleSlack)
        {
            // Moving a static collider leaves its local offset and angle alone, so shifting the
            // holder is enough and the fixture survives.
            if (c.OwnsHolder && c.Holder is { } h && (framePos != ToNumerics(h.Position) || MathF.Abs(frameAngle - h.Rotation) > AngleSlack))
                h.SetTransform(ToAether(framePos), frameAngle);
            return;
        }

        Detach(c);
        // Has to follow Detach, which sets the flag; otherwise the fixture would be rebuilt every
        // step.
        c.ShapeDirty = false;
        c.BuiltScale = scale;
        c.BuiltOffset = local;
        c.BuiltAngle = angle;
        Body holder;
        if (body?.Body is { } bb)
        {
            holder = bb;
            c.OwnsHolder = false;
        }
        else
        {
            holder = world.CreateBody(ToAether(framePos), frameAngle, BodyType.Static);
            holder.Tag = c;
            c.OwnsHolder = true;
        }
        // Triggers get density 0 and add no mass; solid shapes share density 1, so area decides
        // their weight within the body.
        var fixture = holder.CreateFixture(c.CreateShape(scale, local, angle, c.IsTrigger ? 0f : 1f));
        fixture.IsSensor = c.IsTrigger;
        fixture.Tag = c;
        fixture.OnCollision += c.OnCollisionHandler;
        fixture.OnSeparation += c.OnSeparationHandler;
        c.Fixture = fixture;
        c.Holder = holder;
        if (body is not null) RefreshMass(body);
    }

    /// <summary>
    /// Drops the fixture, along with the holder if the collider owns it, and does no more than
    /// reset the fields when there is none. AttachedBody and the body's mass are left to the
    /// caller.
    /// </summary>
    private void Detach(Collider2D c)
    {
        if (c.Fixture is { } f && c.Holder is { } holder)
        {
            // Unhooked before removal, so the separation this causes is not queued through this
            // collider's own handler.
            f.OnCollision -= c.OnCollisionHandler;
            f.OnSeparation -= c.OnSeparationHandler;
            if (c.OwnsHolder) world.Remove(holder);
            else if (f.Body == holder) holder.Remove(f);
        }
        c.Fixture = null;
        c.Holder = null;
        c.OwnsHolder = false;
        c.ShapeDirty = true;
    }

    private void WriteBack()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.Body!;
            var t = rb.Transform;
            if (b.Awake && b.BodyType != BodyType.Static)
            {
                var pos = ToNumerics(b.Position);
                var angle = b.Rotation;
                if (pos != rb.WrittenPosition || angle != rb.WrittenAngle)
                {
                    // The simulation knows only x and y, so the transform keeps its own z.
                    t.Position = new Vector3(pos, t.Position.Z);
                    // Only a body that turned writes its rotation: a transform mirrored about y
                    // (a 2D character facing left) must keep its mirror while it only moves.
                    if (angle != rb.WrittenAngle) t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
                    rb.WrittenPosition = pos;
                    rb.WrittenAngle = angle;
                }
            }
            // Taken after the writes above, so the next Sync does not mistake them for an outside
            // move.
            rb.SyncedVersion = t.Version;
        }
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // Attached colliders were carried along by their body and need no new check. Static
            // ones keep their old version, so Sync notices if a parent moved them.
            if (c.AttachedBody is not null) c.SyncedVersion = c.Transform.Version;
        }
    }

    private void Dispatch()
    {
        // Fixed before the hooks run: events they cause, such as by removing a collider, wait for
        // the next step.
        var count = events.Count;
        for (var i = 0; i < count; i++)
        {
            var e = events[i];
            // A begin is dropped if either collider has left or rejoined under a new id; exits go
            // through regardless, so listeners can still close the overlap.
            if (e.Kind != Event2DKind.TriggerExit && (e.A.World != this || e.B.World != this || e.A.Id != e.AId || e.B.Id != e.BId))
                continue;
            Send(e, e.A, e.B, e.Normal);
            // The second side sees the same contact with the push reversed.
            Send(e, e.B, e.A, -e.Normal);
        }
        events.RemoveRange(0, count);
    }

    private void Send(Event2D e, Collider2D self, Collider2D other, Vector2 normal)
    {
        SendTo(e.Kind, self.SceneObject, other, e.Point, normal);
        // A body on the same object was already reached by the first send; the check prevents
        // calling its hooks twice.
        if (self.AttachedBody is { } body && body.SceneObject != self.SceneObject)
            SendTo(e.Kind, body.SceneObject, other, e.Point, normal);
    }

    private void SendTo(Event2DKind kind, SceneObject obj, Collider2D other, Vector2 point, Vector2 normal)
    {
        switch (kind)
        {
            case Event2DKind.ContactBegin:
                // The static lambdas receive their data as arguments, so no closure is allocated
                // per event.
                ObjectHooks.Send<IContactBegin2D, Contact2D>(obj, new Contact2D(other, point, normal), static (h, c) => h.OnContactBegin2D(c), engine.Log, Hook2D);
                break;
            case Event2DKind.TriggerEnter:
                ObjectHooks.Send<ITriggerEnter2D, Collider2D>(obj, other, static (h, o) => h.OnTriggerEnter2D(o), engine.Log, Hook2D);
                break;
            case Event2DKind.TriggerExit:
                ObjectHooks.Send<ITriggerExit2D, Collider2D>(obj, other, static (h, o) => h.OnTriggerExit2D(o), engine.Log, Hook2D);
                break;
        }
    }

    private const string Hook2D = "2D physics hook";

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Heading of the turned x axis in radians, from -π to π. A quarter turn about z gives π/2; a
    /// mirror turn about y reads as half a turn.
    /// </summary>
    private static float AngleOf(Quaternion q)
    {
        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X);
    }

    /// <summary>
    /// Counterclockwise for positive angles: (1, 0) by π/2 gives (0, 1).
    /// </summary>
    private static Vector2 Rotate(Vector2 v, float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }

    private enum Event2DKind : byte
    {
        ContactBegin,
        TriggerEnter,
        TriggerExit,
    }

    /// <summary>
    /// The ids are copied at queue time because a collider's own Id changes when it rejoins.
    /// </summary>
    private readonly record struct Event2D(Event2DKind Kind, Collider2D A, Collider2D B, long AId, long BId, Vector2 Point, Vector2 Normal);
}
