/*
 * Checks small scene components on an engine without a window, advanced by hand in fixed steps of
 * 0.016 seconds. The constructor clears the shared instance slots, builds the engine with a
 * capturing log and registers a Lobby scene; Dispose quits the engine and clears the slots again.
 * The tests create a component, step the engine so that its start and update code runs, and then
 * look at the resulting state. Those for the canvas manager load the registered scene themselves,
 * because they depend on when the instance is first asked for and on loading it twice.
 */
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Physics;
using Zorvic.Engine.Services;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Tests.Scenes;
using Zorvic.Pancake.TwoPlayer;

namespace Zorvic.Pancake.Tests.TwoPlayer;

/// <summary>The small scene helpers on a bare headless engine.</summary>
[Collection(GameCollection.Name)]
public sealed class SceneHelperTests : IDisposable
{
    private readonly CapturingLog log = new();
    private readonly GameEngine engine;

    public SceneHelperTests()
    {
        // The slots outlive a single engine, so a manager left by an earlier test could otherwise
        // be taken for this test's instance.
        InstanceSlots.ClearAll();
        engine = new GameEngine(EngineServices.ForTests(log: log));
        // The builder runs again on each load, so loading Lobby twice creates a second manager
        // with its own alert and lobby objects.
        engine.Scenes.Register("Lobby", e =>
        {
            var obj = e.CreateObject("Canvas manager");
            obj.AddComponent<mycanvasManager>(m =>
            {
                m.alertgameDialog = e.Create<Canvas>("Alert");
                m.pLobby = e.CreateObject("Lobby");
            });
        });
    }

    public void Dispose()
    {
        // The engine quits before the slots are cleared, so whatever its objects do to the slots
        // while shutting down is wiped as well.
        engine.Quit();
        InstanceSlots.ClearAll();
    }

    [Fact]
    public void An_explosion_with_no_life_time_goes_on_its_first_frame()
    {
        var blast = engine.Create<Explosion>("Blast", x => x.maxLifeTime = 0f);
        engine.Step(0.016f);
        Assert.False(blast.SceneObject.Exists);
    }

    [Fact]
    public void An_explosion_lives_its_game_seconds()
    {
        // At double speed each step is worth 0.032 game seconds. After 28 steps the age is 0.896,
        // below the life time of 1; after 34 it is 1.088, above it. Real time would be only 0.544
        // by then, so the test fails if the life time ignores the scale.
        engine.Time.Scale = 2f;
        var blast = engine.Create<Explosion>("Blast", x => x.maxLifeTime = 1f);
        for (var i = 0; i < 28; i++) engine.Step(0.016f);
        Assert.True(blast.SceneObject.Exists);
        for (var i = 0; i < 6; i++) engine.Step(0.016f);
        Assert.False(blast.SceneObject.Exists);
    }

    [Fact]
    public void Follow_keeps_beside_its_target_by_the_targets_radius_and_stays_put_without_one()
    {
        // The first step runs with no target and must leave the follower where it was put.
        var follower = engine.Create<Follow>("Name tag", f => f.offset = new Vector3(0.5f, 2f, 0f));
        follower.Transform.Position = new Vector3(7f, 7f, 3f);
        engine.Step(0.016f);
        Assert.Equal(new Vector3(7f, 7f, 3f), follower.Transform.Position);

        var target = engine.CreateObject("Player");
        target.Transform.Position = new Vector3(1f, 2f, 0f);
        // Kinematic, so that gravity does not move the target during the step and the exact
        // comparison below holds.
        target.AddComponent<Rigidbody2D>(b => b.IsKinematic = true);
        target.AddComponent<CircleCollider2D>(c => c.Radius = 0.5f);
        follower.SetTarget(target.Transform);
        engine.Step(0.016f);
        // With radius 0.5 the expected place is x = 1 - 0.5 + 0.5 = 1 and y = 2 + 1 = 3, while z
        // stays the follower's own 3 and not the target's 0.
        Assert.Equal(new Vector3(1f - 0.5f + 0.5f, 2f + 2f * 0.5f, 3f), follower.Transform.Position);
    }

    [Fact]
    public void FuckCotroller_pins_its_object()
    {
        var pinned = engine.Create<FuckCotroller>("Pinned", p => p.pos = new Vector3(1f, 2f, 3f));
        // Moved away on purpose: one step has to bring the object back to pos.
        pinned.Transform.Position = Vector3.Zero;
        engine.Step(0.016f);
        Assert.Equal(new Vector3(1f, 2f, 3f), pinned.Transform.Position);
    }

    [Fact]
    public void A_second_canvas_manager_from_a_reloaded_scene_removes_itself()
    {
        engine.Scenes.LoadNow("Lobby");
        engine.Step(0.016f);
        var first = mycanvasManager.Instance!;
        // The first manager survives this load, so the newly built one finds the instance taken
        // and has to give way.
        engine.Scenes.LoadNow("Lobby");
        engine.Step(0.016f);
        engine.Step(0.016f);

        Assert.Same(first, mycanvasManager.Instance);
        Assert.True(first.SceneObject.Exists);
        // The instance alone would not reveal a leftover duplicate, so the managers under all root
        // objects are gathered and counted.
        var all = new List<mycanvasManager>();
        foreach (var root in engine.RootObjects) root.GetComponents(all);
        Assert.Single(all);
    }

    [Fact]
    public void The_canvas_manager_asked_for_before_it_starts_is_the_one_that_stays()
    {
        engine.Scenes.LoadNow("Lobby");
        // Asked for before any step, so the manager is found before its own start has run.
        // Starting later, it must recognise itself as the registered instance and not remove
        // itself as a duplicate.
        var early = mycanvasManager.Instance;
        Assert.NotNull(early);
        engine.Step(0.016f);
        engine.Step(0.016f);

        Assert.True(early.SceneObject.Exists);
        Assert.Same(early, mycanvasManager.Instance);
        // Starting hides the alert; showing a text enables it again, and opening screen 1 switches
        // the lobby object off.
        Assert.False(early.alertgameDialog!.Enabled);
        early.ShowAlertDialog("hello");
        Assert.True(early.alertgameDialog.Enabled);
        early.OpenScreen(1);
        Assert.False(early.pLobby!.ActiveSelf);
    }

    [Fact]
    public void A_cell_pressed_with_a_subscriber_tells_it_down_and_up()
    {
        // The tile carries its cell, row 2 and column 0, and pressing it must copy those numbers
        // to the board as the current cell.
        var cell = engine.CreateObject("Cell");
        cell.AddComponent<Tile>(t => { t.i = 2; t.j = 0; });
        var relay = cell.AddComponent<CustomButtonEvent>();
        var board = engine.Create<BoardManager>("Board");
        engine.Step(0.016f);
        var heard = new List<bool>();
        relay.Subscribe((_, down) => heard.Add(down));

        relay.OnPointDown();
        relay.OnPointUp();

        Assert.Equal([true, false], heard);
        Assert.Equal((2, 0), (board.current_i, board.current_j));
        Assert.Contains("OnPointUp", log.Lines);
        // With a subscriber present, the line for a press nobody listens to must not appear.
        Assert.DoesNotContain("Event null", log.Lines);
    }

    [Fact]
    public void The_pointer_dispatcher_calls_its_entries_for_their_moments_only()
    {
        var target = engine.CreateObject("Target");
        var trigger = target.AddComponent<EventTrigger>();
        var seen = new List<string>();
        // The up entry is added first but must be called last: the kind of event decides which
        // entries run, and entries of the same kind run in the order they were added.
        trigger.Add(PointerEventType.PointerUp, _ => seen.Add("up"));
        trigger.Add(PointerEventType.PointerDown, _ => seen.Add("down"));
        trigger.Add(PointerEventType.PointerDown, _ => seen.Add("down again"));

        trigger.OnPointerDown(new PointerEvent());
        trigger.OnPointerUp(new PointerEvent());

        Assert.Equal(["down", "down again", "up"], seen);
    }

    [Fact]
    public void A_billboard_turns_its_face_to_the_camera()
    {
        // The tag stays at the origin and the camera sits on the positive x axis, so the expected
        // forward direction is (1, 0, 0), compared with a small tolerance for rounding.
        var cam = engine.CreateObject("Camera");
        cam.Transform.Position = new Vector3(10f, 0f, 0f);
        engine.MainCamera = cam.AddComponent<Zorvic.Engine.Rendering.Camera>();
        var tag = engine.Create<Billboard>("Tag");
        engine.Step(0.016f);

        Assert.True(Vector3.Distance(Vector3.UnitX, tag.Transform.Forward) < 1e-4f);
    }
}
