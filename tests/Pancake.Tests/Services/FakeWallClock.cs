namespace Zorvic.Pancake.Tests.Services;

/// <summary>A wall clock in UTC that moves only when the test says so (backwards too).</summary>
internal sealed class FakeWallClock : TimeProvider
{
    private DateTime utc;

    public FakeWallClock(DateTime startUtc) => utc = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);

    /// <summary>The local time the game reads (the zone is UTC).</summary>
    public DateTime Now => utc;

    public void Advance(TimeSpan by) => utc += by;

    public void AdvanceSeconds(double seconds) => utc = utc.AddSeconds(seconds);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => new(utc, TimeSpan.Zero);
}
