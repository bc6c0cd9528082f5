/*
 * Covers frame time and calendar time. Frame time is either measured and capped or a fixed step,
 * with the time scale affecting game time alone; calendar time comes from a manual clock that a
 * headless host moves frame by frame, or from the system clock otherwise. Time, Clock and the
 * current context are reached through statics, so each test disposes its host or context before
 * another can rely on them.
 */
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;


namespace Glimmerday.Engine.Tests;

public sealed class TimeTests
{
    /// <summary>
    /// 0.333 is the cap: 2.5 seconds is cut down to it and 0.333 itself passes unchanged. Negative
    /// and NaN input become 0, yet the frame is still counted.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 0.016f)]
    [InlineData(0.333f, 0.333f)]
    [InlineData(2.5f, 0.333f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Real_time_frames_are_capped(float elapsed, float expected)
    {
        var dir = Directory.CreateTempSubdirectory("glimmerday-time-").FullName;
        using var ctx = new EngineContext(new EngineOptions { DataDir = dir, AssetsDir = dir });
        ctx.Frame(elapsed);
        Assert.Equal(expected, Time.deltaTime, 5);
        Assert.Equal(expected, Time.time, 5);
        Assert.Equal(1, Time.frameCount);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Fixed_steps_ignore_the_wall_clock_and_time_scale_only_scales_game_time()
    {
        using var host = new HeadlessHost(fixedStep: 0.05f);
        // The 5 seconds passed in are ignored, because the host's fixed step of 0.05 replaces
        // them.
        host.Context.Frame(5f);
        Assert.Equal(0.05f, Time.deltaTime);
        Time.timeScale = 0.5f;
        host.Step(2);
        Assert.Equal(0.025f, Time.deltaTime, 6);
        // One frame at full scale and two at half: 0.05 + 2 * 0.025 = 0.1. Unscaled time counts 3
        // * 0.05 = 0.15.
        Assert.Equal(0.1f, Time.time, 5);
        Assert.Equal(0.15f, Time.unscaledTime, 5);
        Assert.Equal(0.15f, Time.realtimeSinceStartup, 5);
        Assert.Equal(3, Time.frameCount);
        // Seconds are counted in unscaled time: 0.1 / 0.05 is 2 frames, taking the count from 3 to
        // 5. Counting scaled time would need 4 frames.
        host.StepSeconds(0.1f);
        Assert.Equal(5, Time.frameCount);
    }

    [Fact]
    public void Disposing_the_host_shuts_every_object_down()
    {
        // The event list is static and may hold entries from earlier tests, which could satisfy
        // the checks below by accident.
        Probe.Events.Clear();
        var host = new HeadlessHost();
        var keeper = new GameObject("keeper");
        keeper.AddComponent<Probe>();
        // Surviving scene loads must not exempt an object from shutdown, so one keeper and one
        // plain object are both checked.
        EngineObject.DontDestroyOnLoad(keeper);
        new GameObject("plain").AddComponent<Probe>();
        var dir = host.DataDir;
        host.Dispose();
        Assert.Contains("keeper.OnDestroy", Probe.Events);
        Assert.Contains("plain.OnDestroy", Probe.Events);
        Assert.Null(EngineContext.CurrentOrNull);
        Assert.False(Directory.Exists(dir));
    }
}

public sealed class ClockTests
{
    [Fact]
    public void The_headless_clock_moves_exactly_with_the_frames_and_ignores_time_scale()
    {
        var start = new DateTimeOffset(2026, 3, 14, 9, 30, 0, TimeSpan.Zero);
        using var host = new HeadlessHost(clock: new ManualClock(start, TimeZoneInfo.Utc));
        Time.timeScale = 0.25f;
        host.Step(60);
        Assert.Equal(start.AddSeconds(1).UtcDateTime, Clock.UtcNow);
        // A sixtieth of a second is not a whole number of 100 ns ticks. Rounding each frame up to
        // 166,667 ticks would drift about 7 ms over these 216,000 frames, so the exact comparison
        // shows that fractions are not lost.
        host.Step(3600 * 60);
        Assert.Equal(start.AddHours(1).AddSeconds(1).UtcDateTime, Clock.UtcNow);

        // Once detached from frames, the clock moves only when told to; the ten frames here add
        // nothing.
        host.Clock.FollowsFrames = false;
        host.Step(10);
        Assert.Equal(start.AddHours(1).AddSeconds(1).UtcDateTime, Clock.UtcNow);
        host.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(new DateTime(2026, 3, 15, 10, 30, 1, DateTimeKind.Utc), Clock.UtcNow);
    }

    [Theory]
    [InlineData("Asia/Shanghai", 2026, 3, 15, 6)]     // UTC+8: already the next morning
    [InlineData("America/Los_Angeles", 2026, 3, 14, 15)]   // UTC-7 in March (summer time)
    [InlineData("UTC", 2026, 3, 14, 22)]
    public void Local_dates_follow_the_clock_zone_not_the_machine(string zoneId, int year, int month, int day, int hour)
    {
        var zone = TimeZoneInfo.FindSystemTimeZoneById(zoneId);
        using var host = new HeadlessHost(clock: new ManualClock(new DateTimeOffset(2026, 3, 14, 22, 0, 0, TimeSpan.Zero), zone));
        Assert.Equal(new DateTime(year, month, day, hour, 0, 0), Clock.Now);
        Assert.Equal(new DateTime(year, month, day), Clock.Today);
        Assert.Equal(new DateTime(2026, 3, 14, 22, 0, 0, DateTimeKind.Utc), Clock.UtcNow);
        // DateTime equality ignores Kind, so the comparison above would pass with a wrong one; it
        // needs its own check.
        Assert.Equal(DateTimeKind.Utc, Clock.UtcNow.Kind);

        // The value is read as local time in the clock's zone. Sixty default frames make one
        // second, enough to cross midnight into the new year.
        host.Clock.SetLocal(new DateTime(2026, 12, 31, 23, 59, 59));
        Assert.Equal(new DateTime(2026, 12, 31, 23, 59, 59), Clock.Now);
        host.Step(60);
        Assert.Equal(new DateTime(2027, 1, 1), Clock.Today);
    }

    [Fact]
    public void Without_an_engine_and_in_the_window_the_system_clock_is_used()
    {
        var dir = Directory.CreateTempSubdirectory("glimmerday-clock-").FullName;
        Assert.Null(EngineContext.CurrentOrNull);
        Assert.Same(TimeProvider.System, Clock.Current);
        using (var ctx = new EngineContext(new EngineOptions { DataDir = dir, AssetsDir = dir }))
        {
            Assert.Same(TimeProvider.System, Clock.Current);
            // The system clock cannot be predicted, so the reading is bracketed between two direct
            // ones.
            var before = DateTime.UtcNow;
            var read = Clock.UtcNow;
            Assert.InRange(read, before, DateTime.UtcNow);
            Assert.Equal(DateTimeKind.Local, Clock.Now.Kind);
        }
        Directory.Delete(dir, true);
    }
}
