using Glimmerday.Engine.Assets;

namespace Glimmerday.Engine.Platform;

/// <summary>Everything a host needs to start an engine context: where things live and how time runs.</summary>
public sealed record EngineOptions
{
    /// <summary>The persistent data folder (saves, caches, log).</summary>
    public string DataDir { get; init; } = DefaultDataDir();

    /// <summary>The shipped assets folder holding Resources/, StreamingAssets/ and settings.json.</summary>
    public string AssetsDir { get; init; } = FindAssetsDir();

    public Settings Settings { get; init; } = Settings.Empty;

    /// <summary>A language name ("English", "ChineseSimplified", …) that wins over the device's culture.</summary>
    public string? Language { get; init; }

    /// <summary>Where the log goes; null means log.txt in the data folder.</summary>
    public string? LogFile { get; init; }

    /// <summary>Seconds per frame when time is stepped rather than measured; null runs on real time.</summary>
    public float? FixedStep { get; init; }

    /// <summary>Where the date comes from; null is the system's clock. The headless host gives a <see cref="Hosting.ManualClock"/>.</summary>
    public TimeProvider? Clock { get; init; }

    public string LogPath => LogFile ?? Path.Combine(DataDir, "log.txt");

    /// <summary>Options for a data folder with settings layered from the assets folder, the data folder and the environment.</summary>
    public static EngineOptions Create(string dataDir, string? assetsDir = null, string? extraSettingsFile = null)
    {
        var assets = assetsDir ?? FindAssetsDir();
        return new EngineOptions
        {
            DataDir = dataDir,
            AssetsDir = assets,
            Settings = Settings.Load(assets, dataDir, extraSettingsFile),
        };
    }

    /// <summary>
    /// The data folder where each system keeps an application's own files: %APPDATA%\Glimmerday on Windows,
    /// ~/Library/Application Support/Glimmerday on macOS, and $XDG_DATA_HOME/Glimmerday (~/.local/share/Glimmerday
    /// when XDG_DATA_HOME is unset or not absolute) elsewhere.
    /// </summary>
    public static string DefaultDataDir() => DefaultDataDir(
        OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "linux",
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The data folder for a system (<c>windows</c>, <c>macos</c> or anything else for XDG), its environment and home.</summary>
    public static string DefaultDataDir(string system, Func<string, string?> environment, string? home)
    {
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        switch (system)
        {
            case "windows":
                var appData = environment("APPDATA");
                if (string.IsNullOrWhiteSpace(appData) || !Path.IsPathRooted(appData)) appData = Path.Combine(home, "AppData", "Roaming");
                return Path.Combine(appData, "Glimmerday");
            case "macos":
                return Path.Combine(home, "Library", "Application Support", "Glimmerday");
            default:
                var xdg = environment("XDG_DATA_HOME");
                if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg)) xdg = Path.Combine(home, ".local", "share");
                return Path.Combine(xdg, "Glimmerday");
        }
    }

    /// <summary>
    /// The assets folder next to the executable (how the game ships), else the first one found walking up
    /// from the working directory or from the executable's folder (how it runs from a source checkout, where
    /// the build output sits a few folders below the checkout's assets). Falls back to ./assets.
    /// </summary>
    public static string FindAssetsDir()
    {
        var besideExe = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(besideExe)) return besideExe;
        return FindUpwards(Directory.GetCurrentDirectory())
            ?? FindUpwards(AppContext.BaseDirectory)
            ?? Path.Combine(Directory.GetCurrentDirectory(), "assets");
    }

    private static string? FindUpwards(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Resources"))) return candidate;
        }
        return null;
    }
}
