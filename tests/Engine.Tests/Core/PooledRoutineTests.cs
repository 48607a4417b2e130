/*
 * Checks that a pooled two-step routine runs under the scheduler and returns to its pool after
 * ending or being stopped. Rent hands out a Note bound to a list and a text, First and Last write
 * to that list, and disposal makes the instance rentable again. Rent is static, so the tests share
 * one pool; xUnit runs the tests of a class one after another.
 */
namespace Zorvic.Engine.Tests.Core;

public sealed class PooledRoutineTests
{
    private sealed class Note : PooledRoutine<Note, List<string>, string>
    {
        protected override Wait First()
        {
            Owner!.Add("first " + Arg);
            return Wait.ForSeconds(1f);
        }

        protected override void Last() => Owner!.Add("last " + Arg);
    }

    private sealed class Host : Component;

    [Fact]
    public void A_routine_runs_its_two_steps_in_the_scheduler_and_goes_back_to_the_pool_once()
    {
        var f = new EngineFixture();
        var host = f.Engine.Create<Host>("host");
        var log = new List<string>();
        var first = Note.Rent(log, "a");
        host.StartSequence(first);
        Assert.Equal(new[] { "first a" }, log);
        f.RunFor(1.1f);
        Assert.Equal(new[] { "first a", "last a" }, log);

        // Ended and disposed by the scheduler: the next rent reuses it, started afresh.
        var second = Note.Rent(log, "b");
        Assert.Same(first, second);
        // Driven by hand, the wait returned by First is not observed: the first MoveNext runs
        // First, the second runs Last and reports the end.
        Assert.True(second.MoveNext());
        Assert.False(second.MoveNext());
        Assert.Equal("last b", log[^1]);

        // Disposed twice, it is handed out once only.
        second.Dispose();
        second.Dispose();
        Assert.NotSame(Note.Rent(log, "c"), Note.Rent(log, "d"));
    }

    [Fact]
    public void A_stopped_routine_skips_its_last_step_and_is_reused()
    {
        var f = new EngineFixture();
        var host = f.Engine.Create<Host>("host");
        var log = new List<string>();
        var r = Note.Rent(log, "x");
        host.StartSequence(r);
        host.StopAllSequences();
        f.RunFor(1.5f);
        Assert.Equal(new[] { "first x" }, log);
        Assert.Same(r, Note.Rent(log, "y"));
    }
}
