/*
 * Starts the desktop program on an X display and judges it from outside, by its exit code, the
 * size and brightness of its screenshots, and the placement record it leaves in the data
 * directory. One test drives a run through a script of keys and resizes. The other puts a
 * placement in the data directory first and checks what the next run makes of it. Each test takes
 * its own work directory, and the program has exited before its files are read.
 */
using System.Text.Json;
using Glimmerday.Engine.Desktop;

namespace Glimmerday.EndToEnd.Tests;

/// <summary>F11 full screen over the whole screen, and the window's place and size kept for the next start.</summary>
public sealed class WindowPlacementTests : IClassFixture<WindowFixture>
{
    private readonly WindowFixture _window;

    public WindowPlacementTests(WindowFixture window) => _window = window;

    [Fact]
    public void F11_fills_the_whole_screen_and_back_a_dragged_window_is_filled_too_and_the_size_is_kept_for_the_next_start()
    {
        var dir = _window.NewWorkDir("fullscreen");
        var data = Path.Combine(dir, "data");
        string full = Path.Combine(dir, "full.png"), back = Path.Combine(dir, "back.png"), dragged = Path.Combine(dir, "dragged.png");
        var script = Path.Combine(dir, "f11.txt");
        // The order matters: the panel must be up before the first F11, or the brightness checks
        // below would have no picture to measure. F11 is pressed twice, so the run ends windowed,
        // and 1280x720 is the last size set before quitting.
        File.WriteAllText(script, $"""
            wait-until-active //ProfileShowPanel 15
            wait 0.5
            key F11
            wait 0.3
            screenshot {full}
            key F11
            wait 0.3
            screenshot {back}
            window 1280x720
            wait 1
            screenshot {dragged}
            quit
            """);
        // The run starts at 540x960, the size the second F11 has to bring back exactly.
        var run = DesktopRun.Start(_window.Display, dir,
            new[] { "--fast", "--window", "540x960", "--language", "English", "--data-dir", data, "--script", script }, TimeSpan.FromSeconds(90));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; output:\n{run.Output}");

        var shot = Screenshot.Load(full);
        Assert.Equal((XvfbDisplay.ScreenWidth, XvfbDisplay.ScreenHeight), (shot.Width, shot.Height));       // the virtual screen
        // No bars: the story's room reaches both edges of the landscape screen.
        foreach (var (x, side) in new[] { (0, "left"), (shot.Width - 250, "right") })
        {
            // Averages a strip 250 pixels wide over the full height; on a 2560 wide screen the
            // right one starts at 2310. A channel sum above 60 means more than 20 a channel on
            // average, which a black bar can't reach.
            var edge = shot.Mean(x, 0, 250, shot.Height);
            Assert.True(edge.r + edge.g + edge.b > 60, $"the {side} edge is dark: {edge}");
        }
        // The middle 680 columns, 940 to 1620 on a 2560 wide screen, are measured apart from the
        // edges, so a lit background alone doesn't pass.
        var game = shot.Mean(shot.Width / 2 - 340, 100, 680, 800);
        Assert.True(game.r + game.g + game.b > 60, $"the game's area is dark: {game}");
        var windowed = Screenshot.Load(back);
        Assert.Equal((540, 960), (windowed.Width, windowed.Height));
        // Taken in the frame the window was given its new size: still the picture drawn, not a cleared black buffer.
        var story = windowed.Mean(0, 0, 540, 960);
        // The limit is far higher than for the edges, over 100 a channel on average across the
        // whole window.
        Assert.True(story.r + story.g + story.b > 300, $"the picture taken as the window was resized is dark: {story}");
        // Dragged to a landscape shape while the story plays: the open panel is fitted to it on the next frames.
        var wide = Screenshot.Load(dragged);
        Assert.Equal((1280, 720), (wide.Width, wide.Height));
        // The strips are 100 pixels wide here, so the right one starts at 1280 - 100 = 1180.
        foreach (var (x, side) in new[] { (0, "left"), (1180, "right") })
        {
            var edge = wide.Mean(x, 0, 100, 720);
            Assert.True(edge.r + edge.g + edge.b > 60, $"the {side} edge of the resized window is dark: {edge}");
        }

        // Read after the program has ended, so this is what the next start would find.
        var kept = WindowPlacement.Load(data);
        Assert.NotNull(kept);
        Assert.Equal((1280, 720, false), (kept!.Width, kept.Height, kept.FullScreen));
    }

    [Fact]
    public void A_kept_size_is_used_when_none_is_given_and_a_kept_full_screen_starts_full_screen()
    {
        var dir = _window.NewWorkDir("restore");
        var data = Path.Combine(dir, "data");
        // No --window is passed to the run below, so 600x800 can only come from this record.
        new WindowPlacement(40, 30, 600, 800, false).Save(data);
        var shot = Path.Combine(dir, "sized.png");
        var run = DesktopRun.Start(_window.Display, dir,
            new[] { "--sample", "engine", "--fast", "--frames", "5", "--data-dir", data, "--screenshot", shot }, TimeSpan.FromSeconds(60));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; output:\n{run.Output}");
        var sized = Screenshot.Load(shot);
        Assert.Equal((600, 800), (sized.Width, sized.Height));

        // Replaces whatever the first run left with a place off the screen: 5000 is past the right
        // edge of 2560 and -300 is above the top.
        File.WriteAllText(Path.Combine(data, WindowPlacement.FileName),
            JsonSerializer.Serialize(new WindowPlacement(5000, -300, 600, 800, true)));
        var fullShot = Path.Combine(dir, "full.png");
        run = DesktopRun.Start(_window.Display, dir,
            new[] { "--sample", "engine", "--fast", "--frames", "10", "--data-dir", data, "--screenshot", fullShot }, TimeSpan.FromSeconds(60));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; output:\n{run.Output}");
        var full = Screenshot.Load(fullShot);
        Assert.Equal((XvfbDisplay.ScreenWidth, XvfbDisplay.ScreenHeight), (full.Width, full.Height));
        // Kept as it was: full screen, and the windowed place brought back onto the screen.
        var kept = WindowPlacement.Load(data)!;
        Assert.True(kept.FullScreen);
        // X may go as low as minus the window's width and as high as 2560 - 48 = 2512, and Y from
        // 0 to 1440 - 48 = 1392. The upper limits keep at least 48 pixels between the window's
        // corner and the screen's right and bottom edges.
        Assert.InRange(kept.X, -600, XvfbDisplay.ScreenWidth - 48);
        Assert.InRange(kept.Y, 0, XvfbDisplay.ScreenHeight - 48);
    }
}
