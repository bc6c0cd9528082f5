namespace Glimmerday.Engine.Core;

/// <summary>
/// A count that goes up whenever something that decides what lies under a screen point may have changed: a
/// transform's place, size or order among its siblings, the hierarchy, an object's activity, a component's
/// enabled state, a component added or gone. Whoever keeps a result worked out from the scene (the pointer's
/// hover) can compare the count instead of working it out again. Main thread only, like the objects it counts.
/// </summary>
public static class SceneChanges
{
    public static int Version { get; private set; }

    internal static void Bump() => Version++;
}
