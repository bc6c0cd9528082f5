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

    /// <summary>The part of the count that decides which objects are active in the hierarchy: an object shown or
    /// hidden, moved in the hierarchy, put in a scene, dying or destroyed. Objects keep their activeInHierarchy by it.</summary>
    internal static int HierarchyVersion { get; private set; }

    /// <summary>The part of the count that can wake or start a behaviour: all of it but moves, resizes and sibling
    /// order. The engine looks for behaviours to start only when it changed.</summary>
    internal static int ActivityVersion { get; private set; }

    /// <summary>A transform moved, resized or changed its place among its siblings.</summary>
    internal static void BumpPlace() => Version++;

    internal static void Bump()
    {
        Version++;
        ActivityVersion++;
    }

    internal static void BumpHierarchy()
    {
        Version++;
        ActivityVersion++;
        HierarchyVersion++;
    }
}
