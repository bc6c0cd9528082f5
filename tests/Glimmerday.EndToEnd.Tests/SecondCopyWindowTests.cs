namespace Glimmerday.EndToEnd.Tests;

/// <summary>Two copies of the built game started for real on one data folder: the second says so, in its player's language, and ends.</summary>
public sealed class SecondCopyWindowTests : IClassFixture<WindowFixture>
{
    private readonly WindowFixture _window;

    public SecondCopyWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public async Task A_second_copy_on_the_same_data_folder_shows_a_notice_and_exits_non_zero_leaving_the_first_alone()
    {
        var dir = _window.NewWorkDir("second-copy");
        var data = Path.Combine(dir, "data");
        var firstDir = Path.Combine(dir, "first");
        var secondDir = Path.Combine(dir, "second");
        Directory.CreateDirectory(firstDir);
        Directory.CreateDirectory(secondDir);
        // The first copy plays in real time for a while; the second starts meanwhile.
        var firstScript = Path.Combine(firstDir, "first.txt");
        File.WriteAllText(firstScript, "wait-until-active //SplashPanel 20\nwait 8\nquit\n");
        var first = Task.Run(() => DesktopRun.Start(_window.Display, firstDir,
            new[] { "--window", "540x960", "--language", "English", "--data-dir", data, "--script", firstScript }, TimeSpan.FromSeconds(90)));
        var started = DateTime.UtcNow;
        var log = Path.Combine(data, "log.txt");
        while (!(File.Exists(log) && File.ReadAllText(log).Contains("Glimmerday starting")) && DateTime.UtcNow - started < TimeSpan.FromSeconds(30))
            await Task.Delay(50);
        Assert.True(File.Exists(log), "the first copy never started");

        var shot = Path.Combine(secondDir, "notice.png");
        var secondScript = Path.Combine(secondDir, "second.txt");
        File.WriteAllText(secondScript, $"wait-until-active //AlreadyRunning/okBtn 10\nwait 0.5\nscreenshot {shot}\nquit\n");
        // A Chinese player: the notice reads in Chinese; the console line stays the log's own.
        var second = DesktopRun.Start(_window.Display, secondDir,
            new[] { "--fast", "--language", "ChineseSimplified", "--data-dir", data, "--script", secondScript }, TimeSpan.FromSeconds(60));
        Assert.True(second.ExitCode == 4, $"exit code {second.ExitCode}; output:\n{second.Output}");
        Assert.Single(second.Output.Split('\n'), l => l.Contains("Glimmerday is already running on the data folder " + data));
        Assert.True(File.Exists(shot), second.Output);
        // The notice names the data folder, a fresh temporary one in each run: its line of text may differ.
        ReferenceImages.AssertMatches(shot, "second-copy-notice", minSimilarity: 0.985);

        var firstRun = await first;
        Assert.True(firstRun.ExitCode == 0, $"first copy: exit code {firstRun.ExitCode}; output:\n{firstRun.Output}");
        // The second copy wrote nothing into the folder: one start in its log, no notice of its own there.
        var lines = File.ReadAllLines(log);
        Assert.Single(lines, l => l.Contains("Glimmerday starting"));
        Assert.DoesNotContain(lines, l => l.Contains("already running"));
    }
}
