namespace Pellmoor.Engine;

/// <summary>
/// Calendar time for the few things that are about the real date (the last visit, a screenshot's file name).
/// Motion and delays never use it: they run on <see cref="Time"/>. Tests replace <see cref="Source"/>.
/// </summary>
public static class WallClock
{
    /// <summary>Where local time comes from; the system clock unless a test sets another.</summary>
    public static Func<DateTime> Source { get; set; } = SystemNow;

    public static DateTime Now => Source();

    public static void UseSystemClock() => Source = SystemNow;

    private static DateTime SystemNow() => DateTime.Now;
}
