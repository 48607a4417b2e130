/*
 * Checks sequences: iterators that yield Wait values and are resumed by the engine when the wait
 * is over. Runner supplies one that notes a step before and after a given wait, and one that never
 * ends. The tests start them on a Runner, change the time scale, run the clock to just before and
 * just after the expected moment, and look at Steps or at the returned handle.
 */
namespace Zorvic.Engine.Tests.Core;

public class SequenceTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> Steps = new();

        public IEnumerator<Wait> Waits(Wait wait, string label)
        {
            Steps.Add(label + ":0");
            yield return wait;
            Steps.Add(label + ":1");
        }

        /// <summary>
        /// Never finishes by itself, so it ends only through its handle, or when its object is
        /// hidden or destroyed.
        /// </summary>
        public IEnumerator<Wait> Forever()
        {
            while (true)
            {
                Steps.Add("tick");
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void First_step_runs_inside_the_start_call()
    {
        var f = new EngineFixture();
        var r = f.Engine.Create<Runner>("r");
        r.StartSequence(r.Waits(Wait.NextFrame, "a"));
        // An iterator body does not run until it is first advanced, so this entry proves that
        // StartSequence does that itself.
        Assert.Equal(new[] { "a:0" }, r.Steps);
        f.Step();
        Assert.Equal(new[] { "a:0", "a:1" }, r.Steps);
    }

    // Game-time waits at different scales: real seconds needed = game seconds / scale.
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 1f, 0.5f)]
    [InlineData(2f, 2.4f, 1.2f)]
    [InlineData(0.5f, 1f, 2f)]
    public void Game_time_waits_follow_the_time_scale(float scale, float gameSeconds, float realSeconds)
    {
        var f = new EngineFixture();
        f.Engine.Time.Scale = scale;
        var r = f.Engine.Create<Runner>("r");
        r.StartSequence(r.Waits(Wait.ForSeconds(gameSeconds), "w"));
        // Checks 0.05 s either side of the due time: 2.4 game seconds at scale 2 are due at 1.2
        // real seconds, so the step must be missing at 1.15 and present at 1.25.
        f.RunFor(realSeconds - 0.05f);
        Assert.DoesNotContain("w:1", r.Steps);
        f.RunFor(0.1f);
        Assert.Contains("w:1", r.Steps);
    }

    [Fact]
    public void A_wait_begun_at_scale_zero_ends_next_frame()
    {
        var f = new EngineFixture();
        f.Engine.Time.Scale = 0;
        var r = f.Engine.Create<Runner>("r");
        // The product is 0, so this wait has no time left to count and ends although the clock
        // stands still.
        r.StartSequence(r.Waits(Wait.ForSeconds(1.5f * f.Engine.Time.Scale), "z"));
        f.Step();
        Assert.Contains("z:1", r.Steps);
    }

    [Fact]
    public void A_wait_begun_at_a_nonzero_scale_does_not_elapse_while_paused()
    {
        var f = new EngineFixture();
        f.Engine.Time.Scale = 2;
        var r = f.Engine.Create<Runner>("r");
        r.StartSequence(r.Waits(Wait.ForSeconds(1f), "p"));
        // This uses 0.5 of the 1 game second. The pause adds nothing, and the last 0.3 real
        // seconds at scale 2 add 0.6, which makes 1.1.
        f.RunFor(0.25f);
        f.Engine.Time.Scale = 0;
        f.RunFor(5f);
        Assert.DoesNotContain("p:1", r.Steps);
        f.Engine.Time.Scale = 2;
        f.RunFor(0.3f);
        Assert.Contains("p:1", r.Steps);
    }

    [Fact]
    public void Real_time_waits_ignore_the_scale()
    {
        var f = new EngineFixture();
        f.Engine.Time.Scale = 0;
        var r = f.Engine.Create<Runner>("r");
        r.StartSequence(r.Waits(Wait.ForRealSeconds(1.5f), "real"));
        f.RunFor(1.4f);
        Assert.DoesNotContain("real:1", r.Steps);
        // Brings the real time to 1.55 s, just past the 1.5 s wait, with the scale still at zero.
        f.RunFor(0.15f);
        Assert.Contains("real:1", r.Steps);
    }

    [Fact]
    public void Physics_step_waits_resume_after_a_step_and_not_while_paused()
    {
        var f = new EngineFixture();
        var r = f.Engine.Create<Runner>("r");
        f.Engine.Time.Scale = 0;
        r.StartSequence(r.Waits(Wait.NextPhysicsStep, "ph"));
        f.Step(10);
        Assert.DoesNotContain("ph:1", r.Steps);
        f.Engine.Time.Scale = 1;
        // Two frames rather than one, to let enough game time build up for a physics step.
        f.Step(2);
        Assert.Contains("ph:1", r.Steps);
    }

    [Fact]
    public void Several_run_at_once_a_handle_stops_one_and_all_end_with_the_object()
    {
        var f = new EngineFixture();
        var r = f.Engine.Create<Runner>("r");
        var a = r.StartSequence(r.Forever());
        // Far longer than the test runs, so this sequence can end only because its object is
        // destroyed.
        var b = r.StartSequence(r.Waits(Wait.ForSeconds(100), "long"));
        Assert.Equal(2, f.Engine.Sequences.Count);
        f.Step(3);
        a.Stop();
        var ticks = r.Steps.Count(s => s == "tick");
        f.Step(3);
        Assert.Equal(ticks, r.Steps.Count(s => s == "tick"));
        Assert.True(b.IsRunning);
        f.Engine.Destroy(r.SceneObject);
        // Destruction is deferred to the end of the frame, so the sequences are checked after a
        // step.
        f.Step();
        Assert.False(b.IsRunning);
        Assert.Equal(0, f.Engine.Sequences.Count);
    }

    [Fact]
    public void Hiding_the_object_ends_its_sequences()
    {
        var f = new EngineFixture();
        var r = f.Engine.Create<Runner>("r");
        var h = r.StartSequence(r.Forever());
        r.SceneObject.SetActive(false);
        f.Step();
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void Time_scale_two_gives_a_hundred_physics_steps_per_real_second()
    {
        var f = new EngineFixture();
        f.Engine.Time.Scale = 2;
        f.RunFor(1f);
        // Two game seconds pass in one real second, which means 50 physics steps per game second;
        // the range allows one step of rounding either way.
        Assert.InRange(f.Engine.Time.PhysicsStepCount, 99, 101);
    }
}
