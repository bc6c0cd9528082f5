using Glimmerday.Engine;

namespace Glimmerday;

public static class CommonUtil
{
    /// <summary>
    /// A configuration document: the cached copy in the data folder wins (even when empty, since the
    /// downloader only writes whole documents), else the copy shipped with the game, else "".
    /// </summary>
    public static string getJsonContent(string filePath, string localFilePath)
    {
        var cached = Path.Combine(Application.persistentDataPath, filePath ?? "");
        if (!string.IsNullOrEmpty(filePath) && File.Exists(cached))
        {
            try
            {
                return File.ReadAllText(cached);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"CommonUtil: cached {filePath} unreadable, the shipped copy is used: {e.Message}");
            }
        }
        if (string.IsNullOrEmpty(localFilePath)) return "";
        var shipped = Resources.Load<TextAsset>(localFilePath);
        if (shipped == null)
        {
            Debug.LogError($"CommonUtil: no cached {filePath} and no shipped {localFilePath}");
            return "";
        }
        return shipped.text;
    }

    public static bool isPad()
    {
        if (Screen.height <= 0) return false;
        return (float)Screen.width / Screen.height >= 0.7f;
    }
}
