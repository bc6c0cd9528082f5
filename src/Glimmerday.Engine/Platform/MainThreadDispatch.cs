using Glimmerday.Engine.Async;

namespace Glimmerday.Engine.Platform;

/// <summary>Posting to the main thread of the engine that was running when the work started.</summary>
internal static class MainThreadDispatch
{
    /// <summary>The current engine's handle; logs and gives null when none runs.</summary>
    public static MainThreadHandle? Capture()
    {
        var home = MainThreadHandle.Capture();
        if (home == null) Log.Current.Info("work started with no engine running; its completion will be dropped");
        return home;
    }

    /// <summary>False when the engine the work belongs to has ended (or there was none); the work is then dropped.</summary>
    public static bool Post(MainThreadHandle? home, Action action)
    {
        if (home == null)
        {
            Log.Current.Info("a completion arrived with no engine to take it; dropped");
            return false;
        }
        return home.Post(action);
    }
}
