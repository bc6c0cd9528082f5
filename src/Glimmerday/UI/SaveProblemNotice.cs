using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;
using Glimmerday.Engine.UI;
using Glimmerday.Prefabs;

namespace Glimmerday.UI;

/// <summary>
/// A banner across the top of the screen for as long as the data folder refuses writes (a full disk): the game
/// plays on and keeps everything in memory, and the player is told once why progress is not being saved and what
/// to do. It goes by itself when the writers have caught up. It lies over the top bar of every screen (the
/// counters, settings, the level's home and retry buttons), so a click on it puts it away: the player has read it,
/// and it comes back only if writing fails again after it has worked.
/// </summary>
public class SaveProblemNotice : Behaviour
{
    public const string ObjectName = "SaveProblemNotice";
    // Above the panels, the tutorial veil and the SDK's overlays: it is the one thing the player must not miss.
    public const int SortingOrder = 31000;

    public const string MessageText = "Your progress cannot be saved: the disk is full. Free some space and it will be saved again.";

    public GameObject? banner;
    public Text? message;
    private bool _failing;

    /// <summary>The notice's own canvas, above the panels and the ads, kept for the whole run.</summary>
    public static SaveProblemNotice Install()
    {
        var canvas = UINode.RootCanvas(ObjectName, SortingOrder);
        EngineObject.DontDestroyOnLoad(canvas);
        var notice = canvas.AddComponent<SaveProblemNotice>();
        var banner = UINode.Create("banner", canvas, new Vector2(0f, -250f), new Vector2(1320f, 300f), new Vector2(0.5f, 1f));
        PanelBuilder.Picture(banner, UiSkin.Window, PanelBuilder.Cream);
        PanelBuilder.Clickable(banner, notice.Dismiss);
        var body = PanelBuilder.Node("message", banner, Vector2.Zero, new Vector2(1180f, 220f));
        notice.message = PanelBuilder.Label(body, "text", MessageText, 50, PanelBuilder.Berry, "SaveProblemText");
        notice.banner = banner;
        banner.SetActive(false);
        return notice;
    }

    /// <summary>True while the banner is on screen.</summary>
    public bool Shown => banner != null && banner.activeSelf;

    /// <summary>The player's click: the banner goes until writing has worked and failed again.</summary>
    public void Dismiss() => banner?.SetActive(false);

    protected override void Update()
    {
        bool failing = StorageHealth.Failing;
        if (failing == _failing) return;
        _failing = failing;
        banner?.SetActive(failing);
        if (failing) Debug.LogError("storage: the data folder refuses writes; the player is told progress cannot be saved until space is freed");
        else Debug.Log("storage: writing works again; the notice is gone");
    }
}
