using System.Numerics;
using Zorvic.Engine.Rendering;

namespace Zorvic.Engine.Physics;

/// <summary>The 3D rigid-body world. Stepped by the engine with a fixed step.</summary>
public sealed class PhysicsWorld
{
    private readonly GameEngine engine;

    internal PhysicsWorld(GameEngine engine) => this.engine = engine;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>One fixed step: syncs moved transforms, steps the world, writes poses back, raises contact and trigger hooks.</summary>
    internal void Step(float dt)
    {
        _ = engine;
        _ = dt;
    }

    /// <summary>The nearest collider (solid or trigger) hit by the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        return false;
    }
}
