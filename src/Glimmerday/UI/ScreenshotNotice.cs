using Glimmerday.Engine.Platform;
using Glimmerday.Core;

namespace Glimmerday.UI;

/// <summary>
/// Says on screen, for a few seconds, where the picture F12 took was saved (or that it could not be), so a player
/// does not have to go looking through the log for it.
/// </summary>
public static class ScreenshotNotice
{
    public const float ShowSeconds = 3f;
    private static bool _installed;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Application.screenshotTaken += Show;
    }

    /// <summary>The notice for a picture at <paramref name="path"/>; the home folder is written as "~" to keep it short.</summary>
    public static string TextFor(string path, bool written)
    {
        var key = written ? "ScreenshotSaved" : "ScreenshotFailed";
        var format = LanaguageManager.Text(key);
        if (string.IsNullOrEmpty(format) || !format.Contains("{0}"))
            format = written ? "Screenshot saved to\n{0}" : "The screenshot could not be saved to\n{0}";
        return format.Replace("{0}", Shorten(path));
    }

    internal static string Shorten(string path)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 1 && path.StartsWith(home.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return "~" + path[home.TrimEnd(Path.DirectorySeparatorChar).Length..];
        return path;
    }

    private static void Show(string path, bool written)
    {
        var ui = UIMgr.Instance;
        if (ui?.getPanel("PopPanel") is not PopPanel pop)
        {
            Debug.Log($"ScreenshotNotice: no notice panel to show where {path} went");
            return;
        }
        pop.SetContent(TextFor(path, written), ShowSeconds);
        ui.ShowPanel(pop);
    }
}
