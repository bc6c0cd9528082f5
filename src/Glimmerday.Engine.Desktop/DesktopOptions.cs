using System.Globalization;

namespace Glimmerday.Engine.Desktop;

/// <summary>The executable's command line.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 540, DefaultHeight = 960;

    public string? DataDir { get; init; }
    public string? Language { get; init; }
    public int WindowWidth { get; init; } = DefaultWidth;
    public int WindowHeight { get; init; } = DefaultHeight;
    /// <summary>The size came from the command line, so it wins over the size remembered from the last run.</summary>
    public bool WindowSizeGiven { get; init; }
    /// <summary>Fixed 1/60 s steps, drawn as fast as the machine allows.</summary>
    public bool Fast { get; init; }
    public string? Script { get; init; }
    /// <summary>Written from the last frame when the run ends.</summary>
    public string? Screenshot { get; init; }
    /// <summary>Quit after this many frames; 0 runs until closed.</summary>
    public int Frames { get; init; }
    public string? LogFile { get; init; }
    public string? SettingsFile { get; init; }
    public string? Sample { get; init; }
    /// <summary>
    /// The <see cref="Frames"/> engine frames take turns with raw replays of them through a bare SpriteBatch
    /// (<see cref="Desktop.RawTwin"/>, <see cref="RawTwinSchedule"/>), which get their own statistics line: what our
    /// frame costs over the minimum.
    /// </summary>
    public bool RawTwin { get; init; }
    /// <summary>With <see cref="RawTwin"/>: the twin's last frame is written here when the run ends, for a program outside the game to draw.</summary>
    public string? RawTwinDump { get; init; }

    public const string Usage =
        "usage: Glimmerday.Desktop [--data-dir DIR] [--language NAME] [--window WxH] [--fast] [--script FILE]\n" +
        "                          [--screenshot FILE] [--frames N] [--log FILE] [--settings FILE] [--sample NAME]\n" +
        "                          [--raw-twin (with --frames)] [--raw-twin-dump FILE]";

    /// <summary>Parses the arguments; on a mistake returns null and says what was wrong.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--fast": o = o with { Fast = true }; continue;
                case "--raw-twin": o = o with { RawTwin = true }; continue;
                case "--help" or "-h": error = Usage; return null;
            }
            if (arg is not ("--data-dir" or "--language" or "--window" or "--script" or "--screenshot" or "--frames"
                or "--log" or "--settings" or "--sample" or "--raw-twin-dump"))
            {
                error = $"unknown option '{arg}'\n{Usage}";
                return null;
            }
            var value = Value();
            if (string.IsNullOrWhiteSpace(value)) { error = $"{arg} needs a value\n{Usage}"; return null; }
            switch (arg)
            {
                case "--data-dir": o = o with { DataDir = value }; break;
                case "--language": o = o with { Language = value }; break;
                case "--script": o = o with { Script = value }; break;
                case "--screenshot": o = o with { Screenshot = value }; break;
                case "--log": o = o with { LogFile = value }; break;
                case "--settings": o = o with { SettingsFile = value }; break;
                case "--sample": o = o with { Sample = value }; break;
                case "--raw-twin-dump": o = o with { RawTwinDump = value }; break;
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    { error = $"--frames wants a positive whole number, not '{value}'"; return null; }
                    o = o with { Frames = n };
                    break;
                case "--window":
                    var parts = value.Split('x', 'X');
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                        || w < 64 || h < 64 || w > 16384 || h > 16384)
                    { error = $"--window wants WIDTHxHEIGHT between 64 and 16384, not '{value}'"; return null; }
                    o = o with { WindowWidth = w, WindowHeight = h, WindowSizeGiven = true };
                    break;
            }
        }
        if (o.RawTwinDump != null && !o.RawTwin) { error = $"--raw-twin-dump writes the raw twin's frame: give --raw-twin too\n{Usage}"; return null; }
        if (o.RawTwin && o.Frames == 0) { error = $"--raw-twin measures a number of frames: give --frames N\n{Usage}"; return null; }
        return o;
    }
}
