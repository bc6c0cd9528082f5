using System.Reflection;
using Glimmerday.Engine.Async;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Native;

/// <summary>
/// Messages from native classes back to the game: (object name, method name, one text argument), sent from any
/// thread and delivered on the main thread at frame step 6 to the public method of that name taking one string
/// on every behaviour of the named active object.
/// </summary>
public static class NativeMessages
{
    /// <summary>The engine whose native call started the work now running (flows into threads and tasks it starts).</summary>
    internal static readonly AsyncLocal<MainThreadHandle?> Origin = new();

    /// <summary>Sends to the engine whose native call started this work, else to the engine running now.</summary>
    public static void Send(string objectName, string methodName, string? message)
        => Send(Origin.Value ?? MainThreadDispatch.Capture(), objectName, methodName, message);

    /// <summary>Sends to the engine of <paramref name="home"/>, taken when the request began; dropped if it ended.</summary>
    public static void Send(MainThreadHandle? home, string objectName, string methodName, string? message)
    {
        if (string.IsNullOrEmpty(objectName) || string.IsNullOrEmpty(methodName))
        {
            Log.Current.Error("native message without an object or method name dropped");
            return;
        }
        MainThreadDispatch.Post(home, () => Deliver(objectName, methodName, message ?? ""));
    }

    /// <summary>Delivers at once; the caller is on the main thread. False (logged) when nothing took it.</summary>
    public static bool Deliver(string objectName, string methodName, string message)
    {
        var go = GameObject.Find(objectName);
        if (go is null)
        {
            Log.Current.Error($"native message {methodName}: no active object named {objectName}");
            return false;
        }
        bool delivered = false;
        foreach (var b in go.GetComponents<Behaviour>())
        {
            var m = b.GetType().GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, [typeof(string)]);
            if (m == null) continue;
            delivered = true;
            try
            {
                m.Invoke(b, [message]);
            }
            catch (TargetInvocationException e)
            {
                Log.Current.Error($"native message {objectName}.{methodName} failed: {e.InnerException ?? e}");
            }
        }
        if (!delivered) Log.Current.Error($"native message: {objectName} has no public {methodName}(string)");
        return delivered;
    }
}
