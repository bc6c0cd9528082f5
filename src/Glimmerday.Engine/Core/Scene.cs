namespace Glimmerday.Engine.Core;

/// <summary>A set of root objects loaded together; switching scenes destroys the old set.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();

    internal Scene(string name, bool live)
    {
        this.name = name;
        IsLive = live;
        isLoaded = live;
    }

    /// <summary>The "scene" of objects that belong to none: no context, or not yet placed.</summary>
    internal static Scene Detached { get; } = new("", false);

    public string name { get; }

    public bool isLoaded { get; internal set; }

    /// <summary>Objects of a scene that is not live (the template store) never wake or update.</summary>
    internal bool IsLive { get; }

    public int rootCount => Roots.Count(r => !r.IsDestroyed);

    public IReadOnlyList<GameObject> GetRootGameObjects() => Roots.Where(r => !r.IsDestroyed).ToArray();

    public override string ToString() => name;
}
