using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Glimmerday.Engine.Desktop;
using Glimmerday.Tooling;

namespace Glimmerday.EndToEnd.Tests;

/// <summary>
/// The Linux download as a player gets it: built by tools/scripts/package.sh, unpacked into a temporary folder and
/// started with no .NET on the PATH and DOTNET_ROOT unset, in a fresh home, on the shared display.
/// </summary>
public sealed class PackageWindowTests : IClassFixture<WindowFixture>
{
    private const string Version = "0.9.1-test";
    private readonly WindowFixture _window;

    public PackageWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public void The_Linux_archive_runs_without_dotnet_and_reaches_the_splash_and_the_story()
    {
        var archive = LinuxArchive();
        var dir = _window.NewWorkDir("package");
        var unpacked = Directory.CreateDirectory(Path.Combine(dir, "unpacked")).FullName;
        using (var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gz, unpacked, overwriteFiles: false);

        var top = Path.Combine(unpacked, $"glimmerday-{Version}-linux-x64");
        var game = Path.Combine(top, "glimmerday");
        var exe = Path.Combine(game, "glimmerday");
        Assert.True(File.Exists(exe), "no executable in the archive");
        if (!OperatingSystem.IsWindows())
            Assert.True(File.GetUnixFileMode(exe).HasFlag(UnixFileMode.UserExecute), "the executable lost its execute bit");
        // What a desktop needs to list it, and what only a build from source has.
        Assert.True(File.Exists(Path.Combine(top, "share", "applications", "com.wrenfold.glimmerday.desktop")));
        Assert.Contains($"version=\"{Version}\"", File.ReadAllText(Path.Combine(top, "share", "metainfo", "com.wrenfold.glimmerday.metainfo.xml")));
        foreach (var size in new[] { 256, 512 })
        {
            var icon = StbImageSharp.ImageInfo.FromStream(File.OpenRead(Path.Combine(top, "share", "icons", "hicolor", $"{size}x{size}", "apps", "com.wrenfold.glimmerday.png")));
            Assert.Equal((size, size), (icon!.Value.Width, icon.Value.Height));
        }
        Assert.Contains("~/.local", File.ReadAllText(Path.Combine(top, "README")));
        var shipped = Directory.GetFiles(game).Select(Path.GetFileName).ToList();
        Assert.DoesNotContain(shipped, f => f!.Contains("Sample", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".pdb", StringComparison.Ordinal));
        Assert.Contains("libcoreclr.so", shipped); // self-contained: the runtime travels with the game

        var home = Path.Combine(dir, "home");
        Directory.CreateDirectory(home);
        var shot = Path.Combine(dir, "story.png");
        // 5.3 s of game time: the three-second splash, then the story's first screen.
        var run = Start(exe, home, "--fast", "--window", "540x960", "--frames", "318", "--screenshot", shot, "--settings", DesktopRun.OfflineSettings(dir));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; output:\n{run.Output}");

        var data = Path.Combine(home, ".local", "share", "Glimmerday");
        Assert.Contains($"data {data}", run.Output);
        Assert.Contains($"version {Version}", run.Output);
        Assert.Contains("scene 'Splash' loaded", run.Output);
        Assert.Contains("first picture presented", run.Output);
        Assert.Contains("scene 'StoryScene' loaded", run.Output);
        Assert.True(File.Exists(Path.Combine(data, "log.txt")), "nothing written to the data folder");
        ReferenceImages.AssertMatches(shot, "game-after-splash");

        // Without a sound device the game says so once, and the sound library is not left to fill the console.
        if (SoundDevicePresence.Absent(_ => null, p => File.Exists(p) || Directory.Exists(p),
                                       d => Directory.Exists(d) ? Directory.GetFiles(d) : [], home) != null)
        {
            Assert.DoesNotContain("ALSA lib", run.Output);
            Assert.Single(run.Output.Split('\n'), l => l.Contains(" Audio: ", StringComparison.Ordinal));
        }

        // The automation hooks are not in a player's build.
        var scripted = Start(exe, home, "--script", Path.Combine(dir, "none.txt"));
        Assert.Equal(2, scripted.ExitCode);
        Assert.Contains("player's build", scripted.Output);
    }

    /// <summary>The environment a player's desktop gives: no .NET SDK anywhere on the PATH, no DOTNET_ROOT.</summary>
    private DesktopRun Start(string exe, string home, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { WorkingDirectory = home };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Clear();
        psi.Environment["PATH"] = "/usr/local/bin:/usr/bin:/bin";
        psi.Environment["HOME"] = home;
        psi.Environment["DISPLAY"] = _window.Display.Display;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        var run = ChildProcess.Run(psi, TimeSpan.FromMinutes(2));
        if (run.TimedOut) throw new TimeoutException("the packaged game did not end:\n" + run.Output);
        return new DesktopRun { ExitCode = run.ExitCode, Output = run.Output, WorkDir = home };
    }

    /// <summary>
    /// The archive package.sh makes from the checkout as it is now; kept under dist/test/ by a hash of what goes into
    /// it, so a second run of the suite on an unchanged tree does not publish again.
    /// </summary>
    private static string LinuxArchive()
    {
        var root = DesktopRun.RepoRoot;
        var name = $"glimmerday-{Version}-linux-x64.tar.gz";
        var cached = Path.Combine(root, "dist", "test", InputsHash(root), name);
        if (File.Exists(cached)) return cached;
        var psi = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = root };
        foreach (var a in new[] { Path.Combine(root, "tools", "scripts", "package.sh"), Version, "linux-x64" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(600_000)) { p.Kill(true); throw new TimeoutException("package.sh did not finish"); }
        Assert.True(p.ExitCode == 0, $"package.sh failed ({p.ExitCode}):\n{stdout}\n{stderr.Result}");
        if (Directory.Exists(Path.GetDirectoryName(Path.GetDirectoryName(cached)!)!))
            Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(cached)!)!, true); // older trees' archives
        Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
        File.Move(Path.Combine(root, "dist", name), cached);
        return cached;
    }

    private static string InputsHash(string root)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var files = new[] { "src", "assets", "packaging" }
            .SelectMany(d => Directory.EnumerateFiles(Path.Combine(root, d), "*", SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .Concat(new[] { "Directory.Build.props", "Directory.Packages.props", "tools/scripts/package.sh" }.Select(f => Path.Combine(root, f)))
            .Order(StringComparer.Ordinal);
        foreach (var f in files)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(root, f) + "\n"));
            sha.AppendData(File.ReadAllBytes(f));
        }
        return Convert.ToHexString(sha.GetHashAndReset())[..16];
    }
}
