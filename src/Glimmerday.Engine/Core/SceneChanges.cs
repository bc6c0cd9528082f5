namespace Glimmerday.Engine.Core;

/// <summary>
/// A count that goes up whenever something that decides what lies under a screen point may have changed: a
/// transform's place, size or order among its siblings, the hierarchy, an object's activity, a component's
/// enabled state, a component added or gone. Whoever keeps a result worked out from the scene (the pointer's
/// hover, the input step's layout, an object's activeInHierarchy) can compare the count instead of working it out
/// again.
/// </summary>
/// <remarks>
/// The counts are shared by every engine context of the process, and tests run several contexts on several threads
/// at once: each step is taken whole (interlocked), so a count never goes back to a value a result was kept at. A
/// change in one context only makes the others work their results out once more.
/// </remarks>
public static class SceneChanges
{
    private static int _version, _hierarchy, _activity;

    public static int Version => Volatile.Read(ref _version);

    /// <summary>The part of the count that decides which objects are active in the hierarchy: an object shown or
    /// hidden, moved in the hierarchy, put in a scene, dying or destroyed. Objects keep their activeInHierarchy by it.</summary>
    internal static int HierarchyVersion => Volatile.Read(ref _hierarchy);

    /// <summary>The part of the count that can wake or start a behaviour: all of it but moves, resizes and sibling
    /// order. The engine looks for behaviours to start only when it changed.</summary>
    internal static int ActivityVersion => Volatile.Read(ref _activity);

    /// <summary>A transform moved, resized or changed its place among its siblings.</summary>
    internal static void BumpPlace() => Interlocked.Increment(ref _version);

    internal static void Bump()
    {
        Interlocked.Increment(ref _activity);
        Interlocked.Increment(ref _version);
    }

    internal static void BumpHierarchy()
    {
        Interlocked.Increment(ref _hierarchy);
        Interlocked.Increment(ref _activity);
        Interlocked.Increment(ref _version);
    }
}
