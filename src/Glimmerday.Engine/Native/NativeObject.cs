namespace Glimmerday.Engine.Native;

/// <summary>A handle on an object that lives on the native side; pass it back as an argument or call it.</summary>
public sealed class NativeObject
{
    internal NativeObject(string origin, object target)
    {
        Origin = origin;
        Target = target;
    }

    /// <summary>Where the handle came from, for log lines ("com.example.sdk.Ads.instance").</summary>
    public string Origin { get; }

    internal object Target { get; }

    public T? Call<T>(string method, params object?[] args) => NativeInvoker.Call<T>(Origin, Target.GetType(), Target, method, args);

    public void Call(string method, params object?[] args) => NativeInvoker.Call<object>(Origin, Target.GetType(), Target, method, args);

    public T? Get<T>(string field) => NativeInvoker.Get<T>(Origin, Target.GetType(), Target, field);

    public void Set(string field, object? value) => NativeInvoker.Set(Origin, Target.GetType(), Target, field, value);

    /// <summary>Wraps a plug-in's own object so it can be handed to the game as a handle.</summary>
    public static NativeObject Wrap(object target, string origin = "object") => new(origin, target ?? throw new ArgumentNullException(nameof(target)));
}
