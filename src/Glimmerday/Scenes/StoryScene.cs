using Glimmerday.Engine.Core;


namespace Glimmerday.Scenes;

/// <summary>The "StoryScene" scene. Its own content arrives with the work that fills its state; it opens with a camera.</summary>
public static class StoryScene
{
    public const string Name = "StoryScene";

    public static void Build(Scene scene)
    {
        SceneCamera.Create();
    }
}
