/*
 * Draws uniform random numbers from one Random, taking the same lock around each draw because
 * Random instances are not thread-safe.
 */
namespace Zorvic.Engine.Services;

public sealed class SeededRandom : IRandomSource
{
    private readonly Random random;
    private readonly object gate = new();

    /// <summary>
    /// A given seed repeats its numbers only if the calls come in the same order.
    /// </summary>
    public SeededRandom(int? seed = null) => random = seed is { } s ? new Random(s) : new Random();

    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        lock (gate)
        {
            // Drawing the unit value from 2^24 + 1 steps makes both ends reachable.
            var u = random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
            return min + (max - min) * u;
        }
    }

    public int Range(int min, int max)
    {
        // An empty or reversed range gives min without a draw, so the sequence does not advance:
        // Range(3, 3) is 3.
        if (max <= min) return min;
        lock (gate) return random.Next(min, max);
    }

    public double NextDouble()
    {
        lock (gate) return random.NextDouble();
    }

    public void NextBytes(Span<byte> buffer)
    {
        lock (gate) random.NextBytes(buffer);
    }
}
