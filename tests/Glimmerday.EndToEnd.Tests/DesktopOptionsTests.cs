/*
 * Checks how the desktop command line is parsed: a full set of options, the defaults, and
 * mistakes. Parse returns the options with a null error, or null options with a message.
 */
using Glimmerday.Engine.Desktop;

namespace Glimmerday.EndToEnd.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void Reads_every_option_of_the_command_line()
    {
        var o = DesktopOptions.Parse(new[]
        {
            "--data-dir", "/tmp/d", "--language", "ChineseSimplified", "--window", "720x1280", "--fast", "--script", "s.txt",
            "--screenshot", "last.png", "--frames", "30", "--log", "l.txt", "--settings", "x.json", "--sample", "engine", "--raw-twin",
            "--raw-twin-dump", "frame.bin",
        }, out var error);

        Assert.Null(error);
        // Compares the whole object, so an option not listed here must still have its default.
        // WindowSizeGiven is true only because --window was passed.
        Assert.Equal(new DesktopOptions
        {
            DataDir = "/tmp/d", Language = "ChineseSimplified", WindowWidth = 720, WindowHeight = 1280, WindowSizeGiven = true, Fast = true, Script = "s.txt",
            Screenshot = "last.png", Frames = 30, LogFile = "l.txt", SettingsFile = "x.json", Sample = "engine", RawTwin = true,
            RawTwinDump = "frame.bin",
        }, o);
    }

    [Fact]
    public void Defaults_to_a_540_by_960_window_in_real_time()
    {
        var o = DesktopOptions.Parse(Array.Empty<string>(), out _)!;
        // Frames is 0 when the option is absent, yet an explicit "--frames 0" is refused below.
        Assert.Equal((540, 960, false, 0), (o.WindowWidth, o.WindowHeight, o.Fast, o.Frames));
    }

    /// <summary>
    /// Covers malformed values, well-formed sizes that are too small or too large, missing values,
    /// unknown arguments and options that need another one.
    /// </summary>
    [Theory]
    [InlineData("--window", "540")]
    [InlineData("--window", "540x")]
    [InlineData("--window", "-5x960")]
    [InlineData("--window", "10x10")]
    [InlineData("--window", "99999x960")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "-3")]
    [InlineData("--script", "--fast")]   // a flag where the value should be
    [InlineData("--log")]
    [InlineData("--bogus")]
    [InlineData("--raw-twin", "--fast")]  // nothing to measure without --frames
    [InlineData("--raw-twin-dump", "frame.bin", "--frames", "30")]  // no twin to write
    [InlineData("extra")]
    public void A_mistake_gives_no_options_and_says_what_was_wrong(params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        // The message must name the first argument, so each case puts the offending one first.
        Assert.Contains(args[0], error);
    }
}
