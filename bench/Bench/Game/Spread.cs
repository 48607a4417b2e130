/*
 * Sorts a set of samples once in the constructor and keeps only the summary figures, so later
 * reads cost nothing and the samples are not retained.
 */
using System.Globalization;

namespace Zorvic.Bench.Game;

/// <summary>Median and spread of repeated measurements, as BenchmarkDotNet reports them.</summary>
internal readonly struct Spread
{
    public Spread(IReadOnlyList<double> samples)
    {
        // An empty set has no minimum or median, so it is refused here, before the indexing below.
        if (samples.Count == 0) throw new ArgumentException("no samples", nameof(samples));
        var sorted = samples.Order().ToArray();
        Count = sorted.Length;
        Min = sorted[0];
        Max = sorted[^1];
        Median = Percentile(sorted, 0.5);
        var mean = sorted.Average();
        Mean = mean;
        // Divides by n - 1 (sample deviation); a single sample would divide by zero, so it reports
        // 0.
        StdDev = Count > 1 ? Math.Sqrt(sorted.Sum(v => (v - mean) * (v - mean)) / (Count - 1)) : 0;
    }

    public int Count { get; }
    public double Min { get; }
    public double Max { get; }
    public double Median { get; }
    public double Mean { get; }
    public double StdDev { get; }

    /// <summary>Linear interpolation between the closest ranks.</summary>
    public static double Percentile(double[] sorted, double q)
    {
        // Expects ascending, non-empty input and q from 0 to 1.
        if (sorted.Length == 1) return sorted[0];
        var at = q * (sorted.Length - 1);
        var lo = (int)Math.Floor(at);
        // At q = 1 lo is already the last index, so hi is clamped to it. For four values and q =
        // 0.5, at is 1.5: halfway between the second and third.
        var hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (at - lo);
    }

    public string Format(string number) => string.Create(CultureInfo.InvariantCulture,
        $"median {Median.ToString(number, CultureInfo.InvariantCulture)} (min {Min.ToString(number, CultureInfo.InvariantCulture)}, max {Max.ToString(number, CultureInfo.InvariantCulture)}, sd {StdDev.ToString(number, CultureInfo.InvariantCulture)}, n {Count})");
}
