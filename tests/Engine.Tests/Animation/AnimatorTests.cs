/*
 * Checks how an Animator plays an AnimatorController: timed events, clock choice, looping,
 * transitions, restart on show, and pose sampling. Make builds an engine with one animator and an
 * EventSink on the same object; the static state callbacks reach their list through Record, which
 * looks that sink up. The tests then advance time with Step or RunFor and compare the list, the
 * state name or the transform.
 */
using System.Numerics;
using Zorvic.Engine.Animation;

namespace Zorvic.Engine.Tests.Animation;

public class AnimatorTests
{
    private static (EngineFixture F, Animator A, List<string> Events) Make(AnimatorController controller, AnimatorUpdateMode mode = AnimatorUpdateMode.Normal)
    {
        var f = new EngineFixture();
        var events = new List<string>();
        var a = f.Engine.Create<Animator>("anim", x => { x.Controller = controller; x.UpdateMode = mode; });
        // Record dereferences the sink without a null check, so it must be on the object before
        // the first event is raised; the tests step the engine after this returns.
        a.SceneObject.AddComponent<EventSink>(s => s.Events = events);
        return (f, a, events);
    }

    private sealed class EventSink : Component
    {
        public List<string> Events = new();
    }

    private static void Record(Animator a, string what) => a.GetComponent<EventSink>()!.Events.Add(what);

    /// <summary>
    /// Pop is the default state and does not loop. No transition leads to Idle, so a test has to
    /// enter it with Play.
    /// </summary>
    private static AnimatorController Countdown() => new AnimatorController("Pop")
        .Add(new AnimState("Pop", 1.5f)
            .On(0f, static a => Record(a, "shown"))
            .On(1.4f, static a => Record(a, "end")))
        .Add(new AnimState("Idle", 1f, loop: true).On(0.5f, static a => Record(a, "idle")));

    [Fact]
    public void Events_fire_once_as_playback_passes_their_time()
    {
        var (f, _, events) = Make(Countdown());
        f.Step();
        Assert.Equal(new[] { "shown" }, events);
        // One frame plus 1.3 s stays short of the 1.4 s mark; the next 0.2 s carries playback past
        // it and past the 1.5 s end.
        f.RunFor(1.3f);
        Assert.Equal(new[] { "shown" }, events);
        f.RunFor(0.2f);
        Assert.Equal(new[] { "shown", "end" }, events);
        f.RunFor(2f); // a finished state holds its last pose and raises nothing more
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void Game_time_animators_stop_at_scale_zero_and_unscaled_ones_run()
    {
        var (f, scaled, events) = Make(Countdown());
        var unscaledEvents = new List<string>();
        var unscaled = f.Engine.Create<Animator>("u", x => { x.Controller = Countdown(); x.UpdateMode = AnimatorUpdateMode.UnscaledTime; });
        unscaled.SceneObject.AddComponent<EventSink>(s => s.Events = unscaledEvents);
        f.Engine.Time.Scale = 0;
        f.RunFor(2f);
        Assert.DoesNotContain("end", events);
        Assert.Contains("end", unscaledEvents);
        Assert.Equal(0f, scaled.StateTime);
    }

    [Fact]
    public void Looping_states_raise_their_events_every_pass()
    {
        var (f, a, events) = Make(Countdown());
        a.Play("Idle");
        f.RunFor(3f);
        // Passes of 1 s with the event at 0.5 s raise it at 0.5, 1.5 and 2.5 s, leaving half a
        // second of margin for frame rounding.
        Assert.Equal(3, events.Count(e => e == "idle"));
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void Bools_and_triggers_drive_transitions_and_play_restarts_a_state()
    {
        var controller = new AnimatorController("Idle")
            .Add(new AnimState("Idle", 1f, loop: true))
            .Add(new AnimState("Walk", 1f, loop: true))
            .Add(new AnimState("Throw", 0.5f))
            .Transition("Idle", "Walk", new AnimCondition("IsMoving", ConditionKind.IsTrue))
            .Transition("Walk", "Idle", new AnimCondition("IsMoving", ConditionKind.IsFalse))
            .Transition(null, "Throw", new AnimCondition("Throw", ConditionKind.Trigger))
            .TransitionAfter("Throw", "Idle", 1f);
        var (f, a, _) = Make(controller);
        f.Step();
        a.SetBool("IsMoving", true);
        f.Step();
        Assert.Equal("Walk", a.CurrentStateName);
        // The Throw transition has a null source state, which lets it fire from Walk here without
        // naming Walk.
        a.SetTrigger("Throw");
        f.Step();
        Assert.Equal("Throw", a.CurrentStateName);
        f.Step();
        Assert.Equal("Throw", a.CurrentStateName); // the trigger was consumed
        a.SetBool("IsMoving", false);
        // Throw lasts 0.5 s, so the 1f given to TransitionAfter acts as a fraction of the state's
        // length, not as seconds. IsMoving is cleared first, or Idle would lead on to Walk.
        f.RunFor(0.6f);
        Assert.Equal("Idle", a.CurrentStateName);

        a.Play("Throw");
        Assert.Equal(0f, a.StateTime);
        a.Play("Missing");
        Assert.Contains(f.Log.Lines, l => l.Contains("Missing"));
    }

    [Fact]
    public void Showing_the_object_again_restarts_the_default_state()
    {
        var (f, a, events) = Make(Countdown());
        f.RunFor(2f);
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        f.Step();
        Assert.Equal(2, events.Count(e => e == "shown"));
    }

    [Fact]
    public void Sample_poses_the_object_by_normalized_time()
    {
        var controller = new AnimatorController("Grow")
            .Add(new AnimState("Grow", 1f) { Sample = static (a, t) => a.Transform.LocalScale = new Vector3(t) });
        var (f, a, _) = Make(controller);
        f.RunFor(0.5f);
        Assert.InRange(a.Transform.LocalScale.X, 0.45f, 0.55f);
        f.RunFor(1f);
        // After 1.5 s in a 1 s state the normalized time is held at 1, so the comparison can be
        // exact.
        Assert.Equal(1f, a.Transform.LocalScale.X);
    }
}
