using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;


namespace Glimmerday.NativeSdk.Desktop;

/// <summary>A random id made once per install and kept in a file of the data folder.</summary>
public static class StableId
{
    public static string Get(string dataDir, string relativePath)
    {
        var path = Path.Combine(dataDir, relativePath);
        try
        {
            if (File.Exists(path))
            {
                var kept = File.ReadAllText(path).Trim();
                if (IsId(kept)) return kept;
                Debug.LogError($"{relativePath} does not hold an id; a new one replaces it");
            }
            var id = Guid.NewGuid().ToString("N");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Written aside and renamed, so a kill mid-write never leaves half an id that a later start would replace.
            FileReplace.WriteAllText(path, id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"cannot keep {relativePath}: {e.Message}; this run uses a passing id");
            return Guid.NewGuid().ToString("N");
        }
    }

    private static bool IsId(string s) => s.Length == 32 && s.All(Uri.IsHexDigit);
}
