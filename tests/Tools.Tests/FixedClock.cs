namespace Tools.Tests;

/// <summary>A clock that always reads the same local time, so generated files do not change between runs.</summary>
internal sealed class FixedClock : TimeProvider
{
    public static readonly FixedClock Generation = new(new DateTimeOffset(2026, 12, 25, 0, 0, 0, TimeSpan.Zero));

    private readonly DateTimeOffset _now;

    public FixedClock(DateTimeOffset now) => _now = now;

    public override DateTimeOffset GetUtcNow() => _now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
