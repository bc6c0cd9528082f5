/*
 * Runs calls, reads and writes on native classes and object handles through reflection. Call, Get
 * and Set each choose static members when no target object is given and instance members
 * otherwise. Arguments and written values pass through Unwrap and TryConvert on the way in, where
 * a mismatch rules the member out; results pass through ConvertResult on the way out, which
 * converts more freely. The only shared state touched is NativeMessages.Origin, set around the
 * invocation and then put back.
 */
using System.Globalization;
using System.Reflection;
using Glimmerday.Engine.Async;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Native;

/// <summary>
/// Calls members by name the way a native bridge does: arguments are text, bool, int, long, double or object
/// handles; results come back as bool, int, long, double, text or an object handle. Every failure (no such
/// member, arguments that fit no overload, an exception inside) is logged and gives the default.
/// </summary>
internal static class NativeInvoker
{
    /// <summary>
    /// Takes the first overload, in reflection order, whose name, parameter count and argument
    /// types all fit; overloads are not ranked by closeness. With f(long) and f(int) both declared,
    /// an int 5 goes to whichever is listed first.
    /// </summary>
    public static T? Call<T>(string owner, Type type, object? target, string method, object?[]? args)
    {
        // A lone null passed to a params parameter arrives as a null array, which counts here as
        // no arguments.
        args ??= [];
        var flags = BindingFlags.Public | (target == null ? BindingFlags.Static : BindingFlags.Instance);
        // Handles are opened before matching, so overloads are tested against the type of the real
        // object.
        var raw = Unwrap(args);
        foreach (var m in type.GetMethods(flags))
        {
            // An open generic method cannot be invoked without type arguments, so it is passed
            // over.
            if (m.Name != method || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length != raw.Length || !TryConvertAll(raw, ps, out var converted)) continue;
            object? result;
            // Work the native class starts from here (a thread, a task, a timer) carries this engine along, so
            // its answer reaches this engine even when it comes after the engine ended and another began.
            var outer = NativeMessages.Origin.Value;
            NativeMessages.Origin.Value = MainThreadHandle.Capture();
            try
            {
                result = m.Invoke(target, converted);
            }
            catch (TargetInvocationException e)
            {
                Log.Current.Error($"native call {owner}.{method} threw: {e.InnerException?.Message ?? e.Message}");
                return default;
            }
            finally
            {
                // Restores the previous value even after an exception, so a nested call gives its
                // caller's origin back. Work already started keeps the value it captured.
                NativeMessages.Origin.Value = outer;
            }
            return ConvertResult<T>(owner, method, result);
        }
        Log.Current.Error($"native call {owner}.{method} with {raw.Length} argument(s): no such method");
        return default;
    }

    /// <summary>
    /// A readable property without an index wins over a field; any other property falls through to
    /// the field lookup.
    /// </summary>
    public static T? Get<T>(string owner, Type type, object? target, string field)
    {
        var flags = BindingFlags.Public | (target == null ? BindingFlags.Static : BindingFlags.Instance);
        try
        {
            var p = type.GetProperty(field, flags);
            if (p != null && p.GetIndexParameters().Length == 0 && p.CanRead) return ConvertResult<T>(owner, field, p.GetValue(target));
            var f = type.GetField(field, flags);
            if (f != null) return ConvertResult<T>(owner, field, f.GetValue(target));
        }
        catch (TargetInvocationException e)
        {
            Log.Current.Error($"native field {owner}.{field} threw: {e.InnerException?.Message ?? e.Message}");
            return default;
        }
        Log.Current.Error($"native field {owner}.{field}: no such field");
        return default;
    }

    public static void Set(string owner, Type type, object? target, string field, object? value)
    {
        var flags = BindingFlags.Public | (target == null ? BindingFlags.Static : BindingFlags.Instance);
        var raw = Unwrap([value])[0];
        try
        {
            var p = type.GetProperty(field, flags);
            if (p != null && p.CanWrite && TryConvert(raw, p.PropertyType, out var pv)) { p.SetValue(target, pv); return; }
            var f = type.GetField(field, flags);
            // A property that is read-only or of an unfitting type leads here; readonly fields are
            // refused.
            if (f != null && !f.IsInitOnly && TryConvert(raw, f.FieldType, out var fv)) { f.SetValue(target, fv); return; }
        }
        catch (TargetInvocationException e)
        {
            Log.Current.Error($"native field {owner}.{field} threw: {e.InnerException?.Message ?? e.Message}");
            return;
        }
        Log.Current.Error($"native field {owner}.{field}: cannot set");
    }

    /// <summary>
    /// Fills a new array, leaving the caller's own array unchanged.
    /// </summary>
    private static object?[] Unwrap(object?[] args)
    {
        var r = new object?[args.Length];
        for (int i = 0; i < args.Length; i++) r[i] = args[i] is NativeObject h ? h.Target : args[i];
        return r;
    }

    /// <summary>
    /// Needs both arrays to be of equal length, which Call checks first. On false, the converted
    /// array is only partly filled and must not be used.
    /// </summary>
    private static bool TryConvertAll(object?[] raw, ParameterInfo[] ps, out object?[] converted)
    {
        converted = new object?[raw.Length];
        for (int i = 0; i < raw.Length; i++)
            if (!TryConvert(raw[i], ps[i].ParameterType, out converted[i])) return false;
        return true;
    }

    private static bool TryConvert(object? value, Type to, out object? converted)
    {
        converted = null;
        // Null fits reference types and nullable value types only, so null for an int parameter
        // rejects the overload.
        if (value == null) return !to.IsValueType || Nullable.GetUnderlyingType(to) != null;
        if (to.IsInstanceOfType(value)) { converted = value; return true; }
        // Lets an int 5 fit a long? parameter: the target becomes long and 5L is passed.
        var target = Nullable.GetUnderlyingType(to) ?? to;
        // Widening only: an int may go where a long or double is wanted, never the other way.
        switch (value)
        {
            case int i when target == typeof(long): converted = (long)i; return true;
            case int i when target == typeof(double): converted = (double)i; return true;
            case int i when target == typeof(float): converted = (float)i; return true;
            case long l when target == typeof(double): converted = (double)l; return true;
            case float f when target == typeof(double): converted = (double)f; return true;
        }
        return false;
    }

    private static T? ConvertResult<T>(string owner, string member, object? result)
    {
        // A void method and a null result both give the default, with nothing logged.
        if (result == null) return default;
        // Must precede the general conversions, since the raw result has to be wrapped; the joined
        // name becomes the handle's origin in later log lines.
        if (typeof(T) == typeof(NativeObject)) return (T)(object)new NativeObject(owner + "." + member, result);
        if (result is T t) return t;
        try
        {
            var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
            if (target == typeof(string)) return (T)(object)Convert.ToString(result, CultureInfo.InvariantCulture)!;
            // Unlike arguments, results may narrow: a double 2.5 read as int gives 2, while a long
            // 3000000000 overflows, is caught and ends in the logged default.
            if (result is IConvertible && target.IsPrimitive) return (T)Convert.ChangeType(result, target, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
        }
        Log.Current.Error($"native call {owner}.{member}: result {result.GetType().Name} is not a {typeof(T).Name}");
        return default;
    }
}
