namespace Glimmerday.LevelForge;

/// <summary>The shipped levels, read from the repository the tool runs in.</summary>
public static class Levels
{
    /// <summary>The repository root: the nearest folder above the running tool (or the working folder) that holds the solution.</summary>
    public static string Repo { get; } = FindRepo();

    public static string ShippedDir => Path.Combine(Repo, "assets", "Resources", "Json", "ZenMatch");
    public static string RemoteDir => Path.Combine(Repo, "content", "maps");
    public static string ShippedPath(int level) => Path.Combine(ShippedDir, $"map_data{level}.json");

    /// <summary>The shipped map of a level.</summary>
    public static LevelMap Map(int level) => LevelMap.Parse(File.ReadAllText(ShippedPath(level)));

    /// <summary>The shipped map of a level, compiled for play.</summary>
    public static Puzzle Load(int level) => new(Map(level));

    static string FindRepo()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Glimmerday.sln"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
