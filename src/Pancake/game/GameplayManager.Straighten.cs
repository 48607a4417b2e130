using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Physics;

namespace Zorvic.Pancake.Game;

// The power-up that stands the stack in one column.
public sealed partial class GameplayManager
{
    /// <summary>Straightens the stack over its bottom pancake.</summary>
    public void PowerUP() => Straighten(StackContainer);

    /// <summary>
    /// Makes the stack one vertical column over its bottom pancake: every pancake above it moves
    /// across to the bottom one's x and z, keeps its height and stops. One tipped past 75°, nearly on
    /// its rim (knocked over, or tipping off the edge of the one under it), is then laid flat on what
    /// is under it and stops turning: moved into the column as it was, it stood on its rim on top of
    /// the stack or cut through its neighbours. Smaller tilts are left alone: a pancake leaning less
    /// than that falls flat by itself.
    /// </summary>
    public static void Straighten(Transform stack)
    {
        if (stack.ChildCount < 1) return;
        var bottom = stack.GetChild(0).Position;
        for (var i = 1; i < stack.ChildCount; i++)
        {
            var p = stack.GetChild(i);
            p.Position = new Vector3(bottom.X, p.Position.Y, bottom.Z);
            if (p.SceneObject.GetComponent<Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
        }
        // Once all of them stand in the column, so that "under it" means the same for each.
        for (var i = 1; i < stack.ChildCount; i++)
        {
            var p = stack.GetChild(i);
            var up = p.Up;
            if (MathF.Abs(up.Y) >= StraightenedTiltCos) continue;
            p.Rotation = Levelled(p.Rotation, up);
            if (p.SceneObject.GetComponent<Rigidbody>() is { } body) body.AngularVelocity = Vector3.Zero;
            var y = p.Position.Y;
            var half = HalfHeight(p);
            var rest = float.NegativeInfinity;
            for (var k = 0; k < stack.ChildCount; k++)
            {
                var q = stack.GetChild(k);
                if (k != i && q.Position.Y <= y) rest = MathF.Max(rest, q.Position.Y + HalfHeight(q) + half);
            }
            if (rest > y) p.Position = new Vector3(p.Position.X, rest, p.Position.Z);
        }
    }

    /// <summary>Cosine of the largest tilt <see cref="Straighten"/> leaves to a pancake: 75°. A pancake
    /// as thin as ours stays on its rim once tipped past about 80°.</summary>
    private static readonly float StraightenedTiltCos = MathF.Cos(75f * MathF.PI / 180f);

    /// <summary>Half the height of the pancake's solid cylinder in world units.</summary>
    private static float HalfHeight(Transform t) =>
        t.SceneObject.GetComponent<CylinderCollider>() is { } c ? 0.5f * c.Height * t.LossyScale.Y : 0f;

    /// <summary><paramref name="rotation"/> turned the shortest way so that its up axis
    /// (<paramref name="up"/>) is vertical again: up, or down for a pancake lying upside down.</summary>
    private static Quaternion Levelled(Quaternion rotation, Vector3 up)
    {
        var target = up.Y >= 0f ? Vector3.UnitY : -Vector3.UnitY;
        var axis = Vector3.Cross(up, target);
        var sin = axis.Length();
        if (sin < 1e-6f) return rotation;
        var angle = MathF.Atan2(sin, Vector3.Dot(up, target));
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis / sin, angle) * rotation);
    }
}
