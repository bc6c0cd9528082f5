using Glimmerday.Engine;

namespace Glimmerday;

/// <summary>The "MainScene" scene. Its own content arrives with the work that fills its state; it opens with a camera.</summary>
public static class MainScene
{
    public const string Name = "MainScene";

    public static void Build(Scene scene)
    {
        SceneCamera.Create();
    }
}
