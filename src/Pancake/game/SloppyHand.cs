namespace Zorvic.Pancake.Game;

/// <summary>
/// A hurried hand on the plate, for autoplay that tries the stack as people do: it follows the aim
/// it saw 100–250 ms ago (a new lag for each aim), as a lightly damped spring that swings past and
/// back, with a tremor, and about once every three seconds a flick of one to three units to one
/// side, over a few frames. Allocates only when made.
/// </summary>
internal sealed class SloppyHand
{
    private const int HistoryLength = 64;
    private const float Stiffness = 90f;
    private const float Damping = 7f;
    private const float TopSpeed = 30f;

    private readonly Random random;
    private readonly float[] aims = new float[HistoryLength];
    private readonly float[] times = new float[HistoryLength];
    private int head;
    private int count;
    private float clock;
    private float lag;
    private float lastAim = float.NaN;
    private float speed;
    private float flick;
    private float flickLeft;

    public SloppyHand(int seed)
    {
        random = new Random(seed);
        lag = NewLag();
    }

    /// <summary>The plate's move this frame, given where the aim is now and where the plate is.</summary>
    public float Step(float aim, float plateZ, float dt)
    {
        if (dt <= 0f) return 0f;
        clock += dt;
        if (!float.IsNaN(lastAim) && MathF.Abs(aim - lastAim) > 0.5f) lag = NewLag();
        lastAim = aim;
        aims[head] = aim;
        times[head] = clock;
        head = (head + 1) % HistoryLength;
        count = Math.Min(count + 1, HistoryLength);

        var target = Seen(clock - lag);
        if (flickLeft > 0f)
        {
            flickLeft -= dt;
            target += flick;
        }
        else if (random.NextSingle() < dt / 3f)
        {
            flick = (random.NextSingle() < 0.5f ? -1f : 1f) * (1f + 2f * random.NextSingle());
            flickLeft = 0.04f + 0.04f * random.NextSingle();
        }
        speed += (Stiffness * (target - plateZ) - Damping * speed) * dt;
        speed = Math.Clamp(speed, -TopSpeed, TopSpeed);
        var tremor = (random.NextSingle() - 0.5f) * 0.12f;
        return speed * dt + tremor;
    }

    /// <summary>The aim as it was at <paramref name="time"/> (the oldest one kept, if earlier).</summary>
    private float Seen(float time)
    {
        var seen = aims[(head - 1 + HistoryLength) % HistoryLength];
        for (var i = 1; i <= count; i++)
        {
            var k = (head - i + HistoryLength) % HistoryLength;
            seen = aims[k];
            if (times[k] <= time) break;
        }
        return seen;
    }

    private float NewLag() => 0.1f + 0.15f * random.NextSingle();
}
