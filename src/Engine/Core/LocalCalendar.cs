namespace Dunmarrow.Engine;

/// <summary>
/// The phone's local calendar date, which the profile keeps as "yyyyMMdd". A test or the command line
/// can pin the day, so daily limits and season ends can be replayed.
/// </summary>
public sealed class LocalCalendar
{
    /// <summary>The day to report instead of the machine's own; null follows the machine.</summary>
    public DateOnly? Fixed { get; set; }

    public DateOnly Today => Fixed ?? DateOnly.FromDateTime(TimeProvider.System.GetLocalNow().DateTime);

    /// <summary>Today as eight digits, e.g. 20261218.</summary>
    public string TodayText => Format(Today);

    public static string Format(DateOnly day) => day.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture);
}
