using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;


namespace Glimmerday.Engine.Tests;

public sealed class TimeTests
{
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
        host.Context.Frame(5f);
        Assert.Equal(0.05f, Time.deltaTime);
        Time.timeScale = 0.5f;
        host.Step(2);
        Assert.Equal(0.025f, Time.deltaTime, 6);
        Assert.Equal(0.1f, Time.time, 5);
        Assert.Equal(0.15f, Time.unscaledTime, 5);
        Assert.Equal(0.15f, Time.realtimeSinceStartup, 5);
        Assert.Equal(3, Time.frameCount);
        host.StepSeconds(0.1f);
        Assert.Equal(5, Time.frameCount);
    }

    [Fact]
    public void Disposing_the_host_shuts_every_object_down()
    {
        Probe.Events.Clear();
        var host = new HeadlessHost();
        var keeper = new GameObject("keeper");
        keeper.AddComponent<Probe>();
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
