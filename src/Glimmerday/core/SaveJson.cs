using System.Text.Encodings.Web;
using System.Text.Json;

namespace Glimmerday;

/// <summary>How saved lists and dictionaries are written: game records keep their data in public fields.</summary>
internal static class SaveJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        // Chinese names stay readable in the store instead of turning into \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
}
