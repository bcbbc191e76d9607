namespace Brastow.Engine;

/// <summary>The calendar: local and UTC dates. Game code reads dates only through <see cref="Clock"/>.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // the one place that reads the system clock
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}

/// <summary>A clock that stands still until moved; for tests.</summary>
public sealed class ManualClock(DateTime utcNow, TimeSpan? utcOffset = null) : IClock
{
    public DateTime UtcNowValue { get; set; } = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
    public TimeSpan UtcOffset { get; set; } = utcOffset ?? TimeSpan.Zero;

    public DateTime Now => DateTime.SpecifyKind(UtcNowValue + UtcOffset, DateTimeKind.Local);
    public DateTime UtcNow => UtcNowValue;

    public void Advance(TimeSpan by) => UtcNowValue += by;
}

public static class Clock
{
    public static IClock Current { get; set; } = new SystemClock();

    public static DateTime Now => Current.Now;
    public static DateTime UtcNow => Current.UtcNow;

    internal static void Reset() => Current = new SystemClock();
}
