using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Core;

/// <summary>
/// Deep copy of an object tree, with the rules a scene file would give. Component fields are copied by value;
/// a reference to an object or component inside the copied tree is pointed at its copy, one outside it is
/// kept. Arrays, lists and [Serializable] classes get their own copies (with the same rules inside); other
/// standard collections are left as the copy's own constructor made them, so no two objects share one;
/// other classes are shared. Delegates, events and [NonSerialized] fields are not copied; a delegate inside
/// a copied list or class is pointed at the copy when its target is in the tree.
/// </summary>
internal static class ObjectCloner
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Whether a struct type carries references somewhere inside it; most (vectors, colours) do not.
    private static readonly ConcurrentDictionary<Type, bool> StructHoldsReferences = new();

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        var srcRoot = original as GameObject ?? (original as Component)?.gameObject
            ?? throw new ArgumentException($"Cannot instantiate {original.GetType().Name}.", nameof(original));
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        var copy = CloneTree(srcRoot, map, pairs);
        foreach (var (from, to) in pairs)
        {
            CopyFields(from, to, map);
            if (to is RectTransform rt) rt.InvalidateSize();
        }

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
            copy.ComponentsVersion++;
            SceneChanges.Bump();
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
        var copies = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        for (var t = from.GetType(); t != null && !IsEngineBase(t); t = t.BaseType)
            CopyDeclaredFields(t, from, to, map, copies);
    }

    private static void CopyDeclaredFields(Type t, object from, object to, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> copies)
    {
        foreach (var f in t.GetFields(Fields))
        {
            if (f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsLiteral || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
            var value = f.GetValue(from);
            if (KeepsOwnValue(value)) continue;
            f.SetValue(to, Remap(value, map, copies));
        }
    }

    /// <summary>Standard collections other than arrays and lists are state of the object, not settings to copy.</summary>
    private static bool KeepsOwnValue(object? value)
    {
        if (value is null or string or Array or ICopyOnInstantiate) return false;
        var type = value.GetType();
        if (type.IsValueType || IsList(type)) return false;
        var ns = type.Namespace ?? "";
        return ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal);
    }

    private static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> copies)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string:
                return value;
            case Delegate d:
                return ICopyOnInstantiate.RemapTargets(d, r => r is not null && map.TryGetValue(r, out var m) ? m : r);
            case ICopyOnInstantiate c:
                return c.CopyForInstantiate(r => r is not null && map.TryGetValue(r, out var m) ? m : r);
        }
        var type = value.GetType();
        if (type.IsValueType) return NeedsRemap(type) ? RemapStruct(value, type, map, copies) : value;
        if (copies.TryGetValue(value, out var done)) return done;
        switch (value)
        {
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                copies[value] = copy;
                if (arr.Rank == 1 && NeedsRemap(type.GetElementType()!))
                    for (var i = 0; i < copy.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map, copies), i);
                return copy;
            }
            case IList list when IsList(type):
            {
                var copy = (IList)Activator.CreateInstance(type, list.Count)!;
                copies[value] = copy;
                foreach (var item in list) copy.Add(Remap(item, map, copies));
                return copy;
            }
        }
        if (!type.IsDefined(typeof(SerializableAttribute), false) || KeepsOwnValue(value)) return value;
        var clone = RuntimeHelpers.GetUninitializedObject(type);
        copies[value] = clone;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Fields))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsLiteral) continue;
                f.SetValue(clone, Remap(f.GetValue(value), map, copies));
            }
        }
        return clone;
    }

    private static bool NeedsRemap(Type type) =>
        !type.IsValueType || (!type.IsPrimitive && !type.IsEnum && StructHoldsReferences.GetOrAdd(type, HoldsReferences));

    private static bool HoldsReferences(Type type)
    {
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var ft = f.FieldType;
            if (!ft.IsValueType || (ft != type && !ft.IsPrimitive && !ft.IsEnum && HoldsReferences(ft))) return true;
        }
        return false;
    }

    /// <summary>A struct is copied by value already; only the references inside it need pointing at the copies.</summary>
    private static object RemapStruct(object boxed, Type type, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> copies)
    {
        // GetValue handed us a fresh box, so setting fields on it changes only the copy.
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsLiteral) continue;
            f.SetValue(boxed, Remap(f.GetValue(boxed), map, copies));
        }
        return boxed;
    }
}
