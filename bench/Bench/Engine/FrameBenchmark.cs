/*
 * Measures the cost and allocation of one engine step in a populated scene. Setup builds the scene
 * once in a single engine held in a field, steps it until it is steady, then checks it. Frame
 * steps that same engine again on each call, so the scene's state carries over from one measured
 * frame to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zorvic.Engine;
using Zorvic.Engine.Physics;
using Zorvic.Engine.Services;

namespace Zorvic.Bench.Engine;

/// <summary>
/// One steady-state frame of a busy scene: 1 000 idle components, 100 updating ones, 20 running
/// sequences and 50 physics bodies resting on a floor. Target: no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private GameEngine engine = null!;

    private sealed class Idle : Component
    {
    }

    private sealed class Spinner : Component, IUpdate
    {
        public float Angle;

        public void OnUpdate()
        {
            Angle += Engine.Time.DeltaTime;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Angle);
        }
    }

    private sealed class Pulser : Component
    {
        public int Beats;

        public IEnumerator<Wait> Pulse()
        {
            // Never finishes, so the sequence count stays at 20 throughout; each pass goes through
            // both kinds of wait, a timed one and a next-frame one.
            while (true)
            {
                Beats++;
                yield return Wait.ForSeconds(0.05f);
                yield return Wait.NextFrame;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine(EngineServices.ForTests(seed: 7, log: new CapturingLog()));
        for (var i = 0; i < 1000; i++) engine.Create<Idle>("idle" + i);
        for (var i = 0; i < 100; i++) engine.Create<Spinner>("spin" + i);
        for (var i = 0; i < 20; i++)
        {
            var p = engine.Create<Pulser>("pulse" + i);
            p.StartSequence(p.Pulse());
        }
        var floor = engine.Create<BoxCollider>("floor", c => c.Size = new Vector3(40, 1, 40));
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        for (var i = 0; i < 50; i++)
        {
            var body = engine.CreateObject("box" + i);
            // Ten columns 1.5 apart and five layers 1.1 apart, so unit boxes start 0.1 clear of
            // each other: i = 23 gives x = -2.5, y = 2.7.
            body.Transform.Position = new Vector3(i % 10 * 1.5f - 7, 0.5f + i / 10 * 1.1f, 0);
            body.AddComponent<Rigidbody>();
            body.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        }
        // Let the boxes settle and every list reach its steady size.
        for (var i = 0; i < 600; i++) engine.Step(1f / 60f);
        // The floor has a collider but no Rigidbody, so only the 50 boxes are expected in the body
        // count.
        if (engine.Physics.BodyCount != 50 || engine.Sequences.Count != 20)
            throw new InvalidOperationException($"scene not as intended: {engine.Physics.BodyCount} bodies, {engine.Sequences.Count} sequences");
    }

    [Benchmark]
    public void Frame() => engine.Step(1f / 60f);
}
