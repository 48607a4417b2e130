using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Zorvic.Engine.Rendering;
using static Zorvic.Engine.Physics.PhysicsTolerances;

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
public sealed partial class PhysicsWorld
{
    /// <summary>A contact pair counts as still touching this many steps after its last contact, so a
    /// landing whose contact flickers (swept contacts, a teleport that drops cached contacts) begins once.</summary>
    public const int ContactGraceSteps = 5;

    /// <summary>Substeps per physics step until a game sets <see cref="SubstepCount"/>.</summary>
    public const int DefaultSubsteps = 4;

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
    private readonly Dictionary<long, PhysicsPair> apartPairs = new(512);
    private readonly PhysicsPairPool pairPool = new();
    private readonly List<PhysicsEvent> events = new(512);
    private readonly List<long> staleKeys = new(64);
    private readonly List<Collider> outsiders = new(64);
    private ProxySink sink = new();
    private bool structureDirty;
    private bool shortcuts = true;
    private bool idleShortcuts = true;
    private bool sweepKinematic;
    private bool quietCarry;
    private int quietSleepers;
    private bool shapesDirty;
    private long nextColliderId = 1;
    private long stepIndex;

    internal PhysicsWorld(GameEngine engine)
    {
        this.engine = engine;
        world = new World
        {
            // A general default; a game with tall stacks of thin bodies sets more.
            SubstepCount = DefaultSubsteps,
            Gravity = new JVector(0, -9.81f, 0),
            BroadPhaseFilter = new TriggerFilter(),
            // The library's broad-phase pair table is hashed with the process's random seed, so new
            // contacts come out in a different order in every process; the default solver solves them
            // in that order and a tall stack ends differently from run to run. This mode sorts
            // contacts by island and shape ids (creation order within the world) before solving.
            SolveMode = SolveMode.Deterministic,
        };
        World2D = new Physics2DWorld(engine);
        ApplyTreeFilter();
    }

    /// <summary>
    /// Sizes the world's own tables up front for a scene of up to <paramref name="bodies"/> bodies,
    /// <paramref name="colliders"/> colliders and <paramref name="pairs"/> touching or overlapping
    /// collider pairs: the lists, the shape and pair tables and the pool of pair records. A scene that
    /// grows to that size then allocates none of them on the way, and the heap does not step up each
    /// time it grows past its largest size yet. Never shrinks anything; changes no result.
    /// </summary>
    public void Reserve(int bodies, int colliders, int pairs)
    {
        this.bodies.EnsureCapacity(bodies);
        this.colliders.EnsureCapacity(colliders);
        shapesById.EnsureCapacity(colliders);
        contactPairs.EnsureCapacity(pairs);
        triggerPairs.EnsureCapacity(pairs);
        apartPairs.EnsureCapacity(pairs);
        events.EnsureCapacity(2 * pairs);
        pairPool.EnsureCapacity(pairs);
        for (var n = pairPool.Count + contactPairs.Count + triggerPairs.Count + apartPairs.Count; n < pairs; n++) pairPool.Push(new PhysicsPair());
    }

    /// <summary>
    /// The step's shortcuts that change no result (on by default): trigger shapes make no pairs in the
    /// library's broad phase, trigger pairs seen apart are not tested again while they keep their
    /// relative pose, and colliders of one <see cref="Collider.TriggerGroup"/> are not paired. Off, a step
    /// does all that work as well, for comparisons.
    /// </summary>
    public bool Shortcuts
    {
        get => shortcuts;
        set
        {
            if (shortcuts == value) return;
            shortcuts = value;
            ApplyTreeFilter();
            apartPairs.Clear();
        }
    }

    /// <summary>
    /// Further shortcuts that change no result (on by default): with <see cref="Shortcuts"/>, a trigger
    /// in a <see cref="Collider.TriggerGroup"/> is not queried while nothing outside its group comes
    /// near it; shape bounds are kept for an orientation, so a body moving without turning maps no
    /// support; the sync works out a body's world scale once per pose and skips what nothing moved.
    /// Off, for comparisons.
    /// </summary>
    public bool IdleShortcuts
    {
        get => idleShortcuts;
        set => idleShortcuts = value;
    }

    /// <summary>Whether bodies carried by a body moved by code (a stack on a dragged plate) are shifted
    /// in place rather than swept while no free dynamic body is within reach of them (default false).
    /// Swept, the carry speed keeps a resting stack awake for as long as the plate moves; shifted, it
    /// may fall asleep, and it is swept again as soon as something flies near. Results differ.</summary>
    public bool QuietCarry
    {
        get => quietCarry;
        set => quietCarry = value;
    }

    /// <summary>Whether kinematic bodies with <see cref="Rigidbody.ContinuousCollision"/> are swept too
    /// (default false: a body moved by code ends where the code puts it, so a sweep buys nothing but
    /// its cost). On, a dynamic body resting on a moving kinematic one also meets it through the
    /// sweep's predicted contacts, which changes results slightly.</summary>
    public bool SweepKinematic
    {
        get => sweepKinematic;
        set
        {
            if (sweepKinematic == value) return;
            sweepKinematic = value;
            for (var i = 0; i < bodies.Count; i++) bodies[i].ApplyCcd();
        }
    }

    private static readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> NoTriggerPairs = static (a, b) =>
        a is not ColliderShape { IsTrigger: true } && b is not ColliderShape { IsTrigger: true } && World.DefaultDynamicTreeFilter(a, b);

    // Trigger overlaps are found from the tree by the trigger pass; as pairs they are only weeded out
    // again, every step, by the broad-phase filter.
    private void ApplyTreeFilter() => world.DynamicTree.Filter = shortcuts ? NoTriggerPairs : World.DefaultDynamicTreeFilter;

    /// <summary>Acceleration of gravity on dynamic bodies, world units per second squared.</summary>
    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Substeps per physics step (at least 1, default <see cref="DefaultSubsteps"/>): more substeps stack and land more cleanly, at a cost.</summary>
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

    /// <summary>Relaxation iterations per substep (at least 1): the solver's passes after the
    /// substep's integration, without the push that takes out penetration.</summary>
    public int RelaxationIterations
    {
        get => world.SolverIterations.relaxation;
        set => world.SolverIterations = (world.SolverIterations.solver, Math.Max(1, value));
    }

    /// <summary>Exact shape tests the trigger pass has made so far (a measure of its cost).</summary>
    public long OverlapTests { get; private set; }

    /// <summary>Tree queries the trigger pass has made so far, one per trigger it looked around.</summary>
    public long TriggerQueries { get; private set; }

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
        c.WorldState.Id = nextColliderId++;
        c.WorldState.ShapeDirty = true;
        c.WorldState.SyncedVersion = -1;
        c.WorldState.ListIndex = colliders.Count;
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
        SwapRemove(colliders, c.WorldState.ListIndex, static (x, i) => x.WorldState.ListIndex = i);
        c.WorldState.ListIndex = -1;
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
        rb.WorldState.WrittenPosition = t.Position;
        rb.WorldState.WrittenRotation = t.Rotation;
        rb.WorldState.ListIndex = bodies.Count;
        bodies.Add(rb);
        for (var i = 0; i < colliders.Count; i++) Reattach(colliders[i], FindBody(colliders[i]));
        structureDirty = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.World != this || rb.Body is not { } b) return;
        rb.RememberState();
        rb.World = null;
        if (rb.WorldState.QuietSleeper)
        {
            rb.WorldState.QuietSleeper = false;
            quietSleepers--;
        }
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.AttachedBody != rb) continue;
            DetachShape(c);
            c.AttachedBody = FindBody(c);
        }
        world.Remove(b);
        rb.Body = null;
        SwapRemove(bodies, rb.WorldState.ListIndex, static (x, i) => x.WorldState.ListIndex = i);
        rb.WorldState.ListIndex = -1;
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
        if (shapeMass > MinShapeMass && inertia.Determinant() > DegenerateInertia)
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
}
