/*
 * Pins down when component hooks run: on creation, inside a scene build, in a frame, on show and
 * hide, on destroy and on quit. Most tests attach a Probe whose hooks write to a journal list, act
 * on the engine, step it, and compare the journal's content or order. Reader and Thrower cover
 * what a journal cannot show: the state seen inside OnCreated, and an update that throws.
 */
namespace Zorvic.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_frame_order_and_start_precedes_the_first_update()
    {
        var f = new EngineFixture();
        var journal = new List<string>();
        var probe = f.Engine.Create<Probe>("p", p => { p.Journal = journal; p.Label = "p"; });
        // Both hooks ran inside Create, and after the configure callback, since the entries
        // already carry the label set there.
        Assert.Equal(new[] { "p:created", "p:enabled" }, journal);

        f.Step();
        Assert.Equal(new[] { "p:created", "p:enabled", "p:start", "p:update", "p:late" }, journal);
        f.Step();
        Assert.Equal(2, journal.Count(j => j == "p:update"));
        Assert.Single(journal, j => j == "p:start");
        Assert.True(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void Created_hooks_wait_for_the_end_of_a_scene_build_so_references_are_wired()
    {
        var f = new EngineFixture();
        Reader? reader = null;
        f.Engine.Scenes.Register("S", e =>
        {
            reader = e.Create<Reader>("reader");
            var target = e.Create<Probe>("target");
            // Outside a scene build OnCreated runs before Create returns, and Other would still be
            // null at that point. Inside the build the hook is held back until this callback has
            // finished.
            reader.Other = target; // set after the reader was added, as scene content does
        });
        f.Engine.Scenes.LoadNow("S");
        Assert.True(reader!.SawOther);
    }

    private sealed class Reader : Component, ICreated
    {
        public Probe? Other;
        public bool SawOther;
        public void OnCreated() => SawOther = Other is not null;
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_takes_the_children()
    {
        var f = new EngineFixture();
        var journal = new List<string>();
        var parent = f.Engine.Create<Probe>("parent", p => { p.Journal = journal; p.Label = "parent"; });
        var child = f.Engine.CreateObject("child", parent.Transform);
        f.Step();

        f.Engine.Destroy(parent.SceneObject);
        // Destroy only marks the object here; parent and child stay usable until the coming step
        // ends.
        Assert.True(parent.SceneObject.Exists);
        Assert.True(child.Exists);
        f.Step();
        Assert.False(parent.SceneObject.Exists);
        Assert.False(child.Exists);
        Assert.Contains("parent:destroyed", journal);
        // Being last shows that no frame hook of the parent ran after its destruction.
        Assert.Equal("parent:destroyed", journal[^1]);
        Assert.DoesNotContain(f.Engine.RootObjects, o => o == parent.SceneObject);
    }

    [Theory]
    [InlineData(1f, 1.0f, 0.95f)]
    [InlineData(2f, 0.5f, 0.45f)]
    public void Timed_destroy_waits_game_seconds(float scale, float realSecondsUntilGone, float realSecondsStillThere)
    {
        var f = new EngineFixture();
        f.Engine.Time.Scale = scale;
        var obj = f.Engine.CreateObject("o");
        f.Engine.Destroy(obj, 1f);
        f.RunFor(realSecondsStillThere);
        Assert.True(obj.Exists);
        // At scale 2, 0.45 real seconds are 0.9 game seconds, so the object still stands; the
        // remaining 0.05 s brings it to 1.0, and the extra frame absorbs rounding.
        f.RunFor(realSecondsUntilGone - realSecondsStillThere + EngineFixture.Frame);
        Assert.False(obj.Exists);
    }

    [Fact]
    public void Hidden_objects_get_no_frame_hooks_and_are_created_when_first_shown()
    {
        var f = new EngineFixture();
        var journal = new List<string>();
        var parent = f.Engine.CreateObject("parent");
        parent.SetActive(false);
        var child = f.Engine.CreateObject("child", parent.Transform);
        child.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "c"; });
        f.Step(3);
        Assert.Empty(journal);

        parent.SetActive(true);
        // Showing the parent runs the child's created and enabled hooks within the call, whereas
        // start waits for the next frame.
        Assert.Equal(new[] { "c:created", "c:enabled" }, journal);
        f.Step();
        Assert.Contains("c:start", journal);
        parent.SetActive(false);
        Assert.Equal("c:disabled", journal[^1]);
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_others_still_run()
    {
        var f = new EngineFixture();
        f.Engine.Create<Thrower>("bad");
        var journal = new List<string>();
        f.Engine.Create<Probe>("good", p => { p.Journal = journal; p.Label = "g"; });
        f.Step();
        Assert.Contains("g:update", journal);
        // The exception must not escape Step; it surfaces as an Error entry that contains its
        // message.
        Assert.Contains(f.Log.Entries, e => e.Level == Zorvic.Engine.Services.LogLevel.Error && e.Text.Contains("boom"));
    }

    private sealed class Thrower : Component, IUpdate
    {
        public void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Quit_runs_quit_hooks_then_destroys_everything_and_flushes_settings()
    {
        var f = new EngineFixture();
        var journal = new List<string>();
        f.Engine.Create<Probe>("p", p => { p.Journal = journal; p.Label = "p"; });
        f.Engine.Settings.SetInt("k", 3);
        f.Step();
        f.Engine.Quit();
        var quit = journal.IndexOf("p:quit");
        // IndexOf gives -1 for a missing entry, so without the first check an absent quit hook
        // would pass as coming before the destruction.
        Assert.True(quit >= 0 && quit < journal.IndexOf("p:destroyed"));
        // SetInt and the step do not flush by themselves, so the single flush comes from Quit.
        Assert.Equal(1, ((Zorvic.Engine.Services.MemorySettingsStore)f.Engine.Settings).FlushCount);
    }
}
