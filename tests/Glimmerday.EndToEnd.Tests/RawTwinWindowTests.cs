using System.Text.RegularExpressions;
using Glimmerday.Engine.Desktop;

namespace Glimmerday.EndToEnd.Tests;

/// <summary>
/// The raw SpriteBatch twin that the render benchmark compares our frame with must draw the very frame the engine
/// drew, or the comparison measures something else: a missing label, a mirrored figure drawn the wrong way round
/// or a lost scissor all show here. So must the bare baseline program drawing the frame the twin writes out.
/// </summary>
public sealed class RawTwinWindowTests : IClassFixture<WindowFixture>
{
    private const int Frames = 120;
    private readonly WindowFixture _window;

    public RawTwinWindowTests(WindowFixture window) => _window = window;

    private DesktopRun Run(string dir, string screenshot, bool twin)
    {
        var args = new List<string>
        {
            "--sample", "engine-large", "--fast", "--window", "540x960", "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(dir, twin ? "twin-data" : "engine-data"), "--screenshot", screenshot,
        };
        if (twin) args.AddRange(new[] { "--raw-twin", "--raw-twin-dump", Path.Combine(dir, "twin.frame") });
        var run = DesktopRun.Start(_window.Display, dir, args, TimeSpan.FromSeconds(90));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; output:\n{run.Output}");
        return run;
    }

    private static (double fraction, long differing) Compare(Screenshot a, Screenshot b, int tolerance)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        long differing = 0, n = (long)a.Width * a.Height;
        for (long i = 0; i < n * 3; i += 3)
            if (Math.Abs(a.Rgb[i] - b.Rgb[i]) > tolerance || Math.Abs(a.Rgb[i + 1] - b.Rgb[i + 1]) > tolerance || Math.Abs(a.Rgb[i + 2] - b.Rgb[i + 2]) > tolerance)
                differing++;
        return (1.0 - (double)differing / n, differing);
    }

    [Fact]
    public void The_raw_twin_draws_the_large_samples_frame_and_reports_both_costs()
    {
        var dir = _window.NewWorkDir("rawtwin");
        var engineShot = Path.Combine(dir, "engine.png");
        var twinShot = Path.Combine(dir, "twin.png");
        Run(dir, engineShot, twin: false);
        var twin = Run(dir, twinShot, twin: true);

        // Fixed steps make the engine's frame 120 the same in both runs; the twin's last frame replays it. Both go
        // through the same rasteriser, so they agree to the pixel but where a sprite's texture coordinates are
        // rounded to whole texels.
        var (near, differing) = Compare(Screenshot.Load(twinShot), Screenshot.Load(engineShot), tolerance: 8);
        Assert.True(near >= 0.999,
            $"the raw twin's frame matches the engine's in {near:P2} of its pixels ({differing} differ); compare {twinShot} with {engineShot}");

        // The engine's statistics come first, then the twin's.
        var lines = Regex.Matches(twin.Output, @"(raw twin )?frame stats over \d+ frames: cpu_median=([\d.]+)ms");
        Assert.True(lines.Count == 2, "expected the engine's and the twin's statistics:\n" + twin.Output);
        Assert.Equal(("", "raw twin "), (lines[0].Groups[1].Value, lines[1].Groups[1].Value));
        Assert.True(double.Parse(lines[1].Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, twin.Output);
        Assert.Matches(new Regex(@"raw twin: \d{3,} sprites and scissors from \d+ draw commands"), twin.Output);

        // The frame the twin wrote, drawn by the bare program with nothing of the game in it, is the engine's too.
        var bareShot = Path.Combine(dir, "bare.png");
        var bare = RunBare(Path.Combine(dir, "twin.frame"), bareShot);
        Assert.Matches(new Regex(@"bare sprites=\d{3,} batches=\d+ cpu_median=[\d.]+ms"), bare);
        var (bareNear, bareDiffering) = Compare(Screenshot.Load(bareShot), Screenshot.Load(engineShot), tolerance: 8);
        Assert.True(bareNear >= 0.999,
            $"the bare program's frame matches the engine's in {bareNear:P2} of its pixels ({bareDiffering} differ); compare {bareShot} with {engineShot}\n{bare}");
    }

    private string RunBare(string frame, string screenshot)
    {
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var dll = Path.Combine(DesktopRun.RepoRoot, "bench", "BareSprites", "bin", config, "net10.0", "BareSprites.dll");
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet");
        foreach (var a in new[] { dll, "frame", frame, "10", "--screenshot", screenshot }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _window.Display.Display;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        var run = Glimmerday.Tooling.ChildProcess.Run(psi, TimeSpan.FromSeconds(60));
        Assert.True(run is { TimedOut: false, ExitCode: 0 }, $"the bare program exited with {run.ExitCode} (timed out: {run.TimedOut}):\n{run.Output}");
        return run.Output;
    }
}

public sealed class RawTwinScheduleTests
{
    /// <summary>The run's frames as runs of E (engine) and T (twin), e.g. "E100 T60 E20 T20".</summary>
    private static string Runs(int frames)
    {
        var schedule = new RawTwinSchedule(frames);
        var runs = new List<(char side, int count)>();
        for (int guard = 0; guard < frames * 3; guard++)
        {
            char side = schedule.InTwin ? 'T' : 'E';
            if (runs.Count > 0 && runs[^1].side == side) runs[^1] = (side, runs[^1].count + 1);
            else runs.Add((side, 1));
            if (schedule.Presented() == RawTwinSchedule.Next.End)
                return string.Join(" ", runs.Select(r => $"{r.side}{r.count}"));
        }
        return "never ends";
    }

    [Theory]
    [InlineData(1, "E1 T1")]
    [InlineData(120, "E40 T40 E60 T60 E20 T20")]        // a third to warm the engine up, the twin's warm-up, then blocks of 60
    [InlineData(900, "E300 T60 E60 T60 E60 T60 E60 T60 E60 T60 E60 T60 E60 T60 E60 T60 E60 T60 E60 T60 E60 T60")]
    public void Engine_and_twin_take_turns_after_the_warm_up_and_the_twin_has_the_last_word(int frames, string expected)
    {
        Assert.Equal(expected, Runs(frames));
    }

    [Fact]
    public void Each_twin_block_starts_from_the_engine_frame_just_drawn()
    {
        var schedule = new RawTwinSchedule(120);
        var starts = new List<int>();
        RawTwinSchedule.Next next;
        do
        {
            next = schedule.Presented();
            if (next == RawTwinSchedule.Next.StartTwin) starts.Add(schedule.EngineFrames);
        } while (next != RawTwinSchedule.Next.End);
        Assert.Equal(new[] { 40, 100, 120 }, starts);
        Assert.Equal((120, 80), (schedule.EngineFrames, schedule.TwinFrames));
    }
}
