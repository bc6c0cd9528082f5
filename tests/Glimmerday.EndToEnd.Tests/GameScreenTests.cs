namespace Glimmerday.EndToEnd.Tests;

/// <summary>
/// The game itself and the game's panel sample in a real window, each screen compared whole with its reference
/// picture (see <see cref="ReferenceImages"/> for refreshing them after an intended change of the look).
/// </summary>
public sealed class GameScreenTests : IClassFixture<WindowFixture>
{
    private readonly WindowFixture _window;

    public GameScreenTests(WindowFixture window) => _window = window;

    private DesktopRun Run(string name, string script, params string[] args)
    {
        var dir = _window.NewWorkDir(name);
        var path = Path.Combine(dir, "script.txt");
        File.WriteAllText(path, script.Replace("{dir}", dir));
        var run = DesktopRun.Start(_window.Display, dir,
            new[] { "--fast", "--window", "540x960", "--data-dir", Path.Combine(dir, "data"), "--script", path }.Concat(args),
            TimeSpan.FromSeconds(120));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; output:\n{run.Output}");
        return run;
    }

    [Fact]
    public void The_game_opens_on_its_splash_and_goes_on_to_the_story()
    {
        var run = Run("game", """
            wait 0.3
            screenshot {dir}/splash.png
            wait 5
            screenshot {dir}/after-splash.png
            quit
            """);
        ReferenceImages.AssertMatches(Path.Combine(run.WorkDir, "splash.png"), "game-splash");
        ReferenceImages.AssertMatches(Path.Combine(run.WorkDir, "after-splash.png"), "game-after-splash");
    }

    [Fact]
    public void The_game_panel_sample_draws_as_its_reference()
    {
        var run = Run("gameui", """
            wait 1
            screenshot {dir}/gameui.png
            quit
            """, "--sample", "gameui");
        ReferenceImages.AssertMatches(Path.Combine(run.WorkDir, "gameui.png"), "gameui-sample");
    }

    [Fact]
    public void The_home_music_streams_from_its_file_and_sounds_from_the_splash_on()
    {
        // Real time: the sound device plays at its own pace, so two and a half seconds of frames give about as
        // much recorded music; a stream that starved or never started would leave the recording silent or gappy.
        var dir = _window.NewWorkDir("music");
        var run = DesktopRun.Start(_window.Display, dir,
            new[] { "--window", "540x960", "--data-dir", Path.Combine(dir, "data"), "--frames", "150" },
            TimeSpan.FromSeconds(60));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; output:\n{run.Output}");
        Assert.Contains("Audio: 'bgm_home' streams from its file", run.Output);
        Assert.DoesNotContain("cannot stream", run.Output);
        var wave = WaveFile.Read(run.WavePath);
        Assert.True(wave.Peak() > 0.05f, $"the recording is silent (peak {wave.Peak():0.0000})");
        // Still sounding at the end, long after the first second and a half queued at the start has played.
        float end = wave.Peak(wave.Seconds - 0.7f, wave.Seconds - 0.2f);
        Assert.True(wave.Seconds > 2.5f && end > 0.02f, $"the last half second of a {wave.Seconds:0.00} s recording peaks at {end:0.0000}");
    }

    [Fact]
    public void The_first_presented_frame_already_shows_the_splash()
    {
        var dir = _window.NewWorkDir("first-frame");
        var shot = Path.Combine(dir, "first.png");
        var run = DesktopRun.Start(_window.Display, dir,
            new[] { "--fast", "--window", "540x960", "--data-dir", Path.Combine(dir, "data"), "--frames", "1", "--screenshot", shot },
            TimeSpan.FromSeconds(60));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; output:\n{run.Output}");
        Assert.Matches(@"first picture presented \d+ ms after process start \(frame 1\), rss=\d+MB", run.Output);
        // The splash's pastel backdrop from the top row to the bottom one: a brand-new window's surface has its
        // real size on the very first frame, not the window library's default 480 rows.
        var first = Screenshot.Load(shot);
        foreach (var (y, h) in new[] { (0, 120), (120, 360), (480, 220), (700, 260) })
        {
            var band = first.Mean(0, y, 540, h);
            Assert.True(band.r > 150 && band.g > 150 && band.b > 150, $"rows {y}..{y + h} of the first frame are {band}");
        }
    }
}
