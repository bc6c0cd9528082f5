namespace Glimmerday.Engine.Hosting;

/// <summary>
/// A clock that moves only when told: set to a moment, advanced by a span, or (when <see cref="FollowsFrames"/>)
/// by each frame's unscaled step. The headless host runs on one, so game time and the date agree exactly and
/// tests can start it at any moment in any time zone. Safe to read from any thread.
/// </summary>
public sealed class ManualClock : TimeProvider
{
    private readonly object _gate = new();
    private readonly TimeZoneInfo _zone;
    private DateTimeOffset _now;
    private long _perSecond, _remainder;   // frame steps of 1/_perSecond s, and the tick fraction they left over

    /// <param name="start">the first moment; null starts at the system's now</param>
    /// <param name="zone">the local time zone; null is the machine's</param>
    public ManualClock(DateTimeOffset? start = null, TimeZoneInfo? zone = null)
    {
        _now = (start ?? TimeProvider.System.GetUtcNow()).ToUniversalTime();
        _zone = zone ?? TimeZoneInfo.Local;
    }

    /// <summary>A clock at a local wall-clock moment of the zone (the machine's when null).</summary>
    public static ManualClock AtLocal(DateTime local, TimeZoneInfo? zone = null)
    {
        zone ??= TimeZoneInfo.Local;
        var unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        return new ManualClock(new DateTimeOffset(unspecified, zone.GetUtcOffset(unspecified)), zone);
    }

    /// <summary>True: every engine frame moves the clock by its unscaled step.</summary>
    public bool FollowsFrames { get; set; } = true;

    public override TimeZoneInfo LocalTimeZone => _zone;

    public override DateTimeOffset GetUtcNow()
    {
        lock (_gate) return _now;
    }

    /// <summary>Now in the clock's zone, as <see cref="Clock.Now"/> gives it.</summary>
    public DateTime LocalNow => Clock.LocalOf(this);

    public void Set(DateTimeOffset moment)
    {
        lock (_gate)
        {
            _now = moment.ToUniversalTime();
            _remainder = 0;
        }
    }

    /// <summary>Sets a local wall-clock moment of the clock's zone.</summary>
    public void SetLocal(DateTime local)
    {
        var unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        Set(new DateTimeOffset(unspecified, _zone.GetUtcOffset(unspecified)));
    }

    public void Advance(TimeSpan span)
    {
        lock (_gate) _now = _now.Add(span);
    }

    internal void AdvanceFrame(double seconds)
    {
        if (!FollowsFrames || !(seconds > 0)) return;
        lock (_gate)
        {
            // A step given as a float (1/60f) is taken as the whole fraction of a second it stands for, and
            // counted in whole numbers, so 60 steps of 1/60 s make one second to the tick however many run.
            var perSecond = Math.Round(1.0 / seconds);
            if (perSecond >= 1 && perSecond <= 100_000 && Math.Abs(1.0 / seconds - perSecond) < 1e-3)
            {
                long n = (long)perSecond;
                if (n != _perSecond) { _perSecond = n; _remainder = 0; }
                _remainder += TimeSpan.TicksPerSecond;
                _now = _now.AddTicks(_remainder / n);
                _remainder %= n;
            }
            else
            {
                _now = _now.AddTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond));
            }
        }
    }
}
