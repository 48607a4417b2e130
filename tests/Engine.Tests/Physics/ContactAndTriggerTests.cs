/*
 * Checks when contact and trigger hooks fire, how often, and what they report. Each scene puts a
 * PhysicsRecorder on the objects of interest, or a small component that acts inside the hook, runs
 * for a set time, then compares the recorded lists with values worked out from shapes and speeds.
 * Recorded step numbers are multiplied by GameClock.PhysicsStepSeconds to find where a body was at
 * an event. The recorder has to be attached before the run whose events are to be counted.
 */
using System.Numerics;
using Zorvic.Engine.Physics;

namespace Zorvic.Engine.Tests.Physics;

public class ContactAndTriggerTests
{
    /// <summary>
    /// Covers a straight drop, a slanted one and a fast sliding one. Each must give one begin on
    /// each side, however often the solver's contact points come and go.
    /// </summary>
    [Theory]
    [InlineData(0f, -12f)]
    [InlineData(4f, -5f)]
    [InlineData(8f, -15f)] // lands sliding: its contacts break and re-form every step
    public void A_landing_pancake_begins_one_contact_on_each_side_with_the_other_body_and_tag(float vx, float vy)
    {
        var f = new EngineFixture();
        var plate = f.Engine.CreateObject("plate");
        plate.Tag = "Plate";
        var plateBody = plate.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        var plateBox = plate.AddComponent<BoxCollider>(c => c.Size = new Vector3(14, 0.2f, 3));
        var plateRec = plate.AddComponent<PhysicsRecorder>();
        // Starts further back the faster it moves sideways, at x -2.4 for a speed of 8, so that it
        // comes down well inside the plate's 14 units of width.
        var pancake = PhysicsScene.Pancake(f.Engine, "pancake", new Vector3(-vx * 0.3f, 2.5f, 0));
        pancake.Velocity = new Vector3(vx, vy, 0);
        var rec = pancake.SceneObject.AddComponent<PhysicsRecorder>();
        rec.TrackHeight = true;

        f.RunFor(2f);

        var c = Assert.Single(rec.Contacts);
        Assert.Same(plateBox, c.Other);
        Assert.Equal("Plate", c.OtherObject.Tag);
        Assert.Same(plateBody, c.OtherBody);
        // The normal points from the other body towards the one being told: up for the pancake
        // here, down for the plate below.
        Assert.True(c.Normal.Y > 0.9f, $"normal on the pancake should point up, got {c.Normal}");
        Assert.InRange(c.Point.Y, 0.05f, 0.2f);
        // Reported at the landing, not while still in the air.
        Assert.InRange(rec.HeightAtFirstContact, 0.1f, 0.25f);
        var back = Assert.Single(plateRec.Contacts);
        Assert.Same(pancake, back.OtherBody);
        Assert.True(back.Normal.Y < -0.9f);
        Assert.InRange(pancake.Transform.Position.Y, 0.13f, 0.17f);
    }

    [Fact]
    public void Contact_begins_again_only_after_the_bodies_have_parted()
    {
        var f = new EngineFixture();
        PhysicsScene.Floor(f.Engine);
        var box = PhysicsScene.Body(f.Engine, "box", new Vector3(0, 0.5f, 0));
        var rec = box.SceneObject.AddComponent<PhysicsRecorder>();
        f.RunFor(1f);
        Assert.Single(rec.Contacts);

        // Upward speed is given to a resting box, so this also needs the body to leave the floor
        // from a settled state.
        box.Velocity = new Vector3(0, 6, 0); // hop: about 1.2 s in the air
        f.RunFor(0.5f);
        // The box is still in the air here, so a second begin at this point would be a false one.
        Assert.Single(rec.Contacts);
        f.RunFor(2f);
        Assert.Equal(2, rec.Contacts.Count);
    }

    /// <summary>
    /// The box starts inside the zone, so the overlap holds from the first step and the number of
    /// stays can be compared directly with the number of physics steps.
    /// </summary>
    [Fact]
    public void Trigger_stay_reports_once_per_pair_per_step_even_while_the_body_sleeps()
    {
        var f = new EngineFixture();
        PhysicsScene.Floor(f.Engine);
        var zone = f.Engine.CreateObject("zone");
        zone.Transform.Position = new Vector3(0, 0.5f, 0);
        zone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(3, 1, 3); c.IsTrigger = true; });
        var zoneRec = zone.AddComponent<PhysicsRecorder>();
        var box = PhysicsScene.Body(f.Engine, "box", new Vector3(0, 0.5f, 0));
        var rec = box.SceneObject.AddComponent<PhysicsRecorder>();

        f.RunFor(4f);
        var steps = f.Engine.Time.PhysicsStepCount;
        Assert.True(box.IsSleeping, "the box should have come to rest");

        foreach (var r in new[] { rec, zoneRec })
        {
            Assert.Single(r.Enters);
            // The step that reports the enter reports a stay as well, otherwise the count would be
            // one short.
            Assert.Equal(steps, r.Stays.Count);
            // One stay in every step, none twice.
            for (var i = 0; i < r.Stays.Count; i++) Assert.Equal(i + 1, r.Stays[i].Step);
            Assert.Empty(r.Exits);
        }
        Assert.Equal("zone", rec.Stays[^1].Other);
        Assert.Equal("box", zoneRec.Stays[^1].Other);

        // Pushed out by code: the overlap ends and stays stop.
        box.Transform.Position = new Vector3(10, 0.5f, 0);
        // Three frames of 1/60 s make 0.05 s, enough for at least two physics steps of 0.02 s, so
        // the exit has time to arrive.
        f.Step(3);
        Assert.Single(rec.Exits);
        Assert.Single(zoneRec.Exits);
        // Taken after the exit, so the next three frames must add nothing.
        var stays = rec.Stays.Count;
        f.Step(3);
        Assert.Equal(stays, rec.Stays.Count);
    }

    [Fact]
    public void A_trigger_drifting_slowly_out_of_a_collider_exits_in_the_step_the_shapes_part()
    {
        var f = new EngineFixture();
        var wall = f.Engine.CreateObject("wall");
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(3, 3, 3)); // faces at x = ±1.5
        var probe = f.Engine.CreateObject("probe");
        probe.Transform.Position = new Vector3(1.9f, 0, 0);
        probe.AddComponent<BoxCollider>(c => c.IsTrigger = true); // half size 0.5: apart once x > 2
        var body = probe.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        var rec = probe.AddComponent<PhysicsRecorder>();
        body.Velocity = new Vector3(0.1f, 0, 0); // 2 mm per step

        f.RunFor(2f);

        Assert.Single(rec.Enters);
        var exit = Assert.Single(rec.Exits);
        // Rebuilds the probe's position from the step number: 0.002 per step from 1.9 reaches 2.0
        // at step 50.
        var xAtExit = 1.9f + 0.1f * exit.Step * GameClock.PhysicsStepSeconds;
        // The window is 0.01 wide, so an exit up to about five steps late still passes, while one
        // reported during the overlap does not.
        Assert.InRange(xAtExit, 2.0f, 2.01f);
        // The last stay belongs to the step just before the exit: no gap between them, and no step
        // that reports both.
        Assert.Equal(exit.Step - 1, rec.Stays[^1].Step);
    }

    /// <summary>
    /// Runs with Shortcuts on and off, since a remembered "apart" result must not delay the enter
    /// once the shapes really meet.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_trigger_creeping_up_on_a_turned_box_enters_in_the_step_the_shapes_meet(bool shortcuts)
    {
        var f = new EngineFixture();
        f.Engine.Physics.Shortcuts = shortcuts;
        // Turned 45 degrees, the box's bounds reach far past its faces: the sphere's bounds overlap
        // them from the start while the shapes stay apart, the case whose result is remembered.
        var wall = f.Engine.CreateObject("wall");
        wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 2, 2)); // faces 1 from the centre
        var probe = f.Engine.CreateObject("probe");
        probe.Transform.Position = new Vector3(1.2f, 1.2f, 0);
        probe.AddComponent<SphereCollider>(c => { c.Radius = 0.3f; c.IsTrigger = true; });
        var body = probe.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        var rec = probe.AddComponent<PhysicsRecorder>();
        body.Velocity = new Vector3(-0.1f, -0.1f, 0);

        f.RunFor(4f);

        var enter = Assert.Single(rec.Enters);
        // After 4 s the centre is still about 1.13 out along the diagonal, inside the meeting
        // distance of 1.3, so no exit is due.
        Assert.Empty(rec.Exits);
        // Along the diagonal the centre starts 1.2 * sqrt 2 out and the shapes meet at 1.3.
        var along = MathF.Sqrt(2f) * (1.2f - 0.1f * enter.Step * GameClock.PhysicsStepSeconds);
        // The sphere closes in by about 0.0028 per step and the window is 0.003 wide, so being a
        // step late or early is caught. Here the enter falls on step 141, at about 1.298.
        Assert.InRange(along, 1.297f, 1.3f);
    }

    /// <summary>
    /// Joining a group silences a pair without ending it: no exit is sent, and a second enter
    /// follows when they part groups. A listener that pairs enters with exits will therefore see
    /// them out of balance.
    /// </summary>
    [Fact]
    public void Colliders_of_one_trigger_group_stop_reporting_each_other_without_an_exit_and_report_again_when_one_leaves()
    {
        var f = new EngineFixture();
        f.Engine.Physics.Gravity = Vector3.Zero;
        var a = PhysicsScene.Body(f.Engine, "a", Vector3.Zero, o => o.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; }));
        // The centres are 0.5 apart and the radii add up to 1, so the spheres overlap throughout;
        // without gravity and with a trigger that pushes nothing they stay put.
        var b = PhysicsScene.Body(f.Engine, "b", new Vector3(0.5f, 0, 0), o => o.AddComponent<SphereCollider>(c => c.Radius = 0.5f));
        var rec = a.SceneObject.AddComponent<PhysicsRecorder>();
        f.RunFor(0.5f);
        Assert.Single(rec.Enters);
        var stays = rec.Stays.Count;
        Assert.True(stays > 0);

        a.GetComponent<SphereCollider>()!.TriggerGroup = 3;
        b.GetComponent<SphereCollider>()!.TriggerGroup = 3;
        f.RunFor(0.5f);
        // One further stay is tolerated around the change of group, but no more.
        Assert.InRange(rec.Stays.Count, stays, stays + 1);
        Assert.Empty(rec.Exits);

        // Only one of the two leaves; differing groups are enough for the pair to report again.
        b.GetComponent<SphereCollider>()!.TriggerGroup = 0;
        f.RunFor(0.5f);
        Assert.Equal(2, rec.Enters.Count);
        // Half a second holds about 25 steps, so more than ten new stays shows steady reporting
        // and not a single event.
        Assert.True(rec.Stays.Count > stays + 10);
        Assert.Empty(rec.Exits);
    }

    /// <summary>
    /// Runs one scene with IdleShortcuts off and on, and demands the same events in the same steps
    /// for far fewer trigger queries.
    /// </summary>
    [Fact]
    public void A_grouped_trigger_left_unqueried_still_reports_an_outsider_passing_through_as_one_that_is_queried()
    {
        (List<(long, string)> Enters, List<(long, string)> Stays, List<(long, string)> Exits, long Queries) Run(bool idle)
        {
            var f = new EngineFixture();
            f.Engine.Physics.IdleShortcuts = idle;
            f.Engine.Physics.Gravity = Vector3.Zero;
            // A column of grouped triggers at rest, as caught pancakes are.
            PhysicsRecorder? rec = null;
            for (var i = 0; i < 6; i++)
            {
                // Spheres of radius 0.3 spaced 0.5 apart overlap their neighbours; the shared
                // group keeps those overlaps out of the records.
                var t = PhysicsScene.Body(f.Engine, $"t{i}", new Vector3(0, i * 0.5f, 0), o => o.AddComponent<SphereCollider>(c => { c.Radius = 0.3f; c.IsTrigger = true; c.TriggerGroup = 1; }));
                t.IsKinematic = true;
                // Only the trigger at y 1.5 records, the one whose centre the flyer passes
                // through.
                if (i == 3) rec = t.SceneObject.AddComponent<PhysicsRecorder>();
            }
            var flyer = PhysicsScene.Body(f.Engine, "flyer", new Vector3(-4, 1.5f, 0), o => o.AddComponent<SphereCollider>(c => c.Radius = 0.2f));
            // Going from x -4 to 4 in 4 s, the flyer overlaps the recorder while its x is within
            // 0.3 + 0.2 = 0.5, about 25 steps in the middle of the run.
            flyer.Velocity = new Vector3(2f, 0, 0);
            f.RunFor(4f);
            return (rec!.Enters, rec.Stays, rec.Exits, f.Engine.Physics.TriggerQueries);
        }

        var queried = Run(idle: false);
        var idle = Run(idle: true);
        // The plain run is checked first, so that the equalities below cannot hold merely because
        // both lists are empty.
        Assert.Single(queried.Enters);
        Assert.Single(queried.Exits);
        Assert.NotEmpty(queried.Stays);
        // The tuples carry the step number and the other's name, so an event that comes one step
        // late counts as a difference.
        Assert.Equal(queried.Enters, idle.Enters);
        Assert.Equal(queried.Stays, idle.Stays);
        Assert.Equal(queried.Exits, idle.Exits);
        // The saving itself: idle triggers must need less than a quarter of the queries.
        Assert.True(idle.Queries * 4 < queried.Queries, $"{idle.Queries} queries against {queried.Queries}");
    }

    [Fact]
    public void Triggers_push_nothing_and_report_against_triggers_and_children_of_the_body()
    {
        var f = new EngineFixture();
        PhysicsScene.Floor(f.Engine);
        // A trigger lying across the fall line must not stop the box.
        var gate = f.Engine.CreateObject("gate");
        gate.Transform.Position = new Vector3(0, 2, 0);
        gate.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4, 0.2f, 4); c.IsTrigger = true; });
        var box = PhysicsScene.Body(f.Engine, "box", new Vector3(0, 4, 0));
        var sensor = f.Engine.CreateObject("sensor", box.Transform);
        // Sits inside the box's own collider all the time. The recorder hears only the gate, so
        // colliders of one body do not report each other.
        sensor.AddComponent<SphereCollider>(c => { c.Radius = 0.2f; c.IsTrigger = true; });
        var rec = box.SceneObject.AddComponent<PhysicsRecorder>();
        var gateRec = gate.AddComponent<PhysicsRecorder>();

        f.RunFor(2f);

        PhysicsScene.Near(new Vector3(0, 0.5f, 0), box.Transform.Position, 0.02f);
        // The body's own box and its child's sensor both passed the gate: the body's object hears both.
        Assert.Equal(2, rec.Enters.Count);
        Assert.All(rec.Enters, e => Assert.Equal("gate", e.Other));
        // Sorted, because the order in which the two colliders are reported is not part of what is
        // promised.
        Assert.Equal(new[] { "box", "sensor" }, gateRec.Enters.Select(e => e.Other).Order());
        // The box comes to rest with its top at y 1, below the gate's underside at 1.9, so both
        // colliders have left.
        Assert.Equal(2, gateRec.Exits.Count);
        Assert.DoesNotContain(rec.Contacts, c => c.OtherObject == gate);
    }

    /// <summary>
    /// One hook destroys its own object and the other hides its own, both during delivery of the
    /// contact that triggered them, and the engine has to finish the run with consistent counts.
    /// </summary>
    [Fact]
    public void Hooks_run_after_the_step_so_destroying_and_hiding_inside_them_is_safe()
    {
        var f = new EngineFixture();
        PhysicsScene.Floor(f.Engine);
        var a = PhysicsScene.Body(f.Engine, "a", new Vector3(0, 0.6f, 0));
        var b = PhysicsScene.Body(f.Engine, "b", new Vector3(3, 0.6f, 0));
        a.SceneObject.AddComponent<DestroyOnContact>();
        b.SceneObject.AddComponent<HideOnContact>();

        f.RunFor(0.5f);

        Assert.False(a.SceneObject.Exists);
        // Hiding leaves the object in existence, so it is the active flag that is checked here and
        // not Exists.
        Assert.False(b.SceneObject.ActiveSelf);
        // The hidden body must leave the simulation as well as the destroyed one; the single
        // collider left is the floor's.
        Assert.Equal(0, f.Engine.Physics.BodyCount);
        Assert.Equal(1, f.Engine.Physics.ColliderCount);
        // Catches a failure that was logged instead of thrown, which the state checks above could
        // miss.
        Assert.DoesNotContain(f.Log.Entries, e => e.Level == Zorvic.Engine.Services.LogLevel.Error);
    }

    private sealed class DestroyOnContact : Component, IContactBegin
    {
        public void OnContactBegin(Contact contact) => Engine.Destroy(SceneObject);
    }

    private sealed class HideOnContact : Component, IContactBegin
    {
        public void OnContactBegin(Contact contact) => SceneObject.SetActive(false);
    }
}
