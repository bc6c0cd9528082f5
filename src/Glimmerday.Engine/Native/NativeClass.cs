using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Native;

/// <summary>A handle on a registered native class, opened by its full name ("com.example.sdk.Ads").</summary>
public sealed class NativeClass
{
    private readonly Type _type;
    private readonly object? _classObject;

    internal NativeClass(string fullName, Type type, object? classObject)
    {
        this.fullName = fullName;
        _type = type;
        _classObject = classObject;
    }

    public string fullName { get; }

    /// <summary>The class, or null when nothing registered it (callers test for null).</summary>
    public static NativeClass? Open(string fullName)
    {
        var c = NativeRegistry.Resolve(fullName);
        if (c == null) Log.Current.Info($"native class {fullName} is not available");
        return c;
    }

    public T? CallStatic<T>(string method, params object?[] args) => NativeInvoker.Call<T>(fullName, _type, _classObject, method, args);

    public void CallStatic(string method, params object?[] args) => NativeInvoker.Call<object>(fullName, _type, _classObject, method, args);

    public T? GetStatic<T>(string field) => NativeInvoker.Get<T>(fullName, _type, _classObject, field);

    public void SetStatic(string field, object? value) => NativeInvoker.Set(fullName, _type, _classObject, field, value);
}
