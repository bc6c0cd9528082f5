namespace Glimmerday.Engine;

/// <summary>Hands work from platform threads back to the running engine's main-thread queue (frame step 6).</summary>
internal static class MainThreadDispatch
{
    /// <summary>False when no engine is running; the work is then dropped, since nothing would ever run it.</summary>
    public static bool Post(Action action)
    {
        var ctx = EngineContext.CurrentOrNull;
        if (ctx == null)
        {
            Log.Current.Info("a completion arrived after the engine stopped; dropped");
            return false;
        }
        ctx.MainThread.Post(action);
        return true;
    }
}
