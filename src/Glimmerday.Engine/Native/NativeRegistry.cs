using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Native;

/// <summary>
/// Where a platform plug-in registers the native classes the game opens by full name. A class is either a .NET
/// type (its public static members are the class's statics) or a class object made once by a factory (its public
/// instance members are the class's statics, which lets a plug-in keep state without static fields).
/// </summary>
public static class NativeRegistry
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Func<NativeClass>> Classes = new(StringComparer.Ordinal);

    public static void Register(string fullName, Type type)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fullName);
        ArgumentNullException.ThrowIfNull(type);
        NativeClass? made = null;
        lock (Gate) Classes[fullName] = () => made ??= new NativeClass(fullName, type, null);
    }

    public static void Register<T>(string fullName) => Register(fullName, typeof(T));

    /// <summary>Registers a class object; the factory runs on first open.</summary>
    public static void Register(string fullName, Func<object> factory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fullName);
        ArgumentNullException.ThrowIfNull(factory);
        NativeClass? made = null;
        var gate = new object();
        lock (Gate)
            Classes[fullName] = () =>
            {
                lock (gate)
                {
                    if (made != null) return made;
                    var target = factory() ?? throw new InvalidOperationException("factory returned null");
                    return made = new NativeClass(fullName, target.GetType(), target);
                }
            };
    }

    public static bool Unregister(string fullName)
    {
        lock (Gate) return Classes.Remove(fullName);
    }

    public static bool IsRegistered(string fullName)
    {
        lock (Gate) return fullName != null && Classes.ContainsKey(fullName);
    }

    internal static NativeClass? Resolve(string fullName)
    {
        Func<NativeClass>? make;
        lock (Gate)
            if (fullName == null || !Classes.TryGetValue(fullName, out make)) return null;
        try
        {
            return make();
        }
        catch (Exception e)
        {
            Log.Current.Error($"native class {fullName} failed to start: {e.Message}");
            return null;
        }
    }
}
