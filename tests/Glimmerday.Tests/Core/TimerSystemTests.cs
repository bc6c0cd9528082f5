/*
 * Exercises TimerSystem, which hands out energy (stored as strengthNum, full at 5) as time passes,
 * on a clock the tests control. A test sets up the stored values, creates a timer with AddTimer,
 * and then calls InitTimer to credit the time the game was closed, or _host.Step to run frames of
 * a sixtieth of a second. Results are read from the timer's properties and from the store. The
 * stored state has to be in place before InitTimer, since the catch-up is computed from it.
 */
using Glimmerday.Core;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Storage;


namespace Glimmerday.Tests.Core;

public sealed class TimerSystemTests : IDisposable
{
    private readonly FoundationHost _host = new();

    // A whole second, so the stored texts (kept to the second) and the clock agree exactly.
    private static readonly DateTime Start = new(2026, 3, 14, 10, 0, 0);

    /// <summary>
    /// Runs before each test, so stored times can be written relative to Start.
    /// </summary>
    public TimerSystemTests() => _host.Clock.SetLocal(Start);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Does not call InitTimer; tests that want the catch-up call it themselves. The default of
    /// 1800 seconds means one energy per half hour.
    /// </summary>
    private static TimerSystem AddTimer(float maxTime = 1800f)
    {
        var timer = new GameObject("TimerSystem").AddComponent<TimerSystem>();
        timer.maxTime = maxTime;
        return timer;
    }

    private static int Energy => PlayerPrefs.GetInt("strengthNum", 5);

    /// <summary>
    /// Fractions are cut, not rounded, so 59.9 stays at 00:59. Whole hours drop out: 3725 seconds
    /// are 1 h 2 min 5 s and show as 02:05.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(9f, "00:09")]
    [InlineData(59.9f, "00:59")]
    [InlineData(600f, "10:00")]
    [InlineData(754f, "12:34")]
    [InlineData(1800f, "30:00")]
    [InlineData(3600f, "00:00")]
    [InlineData(3725f, "02:05")]
    [InlineData(-5f, "00:00")]          // a period already over
    [InlineData(float.NaN, "00:00")]
    public void Remaining_times_show_minutes_and_seconds_within_the_hour(float seconds, string text)
    {
        var timer = AddTimer();
        Assert.Equal(text, timer.GetLastTime(seconds));
        Assert.Equal(text, timer.GetUnlimitedTime(seconds));
    }

    [Fact]
    public void Start_credits_the_closed_hour_and_the_next_step_fires_one_more_tick()
    {
        PlayerPrefs.SetInt("strengthNum", 1);
        PlayerPrefs.SetFloat("currentTime", 100f);
        PlayerSaving.setTime("timeOut", Start.AddSeconds(-3600));
        var timer = AddTimer();
        timer.InitTimer();
        // 3600 closed seconds hold two periods of 1800, so energy goes from 1 to 3. The closed
        // time is also added to the saved count, 100 + 3600 = 3700.
        Assert.Equal(3, Energy);
        Assert.Equal(3700f, timer.curTimer);

        _host.Step();
        Assert.Equal(4, Energy);
        // The tick sets the count to zero instead of subtracting a period; otherwise 1900 would
        // remain and the following frame would tick again.
        Assert.Equal(0f, timer.curTimer, 3);
        Assert.Equal(timer.curTimer, PlayerPrefs.GetFloat("currentTime", -1f));
    }

    [Fact]
    public void Start_fills_energy_and_a_full_clock_stays_at_zero_while_timeOut_follows_the_clock()
    {
        PlayerPrefs.SetInt("strengthNum", 4);
        PlayerSaving.setTime("timeOut", Start.AddSeconds(-3600));
        var timer = AddTimer();
        timer.InitTimer();
        // Two periods would make 4 + 2 = 6, but the credit stops at 5.
        Assert.Equal(5, Energy);

        int ticks = 0;
        timer.TimerAct += () => ticks++;
        _host.Step(30);
        Assert.Equal(Start, PlayerSaving.getTime("timeOut", DateTime.MinValue));   // 10:00:00.5
        _host.Step(60);
        Assert.Equal(0f, timer.curTimer);
        Assert.Equal(0, ticks);
        Assert.Equal(Start.AddSeconds(1), PlayerSaving.getTime("timeOut", DateTime.MinValue));   // 10:00:01.5
    }

    [Fact]
    public void A_clock_set_back_adds_nothing()
    {
        PlayerPrefs.SetInt("strengthNum", 2);
        // The last stored time lies five hours ahead. The negative difference must neither take
        // energy away nor leave a negative count.
        PlayerSaving.setTime("timeOut", Start.AddHours(5));
        var timer = AddTimer();
        timer.InitTimer();
        Assert.Equal(2, Energy);
        Assert.Equal(0f, timer.curTimer);
    }

    [Fact]
    public void A_complete_period_ticks_and_without_a_subscriber_logs_and_keeps_counting()
    {
        PlayerPrefs.SetInt("strengthNum", 2);
        var timer = AddTimer(maxTime: 1f);
        // InitTimer was not called, so nothing is subscribed to TimerAct when the one-second
        // period ends.
        _host.Step(70);
        Assert.Contains(_host.Errors, e => e.Contains("TimerAct add Event failed!"));
        Assert.Equal(2, Energy);
        Assert.Equal(9 / 60f, timer.curTimer, 4);   // the tick at frame 61 started the count again

        // The catch-up of InitTimer would credit the second that passed; only the tick is wanted here.
        timer.TimerAct += () => TimerSystem.AddStrength(1);
        // The count goes on from 9 frames, so the next tick falls near frame 122 of the 132 run in
        // total. Only one fits, hence 2 + 1 = 3.
        _host.Step(62);
        Assert.Equal(3, Energy);
    }

    [Fact]
    public void Unlimited_energy_counts_down_with_the_wall_clock_and_keeps_energy_full()
    {
        PlayerPrefs.SetInt("strengthNum", 1);
        var timer = AddTimer();
        Assert.Equal(0f, timer.UnlimitedTime);
        timer.UnlimitedTime = 1800f;
        // The setter takes seconds but stores the moment the period ends, which is why the
        // remaining time follows the wall clock.
        Assert.Equal(Start.AddMinutes(30), PlayerSaving.getTime("timeUnlimited", DateTime.MinValue));
        Assert.Equal("30:00", timer.GetUnlimitedTime(timer.GetUnlimitedTime()));

        _host.Step();
        Assert.True(timer.unlimitedType);
        Assert.Equal(5, Energy);
        _host.Step(59);
        Assert.Equal(1799f, timer.UnlimitedTime);
        Assert.Equal("29:59", timer.GetUnlimitedTime(timer.GetUnlimitedTime()));

        _host.Clock.SetLocal(Start.AddMinutes(30).AddSeconds(1));
        // Lowered by hand after the end has passed: if the period still counted as running, the
        // next step would fill it back to 5.
        PlayerPrefs.SetInt("strengthNum", 3);
        _host.Step();
        Assert.False(timer.unlimitedType);
        Assert.Equal(3, Energy);
    }

    [Fact]
    public void Unlimited_minutes_added_after_an_old_period_ended_are_kept_in_full()
    {
        PlayerPrefs.SetInt("strengthNum", 1);
        var timer = AddTimer();
        PlayerSaving.setTime("timeUnlimited", Start.AddHours(-5));
        // An ended period reads as 0, not as -18000. Otherwise the addition below would store an
        // end that is still in the past.
        Assert.Equal(0f, timer.UnlimitedTime);

        timer.UnlimitedTime += 1800f;   // read, add, write: how gifts and purchases grant minutes
        Assert.Equal(1800f, timer.UnlimitedTime);
        _host.Step();
        Assert.True(timer.unlimitedType);
        Assert.Equal(5, Energy);
    }

    [Fact]
    public void A_corrupt_stored_time_counts_as_now()
    {
        PlayerPrefs.SetString("timeOut", "yesterday-ish");
        _host.Clock.SetLocal(Start.AddMilliseconds(750));
        Assert.Equal(Start, TimerSystem.lastTimeOut);   // to the second
        Assert.Contains(_host.Errors, e => e.Contains("timeOut"));
    }

    [Fact]
    public void A_second_timer_destroys_itself()
    {
        var first = AddTimer();
        var second = AddTimer();
        _host.Step();
        Assert.Same(first, TimerSystem.Instance);
        // The reference itself is not null, as AddTimer has already used it. The component's ==
        // operator reports a destroyed object as equal to null, so Assert.Null would not do here.
        Assert.True(second == null);
    }
}
