using System.Globalization;
using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.UI;

namespace Glimmerday.NativeSdk.Desktop;

/// <summary>
/// A full-screen ad over the game: a rewarded video, an interstitial, a full-page ad or a splash. It counts
/// down in real seconds; the close button (<c>closeBtn</c>) ends it and reports whether it was watched to the end.
/// </summary>
public sealed class AdOverlay : Behaviour, ISdkCover
{
    public const string ObjectName = "AdOverlay";

    private static readonly (string picture, string icon, string headline, string body)[] Creatives =
    {
        // The body is a key of the SDK's words: the network serves its creatives in the device's language.
        ("Store/bg_1", "UI/icon_gift", "Petal Post", "adPetal"),
        ("Store/bg_2", "UI/icon_star", "Starlight Atlas", "adAtlas"),
        ("Store/bg_3", "UI/icon_diamond", "Cove Cottage", "adCove"),
        ("Store/bg_0", "UI/icon_play", "Tempo Trails", "adTempo"),
    };
    private static int _nextCreative;

    public AdKind kind;
    public float seconds;
    public float remaining;
    public Button closeBtn = null!;
    public Text countdown = null!;
    public string placement = "";

    private Action<bool>? _closed;
    private Action? _clicked;
    private bool _done;

    public bool Watched => remaining <= 0f;

    public static AdOverlay Show(SdkHost host, AdKind kind, float seconds, string placement, Action<bool> closed, Action clicked)
    {
        var root = host.Layer(ObjectName);
        var overlay = root.AddComponent<AdOverlay>();
        overlay.kind = kind;
        overlay.seconds = seconds;
        overlay.remaining = seconds;
        overlay.placement = placement;
        overlay._closed = closed;
        overlay._clicked = clicked;
        overlay.Build(root);
        SdkCover.Begin(overlay);
        return overlay;
    }

    private void Build(GameObject root)
    {
        // The veil takes every press so nothing reaches the game underneath.
        SdkUi.Picture(SdkUi.Fill("veil", root), null, SdkUi.Veil, raycast: true);
        var creative = Creatives[_nextCreative++ % Creatives.Length];

        var card = SdkUi.Node("creative", root, new Vector2(0f, -40f), new Vector2(1240f, 1720f));
        SdkUi.Picture(card, "UI/panel_frame", SdkUi.Cream);
        var art = SdkUi.Node("art", card, new Vector2(0f, 330f), new Vector2(1060f, 880f));
        SdkUi.Picture(art, creative.picture, new Color(0.85f, 0.75f, 0.90f), raycast: true);
        art.AddComponent<Button>().onClick.AddListener(Click);
        var icon = SdkUi.Node("icon", art, Vector2.Zero, new Vector2(300f, 300f));
        SdkUi.Picture(icon, creative.icon, SdkUi.Berry);
        var tag = SdkUi.Node("adTag", card, new Vector2(-480f, 730f), new Vector2(150f, 76f));
        SdkUi.Picture(tag, null, new Color(0.98f, 0.80f, 0.25f));
        SdkUi.Label(tag, "label", SdkText.Get("ad"), 44, SdkUi.Ink);
        var headline = SdkUi.Node("headline", card, new Vector2(0f, -240f), new Vector2(1060f, 130f));
        SdkUi.Label(headline, "label", creative.headline, 84, SdkUi.Berry);
        var body = SdkUi.Node("body", card, new Vector2(0f, -370f), new Vector2(1060f, 110f));
        SdkUi.Label(body, "label", SdkText.Get(creative.body), 50, SdkUi.Ink);
        SdkUi.Button(card, "learnMoreBtn", new Vector2(0f, -610f), new Vector2(660f, 180f), "UI/btn_big_green", SdkText.Get(kind == AdKind.Splash ? "open" : "learnMore"), Click);

        var top = new Vector2(0f, 1f);
        var pill = SdkUi.Node("countdown", root, new Vector2(300f, -120f), new Vector2(480f, 112f), top);
        // The skin's rounded plate, darkened, reads as the countdown chip of a video player.
        SdkUi.Picture(pill, "UI/top_bar_plate", SdkUi.Plate).color = SdkUi.Plate;
        countdown = SdkUi.Label(pill, "label", "", 50, Color.white);
        closeBtn = SdkUi.Button(root, "closeBtn", new Vector2(-120f, -120f), new Vector2(140f, 140f), "UI/btn_close", null, Close, new Vector2(1f, 1f));
        // An interstitial can be closed only once its short countdown is over; a video or splash at any time.
        closeBtn.gameObject.SetActive(kind is AdKind.Reward or AdKind.Splash);
        Refresh();
    }

    protected override void Update()
    {
        if (_done || remaining <= 0f) return;
        remaining = Math.Max(0f, remaining - Time.unscaledDeltaTime);
        Refresh();
        if (remaining <= 0f && kind == AdKind.Splash) Close();
    }

    private void Refresh()
    {
        int left = (int)MathF.Ceiling(remaining);
        string n = left.ToString(CultureInfo.InvariantCulture);
        countdown.text = kind switch
        {
            AdKind.Reward => remaining > 0f ? SdkText.Get("rewardIn", n) : SdkText.Get("rewardEarned"),
            AdKind.Splash => SdkText.Get("skipIn", n),
            _ => remaining > 0f ? SdkText.Get("closeIn", n) : SdkText.Get("ad"),
        };
        if (remaining <= 0f && !closeBtn.gameObject.activeSelf) closeBtn.gameObject.SetActive(true);
    }

    private void Click()
    {
        if (!_done) _clicked?.Invoke();
    }

    /// <summary>Back closes the ad only when its close button is there to press (an interstitial waits out its countdown).</summary>
    public void Back()
    {
        if (!_done && closeBtn.gameObject.activeInHierarchy && closeBtn.IsInteractable()) Close();
    }

    /// <summary>Ends the ad as the close button does.</summary>
    public void Close()
    {
        if (_done) return;
        _done = true;
        SdkCover.End(this);
        Destroy(gameObject);
        _closed?.Invoke(Watched);
    }

    protected override void OnDestroy()
    {
        // An overlay torn down with its scene still gives the game back its input and music.
        if (!_done)
        {
            _done = true;
            SdkCover.End(this);
        }
    }
}
