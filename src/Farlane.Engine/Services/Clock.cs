namespace Farlane.Engine;

/// <summary>
/// The wall clock as the game writes it into its files. A system clock set past the last moment a date can
/// have (9999-12-31) makes the runtime hand out a time beyond it, written as a five-digit year that no
/// reader of the files takes; the game holds such a clock at that last moment instead.
/// </summary>
public static class Clock
{
    /// <summary>Now, in UTC, never past <see cref="DateTime.MaxValue"/>.</summary>
    public static DateTime UtcNow() => Within(DateTime.UtcNow);

    /// <summary><paramref name="time"/>, or the last moment a date can have when it lies beyond it.</summary>
    public static DateTime Within(DateTime time) =>
        time.Ticks > DateTime.MaxValue.Ticks || time.Ticks < 0 ? DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc) : time;
}
