using System.Numerics;

namespace Zorvic.Engine.Physics;

/// <summary>The 2D rigid-body world (Aether.Physics2D), stepped in the engine's fixed physics step.</summary>
public sealed class Physics2DWorld
{
    private readonly GameEngine engine;

    internal Physics2DWorld(GameEngine engine) => this.engine = engine;

    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    internal void Step(float dt)
    {
        _ = engine;
        _ = dt;
    }
}
