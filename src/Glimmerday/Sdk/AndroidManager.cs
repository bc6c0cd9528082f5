using Glimmerday.Engine.Native;
using Glimmerday.Engine.Platform;
using Glimmerday.Sdk;


namespace OrbitKit;

/// <summary>Holds the running activity and hands its application context to the SDK wrappers.</summary>
public static class AndroidManager
{
    /// <summary>The player class that holds the running activity in its static "currentActivity".</summary>
    public const string PlayerClassName = "com.wrenfold.player.GamePlayer";

    public static NativeObject? currentlyActivity;

    private static bool _bound;

    static AndroidManager()
    {
        Application.detaching += () =>
        {
            _bound = false;
            currentlyActivity = null;
        };
    }

    private static void EnsureBound()
    {
        if (_bound) return;
        _bound = true;
        currentlyActivity = NativeClass.Open(PlayerClassName)?.GetStatic<NativeObject>("currentActivity");
    }

    public static NativeObject? GetCurrentlyActivity()
    {
        EnsureBound();
        return currentlyActivity;
    }

    public static NativeObject? GetContext()
    {
        EnsureBound();
        return currentlyActivity?.Call<NativeObject>("getApplicationContext");
    }
}
