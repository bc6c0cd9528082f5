namespace Glimmerday.ContentServer;

/// <summary>
/// The time the server tells its clients in the Date header and by which it answers "today": the system clock,
/// or a chosen moment (option <c>--clock</c>, or a test) from which it runs on in real time.
/// </summary>
public sealed class ServerClock
{
    readonly TimeProvider _system;
    TimeSpan _shift;

    public ServerClock(TimeProvider? system = null) => _system = system ?? TimeProvider.System;

    public DateTimeOffset Now => _system.GetUtcNow() + _shift;

    /// <summary>The rules, the holiday calendar and the age of majority are meant in China's time (UTC+8, no daylight
    /// saving), whatever zone the machine is set to; the game reads the Date header in the same zone.</summary>
    public static readonly TimeSpan ChinaOffset = TimeSpan.FromHours(8);

    /// <summary>The calendar day now in China's time.</summary>
    public DateOnly Today => DateOnly.FromDateTime(Now.ToOffset(ChinaOffset).DateTime);

    /// <summary>From now on the clock reads <paramref name="moment"/>, running on from there.</summary>
    public void Set(DateTimeOffset moment) => _shift = moment - _system.GetUtcNow();

    public void Reset() => _shift = TimeSpan.Zero;

    sealed record DateText(long Second, string Text);
    DateText? _date;

    /// <summary>The Date header for an answer given now, formatted once a second.</summary>
    public string DateHeader
    {
        get
        {
            var now = Now;
            long second = now.ToUnixTimeSeconds();
            var date = _date;
            if (date == null || date.Second != second)
                _date = date = new DateText(second, now.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
            return date.Text;
        }
    }
}
