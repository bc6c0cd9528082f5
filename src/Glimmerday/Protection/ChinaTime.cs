using Glimmerday.Engine.Hosting;

namespace Glimmerday.Protection;

/// <summary>
/// The minor-protection rules (the play hour, the day of the holiday calendar, the day of the certification
/// attempts) are meant in China's time, UTC+8 all year, not in whatever zone the computer is set to.
/// </summary>
public static class ChinaTime
{
    public static readonly TimeSpan Offset = TimeSpan.FromHours(8);

    /// <summary>The wall-clock reading of <paramref name="moment"/> in China.</summary>
    public static DateTime Of(DateTimeOffset moment) => moment.ToOffset(Offset).DateTime;

    /// <summary>Now, in China.</summary>
    public static DateTimeOffset Now => Clock.Current.GetUtcNow().ToOffset(Offset);
}
