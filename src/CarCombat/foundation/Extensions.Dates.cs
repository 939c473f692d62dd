public static partial class Extensions
{
    public static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Seconds since the Unix epoch; a date of unspecified kind counts as local time.</summary>
    public static double ToStamp(this DateTime date) => (date.ToUniversalTime() - UnixEpoch).TotalSeconds;

    public static DateTime ToDateTime(this double unix_stamp) => UnixEpoch.AddSeconds(unix_stamp).ToLocalTime();

    public static DateTime ToDateTime(this uint unix_stamp) => ToDateTime((double)unix_stamp);

    public static DateTime ToDateTimeUTC(this double unix_stamp) => UnixEpoch.AddSeconds(unix_stamp);

    public static DateTime ToDateTimeUTC(this uint unix_stamp) => ToDateTimeUTC((double)unix_stamp);

    /// <summary>Same calendar day, compared as stored (no conversion of kind).</summary>
    public static bool IsSameDay(this DateTime date_time, DateTime other) =>
        date_time.Year == other.Year && date_time.Month == other.Month && date_time.Day == other.Day;

    public static DateTime Max(DateTime lhs, DateTime rhs) => lhs > rhs ? lhs : rhs;

    public static TimeSpan Max(TimeSpan lhs, TimeSpan rhs) => lhs > rhs ? lhs : rhs;

    /// <summary>True for a date strictly after the epoch (in local time for a local date).</summary>
    public static bool IsValid(this DateTime date)
    {
        var epoch = date.Kind == DateTimeKind.Local ? UnixEpoch.ToLocalTime() : UnixEpoch;
        return date > epoch;
    }
}
