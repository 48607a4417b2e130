using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Zorvic.Engine.Physics;

/// <summary>A circle of <see cref="Radius"/> (local units; the larger of the x and y scales applies).</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; MarkShapeDirty(); } }
    }

    internal override Shape CreateShape(Vector2 scale, Vector2 center, float angle, float density)
    {
        var r = MathF.Max(PhysicsTolerances.MinExtent, MathF.Abs(radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
        return new CircleShape(r, density) { Position = Physics2DWorld.ToAether(center) };
    }
}
