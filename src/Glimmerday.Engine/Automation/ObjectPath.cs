/*
 * Looks up a game object by a text path in the live scene hierarchy. Find parses the path into
 * steps, and Match follows them recursively from the scene roots, one level per step, or through
 * all levels below for a "//" step. Matches are produced lazily, so the search stops at the first
 * active one. A missing engine context, a malformed path and a path without a match all give null.
 */
using System.Globalization;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;

namespace Glimmerday.Engine.Automation;

/// <summary>
/// Object paths of automation: names joined by "/", "//" for any depth below (a leading "//": anywhere),
/// and "#n" for the n-th child (from 0; at the start, the n-th root of the active scene). Inactive objects
/// are found too; when several match, the first active one wins, else the first one.
/// </summary>
public static class ObjectPath
{
    public static GameObject? Find(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var ctx = EngineContext.CurrentOrNull;
        if (ctx == null) return null;
        if (!TryParse(path.Trim(), out var steps)) return null;
        GameObject? firstInactive = null;
        foreach (var go in Match(RootsOf(ctx), steps, 0))
        {
            if (go.activeInHierarchy) return go;
            firstInactive ??= go;
        }
        return firstInactive;
    }

    private readonly record struct PathStep(bool AnyDepth, string Name, int Index);

    private static bool TryParse(string path, out List<PathStep> steps)
    {
        steps = new List<PathStep>();
        var i = 0;
        while (i < path.Length)
        {
            var deep = false;
            if (path[i] == '/')
            {
                if (i + 1 < path.Length && path[i + 1] == '/')
                {
                    deep = true;
                    i += 2;
                }
                else
                {
                    i++;
                }
            }
            var end = path.IndexOf('/', i);
            if (end < 0) end = path.Length;
            var token = path[i..end];
            // Fails on an empty name, as in "A/" or "A///B"; a single leading "/" is skipped, so
            // "/A" means the same as "A".
            if (token.Length == 0) return false;
            var index = -1;
            // "#2" gives index 2; "#x" and "#-1" are not plain digits, so index stays -1 and the
            // token is matched as a name.
            if (token.StartsWith('#') && int.TryParse(token.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var n)) index = n;
            steps.Add(new PathStep(deep, token, index));
            i = end;
        }
        return steps.Count > 0;
    }

    /// <summary>
    /// Roots of the persistent scene follow those of the active one, so with three active roots
    /// "#3" is the first persistent root.
    /// </summary>
    private static List<Transform> RootsOf(EngineContext ctx)
    {
        var list = new List<Transform>();
        foreach (var go in ctx.ActiveScene.Roots) if (!go.IsDestroyed) list.Add(go.transform);
        foreach (var go in ctx.PersistentScene.Roots) if (!go.IsDestroyed) list.Add(go.transform);
        return list;
    }

    /// <summary>Objects matching steps[i..], looking at <paramref name="level"/> (the children of the last match).</summary>
    private static IEnumerable<GameObject> Match(IReadOnlyList<Transform> level, List<PathStep> steps, int i)
    {
        var step = steps[i];
        var candidates = step.AnyDepth ? Descendants(level) : level;
        var k = 0;
        foreach (var t in candidates)
        {
            // After "//" the candidates come from many parents, so k would count across them all;
            // the sibling index is compared instead.
            var hit = step.Index < 0 ? t.name == step.Name : step.AnyDepth ? t.GetSiblingIndex() == step.Index : k == step.Index;
            k++;
            if (!hit || t.IsDestroyed) continue;
            if (i == steps.Count - 1)
            {
                yield return t.gameObject;
                continue;
            }
            foreach (var go in Match(t.ChildList.ToArray(), steps, i + 1)) yield return go;
        }
    }

    /// <summary>
    /// Yields each object before its children, starting with the level itself, so "A//B" also finds
    /// a direct child B of A.
    /// </summary>
    private static IEnumerable<Transform> Descendants(IReadOnlyList<Transform> level)
    {
        foreach (var t in level)
        {
            yield return t;
            foreach (var d in Descendants(t.ChildList.ToArray())) yield return d;
        }
    }
}
