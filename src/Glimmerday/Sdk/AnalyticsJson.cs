/*
 * Builds JSON text by hand for the analytics wrappers. Write handles a dictionary and WriteList a
 * list; both pass each value to AppendValue, which picks the form by runtime type and leaves
 * quoting to AppendString. Numbers are formatted with the invariant culture, so the device's
 * language can't put a comma into a decimal.
 */
using System.Globalization;
using System.Text;
using Glimmerday.Engine.Hosting;

namespace OrbitKit;

/// <summary>
/// The one JSON form the analytics calls carry: a compact object of strings and integers, with every character
/// outside printable ASCII written as a \u escape so the native side never meets a raw multi-byte text.
/// </summary>
public static class AnalyticsJson
{
    public static string Write(IReadOnlyDictionary<string, object>? dict)
    {
        if (dict == null || dict.Count == 0) return "{}";
        // Only a starting capacity, 88 characters for three entries; the builder grows when the
        // text is longer.
        var sb = new StringBuilder(16 + dict.Count * 24);
        sb.Append('{');
        bool first = true;
        foreach (var kv in dict)
        {
            if (!first) sb.Append(',');
            first = false;
            AppendString(sb, kv.Key);
            sb.Append(':');
            AppendValue(sb, kv.Value);
        }
        sb.Append('}');
        return sb.ToString();
    }

    /// <summary>A list as one JSON array text, "" when missing or empty.</summary>
    public static string WriteList(IReadOnlyList<object>? list)
    {
        if (list == null || list.Count == 0) return "";
        var sb = new StringBuilder();
        sb.Append('[');
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append(',');
            AppendValue(sb, list[i]);
        }
        sb.Append(']');
        return sb.ToString();
    }

    /// <summary>
    /// Types without a case of their own become quoted text: a decimal 1.5 is written as "1.5",
    /// whereas a double 1.5 stays a bare number. Booleans are spelled out because C# would give
    /// "True", which JSON doesn't accept.
    /// </summary>
    private static void AppendValue(StringBuilder sb, object? value)
    {
        switch (value)
        {
            case null: sb.Append("null"); break;
            case int i: sb.Append(i.ToString(CultureInfo.InvariantCulture)); break;
            case long l: sb.Append(l.ToString(CultureInfo.InvariantCulture)); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case double d: sb.Append(d.ToString("R", CultureInfo.InvariantCulture)); break;
            case float f: sb.Append(f.ToString("R", CultureInfo.InvariantCulture)); break;
            default: AppendString(sb, Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""); break;
        }
    }

    public static void AppendString(StringBuilder sb, string text)
    {
        sb.Append('"');
        foreach (char c in text)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c >= 32 && c <= 126) sb.Append(c);
                    else sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        sb.Append('"');
    }
}
