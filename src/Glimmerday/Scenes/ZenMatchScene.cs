using Glimmerday.Engine;

namespace Glimmerday;

/// <summary>The "ZenMatch" scene. Its own content arrives with the work that fills its state; it opens with a camera.</summary>
public static class ZenMatchScene
{
    public const string Name = "ZenMatch";

    public static void Build(Scene scene)
    {
        SceneCamera.Create();
    }
}
