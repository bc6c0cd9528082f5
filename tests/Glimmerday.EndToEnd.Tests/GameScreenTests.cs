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
