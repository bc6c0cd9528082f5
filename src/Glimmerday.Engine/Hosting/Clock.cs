namespace Glimmerday.Engine.Hosting;

/// <summary>
/// The date and time as the game sees them. Every read of "now" goes through here, so a host can replace the
/// source: the window runs on the system's clock, the headless host on a <see cref="ManualClock"/> that moves
/// with its frames and that tests set to exact moments and time zones.
/// </summary>
public static class Clock
{
    /// <summary>The machine's own clock, for what must follow real time whatever the game is told (log stamps, file names).</summary>
    public static TimeProvider System => TimeProvider.System;

    /// <summary>The running engine's clock; the system's when no engine runs (tools, plain tests).</summary>
    public static TimeProvider Current => EngineContext.CurrentOrNull?.Clock ?? TimeProvider.System;

    /// <summary>The time zone the game's local dates are counted in.</summary>
    public static TimeZoneInfo LocalZone => Current.LocalTimeZone;

    /// <summary>Now in universal time (kind Utc).</summary>
    public static DateTime UtcNow => Current.GetUtcNow().UtcDateTime;

    /// <summary>Now in the clock's local time zone, as the game stores and shows it (kind Local on the machine's own zone).</summary>
    public static DateTime Now => LocalOf(Current);

    /// <summary>The local calendar day of <see cref="Now"/>, at midnight.</summary>
    public static DateTime Today => Now.Date;

    /// <summary>A universal moment as a local date-time of the clock's time zone.</summary>
    public static DateTime ToLocal(DateTimeOffset moment) => LocalOf(moment, LocalZone);

    internal static DateTime LocalOf(TimeProvider provider) => LocalOf(provider.GetUtcNow(), provider.LocalTimeZone);

    private static DateTime LocalOf(DateTimeOffset utc, TimeZoneInfo zone)
    {
        var local = TimeZoneInfo.ConvertTime(utc, zone).DateTime;
        // Kind Local means "the machine's zone" to the runtime; a clock set to another zone must not claim it.
        return DateTime.SpecifyKind(local, zone.Equals(TimeZoneInfo.Local) ? DateTimeKind.Local : DateTimeKind.Unspecified);
    }
}
