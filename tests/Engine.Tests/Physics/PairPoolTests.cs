using System.Numerics;
using System.Runtime.CompilerServices;
using Zorvic.Engine.Physics;

namespace Zorvic.Engine.Tests.Physics;

public sealed class PairPoolTests
{
    [Fact]
    public void Pair_records_handed_back_to_the_pool_keep_no_destroyed_object_alive()
    {
        var f = new EngineFixture();
        PhysicsScene.Floor(f.Engine);
        var zone = f.Engine.CreateObject("zone");
        zone.AddComponent<SphereCollider>(c => { c.Radius = 2f; c.IsTrigger = true; });
        var gone = TouchAndDestroy(f);
        // The pairs the destroyed box was in (its landing, the zone around it) have ended by now.
        f.Step(30);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.TryGetTarget(out _), "a destroyed box is still reachable from the physics world");
    }

    // Kept out of the test's own frame, so no local keeps the box.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<SceneObject> TouchAndDestroy(EngineFixture f)
    {
        var box = PhysicsScene.Body(f.Engine, "box", new Vector3(0, 0.5f, 0));
        f.Step(20);
        f.Engine.Destroy(box.SceneObject);
        f.Step();
        return new WeakReference<SceneObject>(box.SceneObject);
    }
}
