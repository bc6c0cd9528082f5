/*
 * Builds the real-name registration dialog and the age-rating notice, each on a root canvas of its
 * own. Register ties the two public builders to the paths that AntiAddictionMgr names. Each
 * builder gets a dimmed canvas from CanvasRoot, adds its panel component and fills that panel's
 * fields as the nodes are made, while Window, Text, Input, Button and Notice supply the repeated
 * parts. The registration dialog's notices and loading cover are built up front and left hidden,
 * to be switched on when needed.
 */
using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Typography;
using Glimmerday.Engine.UI;
using Glimmerday.Protection;
using Glimmerday.UI;

namespace Glimmerday.Prefabs;

/// <summary>
/// The certification panel and the age-rating notice. Both live outside the panel manager, each on a canvas of
/// its own above every panel, so they stay in front across scene loads.
/// </summary>
public static class ProtectionTemplates
{
    /// <summary>
    /// With 90 against 100, registration is drawn over the rating notice when both are open. A
    /// change must keep that order and keep both above the panels.
    /// </summary>
    public const int WarningSortingOrder = 90;
    public const int CertifictionSortingOrder = 100;

    public static void Register()
    {
        Resources.RegisterTemplate(AntiAddictionMgr.CertifictionTemplate, BuildCertifiction);
        Resources.RegisterTemplate(AntiAddictionMgr.WarningTemplate, BuildWarning);
    }

    /// <summary>
    /// The veil goes in before anything else, so whatever a builder adds to the returned root lies
    /// over it.
    /// </summary>
    static GameObject CanvasRoot(string name, int sortingOrder)
    {
        var root = UINode.RootCanvas(name, sortingOrder);
        PanelBuilder.Backdrop(root, PanelBuilder.Veil);
        return root;
    }

    /// <summary>
    /// The order within allWinParent matters: the form first, then the notices, then loading, so
    /// that each later cover lies over what came before it. The panel component is added ahead of
    /// the children so that each can be assigned as it is made.
    /// </summary>
    public static GameObject BuildCertifiction()
    {
        var root = CanvasRoot("CertifictionPanel", CertifictionSortingOrder);
        var panel = root.AddComponent<CertifictionPanel>();
        // The body and the notices' veils cover the whole canvas, so a wide window is dimmed edge to edge; the
        // windows keep their size in the middle.
        var body = PanelBuilder.Fill("allWinParent", root);
        panel.allWinParent = body;

        var form = Window(body, "CertifictionWindow", new Vector2(1240f, 1640f), "Real-name registration", "FCM01");
        panel.CertifictionWindow = form;
        // The permitted hours are plain wording here and check nothing. The same hours appear in
        // NonAdultTip and in the rating notice, so the three texts must change together.
        Text(form, "intro", new Vector2(0f, 500f), new Vector2(1040f, 260f),
            "By law, players register with their real name and identity card number. Minors may play from 20:00 to 21:00 on Fridays, weekends and public holidays.",
            44, "FCM02");
        Text(form, "nameLabel", new Vector2(-360f, 300f), new Vector2(320f, 80f), "Name", 46, "FCM03");
        panel.nameInput = Input(form, "nameInput", new Vector2(0f, 200f), "Your full name", ContentType.Name, 30, "FCM04");
        Text(form, "idLabel", new Vector2(-360f, 40f), new Vector2(320f, 80f), "ID number", 46, "FCM05");
        // Letters have to be accepted as well as digits, because an identity card number may end
        // in X. The limit stops input at 18 characters but does not demand them, so a shorter
        // entry can still be submitted.
        panel.idInput = Input(form, "idInput", new Vector2(0f, -60f), "18-character identity card number", ContentType.Alphanumeric, 18, "FCM06");

        var details = PanelBuilder.Node("detailBtn", form, new Vector2(0f, -230f), new Vector2(900f, 90f));
        // A fully transparent picture gives the 900 by 90 row an area to click while only the link
        // text shows.
        PanelBuilder.Picture(details, null, new Color(1f, 1f, 1f, 0f));
        var link = Text(details, "text", Vector2.Zero, new Vector2(900f, 90f), "How we protect this information", 38, "FCM07");
        link.color = new Color(0.27f, 0.45f, 0.72f);
        Bind(details, nameof(CertifictionPanel.OnClickDetailInfo));

        Button(form, "submitBtn", new Vector2(0f, -470f), "Submit", UiSkin.ButtonGreen, nameof(CertifictionPanel.submit), "FCM08");
        var close = PanelBuilder.Node("closeBtn", form, new Vector2(540f, 740f), new Vector2(130f, 130f));
        PanelBuilder.Picture(close, UiSkin.Close, PanelBuilder.Rose);
        Bind(close, nameof(CertifictionPanel.Hide));

        // The field holds the notice's outer node, which carries the veil as well as the window,
        // so one SetActive shows or hides both.
        panel.IDNotCorrectWindow = Notice(body, "IDNotCorrectWindow", "Check the number", "FCM09",
            "An identity card number has exactly 18 characters.", "FCM10", ("OK", "Confirm", nameof(CertifictionPanel.HideIDWindow)));
        panel.firstTip = Notice(body, "firstTip", "Not registered", "FCM11",
            "The name and identity card number do not match. Check them and try again.", "FCM12", ("OK", "Confirm", nameof(CertifictionPanel.FirstConfirm)));
        panel.SecondTip = Notice(body, "SecondTip", "No more tries today", "FCM13",
            "Registration failed three times today. Please try again tomorrow.", "FCM14", ("OK", "Confirm", nameof(CertifictionPanel.SecondConfirm)));
        panel.NetworkTip = Notice(body, "NetworkTip", "No connection", "FCM15",
            "The registration service could not be reached. Check your connection and try again; this did not count as a try.", "FCM16",
            ("Try again", "FCM17", nameof(CertifictionPanel.NetworkTipConfirm)));
        panel.NonFinishTip = Notice(body, "NonFinishTip", "Registration needed", "FCM18",
            "You need to register with your real name before you can play.", "FCM19",
            ("Register", "FCM20", nameof(CertifictionPanel.NonFinishTipConfirm)), ("Quit game", "FCM21", nameof(CertifictionPanel.ChildQuit)));
        panel.NonAdultTip = Notice(body, "NonAdultTip", "Play time is over", "FCM22",
            "Players under 18 may play from 20:00 to 21:00 on Fridays, weekends and public holidays. See you then!", "FCM23",
            ("Quit game", "FCM21", nameof(CertifictionPanel.ChildQuit)));

        // Built last, so its veil also covers the form and any open notice while a check is
        // running. It starts hidden like the notices.
        var loading = PanelBuilder.Fill("loading", body);
        PanelBuilder.Picture(loading, null, PanelBuilder.Veil);
        var spinner = PanelBuilder.Node("box", loading, Vector2.Zero, new Vector2(640f, 220f));
        PanelBuilder.Picture(spinner, UiSkin.Window, PanelBuilder.Cream);
        PanelBuilder.Label(spinner, "text", "Checking…", 54, PanelBuilder.Ink, "FCM24");
        loading.SetActive(false);
        panel.loading = loading;
        return root;
    }

    /// <summary>
    /// The window hangs under movePanel while the veil stays on the root, so moving that node
    /// shifts the window and leaves the dimming in place.
    /// </summary>
    public static GameObject BuildWarning()
    {
        var root = CanvasRoot("WarningPanel", WarningSortingOrder);
        var panel = root.AddComponent<WarningPanel>();
        var move = PanelBuilder.Node("movePanel", root, Vector2.Zero, new Vector2(1440f, 2560f));
        panel.movePanel = move;
        var window = Window(move, "window", new Vector2(1200f, 1500f), "Age rating 12+", "FCM25");
        var badge = PanelBuilder.Node("badge", window, new Vector2(0f, 460f), new Vector2(200f, 250f));
        // Without an age-rating sprite the badge node stays empty instead of showing a blank
        // picture; the rating is still given in the title and the text.
        if (UiSkin.Sprite(UiSkin.AgeRating) != null) PanelBuilder.Picture(badge, UiSkin.AgeRating, Color.white).raycastTarget = false;
        Text(window, "text", new Vector2(0f, -40f), new Vector2(1000f, 640f),
            "This game suits players aged 12 and over. It has cartoon fruit puzzles and dress-up, with no violence. Players under 18 may play from 20:00 to 21:00 on Fridays, weekends and public holidays, and must register with their real name. Paid items are limited for minors.",
            50, "FCM26");
        Button(window, "closeBtn", new Vector2(0f, -580f), "Got it", UiSkin.ButtonPink, nameof(WarningPanel.Close), "FCM27");
        // Button returns nothing here, so the close button is found again by name; the name must
        // match the one passed above.
        PanelBuilder.Default(window.transform.Find("closeBtn")!.gameObject);
        return root;
    }

    /// <summary>
    /// The ribbon's centre sits 30 units below the top edge: a height of 1640 gives y = 820 - 30 =
    /// 790, and a notice's 900 gives 420.
    /// </summary>
    static GameObject Window(GameObject parent, string name, Vector2 size, string title, string titleKey)
    {
        var window = PanelBuilder.Node(name, parent, Vector2.Zero, size);
        PanelBuilder.Picture(window, UiSkin.Window, PanelBuilder.Cream);
        PanelBuilder.TitleRibbon(window, new Vector2(0f, size.Y / 2f - 30f), new Vector2(880f, 190f), title, 58, titleKey);
        return window;
    }

    /// <summary>
    /// Returns the label so that the caller can restyle it, as the details link does with its
    /// colour. The label is a child of the named node, so a lookup needs name/text.
    /// </summary>
    static Text Text(GameObject parent, string name, Vector2 position, Vector2 size, string text, int fontSize, string key)
    {
        var node = PanelBuilder.Node(name, parent, position, size);
        var label = PanelBuilder.Label(node, "text", text, fontSize, PanelBuilder.Ink, key);
        return label;
    }

    /// <summary>
    /// Puts two labels in one box, the hint and the typed text, and hands both to the InputField.
    /// Only the hint gets a text key, since the other holds what the player types.
    /// </summary>
    static InputField Input(GameObject parent, string name, Vector2 position, string hint, ContentType type, int limit, string hintKey)
    {
        var box = PanelBuilder.Node(name, parent, position, new Vector2(960f, 130f));
        PanelBuilder.Picture(box, UiSkin.Inner, Color.white);
        var field = box.AddComponent<InputField>();
        var placeholder = PanelBuilder.Label(box, "placeholder", hint, 40, new Color(0.62f, 0.55f, 0.58f), hintKey);
        var text = PanelBuilder.Label(box, "text", "", 48, PanelBuilder.Ink);
        placeholder.alignment = TextAnchor.MiddleLeft;
        text.alignment = TextAnchor.MiddleLeft;
        // Both labels get the same 36 unit inset at left and right, so typed text starts exactly
        // where the hint did.
        foreach (var label in new[] { placeholder, text })
        {
            label.rectTransform.offsetMin = new Vector2(36f, 0f);
            label.rectTransform.offsetMax = new Vector2(-36f, 0f);
        }
        field.textComponent = text;
        field.placeholder = placeholder;
        field.contentType = type;
        field.characterLimit = limit;
        return field;
    }

    static void Button(GameObject parent, string name, Vector2 position, string label, string skin, string method, string key)
    {
        var button = PanelBuilder.Node(name, parent, position, new Vector2(560f, 160f));
        PanelBuilder.Picture(button, skin, PanelBuilder.Mint);
        PanelBuilder.Label(button, "text", label, 58, PanelBuilder.Ink, key);
        Bind(button, method);
    }

    /// <summary>
    /// Builds a hidden, full-size cover with its own veil and window. The first button is pink and
    /// any further one blue, so the main answer should be passed first.
    /// </summary>
    static GameObject Notice(GameObject parent, string name, string title, string titleKey, string text, string textKey,
        params (string Label, string Key, string Method)[] buttons)
    {
        var notice = PanelBuilder.Fill(name, parent);
        PanelBuilder.Picture(notice, null, PanelBuilder.Veil);
        var window = Window(notice, "window", new Vector2(1100f, 900f), title, titleKey);
        Text(window, "text", new Vector2(0f, 60f), new Vector2(900f, 380f), text, 50, textKey);
        float width = buttons.Length == 1 ? 0f : 560f;
        for (int i = 0; i < buttons.Length; i++)
        {
            // One button sits at 0. Two are 560 apart, at -280 and 280, which leaves 80 units
            // between their 480 wide shapes. A third would be centred at 840, past the window's
            // half width of 550, so the layout suits one or two.
            float x = buttons.Length == 1 ? 0f : -width / 2f + i * width;
            var skin = i == 0 ? UiSkin.ButtonPink : UiSkin.ButtonBlue;
            // The node is named after its handler, for example ChildQuitBtn, so names stay
            // distinct within a notice as long as its buttons call different methods.
            var b = PanelBuilder.Node(buttons[i].Method + "Btn", window, new Vector2(x, -300f), new Vector2(480f, 150f));
            PanelBuilder.Picture(b, skin, PanelBuilder.Rose);
            PanelBuilder.Label(b, "text", buttons[i].Label, 54, PanelBuilder.Ink, buttons[i].Key);
            Bind(b, buttons[i].Method);
        }
        notice.SetActive(false);
        return notice;
    }

    static void Bind(GameObject obj, string method) => PanelBuilder.Bind(obj, method);
}
