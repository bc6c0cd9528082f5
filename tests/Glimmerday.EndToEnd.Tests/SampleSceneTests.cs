using System.Text.RegularExpressions;

namespace Glimmerday.EndToEnd.Tests;

/// <summary>The built executable in a real window: a scripted click on the engine sample, its colour and its sound.</summary>
public sealed class SampleSceneTests : IClassFixture<WindowFixture>
{
    // The play button's colours before and after one click (the sample's ButtonIdle and ButtonClicked).
    private static readonly (int r, int g, int b) Idle = (0x8E, 0xC5, 0xFF);
    private static readonly (int r, int g, int b) Clicked = (0xFF, 0x8F, 0xB8);

    // At 540 × 960 a canvas unit is 0.375 px. This patch is on the button's right end (canvas x 1000-1060,
    // 1300-1340 from the top), clear of its icon and label.
    private const int PatchX = 375, PatchY = 488, PatchW = 22, PatchH = 15;

    private readonly WindowFixture _window;

    public SampleSceneTests(WindowFixture window) => _window = window;

    [Fact]
    public void A_scripted_click_turns_the_button_pink_and_plays_a_sound()
    {
        var dir = _window.NewWorkDir("click");
        var before = Path.Combine(dir, "before.png");
        var after = Path.Combine(dir, "after.png");
        var script = Path.Combine(dir, "click.txt");
        File.WriteAllText(script, $"""
            wait-until-active //playButton 10
            expect-text //clickCount Clicks: 0
            wait 0.5
            screenshot {before}
            click //playButton
            wait 1.2
            expect-text //clickCount Clicks: 1
            screenshot {after}
            quit
            """);

        var run = DesktopRun.Start(_window.Display, dir,
            new[] { "--sample", "engine", "--fast", "--window", "540x960", "--data-dir", Path.Combine(dir, "data"),
                    "--script", script, "--log", Path.Combine(dir, "run.log") },
            TimeSpan.FromSeconds(90));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; output:\n{run.Output}");

        var idle = Screenshot.Load(before);
        Assert.Equal((540, 960), (idle.Width, idle.Height));
        var idleColour = idle.Mean(PatchX, PatchY, PatchW, PatchH);
        Assert.True(Screenshot.Near(idleColour, Idle, 12), $"before the click the button was {idleColour}");
        var clickedColour = Screenshot.Load(after).Mean(PatchX, PatchY, PatchW, PatchH);
        Assert.True(Screenshot.Near(clickedColour, Clicked, 12), $"after the click the button was {clickedColour}");

        Assert.True(File.Exists(run.WavePath), $"the sound library recorded nothing; output:\n{run.Output}");
        var wave = WaveFile.Read(run.WavePath);
        Assert.True(wave.Peak() > 0.05f, $"the recording is silent (peak {wave.Peak():0.0000})");
        // One click plays the 0.14 s click sound once: its sound lasts about that long, not silence and not a loop.
        var audible = wave.AudibleSeconds(0.01f);
        Assert.InRange(audible, 0.07f, 0.4f);

        // Cold start is measured from these two lines.
        var log = File.ReadAllText(Path.Combine(dir, "run.log"));
        Assert.Contains("Glimmerday starting", log);
        Assert.Matches(new Regex(@"first frame presented \d+ ms after process start"), log);
    }

    [Fact]
    public void A_real_time_run_is_held_near_60_frames_a_second_without_working_vsync()
    {
        // Xvfb has no vertical sync, so only the window's own pacing keeps the loop from spinning.
        var dir = _window.NewWorkDir("realtime");
        var run = DesktopRun.Start(_window.Display, dir,
            new[] { "--sample", "engine", "--frames", "90", "--data-dir", Path.Combine(dir, "data") },
            TimeSpan.FromSeconds(60));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; output:\n{run.Output}");
        var fps = new Regex(@"frame stats over \d+ frames: .*fps=([\d.]+)").Match(run.Output);
        Assert.True(fps.Success, "no frame statistics in the output:\n" + run.Output);
        double rate = double.Parse(fps.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // Held back to about 60, and not stuck far below it (a loaded machine may cost a few frames, not most).
        Assert.InRange(rate, 30, 66);
    }

    [Fact]
    public void A_failed_expectation_ends_the_run_with_exit_code_1_and_says_what_it_saw()
    {
        var dir = _window.NewWorkDir("fail");
        var script = Path.Combine(dir, "fail.txt");
        File.WriteAllText(script, """
            wait-until-active //clickCount 10
            expect-text //clickCount Clicks: 7
            quit
            """);

        var run = DesktopRun.Start(_window.Display, dir,
            new[] { "--sample", "engine", "--fast", "--data-dir", Path.Combine(dir, "data"), "--script", script, "--frames", "600" },
            TimeSpan.FromSeconds(90));

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("found \"Clicks: 0\"", run.Output);
    }
}
