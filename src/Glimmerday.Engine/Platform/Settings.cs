using System.Globalization;
using System.Text.Json;
using Glimmerday.Engine.Hosting;

namespace Glimmerday.Engine.Platform;

/// <summary>
/// Named text settings in layers: assets/settings.json, then settings.json in the data folder, then an optional
/// extra file (the --settings option), then GLIMMERDAY_&lt;NAME&gt; environment variables. A later layer wins.
/// A file that is missing is skipped silently; one that cannot be read or parsed is logged and skipped.
/// </summary>
public sealed class Settings
{
    private readonly Dictionary<string, string> _values;
    private readonly Func<string, string?> _environment;

    /// <summary>What went wrong while the files were read. Settings are read before the engine opens its log,
    /// so the engine writes these into the log when it attaches.</summary>
    public IReadOnlyList<string> Problems { get; }

    public static Settings Empty { get; } = new(new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase), _ => null);

    private Settings(Dictionary<string, string> values, Func<string, string?> environment, IReadOnlyList<string>? problems = null)
    {
        _values = values;
        _environment = environment;
        Problems = problems ?? [];
    }

    public static Settings Load(string? assetsDir, string? dataDir, string? extraFile = null, Func<string, string?>? environment = null)
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var problems = new List<string>();
        if (assetsDir != null) MergeFile(values, Path.Combine(assetsDir, "settings.json"), required: false, problems);
        if (dataDir != null) MergeFile(values, Path.Combine(dataDir, "settings.json"), required: false, problems);
        if (extraFile != null) MergeFile(values, extraFile, required: true, problems);
        return new Settings(values, environment ?? Environment.GetEnvironmentVariable, problems);
    }

    /// <summary>Settings from given values only (tests, tools); the environment is not consulted.</summary>
    public static Settings FromValues(IEnumerable<KeyValuePair<string, string>> values)
    {
        var dict = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var kv in values) dict[kv.Key] = kv.Value;
        return new Settings(dict, _ => null);
    }

    /// <summary>A copy with one value replaced, for command-line overrides.</summary>
    public Settings With(string name, string value)
    {
        var dict = new Dictionary<string, string>(_values, StringComparer.OrdinalIgnoreCase) { [name] = value };
        return new Settings(dict, _environment, Problems);
    }

    public IReadOnlyCollection<string> Names => _values.Keys;

    public string? Get(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var fromEnv = _environment(EnvironmentName(name));
        if (fromEnv != null) return fromEnv;
        return _values.TryGetValue(name, out var v) ? v : null;
    }

    public string GetOr(string name, string fallback) => Get(name) ?? fallback;

    public int GetInt(string name, int fallback = 0)
        => int.TryParse(Get(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public float GetFloat(string name, float fallback = 0f)
        => float.TryParse(Get(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : fallback;

    public bool GetBool(string name, bool fallback = false)
    {
        var s = Get(name)?.Trim();
        if (s == null) return fallback;
        if (s == "1" || s.Equals("true", StringComparison.OrdinalIgnoreCase) || s.Equals("yes", StringComparison.OrdinalIgnoreCase)) return true;
        if (s == "0" || s.Equals("false", StringComparison.OrdinalIgnoreCase) || s.Equals("no", StringComparison.OrdinalIgnoreCase)) return false;
        return fallback;
    }

    /// <summary>
    /// A number setting's text held to [min, max]. Empty text gives the fallback quietly; text that is no finite
    /// number gives the fallback, and a number outside the range the nearer bound (<paramref name="clamp"/>) or the
    /// fallback, each with a log line, so a typo in a settings file can neither overflow a time-out nor switch a limit off.
    /// </summary>
    public static double Number(string name, string? text, double fallback, double min, double max, bool clamp)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
        {
            if (!string.IsNullOrWhiteSpace(text)) Debug.LogError($"settings: {name} = \"{text}\" is not a number; {fallback} is used");
            return fallback;
        }
        if (v >= min && v <= max) return v;
        var used = clamp ? Math.Clamp(v, min, max) : fallback;
        Debug.LogError($"settings: {name} = {text} is outside {min}..{max}; {used} is used");
        return used;
    }

    /// <summary>"ContentUrl" and "content.url" both read GLIMMERDAY_CONTENT_URL-style names: upper case, other characters as '_'.</summary>
    public static string EnvironmentName(string name)
    {
        var chars = new char[name.Length];
        for (int i = 0; i < name.Length; i++)
            chars[i] = char.IsAsciiLetterOrDigit(name[i]) ? char.ToUpperInvariant(name[i]) : '_';
        return "GLIMMERDAY_" + new string(chars);
    }

    private static void MergeFile(Dictionary<string, string> into, string path, bool required, List<string> problems)
    {
        void Problem(string text)
        {
            problems.Add(text);
            Log.Current.Error(text);
        }
        if (!File.Exists(path))
        {
            if (required) Problem($"settings file not found, skipped: {path}");
            return;
        }
        Dictionary<string, string> layer;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Problem($"settings file is not a JSON object, skipped: {path}");
                return;
            }
            layer = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var text = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => p.Value.GetRawText(),
                    JsonValueKind.Null => null,
                    _ => p.Value.GetRawText(),
                };
                if (text != null) layer[p.Name] = text;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Problem($"settings file unreadable, skipped: {path}: {e.Message}");
            return;
        }
        foreach (var kv in layer) into[kv.Key] = kv.Value;
    }
}
