namespace Zorvic.Pancake.Art;

/// <summary>
/// A picture whose size is known before painting and whose painter can run once per band of
/// rows (see <see cref="PixelCanvas.Band"/>), so big sprites spread over several threads.
/// </summary>
internal sealed record BandedArt(int Width, int Height, Action<PixelCanvas> Paint, bool IsLettering = false)
{
    /// <summary>About this many pixels per band keeps every thread busy without much overlap.</summary>
    private const int PixelsPerBand = 24_000;

    public int Bands => Math.Clamp(Width * Height / PixelsPerBand, 1, Math.Max(1, Height / 16));

    /// <summary>Paints the whole picture (bands on the thread pool).</summary>
    public PixelCanvas Render() => PixelCanvas.Banded(Width, Height, Bands, Paint);
}
