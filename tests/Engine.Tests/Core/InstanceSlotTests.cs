/*
 * Checks who owns an InstanceSlot as components claim it, lose it, release it or are destroyed.
 * xUnit builds a new instance of the class for each test, so the fixture's engine and the slot
 * start out fresh every time. Destruction only takes effect when the fixture steps the engine, so
 * tests step before they check which objects are left. Holder is a bare component for direct
 * claims, while RunManager claims from its own start hook to play through a scene reload.
 */
namespace Zorvic.Engine.Tests.Core;

/// <summary>Who holds a static slot when components claim, lose, leave and are reset.</summary>
public class InstanceSlotTests
{
    private sealed class Holder : Component;

    private readonly EngineFixture f = new();
    private readonly InstanceSlot<Holder> slot = new();

    private Holder Make(string name) => f.Engine.Create<Holder>(name);

    [Fact]
    public void The_first_claimant_holds_and_a_second_loses_while_the_first_lives()
    {
        var first = Make("first");
        var second = Make("second");
        Assert.Null(slot.Current);

        Assert.True(slot.TryClaim(first));
        // Claiming again as the current holder succeeds and changes nothing, so a repeated claim
        // is harmless.
        Assert.True(slot.TryClaim(first));
        Assert.False(slot.TryClaim(second));
        Assert.Same(first, slot.Current);
        // A destruction queued by the lost claim would only show after a step; without it the next
        // check would pass even if TryClaim destroyed losers.
        f.Step();
        Assert.True(second.SceneObject.Exists);
    }

    [Fact]
    public void A_destroyed_holder_reads_as_empty_and_the_next_claimant_takes_the_slot()
    {
        var first = Make("first");
        slot.TryClaim(first);
        f.Engine.Destroy(first.SceneObject);
        // Destroy is deferred, so the holder keeps the slot until the step ends its life.
        Assert.Same(first, slot.Current);
        f.Step();

        Assert.Null(slot.Current);
        var second = Make("second");
        Assert.True(slot.TryClaim(second));
        Assert.Same(second, slot.Current);
    }

    /// <summary>Claims at start, as the game's managers that live for the run do.</summary>
    private sealed class RunManager : Component, IStarted
    {
        public InstanceSlot<RunManager> Slot = null!;
        public void OnStart() => Slot.ClaimAndKeepOnLoad(this);
    }

    [Fact]
    public void The_copy_a_reloaded_scene_brings_along_destroys_itself_and_the_first_lives_on()
    {
        var runSlot = new InstanceSlot<RunManager>();
        // The slot is handed over in the creation callback, so it is set before OnStart uses it.
        f.Engine.Scenes.Register("Lobby", e => e.Create<RunManager>("manager", m => m.Slot = runSlot));
        f.Engine.Scenes.LoadNow("Lobby");
        f.Step();
        var first = runSlot.Current!;
        Assert.NotNull(first);

        f.Engine.Scenes.LoadNow("Lobby");
        // Gives the second copy time to start, lose its claim and be destroyed.
        f.Step(2);

        Assert.Same(first, runSlot.Current);
        var managers = f.Engine.RootObjects.Where(o => o.GetComponent<RunManager>() is not null).ToList();
        // Comparing the whole list catches a surviving duplicate as well as a lost first manager.
        Assert.Equal([first.SceneObject], managers);
    }

    [Fact]
    public void A_losing_duplicate_destroys_its_own_object_and_the_holder_stays_in_its_scene()
    {
        var holder = Make("holder");
        var duplicate = Make("duplicate");
        Assert.True(slot.ClaimOrDestroy(holder));
        Assert.False(slot.ClaimOrDestroy(duplicate));
        f.Step();

        Assert.False(duplicate.SceneObject.Exists);
        Assert.Same(holder, slot.Current);
        // Unlike ClaimAndKeepOnLoad, ClaimOrDestroy leaves the winner to go with its scene.
        Assert.False(holder.SceneObject.SurvivesSceneLoad);
    }

    [Fact]
    public void Only_the_holder_releases_the_slot()
    {
        var holder = Make("holder");
        var loser = Make("loser");
        slot.TryClaim(holder);

        Assert.False(slot.Release(loser));
        Assert.Same(holder, slot.Current);
        Assert.True(slot.Release(holder));
        Assert.Null(slot.Current);
        // The slot is already empty here, so even its former holder gets false.
        Assert.False(slot.Release(holder));
        Assert.True(slot.TryClaim(loser));
    }

    [Fact]
    public void Clearing_all_slots_empties_a_held_one_so_a_new_engine_can_claim_it()
    {
        slot.TryClaim(Make("held"));
        // The held component is still alive, so it is the clearing that empties the slot, not a
        // destruction.
        InstanceSlots.ClearAll();
        Assert.Null(slot.Current);

        var next = new EngineFixture().Engine.Create<Holder>("next");
        Assert.True(slot.TryClaim(next));
        slot.Reset();
        Assert.Null(slot.Current);
    }
}
