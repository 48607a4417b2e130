namespace Zorvic.EndToEnd.Tests;

/// <summary>One 8-bit RGBA pixel read from a screenshot.</summary>
public readonly record struct PixelColor(byte R, byte G, byte B, byte A)
{
    /// <summary>True when every channel is within <paramref name="tolerance"/> of the other colour's.</summary>
    public bool IsNear(PixelColor other, int tolerance) =>
        Math.Abs(R - other.R) <= tolerance && Math.Abs(G - other.G) <= tolerance &&
        Math.Abs(B - other.B) <= tolerance && Math.Abs(A - other.A) <= tolerance;

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
