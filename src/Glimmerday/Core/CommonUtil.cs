using System.Numerics;
using Glimmerday.Config;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;
using Glimmerday.Engine.World;
using Glimmerday.UI;

namespace Glimmerday.Core;

public static class CommonUtil
{
    /// <summary>The main panel canvas, or null while there is none; the panel manager installs this lookup.</summary>
    public static Func<IMainCanvas?> MainCanvas = static () => null;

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
                // The downloader never keeps a document over the limit; a cached file past it was put there by
                // something else, and reading it whole could take the game's memory with it.
                long length = new FileInfo(cached).Length;
                if (length <= DownloadLimits.DocumentBytes) return File.ReadAllText(cached);
                Debug.LogError($"CommonUtil: cached {filePath} is {length} bytes, over the document limit of {DownloadLimits.DocumentBytes}; it is not read and the shipped copy is used");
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

    /// <summary>
    /// A tablet's shape: the window at least 0.7 as wide as it is high. A landscape desktop window counts as one, and
    /// rightly so for what asks: the panels lay themselves out in a 1440 x 1920 column there (the canvas rule), which
    /// is a 3:4 tablet's screen, so the lists' tablet rows are the ones that fit it.
    /// </summary>
    public static bool isPad()
    {
        if (Screen.height <= 0) return false;
        return (float)Screen.width / Screen.height >= 0.7f;
    }

    /// <summary>A world position as a position on the main panel canvas, measured from the canvas centre.
    /// For an object that may sit on a canvas (a button, a reward item) pass the object itself: a UI node's
    /// position is in its canvas's units, not the world's.</summary>
    public static Vector3 WorldToUIPos(Vector3 world)
    {
        var camera = Camera.main;
        if (camera == null)
        {
            Debug.LogError("CommonUtil: no main camera, a world position cannot be placed on the canvas");
            return Vector3.Zero;
        }
        var viewport = camera.WorldToViewportPoint(world);
        var main = MainCanvas();
        var canvas = main != null ? main.CanvasSize : new Vector2(1440f, 1440f * Screen.height / Math.Max(1, Screen.width));
        return new Vector3((viewport.X - 0.5f) * canvas.X, (viewport.Y - 0.5f) * canvas.Y, 0f);
    }

    /// <summary>Where an object shows, as a position on the main panel canvas from its centre: a UI node through
    /// its own canvas, a world object through the main camera.</summary>
    public static Vector3 WorldToUIPos(GameObject obj) => WorldToUIPos(obj.transform);

    public static Vector3 WorldToUIPos(Transform target)
    {
        var canvas = FindCanvas(target);
        if (canvas == null) return WorldToUIPos(target.position);
        var main = MainCanvas()?.CanvasRect;
        var screen = RectTransformUtility.WorldToScreenPoint(canvas.EventCamera, target.position);
        if (main != null && RectTransformUtility.ScreenPointToLocalPointInRectangle(main, screen, null, out var local))
            return new Vector3(local.X, local.Y, 0f);
        // Without a panel canvas the overlay's own layout applies: canvas units from its bottom-left corner.
        var size = canvas.size;
        return new Vector3(target.position.X - size.X * 0.5f, target.position.Y - size.Y * 0.5f, 0f);
    }

    private static Canvas? FindCanvas(Transform t)
    {
        for (Transform? p = t; p != null; p = p.parent)
        {
            var c = p.gameObject.GetComponent<Canvas>();
            if (c != null && c.enabled) return c;
        }
        return null;
    }
}
