using System.Numerics;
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

    /// <summary>A world position as a position on the main panel canvas, measured from the canvas centre.</summary>
    public static Vector3 WorldToUIPos(Vector3 world)
    {
        var camera = Camera.main;
        if (camera == null)
        {
            Debug.LogError("CommonUtil: no main camera, a world position cannot be placed on the canvas");
            return Vector3.Zero;
        }
        var viewport = camera.WorldToViewportPoint(world);
        var canvas = UIMgr.Instance != null ? UIMgr.Instance.CanvasSize : new Vector2(1440f, 1440f * Screen.height / Math.Max(1, Screen.width));
        return new Vector3((viewport.X - 0.5f) * canvas.X, (viewport.Y - 0.5f) * canvas.Y, 0f);
    }
}
