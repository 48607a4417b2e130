namespace Zorvic.Engine.Services;

/// <summary>Uniform random numbers, seedable for tests and demos.</summary>
public interface IRandomSource
{
    /// <summary>A float in [min, max], both ends included.</summary>
    float Range(float min, float max);
    /// <summary>An integer in [min, max), the upper end excluded.</summary>
    int Range(int min, int max);
    /// <summary>A float in [0, 1).</summary>
    double NextDouble();
    void NextBytes(Span<byte> buffer);
}
