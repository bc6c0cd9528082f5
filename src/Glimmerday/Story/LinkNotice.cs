using Glimmerday.Engine.Platform;
using Glimmerday.UI;

namespace Glimmerday.Story;

/// <summary>
/// Tells the player when a page or the mail composer could not be opened (no browser or mail program on this
/// machine), with the address to use instead, so a settings tap never goes unanswered.
/// </summary>
public static class LinkNotice
{
    public const float ShowSeconds = 4f;
    private static bool _installed;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Application.urlOpenFailed += Show;
    }

    /// <summary>The notice for <paramref name="url"/>: a mail says which address to write to, a page where it lives.</summary>
    public static string TextFor(string url)
    {
        bool mail = url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase);
        var address = mail ? url["mailto:".Length..].Split('?')[0] : url;
        var key = mail ? "MailOpenFailed" : "LinkOpenFailed";
        var format = StoryArt.Localise(key);
        if (string.IsNullOrEmpty(format) || !format.Contains("{0}"))
            format = mail ? "No mail program could be opened.\nYou can write to us at {0}" : "This page could not be opened here.\nYou can find it at {0}";
        return format.Replace("{0}", address);
    }

    private static void Show(string url)
    {
        var ui = UIMgr.Instance;
        if (ui?.getPanel("PopPanel") is not PopPanel pop)
        {
            Debug.LogError("LinkNotice: no notice panel to say that an address could not be opened");
            return;
        }
        pop.SetContent(TextFor(url), ShowSeconds);
        ui.ShowPanel(pop);
    }
}
