/*
 * Compares the bounding boxes given by the engine's collider shapes with those of the library's
 * TransformedShape, for the same orientation and position. The scene mixes collider kinds, offsets
 * and parents so that both rigid and unevenly scaled shapes occur. After a few steps each
 * collider's shape is paired with a freshly built reference, and random poses are run through
 * both. Results must agree bit for bit, not just closely.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Zorvic.Engine.Physics;

namespace Zorvic.Engine.Tests.Physics;

/// <summary>Collider bounds kept per orientation come out as the library's own, to the bit.</summary>
public sealed class ShapeBoundsTests
{
    [Fact]
    public void Bounds_from_the_kept_reach_equal_the_librarys_for_every_kind_scale_and_frame()
    {
        var f = new EngineFixture();
        var root = f.Engine.CreateObject("root");
        // Unevenly scaled and turned, so a child's shape needs a general transform.
        root.Transform.LocalScale = new Vector3(1.7f, 0.4f, 2.3f);
        root.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        root.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        var colliders = new List<Collider>
        {
            root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1, 2, 3); c.Center = new Vector3(0.2f, 0, -0.1f); }),
            root.AddComponent<CylinderCollider>(c => { c.Radius = 0.85f; c.Height = 0.22f; }),
        };
        var child = f.Engine.CreateObject("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0.5f, 1f, -0.3f);
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        colliders.Add(child.AddComponent<SphereCollider>(c => { c.Radius = 0.3f; c.IsTrigger = true; }));
        colliders.Add(child.AddComponent<CapsuleCollider>(c => { c.Radius = 0.2f; c.Height = 1.1f; }));
        colliders.Add(child.AddComponent<CylinderCollider>(c => { c.Radius = 0.5f; c.Height = 0.3f; c.Center = new Vector3(0, 0.4f, 0); }));
        var plain = f.Engine.CreateObject("plain");
        plain.AddComponent<Rigidbody>();
        colliders.Add(plain.AddComponent<CylinderCollider>(c => { c.Radius = 0.85f; c.Height = 0.22f; }));
        // The shapes are read only after some steps, and the empty log shows that building them
        // raised no complaint.
        f.Step(3);
        Assert.Empty(f.Log.Lines);

        // The fixed seed gives the same poses on each run, so a failure can be repeated.
        var random = new Random(7);
        // Counts shapes whose matrix is more than a rotation. The assert at the end keeps the test
        // from passing on plain rotations alone.
        var general = 0;
        foreach (var c in colliders)
        {
            var shape = c.Shape!;
            if (!MathHelper.IsRotationMatrix(shape.Transformation)) general++;
            // Built from the same original shape, offset and matrix, so the two sides can differ
            // only in how they work out the bounds.
            var reference = new TransformedShape(shape.OriginalShape, shape.Translation, shape.Transformation);
            for (var i = 0; i < 200; i++)
            {
                // Four random parts, normalised, give a unit quaternion. With 200 of them, 3
                // places each and 6 colliders, 3600 boxes are compared.
                var q = JQuaternion.Normalize(new JQuaternion(Next(random), Next(random), Next(random), Next(random)));
                // The same orientation at several places: the kept reach is used after the first.
                for (var k = 0; k < 3; k++)
                {
                    var p = new JVector(Next(random) * 50f, Next(random) * 50f, Next(random) * 50f);
                    shape.CalculateBoundingBox(in q, in p, out var kept);
                    reference.CalculateBoundingBox(in q, in p, out var expected);
                    Assert.True(SameBits(expected.Min, kept.Min) && SameBits(expected.Max, kept.Max),
                        $"{c.GetType().Name} on {c.SceneObject.Name}: {kept.Min} {kept.Max} against {expected.Min} {expected.Max}");
                }
            }
        }
        Assert.True(general > 0, "no collider needed a general transform");
    }

    /// <summary>
    /// Maps the range 0 to 1 onto -1 to 1: 0 gives -1 and 0.75 gives 0.5.
    /// </summary>
    private static float Next(Random r) => (float)(r.NextDouble() * 2 - 1);

    /// <summary>
    /// Stricter than ==, which takes 0 and -0 as equal; here they differ.
    /// </summary>
    private static bool SameBits(JVector a, JVector b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
}
