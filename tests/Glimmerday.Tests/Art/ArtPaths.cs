/*
 * Builds absolute paths to the asset folders by climbing from the test binaries to the folder that
 * holds Glimmerday.sln, so the tests don't depend on the current directory.
 */
using Glimmerday.Engine.Assets;

namespace Glimmerday.Tests.Art;

/// <summary>Where the committed art lives, found from the test's own folder.</summary>
internal static class ArtPaths
{
    /// <summary>
    /// Searched once, when the type is initialised; a failed search surfaces from there.
    /// </summary>
    public static string Root { get; } = FindRoot();

    public static string Resources => Path.Combine(Root, "assets", "Resources");
    public static string StreamingAndroid => Path.Combine(Root, "assets", "StreamingAssets", "Android");
    public static string ContentBundles => Path.Combine(Root, "content", "bundles");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Glimmerday.sln"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }
}
