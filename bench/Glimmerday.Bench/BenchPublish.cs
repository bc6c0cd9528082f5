using System.Diagnostics;

namespace Glimmerday.Bench;

/// <summary>
/// Builds published as a player gets them (self-contained, ReadyToRun), for benchmarks that measure the shipped
/// form. They go to dist/bench/ with their own build folders, so the developer's build is left as it is.
/// </summary>
public static class BenchPublish
{
    public static string? RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Glimmerday.sln"))) dir = dir.Parent;
        if (dir == null) Console.Error.WriteLine("cannot find the repository");
        return dir?.FullName;
    }

    /// <summary>The game as the Linux download has it (assets beside it); its executable.</summary>
    public static string? Player(string root)
    {
        var exe = Project(root, "src/Glimmerday.Desktop/Glimmerday.Desktop.csproj", "Glimmerday.Desktop", "-p:PlayerBuild=true");
        if (exe == null) return null;
        var assets = Path.Combine(Path.GetDirectoryName(exe)!, "assets");
        if (Directory.Exists(assets)) Directory.Delete(assets, true);
        CopyTree(Path.Combine(root, "assets"), assets);
        return exe;
    }

    /// <summary>Publishes one project for linux-x64 into dist/bench/NAME; the path of its executable, or null.</summary>
    public static string? Project(string root, string project, string name, params string[] extra)
    {
        var output = Path.Combine(root, "dist", "bench", name);
        Console.Error.WriteLine($"publishing {project} (self-contained, ReadyToRun) ...");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = root };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", "linux-x64", "--self-contained", "-p:PublishReadyToRun=true",
                                  "--artifacts-path", Path.Combine(root, "dist", "bench", "obj"), "-nologo", "-clp:ErrorsOnly", "-o", output }.Concat(extra))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) { Console.Error.WriteLine($"publishing {project} failed:\n{stdout}\n{err.Result}"); return null; }
        return Path.Combine(output, name);
    }

    internal static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
    }
}
