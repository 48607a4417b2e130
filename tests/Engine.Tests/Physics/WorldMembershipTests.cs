/*
 * Checks which colliders and bodies the physics world holds as objects are shown, hidden,
 * disabled, destroyed or moved to another parent. Membership is seen from outside, through
 * raycasts, the body and collider counts, and each collider's AttachedBody. Changes of visibility
 * are checked at once, while destruction and changes of the owning body are checked after at least
 * one step.
 */
using System.Numerics;
using Zorvic.Engine.Physics;
using Zorvic.Engine.Rendering;

namespace Zorvic.Engine.Tests.Physics;

public class WorldMembershipTests
{
    /// <summary>
    /// Starts at y = 10 and points down, so the distance to a surface at height h straight below is
    /// 10 - h.
    /// </summary>
    private static readonly Ray Down = new(new Vector3(0, 10, 0), -Vector3.UnitY);

    [Fact]
    public void Raycast_finds_the_nearest_collider_including_triggers_unless_asked_not_to()
    {
        var f = new EngineFixture();
        PhysicsScene.Floor(f.Engine);
        var zone = f.Engine.CreateObject("zone");
        zone.Transform.Position = new Vector3(0, 3, 0);
        var trigger = zone.AddComponent<SphereCollider>(c => { c.Radius = 1f; c.IsTrigger = true; });

        // The sphere's top is at 3 + 1 = 4, so the hit is 6 away and comes before the floor at 10.
        Assert.True(f.Engine.Physics.Raycast(Down, 100, out var hit));
        Assert.Same(trigger, hit.Collider);
        Assert.Equal(6f, hit.Distance, 3);
        PhysicsScene.Near(new Vector3(0, 4, 0), hit.Point);
        PhysicsScene.Near(Vector3.UnitY, hit.Normal);

        Assert.True(f.Engine.Physics.Raycast(Down, 100, out hit, includeTriggers: false));
        Assert.Equal("floor", hit.Collider.SceneObject.Name);
        Assert.Equal(10f, hit.Distance, 3);

        Assert.False(f.Engine.Physics.Raycast(Down, 5.5f, out _)); // too short to reach anything
    }

    [Fact]
    public void Colliders_and_bodies_join_when_shown_and_leave_when_hidden_disabled_or_destroyed()
    {
        var f = new EngineFixture();
        var root = f.Engine.CreateObject("root");
        var box = PhysicsScene.Body(f.Engine, "box", new Vector3(0, 0, 0));
        // The box becomes a child only after its body and collider exist, so hiding root has to
        // reach parts that are already in the world.
        box.Transform.SetParent(root.Transform);
        // Kinematic, so gravity does not pull the box off the ray's path.
        box.IsKinematic = true;
        var physics = f.Engine.Physics;
        // No step has run yet: the counts and the raycast must be right straight after each
        // change.
        Assert.Equal((1, 1), (physics.BodyCount, physics.ColliderCount));
        Assert.True(physics.Raycast(Down, 100, out _));

        root.SetActive(false); // hiding a parent takes the child out
        Assert.Equal((0, 0), (physics.BodyCount, physics.ColliderCount));
        Assert.False(physics.Raycast(Down, 100, out _));

        root.SetActive(true);
        Assert.Equal((1, 1), (physics.BodyCount, physics.ColliderCount));
        Assert.True(physics.Raycast(Down, 100, out _));

        box.SceneObject.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(physics.Raycast(Down, 100, out _));
        box.SceneObject.GetComponent<BoxCollider>()!.Enabled = true;

        // An object created hidden joins when first shown.
        var later = f.Engine.CreateObject("later");
        later.SetActive(false);
        later.AddComponent<SphereCollider>();
        // The one collider counted is the box's, enabled again above; the hidden sphere is not in
        // yet.
        Assert.Equal(1, physics.ColliderCount);
        later.SetActive(true);
        Assert.Equal(2, physics.ColliderCount);

        // Root takes its child box along, which leaves no body and only the sphere of "later".
        f.Engine.Destroy(root);
        f.Step();
        Assert.Equal((0, 1), (physics.BodyCount, physics.ColliderCount));
    }

    [Fact]
    public void A_collider_on_a_child_joins_its_ancestors_body_and_turns_static_when_the_body_goes()
    {
        var f = new EngineFixture();
        PhysicsScene.Floor(f.Engine);
        var body = f.Engine.CreateObject("body");
        body.Transform.Position = new Vector3(0, 3, 0);
        var rb = body.AddComponent<Rigidbody>();
        var part = f.Engine.CreateObject("part", body.Transform);
        part.Transform.LocalPosition = new Vector3(0, 0, 0);
        // The collider sits on an object without a Rigidbody, so its body has to be found further
        // up the parents.
        var box = part.AddComponent<BoxCollider>();
        f.Step();
        Assert.Same(rb, box.AttachedBody);

        f.RunFor(2f); // the compound falls as one and rests on its child's box
        // The default box reaches 0.5 below its centre, and the floor's top is at 0.
        PhysicsScene.Near(new Vector3(0, 0.5f, 0), body.Transform.Position, 0.02f);

        rb.Enabled = false;
        f.Step();
        Assert.Null(box.AttachedBody);
        // With the body disabled nothing should move the object any more, so this pose must hold
        // through the next half second.
        var rest = body.Transform.Position;
        f.RunFor(0.5f);
        PhysicsScene.Near(rest, body.Transform.Position);
        Assert.True(f.Engine.Physics.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), 100, out var hit));
        // The box must still be in the world as a static collider: the ray has to meet its top,
        // near y = 1, before the floor.
        Assert.Same(box, hit.Collider);
    }
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collider_moved_under_another_body_belongs_to_it_from_the_next_step(bool idleShortcuts)
    {
        var f = new EngineFixture();
        // Set before any object is made, so the whole scene runs in one mode. Both modes must give
        // the same owners.
        f.Engine.Physics.IdleShortcuts = idleShortcuts;
        var a = PhysicsScene.Body(f.Engine, "a", new Vector3(-3, 0, 0));
        var b = PhysicsScene.Body(f.Engine, "b", new Vector3(3, 0, 0));
        a.IsKinematic = b.IsKinematic = true;
        var child = f.Engine.CreateObject("child", a.Transform);
        var onChild = child.AddComponent<SphereCollider>();
        var middle = f.Engine.CreateObject("middle", a.Transform);
        var grandchild = f.Engine.CreateObject("grandchild", middle.Transform);
        var onGrandchild = grandchild.AddComponent<SphereCollider>();
        // These steps let the world settle with a as the owner, so the later move has to be
        // noticed in a scene where nothing else changes.
        f.Step(3);
        Assert.Same(a, onChild.AttachedBody);
        Assert.Same(a, onGrandchild.AttachedBody);

        // The collider's own parent changes; then only a parent further up.
        child.Transform.SetParent(b.Transform);
        // The grandchild's own parent is still middle; only the link above it changes, so
        // comparing a collider's direct parent would miss this.
        middle.Transform.SetParent(b.Transform);
        f.Step(3);
        Assert.Same(b, onChild.AttachedBody);
        Assert.Same(b, onGrandchild.AttachedBody);
    }
}
