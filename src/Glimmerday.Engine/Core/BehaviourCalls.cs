using System.Collections.Concurrent;
using System.Reflection;

namespace Glimmerday.Engine.Core;

/// <summary>Which of the per-frame calls a behaviour type has code for, worked out once per type.</summary>
internal readonly record struct BehaviourCalls(bool Update, bool LateUpdate)
{
    private static readonly ConcurrentDictionary<Type, BehaviourCalls> Known = new();

    public static BehaviourCalls Of(Type type) =>
        Known.GetOrAdd(type, static t => new BehaviourCalls(Overrides(t, "Update"), Overrides(t, "LateUpdate")));

    /// <summary>Whether a type between <paramref name="type"/> and <see cref="Behaviour"/> overrides the engine's method of that name.</summary>
    private static bool Overrides(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
