using Glimmerday.Core;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Storage;


namespace Glimmerday.Tests.Core;

public sealed class TimerSystemTests : IDisposable
{
    private readonly FoundationHost _host = new();

    public void Dispose() => _host.Dispose();

    private static TimerSystem AddTimer(float maxTime = 1800f)
    {
        var timer = new GameObject("TimerSystem").AddComponent<TimerSystem>();
        timer.maxTime = maxTime;
        return timer;
    }

    private static int Energy => PlayerPrefs.GetInt("strengthNum", 5);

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
        PlayerSaving.setTime("timeOut", DateTime.Now.AddSeconds(-3600));
        var timer = AddTimer();
        timer.InitTimer();
        Assert.Equal(3, Energy);
        Assert.InRange(timer.curTimer, 3700f, 3702f);

        _host.Step();
        Assert.Equal(4, Energy);
        Assert.Equal(0f, timer.curTimer, 3);
        Assert.Equal(timer.curTimer, PlayerPrefs.GetFloat("currentTime", -1f));
    }

    [Fact]
    public void Start_fills_energy_and_a_full_clock_stays_at_zero_while_timeOut_follows_the_clock()
    {
        PlayerPrefs.SetInt("strengthNum", 4);
        PlayerSaving.setTime("timeOut", DateTime.Now.AddSeconds(-3600));
        var timer = AddTimer();
        timer.InitTimer();
        Assert.Equal(5, Energy);

        int ticks = 0;
        timer.TimerAct += () => ticks++;
        _host.Step(30);
        Assert.Equal(0f, timer.curTimer);
        Assert.Equal(0, ticks);
        var saved = PlayerSaving.getTime("timeOut", DateTime.MinValue);
        Assert.InRange((DateTime.Now - saved).TotalSeconds, 0, 2);
    }

    [Fact]
    public void A_clock_set_back_adds_nothing()
    {
        PlayerPrefs.SetInt("strengthNum", 2);
        PlayerSaving.setTime("timeOut", DateTime.Now.AddHours(5));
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
        _host.Step(70);
        Assert.Contains(_host.Errors, e => e.Contains("TimerAct add Event failed!"));
        Assert.Equal(2, Energy);
        Assert.InRange(timer.curTimer, 0.05f, 0.25f);

        // The catch-up of InitTimer would credit the second that passed; only the tick is wanted here.
        timer.TimerAct += () => TimerSystem.AddStrength(1);
        _host.Step(62);
        Assert.Equal(3, Energy);
    }

    [Fact]
    public void Unlimited_energy_counts_down_with_the_wall_clock_and_keeps_energy_full()
    {
        PlayerPrefs.SetInt("strengthNum", 1);
        var timer = AddTimer();
        Assert.True(timer.UnlimitedTime <= 0f);
        timer.UnlimitedTime = 1800f;
        Assert.Equal("30:00", timer.GetUnlimitedTime(timer.GetUnlimitedTime()));

        _host.Step();
        Assert.True(timer.unlimitedType);
        Assert.Equal(5, Energy);

        PlayerSaving.setTime("timeUnlimited", DateTime.Now.AddSeconds(-1));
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
        PlayerSaving.setTime("timeUnlimited", DateTime.Now.AddHours(-5));
        Assert.Equal(0f, timer.UnlimitedTime);

        timer.UnlimitedTime += 1800f;   // read, add, write: how gifts and purchases grant minutes
        Assert.InRange(timer.UnlimitedTime, 1798f, 1801f);
        _host.Step();
        Assert.True(timer.unlimitedType);
        Assert.Equal(5, Energy);
    }

    [Fact]
    public void A_corrupt_stored_time_counts_as_now()
    {
        PlayerPrefs.SetString("timeOut", "yesterday-ish");
        var before = DateTime.Now.AddSeconds(-1);
        Assert.InRange(TimerSystem.lastTimeOut, before, DateTime.Now.AddSeconds(1));
        Assert.Contains(_host.Errors, e => e.Contains("timeOut"));
    }

    [Fact]
    public void A_second_timer_destroys_itself()
    {
        var first = AddTimer();
        var second = AddTimer();
        _host.Step();
        Assert.Same(first, TimerSystem.Instance);
        Assert.True(second == null);
    }
}
