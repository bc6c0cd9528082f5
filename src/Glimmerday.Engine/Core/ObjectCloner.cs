using System.Collections;
using System.Reflection;

namespace Glimmerday.Engine;

/// <summary>
/// Deep copy of an object tree. Component fields are copied by value; a reference to an object or component
/// inside the copied tree is pointed at its copy, references outside it are kept. Arrays and lists get their
/// own copies; delegates and [NonSerialized] fields are left at their defaults, as a freshly built object has them.
/// </summary>
internal static class ObjectCloner
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        var srcRoot = original as GameObject ?? (original as Component)?.gameObject
            ?? throw new ArgumentException($"Cannot instantiate {original.GetType().Name}.", nameof(original));
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        var copy = CloneTree(srcRoot, map, pairs);
        foreach (var (from, to) in pairs) CopyFields(from, to, map);

        var ctx = EngineContext.CurrentOrNull;
        if (parent is not null && !parent.IsDestroyed)
        {
            // Placed without waking, so the copy wakes once, already at its final place.
            var worldPos = srcRoot.transform.position;
            var worldRot = srcRoot.transform.rotation;
            if (ctx != null) ctx.WakeSuspended++;
            try
            {
                copy.transform.SetParent(parent, false);
                if (worldPositionStays)
                {
                    copy.transform.position = worldPos;
                    copy.transform.rotation = worldRot;
                }
            }
            finally
            {
                if (ctx != null) ctx.WakeSuspended--;
            }
        }
        else
        {
            copy.transform.localPosition = srcRoot.transform.position;
            copy.transform.localRotation = srcRoot.transform.rotation;
            if (ctx != null) Lifecycle.AddRoot(ctx.CreationScene, copy);
        }
        Lifecycle.RefreshTree(copy);
        return (T)map[original];
    }

    private static GameObject CloneTree(GameObject src, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var copy = GameObject.CreateDetached(src.name, src.transform.GetType());
        copy.SetActiveSilently(src.activeSelf);
        copy.layer = src.layer;
        copy.tag = src.tag;
        map[src] = copy;
        map[src.transform] = copy.transform;
        copy.transform.CopyLocalValues(src.transform);
        pairs.Add((src.transform, copy.transform));
        var ctx = EngineContext.CurrentOrNull;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed || c is Transform) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.AttachTo(copy);
            copy.Components.Add(cc);
            if (cc is Behaviour cb)
            {
                cb.SetEnabledSilently(((Behaviour)c).enabled);
                ctx?.RegisterBehaviour(cb);
            }
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in src.transform.ChildList)
        {
            if (child.IsDestroyed) continue;
            var childCopy = CloneTree(child.gameObject, map, pairs);
            copy.transform.AppendChildRaw(childCopy.transform);
        }
        return copy;
    }

    private static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(EngineObject) || t == typeof(Component) || t == typeof(Behaviour) || t == typeof(Transform);

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        for (var t = from.GetType(); t != null && !IsEngineBase(t); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Fields))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsLiteral || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                f.SetValue(to, Remap(f.GetValue(from), map));
            }
        }
    }

    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string:
                return value;
            case ICopyOnInstantiate c:
                return c.CopyForInstantiate(r => r is not null && map.TryGetValue(r, out var m) ? m : r);
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                if (arr.Rank == 1 && !arr.GetType().GetElementType()!.IsValueType)
                    for (var i = 0; i < copy.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            default:
                return value;
        }
    }
}
