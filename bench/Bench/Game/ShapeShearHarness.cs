using System.Numerics;
using System.Reflection;
using Zorvic.Engine;
using Zorvic.Engine.Physics;
using Zorvic.Engine.Services;

namespace Zorvic.Bench.Game;

/// <summary>
/// The smallest scene behind the rebuilds <see cref="ShapeRebuildHarness"/> counts in play: a body
/// with a cylinder collider under a parent of a given scale, tilted slightly about X every frame
/// (as a stacked pancake wobbles under the shrunk plate), counting how often its shape is rebuilt.
/// Usage: harness shape-shear
/// </summary>
internal sealed class ShapeShearHarness : IHarness
{
    private const int Frames = 120;

    public string Name => "shape-shear";

    public int Run(string[] args)
    {
        var shapeProperty = typeof(Collider).GetProperty("Shape", BindingFlags.NonPublic | BindingFlags.Instance);
        if (shapeProperty is null)
        {
            Console.Error.WriteLine("shape-shear: Collider.Shape is gone; update the probe");
            return 1;
        }
        Vector3[] scales = [Vector3.One, new(0.9f, 0.9f, 0.9f), new(0.9f, 0.9f, 1f), new(0.5f, 0.5f, 1f)];
        foreach (var axis in (ReadOnlySpan<Vector3>)[Vector3.UnitX, Vector3.UnitZ])
        {
            foreach (var parentScale in scales)
            {
                var engine = new GameEngine(EngineServices.ForTests(seed: 1, log: new QuietLog()));
                var parent = engine.CreateObject("plate");
                parent.Transform.LocalScale = parentScale;
                var body = engine.CreateObject("pancake", parent.Transform);
                body.Transform.LocalPosition = new Vector3(0, 2, 0);
                body.AddComponent<Rigidbody>(b => b.IsKinematic = true);
                var collider = body.AddComponent<CylinderCollider>();
                engine.Step(1f / 60f);
                var last = shapeProperty.GetValue(collider);
                var rebuilt = 0;
                for (var f = 0; f < Frames; f++)
                {
                    body.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(axis, 0.02f * MathF.Sin(f * 0.3f));
                    engine.Step(1f / 60f);
                    var shape = shapeProperty.GetValue(collider);
                    if (!ReferenceEquals(shape, last)) rebuilt++;
                    last = shape;
                }
                engine.Quit();
                Console.WriteLine($"parent scale {parentScale}, tilt about {(axis == Vector3.UnitX ? "X" : "Z")}: shape rebuilt in {rebuilt} of {Frames} frames");
            }
        }
        return 0;
    }
}
