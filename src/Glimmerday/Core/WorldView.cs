namespace Glimmerday.Core;

/// <summary>
/// How much of the world the camera of every scene shows: twice this many units up the window. Kept here, at the
/// foundation, because the scenes set their cameras from it and the parts below them (backgrounds, the dress-up
/// editor's camera) size their pictures and views by it.
/// </summary>
public static class WorldView
{
    public const float OrthographicSize = 16f;
}
