using Glimmerday.Engine.Async;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Core;

/// <summary>
/// Scenes by name. A load requested before step 7 of a frame switches at step 7 of that frame: the old
/// scene's objects (all but the persistent ones) are destroyed, the builder creates the new scene's objects,
/// and they wake together once the builder is done. The operation reports progress 1 from the next frame.
/// </summary>
public static class SceneManager
{
    public static event Action<Scene>? sceneLoaded;

    /// <summary>Registers (or replaces) the builder that creates the objects of scene <paramref name="name"/>.</summary>
    public static void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        Context.SceneBuilders[name] = builder;
    }

    public static bool IsRegistered(string name) => EngineContext.CurrentOrNull?.SceneBuilders.ContainsKey(name) ?? false;

    /// <summary>
    /// Starts loading a registered scene in place of the current one. An unknown name is logged and the
    /// operation never completes, which leaves a caller that polls it waiting.
    /// </summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation();
        var ctx = Context;
        if (string.IsNullOrEmpty(name) || !ctx.SceneBuilders.ContainsKey(name))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it has not been registered");
            return op;
        }
        ctx.QueueSceneLoad(name, op);
        return op;
    }

    /// <summary>Loads without a handle; the switch happens at the same point of the frame as an asynchronous load.</summary>
    public static void LoadScene(string name) => LoadSceneAsync(name);

    public static Scene GetActiveScene() => Context.ActiveScene;

    internal static void RaiseSceneLoaded(Scene scene)
    {
        try
        {
            sceneLoaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            Debug.LogError($"sceneLoaded handler failed: {e}");
        }
    }

    internal static void ClearListeners() => sceneLoaded = null;

    private static EngineContext Context =>
        EngineContext.CurrentOrNull ?? throw new InvalidOperationException("No engine context is running.");
}
