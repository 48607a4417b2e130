/*
 * Builds an Aether polygon from the size and the scale the world hands in; a new size only marks
 * the shape for rebuilding.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;

namespace Zorvic.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> (full width and height, local units).</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set { if (size != value) { size = value; MarkShapeDirty(); } }
    }

    internal override Shape CreateShape(Vector2 scale, Vector2 center, float angle, float density)
    {
        // CreateRectangle takes half extents: width 2 at scale -3 gives |-6| * 0.5 = 3. MinExtent
        // keeps a zero size from collapsing the polygon.
        var hw = MathF.Max(PhysicsTolerances.MinExtent, MathF.Abs(size.X * scale.X) * 0.5f);
        var hh = MathF.Max(PhysicsTolerances.MinExtent, MathF.Abs(size.Y * scale.Y) * 0.5f);
        var vertices = PolygonTools.CreateRectangle(hw, hh, Physics2DWorld.ToAether(center), angle);
        return new PolygonShape(vertices, density);
    }
}
