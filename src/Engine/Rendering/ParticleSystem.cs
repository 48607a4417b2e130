/*
 * Keeps a fixed pool of particles whose live entries fill the front of one array, from index 0 up
 * to AliveCount. Play starts a run with a burst; each Tick then ages, moves and removes particles
 * before it emits new ones. Emit appends to the live range and removal fills the gap from its end,
 * so a particle's index can change between ticks. Stopping ends emission only, while disabling
 * also drops the live particles.
 */
using System.Numerics;

namespace Zorvic.Engine.Rendering;

/// <summary>
/// A simple emitter simulated in world space in game time: bursts when played, optional continuous
/// emission, gravity, size and colour over life. The backend draws live particles as camera-facing quads.
/// </summary>
public sealed class ParticleSystem : Renderer, IFrameTicked
{
    private readonly Particle[] particles = new Particle[64];
    /// <summary>
    /// Fraction of a particle still owed by continuous emission, carried between ticks so low rates
    /// work at short frames.
    /// </summary>
    private float emitDebt;
    private float playTime;

    public Sprite? Sprite { get; set; }
    /// <summary>Particles emitted at once when the system starts playing.</summary>
    public int Burst { get; set; } = 12;
    /// <summary>Particles per game second while playing (0: bursts only).</summary>
    public float RatePerSecond { get; set; }
    /// <summary>Seconds a play lasts (continuous emission stops after it unless looping).</summary>
    public float DurationSeconds { get; set; } = 1f;
    public bool Loop { get; set; }
    /// <summary>Start when the object is shown.</summary>
    public bool PlayOnEnable { get; set; } = true;
    public float MinLifetime { get; set; } = 0.4f;
    public float MaxLifetime { get; set; } = 0.8f;
    public float MinSpeed { get; set; } = 0.5f;
    public float MaxSpeed { get; set; } = 1.5f;
    /// <summary>Base direction of emission; particles spread around it by <see cref="SpreadDegrees"/>.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    /// <summary>
    /// Half-angle of the cone: 0 emits only along Direction, 90 fills a hemisphere, 180 the whole
    /// sphere.
    /// </summary>
    public float SpreadDegrees { get; set; } = 180f;
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.5f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    /// <summary>Multiplies the world's gravity.</summary>
    public float GravityScale { get; set; }

    public bool IsPlaying { get; private set; }
    public int AliveCount { get; private set; }
    /// <summary>
    /// Only indexes below AliveCount are live; higher slots hold stale data. The reference points
    /// into the pool, so a later Tick can put another particle behind it.
    /// </summary>
    public ref readonly Particle GetParticle(int index) => ref particles[index];

    public float SizeAt(in Particle p) => StartSize + (EndSize - StartSize) * p.Progress;
    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Progress) * Color;

    public override void OnEnabled()
    {
        base.OnEnabled();
        if (PlayOnEnable) Play();
    }

    public override void OnDisabled()
    {
        base.OnDisabled();
        IsPlaying = false;
        AliveCount = 0;
    }

    /// <summary>
    /// Particles still alive from an earlier play are kept, so the new burst adds to them and gets
    /// only the free slots.
    /// </summary>
    public void Play()
    {
        IsPlaying = true;
        playTime = 0;
        emitDebt = 0;
        Emit(Burst);
    }

    public void Stop() => IsPlaying = false;

    public void Clear() => AliveCount = 0;

    public void Emit(int count)
    {
        var rnd = Engine.Random;
        var origin = Transform.Position;
        // Normalizing a zero vector would give NaN, so a zero Direction falls back to up.
        var dir = Direction.LengthSquared() > 0 ? Vector3.Normalize(Direction) : Vector3.UnitY;
        var cosSpread = MathF.Cos(SpreadDegrees * MathF.PI / 180f);
        for (var n = 0; n < count && AliveCount < particles.Length; n++)
        {
            // A uniform direction inside the cone around dir.
            var z = rnd.Range(cosSpread, 1f);
            var phi = rnd.Range(0f, MathF.PI * 2);
            // Rounding could push 1 - z * z just below zero, and its root would be NaN.
            var r = MathF.Sqrt(Math.Max(0f, 1 - z * z));
            var local = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
            var rot = RotationFromZ(dir);
            ref var p = ref particles[AliveCount++];
            p.Position = origin;
            p.Velocity = Vector3.Transform(local, rot) * rnd.Range(MinSpeed, MaxSpeed);
            p.Age = 0;
            p.Lifetime = rnd.Range(MinLifetime, MaxLifetime);
            p.Rotation = rnd.Range(0f, 360f);
            p.Seed = rnd.Range(0f, 1f);
        }
    }

    /// <summary>
    /// Near +Z or -Z the cross product almost vanishes and gives no usable axis, so those cases
    /// return no turn or a half turn about X.
    /// </summary>
    private static Quaternion RotationFromZ(Vector3 dir)
    {
        var d = Vector3.Dot(Vector3.UnitZ, dir);
        if (d > 0.9999f) return Quaternion.Identity;
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitZ, dir));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    public void Tick()
    {
        var dt = Engine.Time.FrameDeltaTime;
        if (dt <= 0) return;
        var gravity = Engine.Physics.Gravity * GravityScale;
        for (var i = 0; i < AliveCount; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle takes the freed slot, and stepping i back makes the loop
                // age it this tick too. With 3 alive and slot 0 expired, slot 2 moves to 0 and
                // AliveCount becomes 2.
                particles[i--] = particles[--AliveCount];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
        }
        if (!IsPlaying) return;
        playTime += dt;
        if (RatePerSecond > 0 && (Loop || playTime < DurationSeconds))
        {
            emitDebt += RatePerSecond * dt;
            var n = (int)emitDebt;
            // At 10 per second and 0.05 s ticks the debt goes 0.5, then 1.0, which emits one and
            // leaves 0. Particles a full pool refuses are not owed later.
            emitDebt -= n;
            Emit(n);
        }
        if (!Loop && playTime >= DurationSeconds && AliveCount == 0) IsPlaying = false;
    }
}
