/// <summary>
/// The calendar day as a whole number of days since 1970-01-01 00:00 UTC, so every player sees the same day whatever
/// their time zone; it changes at midnight UTC.
/// </summary>
public static class DateCounter
{
    private const long MillisecondsPerDay = 86_400_000;

    /// <summary>Where the current instant comes from (tests put a manual clock here).</summary>
    internal static Func<DateTimeOffset> Clock { get; set; } = () => DateTimeOffset.UtcNow;

    /// <summary>Today's day number.</summary>
    public static int GetGurrentDay => DayNumber(Clock());

    /// <summary>The day number of an instant: milliseconds since the Unix epoch ÷ 86 400 000, remainder dropped.</summary>
    public static int DayNumber(DateTimeOffset instant) => (int)(instant.ToUnixTimeMilliseconds() / MillisecondsPerDay);

    internal static void ResetForTests() => Clock = () => DateTimeOffset.UtcNow;
}
