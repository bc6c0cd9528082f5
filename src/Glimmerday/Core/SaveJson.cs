using System.Text.Encodings.Web;
using System.Text.Json;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;

namespace Glimmerday.Core;

/// <summary>How saved lists and dictionaries are written and read: game records keep their data in public fields.</summary>
internal static class SaveJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        // Chinese names stay readable in the store instead of turning into \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The value stored under <paramref name="key"/>; null when nothing is stored or it is not a <paramref name="kind"/>.</summary>
    public static TValue? Read<TValue>(string key, string kind) where TValue : class
    {
        var text = PlayerPrefs.GetString(key, "");
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            return JsonSerializer.Deserialize<TValue>(text, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            // The stored text stays as it is: the next successful save replaces it, nothing is lost by reading.
            Debug.LogError($"PlayerSaving: \"{key}\" is not a {kind}, the default is used: {e.Message}");
            return null;
        }
    }
}
