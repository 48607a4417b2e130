using System.Numerics;

namespace Zorvic.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_goes_through_a_scaled_moved_and_rotated_parent()
    {
        var f = new EngineFixture();
        var parent = f.Engine.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = f.Engine.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 1, 1);

        // Local z=1 turns to world +x under a quarter turn about y, then doubles.
        Near(new Vector3(12, 2, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        parent.LocalPosition = new Vector3(0, 5, 0); // a moving parent carries the child
        Near(new Vector3(2, 7, 0), child.Position);

        child.Position = new Vector3(0, 5, 0);
        Near(Vector3.Zero, child.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked()
    {
        var f = new EngineFixture();
        var plate = f.Engine.CreateObject("plate").Transform;
        plate.LocalPosition = new Vector3(0, 1, 3);
        plate.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var pancake = f.Engine.CreateObject("pancake").Transform;
        pancake.Position = new Vector3(0, 2, 4);

        pancake.SetParent(plate, keepWorldPose: true);
        Near(new Vector3(0, 2, 4), pancake.Position);
        Near(Vector3.One, pancake.LossyScale);
        Assert.Equal(0, pancake.SiblingIndex);
        Assert.Same(pancake, plate.GetChild(0));
        Assert.DoesNotContain(pancake.SceneObject, f.Engine.RootObjects);

        pancake.SetParent(null);
        Assert.Contains(pancake.SceneObject, f.Engine.RootObjects);
        Assert.Throws<InvalidOperationException>(() => plate.SetParent(plate));
    }

    [Fact]
    public void World_scale_follows_a_quarter_turned_unevenly_scaled_parent()
    {
        // The plate turned so its local x runs along world z, shrunk in x and y: a pancake laid on
        // it keeps its own world size, and one parented without keeping the pose takes the shrink
        // along the plate's axes.
        var f = new EngineFixture();
        var plate = f.Engine.CreateObject("plate").Transform;
        plate.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        plate.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        var inherited = f.Engine.CreateObject("inherited", plate).Transform;
        Near(new Vector3(0.5f, 0.5f, 1f), inherited.LossyScale);

        var caught = f.Engine.CreateObject("caught").Transform;
        caught.LocalScale = new Vector3(2f, 1f, 3f);
        caught.SetParent(plate, keepWorldPose: true);
        Near(new Vector3(2f, 1f, 3f), caught.LossyScale);
        // Under the plate its world x lies along the plate's z (unscaled) and its world z along the
        // plate's halved x, so the local scale doubles there to keep the world size.
        Near(new Vector3(2f, 2f, 6f), caught.LocalScale);
    }

    [Fact]
    public void Version_changes_when_an_ancestor_moves()
    {
        var f = new EngineFixture();
        var a = f.Engine.CreateObject("a").Transform;
        var b = f.Engine.CreateObject("b", a).Transform;
        var before = b.Version;
        a.LocalPosition = Vector3.UnitX;
        Assert.NotEqual(before, b.Version);
    }
}
