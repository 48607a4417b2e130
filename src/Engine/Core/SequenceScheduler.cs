/*
 * Each sequence is an iterator whose yielded Wait says when it may take its next step. Start runs
 * the first step at once, and Tick and AfterPhysicsStep share Resume, which advances the entries
 * whose wait is over. Stopping or finishing only clears Running. The entry stays in the active
 * list until Compact, at the end of a Resume pass, disposes the routine and pools the object, so
 * indices stay valid while routines start or stop others.
 */
namespace Zorvic.Engine;

/// <summary>
/// Runs the sequences of every component. Waits are measured against the engine's clocks
/// (game time, real time, frame and physics-step counters), so nothing is counted down per frame.
/// </summary>
public sealed class SequenceScheduler
{
    private readonly GameEngine engine;
    private readonly List<Sequence> active = new();
    private readonly Stack<Sequence> pool = new();

    internal SequenceScheduler(GameEngine engine) => this.engine = engine;

    /// <summary>Running sequences, for diagnostics and tests.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < active.Count; i++) if (active[i].Running) n++;
            return n;
        }
    }

    internal SequenceHandle Start(Component owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            engine.Log.Warning($"Sequence not started: '{owner.SceneObject.Name}' is inactive");
            return default;
        }
        var s = pool.Count > 0 ? pool.Pop() : new Sequence();
        s.Owner = owner;
        s.Routine = routine;
        s.Running = true;
        // Reuse and release both raise the number, so a handle to an earlier run no longer
        // matches: a first run holds 1, Compact makes it 2, the next run holds 3.
        s.Generation++;
        var handle = new SequenceHandle(s);
        // Listed before its first step, so a StopAll made from inside that step finds it.
        active.Add(s);
        Advance(s);
        return handle;
    }

    internal void StopAll(Component owner)
    {
        for (var i = 0; i < active.Count; i++)
            if (active[i].Owner == owner) active[i].Running = false;
    }

    internal void StopAllOf(SceneObject obj)
    {
        for (var i = 0; i < active.Count; i++)
            if (active[i].Owner?.SceneObject == obj) active[i].Running = false;
    }

    /// <summary>Resumes the sequences waiting for a physics step (called after each step).</summary>
    internal void AfterPhysicsStep() => Resume(WaitKind.PhysicsStep);

    /// <summary>The frame's sequence phase: every wait other than physics-step waits.</summary>
    internal void Tick() => Resume(null);

    private void Resume(WaitKind? only)
    {
        var time = engine.Time;
        // Sequences started during this pass are appended and skipped: they have already run their first step.
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var s = active[i];
            if (!s.Running) continue;
            // A null filter takes everything but physics-step waits; otherwise only the given kind
            // passes.
            if (only is { } k ? s.Kind != k : s.Kind == WaitKind.PhysicsStep) continue;
            var ready = s.Kind switch
            {
                WaitKind.NextFrame => time.FrameCount > s.StartedFrame,
                WaitKind.PhysicsStep => time.PhysicsStepCount > s.StartedStep,
                WaitKind.GameSeconds => time.FrameCount > s.StartedFrame && time.GameTimeExact >= s.ResumeAt,
                WaitKind.RealSeconds => time.FrameCount > s.StartedFrame && time.RealTimeExact >= s.ResumeAt,
                _ => true,
            };
            if (ready) Advance(s);
        }
        Compact();
    }

    private void Advance(Sequence s)
    {
        bool more;
        try
        {
            more = s.Routine!.MoveNext();
        }
        catch (Exception e)
        {
            engine.Log.Error($"Sequence on '{s.Owner?.SceneObject.Name}' failed: {e}");
            more = false;
        }
        // A routine can stop its own sequence during the step; the wait it then yields is dropped.
        if (!more || !s.Running)
        {
            s.Running = false;
            return;
        }
        var wait = s.Routine!.Current;
        var time = engine.Time;
        s.Kind = wait.Kind;
        s.StartedFrame = time.FrameCount;
        s.StartedStep = time.PhysicsStepCount;
        // Holds an absolute clock time: a 0.5 second wait yielded at game time 10.0 is due at
        // 10.5. A zero wait still resumes no earlier than the next frame, because Resume also
        // compares StartedFrame.
        s.ResumeAt = wait.Kind switch
        {
            WaitKind.GameSeconds => time.GameTimeExact + wait.Seconds,
            WaitKind.RealSeconds => time.RealTimeExact + wait.Seconds,
            _ => 0,
        };
    }

    private void Compact()
    {
        var w = 0;
        // Running entries slide down in order: with A running, B stopped and C running, C moves to
        // slot 1 and the tail from slot 2 is cut. Count is reread each turn, so a sequence started
        // by a Dispose is kept too.
        for (var r = 0; r < active.Count; r++)
        {
            var s = active[r];
            if (s.Running)
            {
                active[w++] = s;
                continue;
            }
            if (s.Routine is IDisposable d)
            {
                try { d.Dispose(); } catch (Exception e) { engine.Log.Error($"Sequence cleanup failed: {e.Message}"); }
            }
            s.Owner = null;
            s.Routine = null;
            s.Generation++;
            pool.Push(s);
        }
        active.RemoveRange(w, active.Count - w);
    }
}
