namespace Glimmerday.Engine.Core;

/// <summary>
/// A field value that <see cref="EngineObject.Instantiate{T}"/> gives each copy its own instance of, in its
/// own way (a listener list, a small settings record). <c>remap</c> turns a reference into the copied tree's
/// counterpart, or returns it unchanged when it points outside the tree.
/// </summary>
public interface ICopyOnInstantiate
{
    object CopyForInstantiate(Func<EngineObject?, EngineObject?> remap);

    /// <summary>The delegate with every part whose target is in the copied tree pointed at the copy.</summary>
    static T? RemapTargets<T>(T? d, Func<EngineObject?, EngineObject?> remap) where T : Delegate
    {
        if (d is null) return null;
        var parts = d.GetInvocationList();
        var changed = false;
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i].Target is not EngineObject eo) continue;
            var m = remap(eo);
            if (m is null || ReferenceEquals(m, eo)) continue;
            parts[i] = Delegate.CreateDelegate(parts[i].GetType(), m, parts[i].Method);
            changed = true;
        }
        return changed ? (T?)Delegate.Combine(parts) : d;
    }
}
