/*
 * Passes one AssetOutput through the forges in turn and returns its Written list; ContactSheet
 * runs last, after CharacterForge has added to the output's Sheet.
 */
namespace Glimmerday.AssetForge;

/// <summary>Runs every forge in a fixed order into one output root.</summary>
public static class Forge
{
    public static IReadOnlyList<string> Run(string root)
    {
        var output = new AssetOutput(root);
        TileForge.Run(output);
        UiForge.Run(output);
        BackgroundForge.Run(output);
        AudioForge.Run(output);
        FigureForge.Run(output);
        CharacterForge.Run(output);
        IconForge.Run(output);
        ContactSheet.Run(output);
        return output.Written;
    }

    /// <summary>
    /// Climbs from the current directory, then from the program's own folder, until a folder holds
    /// Glimmerday.sln; null means neither climb met it.
    /// </summary>
    public static string? FindRepositoryRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Glimmerday.sln"))) return dir.FullName;
        }
        return null;
    }
}
