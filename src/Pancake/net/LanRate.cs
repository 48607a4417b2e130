namespace Zorvic.Pancake.Net;

/// <summary>A token bucket on the server's clock: up to <c>burst</c> at once, then <c>perSecond</c>
/// on average. One thread uses it (the listening thread).</summary>
internal sealed class LanRate
{
    private readonly double perSecond;
    private readonly double burst;
    private double tokens;
    private long last;
    private bool started;

    public LanRate(double perSecond, double burst)
    {
        this.perSecond = perSecond;
        this.burst = burst;
        tokens = burst;
    }

    public bool TryTake(long now, TimeProvider clock)
    {
        if (started) tokens = Math.Min(burst, tokens + clock.GetElapsedTime(last, now).TotalSeconds * perSecond);
        started = true;
        last = now;
        // A hair below one is one: a shot exactly at the gun's rate is not refused by rounding.
        if (tokens < 1 - 1e-6) return false;
        tokens -= 1;
        return true;
    }
}
