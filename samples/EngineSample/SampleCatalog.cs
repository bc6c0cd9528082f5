using Glimmerday.Engine.Core;


namespace Glimmerday.Samples;

/// <summary>The demonstration scenes that ship with the game, by the name given to --sample.</summary>
public static class SampleCatalog
{
    public static IReadOnlyList<string> Names { get; } = new[] { "engine", "engine-large" };

    /// <summary>Registers the named sample's scene with the running engine; returns the scene name, or null for an unknown sample.</summary>
    public static string? Register(string sample)
    {
        switch (sample)
        {
            case "engine":
                SceneManager.Register(EngineSampleScene.SceneName, s => EngineSampleScene.Build(s, large: false));
                return EngineSampleScene.SceneName;
            case "engine-large":
                SceneManager.Register(EngineSampleScene.LargeSceneName, s => EngineSampleScene.Build(s, large: true));
                return EngineSampleScene.LargeSceneName;
            default:
                return null;
        }
    }
}
