/// <summary>The wall clock that stamps log lines; tests replace it to get fixed stamps.</summary>
internal static class LogClock
{
    internal static Func<DateTime> Now = static () => DateTime.Now;
}
