using System.Numerics;
using Glimmerday.Characters;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Typography;
using Glimmerday.Engine.UI;
using Glimmerday.Scenes;
using Glimmerday.Story;
using Glimmerday.UI;

namespace Glimmerday.Prefabs;

/// <summary>The four panels a story plays on, under "Prefebs/UI/".</summary>
public static class StoryPanelTemplates
{
    /// <summary>
    /// These paths go to PanelBuilder.Picture along with a colour. TaskFinishDialoguePanelTemplate
    /// spells out the dialog box path itself, so a change to this one must be repeated there.
    /// </summary>
    public const string DialogBox = "Story/dialog_box";
    public const string NamePlate = "Story/name_plate";
    public const string AnswerButton = "Story/answer_btn";
    public const string ProfileCard = "Story/profile_card";
    public const string PhoneFrame = "Phone/phone_frame";
    public const string Notification = "Phone/notification";
    public const string BubbleFriend = "Phone/bubble_friend";
    public const string BubbleSelf = "Phone/bubble_self";
    public const string HeadMask = "Phone/head_mask";

    public static readonly Color Plum = new(0.42f, 0.22f, 0.40f);

    /// <summary>The main speaker's place across the dialogue, and the column of answers beside her.</summary>
    public const float FigureX = -330f, AnswerX = 330f, AnswerWidth = 700f;

    /// <summary>
    /// Passes the builders as delegates, so no panel is built here. The names after the folder
    /// match the panel class names and act as lookup keys, which the compiler cannot check.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterTemplate(UIMgr.TemplateFolder + "ProfileShowPanel", BuildProfile);
        Resources.RegisterTemplate(UIMgr.TemplateFolder + "DialogueShowPanel", BuildDialogue);
        Resources.RegisterTemplate(UIMgr.TemplateFolder + "PhoneDialoguePanel", BuildPhoneDialogue);
        Resources.RegisterTemplate(UIMgr.TemplateFolder + "PhonePanel", BuildPhone);
    }

    /// <summary>A full-screen scene cuts in: a growing background would look like a pop-up.</summary>
    private static void Instant(GameObject root)
    {
        // Root must have attached the UIAnimation already; the null-forgiving operator checks
        // nothing, so without the component the next line would throw.
        var anim = root.GetComponent<UIAnimation>()!;
        // Start and end scale are both one, so the size stays put. The phone panels skip this step
        // and keep the scale animation Root gave them.
        anim.showScaleAnim = new UIAnimationData(Vector3.One, Vector3.One, 0f);
        anim.hideScaleAnim = new UIAnimationData(Vector3.One, Vector3.One, 0f);
    }

    /// <summary>The story's picture behind everything: over the whole window, blurred beyond the column of a wide one.</summary>
    private static Image FullBackground(GameObject root) => ColumnBackground.Create(root, "Background", null, new Color(1f, 0.93f, 0.94f));

    public static GameObject BuildProfile()
    {
        var root = PanelBuilder.Root<ProfileShowPanel>(PanelType.MainScene, UIAnimationType.Scale);
        Instant(root);
        var panel = root.GetComponent<ProfileShowPanel>()!;
        panel.Background = FullBackground(root);

        // An empty node that only marks place and size; nothing is drawn here until a figure is
        // put under it.
        panel.UICharacter = PanelBuilder.Node("UICharacter", root, new Vector2(0f, -1180f), new Vector2(900f, 1500f));

        var card = PanelBuilder.Node("card", root, new Vector2(0f, 860f), new Vector2(1180f, 460f));
        PanelBuilder.Picture(card, ProfileCard, PanelBuilder.Cream).raycastTarget = false;
        var plate = PanelBuilder.Node("namePlate", card, new Vector2(0f, 170f), new Vector2(620f, 150f));
        PanelBuilder.Picture(plate, NamePlate, PanelBuilder.Rose).raycastTarget = false;
        panel.nameText = PanelBuilder.Label(plate, "nameText", "", 76, PanelBuilder.Berry);
        // Fits just below the name plate: the plate's lower edge is at 170 - 75 = 95 in the card,
        // and this area's top is at -50 + 130 = 80.
        var intro = PanelBuilder.Node("intro", card, new Vector2(0f, -50f), new Vector2(1020f, 260f));
        panel.introText = PanelBuilder.Label(intro, "introText", "", 52, PanelBuilder.Ink);
        panel.introText.lineSpacing = 1.15f;
        return root;
    }

    public static GameObject BuildDialogue()
    {
        var root = PanelBuilder.Root<DialogueShowPanel>(PanelType.MainScene, UIAnimationType.Scale);
        Instant(root);
        var panel = root.GetComponent<DialogueShowPanel>()!;
        panel.Background = FullBackground(root);

        panel.mainCharacter = Window(root, "mainCharacter", new MainCharacterWindow());
        panel.sideCharacter = Window(root, "sideCharacter", new SideCharacterWindow());

        // The whole speech box takes the tap; the arrow only says so.
        var next = PanelBuilder.Node("nextBtn", root, new Vector2(0f, -900f), new Vector2(1320f, 560f));
        PanelBuilder.Picture(next, null, Color.clear);
        PanelBuilder.Bind(next, nameof(DialogueShowPanel.showNext));
        PanelBuilder.Default(next);
        var arrow = PanelBuilder.Node("nextArrow", next, new Vector2(560f, -190f), new Vector2(110f, 110f));
        PanelBuilder.Picture(arrow, "UI/icon_next", PanelBuilder.Rose).raycastTarget = false;
        panel.nextBtn = next;
        return root;
    }

    private static T Window<T>(GameObject root, string name, T window) where T : CharacterWindow
    {
        bool main = window is MainCharacterWindow;
        var parent = PanelBuilder.Node(name, root, Vector2.Zero, new Vector2(1440f, 2560f));
        window.parent = parent;
        if (main)
        {
            // The speaker stands on the left, under her name plate, so that her answers have the right half to
            // themselves and never cover her.
            var figure = PanelBuilder.Node("UICharacter", parent, new Vector2(FigureX, -432f), new Vector2(900f, 1500f));
            figure.transform.localScale = new Vector3(-0.7f, 0.7f, 1f);
            figure.AddComponent<Character>().showType = CharacterShowType.UI;
            window.UICharacter = figure;
            ((MainCharacterWindow)(CharacterWindow)window).figurePosition = figure.rectTransform!.anchoredPosition;
        }
        else
        {
            var still = PanelBuilder.Node("UICharacter", parent, new Vector2(0f, 80f), new Vector2(570f, 1170f));
            var image = PanelBuilder.Picture(still, null, Color.clear);
            image.preserveAspect = true;
            image.raycastTarget = false;
            window.UICharacter = still;
        }

        var box = PanelBuilder.Node("dialogBox", parent, new Vector2(0f, -900f), new Vector2(1320f, 520f));
        PanelBuilder.Picture(box, DialogBox, PanelBuilder.Cream).raycastTarget = false;
        var plate = PanelBuilder.Node("namePlate", box, new Vector2(main ? -380f : 380f, 250f), new Vector2(460f, 130f));
        PanelBuilder.Picture(plate, NamePlate, main ? PanelBuilder.Rose : PanelBuilder.Mint).raycastTarget = false;
        window.namelbl = PanelBuilder.Label(plate, "namelbl", "", 60, PanelBuilder.Berry);
        var textArea = PanelBuilder.Node("dialogueArea", box, new Vector2(0f, -30f), new Vector2(1160f, 360f));
        window.dialogue = PanelBuilder.Label(textArea, "dialogue", "", 58, PanelBuilder.Ink);
        window.dialogue.alignment = TextAnchor.UpperLeft;
        window.dialogue.lineSpacing = 1.2f;

        if (main)
        {
            for (int k = 0; k < 3; k++)
            {
                var btn = PanelBuilder.Node("ChoiceBtn" + k, parent, new Vector2(AnswerX, 300f - 230f * k), new Vector2(AnswerWidth, 200f));
                PanelBuilder.Picture(btn, AnswerButton, PanelBuilder.Cream);
                window.ChoiceBtns.Add(PanelBuilder.Bind(btn, "ClickChoice" + k));
                var words = PanelBuilder.Node("words", btn, Vector2.Zero, new Vector2(AnswerWidth - 70f, 180f));
                PanelBuilder.Label(words, "text", "", 48, Plum);
                btn.SetActive(false);
            }
        }
        return window;
    }

    /// <summary>The handset both phone panels show, over a dimmed room, shrunk to fit a short window.</summary>
    private static GameObject Handset(GameObject root)
    {
        PanelBuilder.Backdrop(root, new Color(0.30f, 0.20f, 0.32f, 0.78f));
        var phone = PanelBuilder.Node("phone", root, new Vector2(0f, 40f), new Vector2(1120f, 2120f));
        PanelBuilder.Picture(phone, PhoneFrame, PanelBuilder.Cream);
        // Must equal the phone node's height above; if only one of them changes, the fit is worked
        // out from the wrong size.
        phone.AddComponent<FitToCanvasHeight>().height = 2120f;
        return phone;
    }

    public static GameObject BuildPhoneDialogue()
    {
        var root = PanelBuilder.Root<PhoneDialoguePanel>(PanelType.MainScene, UIAnimationType.Scale);
        var panel = root.GetComponent<PhoneDialoguePanel>()!;
        var phone = Handset(root);

        var header = PanelBuilder.Node("header", phone, new Vector2(0f, 800f), new Vector2(960f, 220f));
        PanelBuilder.Picture(header, null, new Color(1f, 0.90f, 0.93f)).raycastTarget = false;
        var head = PanelBuilder.Node("friendHeadImage", header, new Vector2(-360f, 0f), new Vector2(170f, 170f));
        panel.friendHeadImage = PanelBuilder.Picture(head, null, PanelBuilder.Rose);
        panel.friendHeadImage.raycastTarget = false;
        var name = PanelBuilder.Node("name", header, new Vector2(90f, 40f), new Vector2(720f, 90f));
        panel.nameText = PanelBuilder.Label(name, "nameText", "", 64, PanelBuilder.Berry);
        panel.nameText.alignment = TextAnchor.MiddleLeft;
        var state = PanelBuilder.Node("state", header, new Vector2(90f, -45f), new Vector2(720f, 70f));
        panel.stateText = PanelBuilder.Label(state, "stateText", "", 44, new Color(0.55f, 0.45f, 0.52f));
        panel.stateText.alignment = TextAnchor.MiddleLeft;

        var viewport = PanelBuilder.Node("viewport", phone, new Vector2(0f, -60f), new Vector2(960f, 1460f));
        PanelBuilder.Picture(viewport, null, new Color(1f, 0.98f, 0.97f));
        var layout = PanelBuilder.VerticalScroll(viewport, "contentRect", out var scroll);
        var content = layout.gameObject;
        layout.spacing = 26f;
        layout.padding = new RectOffset(24, 24, 30, 30);
        layout.childControlHeight = true;
        layout.childControlWidth = true;
        layout.childForceExpandHeight = false;
        layout.childForceExpandWidth = true;
        panel.contentRect = scroll.content!;
        panel.scroll = scroll;

        panel.friendItem = MessageTemplate(content, "friendItem", false);
        panel.selfItem = MessageTemplate(content, "selfItem", true);

        var sure = PanelBuilder.Node("sureButton", phone, new Vector2(0f, -900f), new Vector2(560f, 150f));
        PanelBuilder.Picture(sure, UiSkin.ButtonPink, PanelBuilder.Rose);
        panel.sureButton = PanelBuilder.Bind(sure, nameof(PhoneDialoguePanel.OnClickSureBtn));
        PanelBuilder.Default(sure);
        PanelBuilder.Label(sure, "text", "OK", 60, PanelBuilder.Berry, "PhoneReply");
        return root;
    }

    /// <summary>A message row: head on the sender's side, a bubble with the text, or the picture alone.</summary>
    private static GameObject MessageTemplate(GameObject content, string name, bool self)
    {
        var row = new GameObject(name, typeof(RectTransform));
        row.transform.SetParent(content.transform, false);
        var element = row.AddComponent<LayoutElement>();
        element.preferredHeight = 240f;
        // The row starts transparent, so a copy stays invisible, though it takes up space, until
        // its alpha is raised.
        row.AddComponent<CanvasGroup>().alpha = 0f;
        var item = row.AddComponent<DialougeItem>();
        // The sign mirrors the whole row: 0.5 + side * 0.5 gives anchor 1 (right edge) for self
        // and 0 (left edge) for the friend, and each x offset is multiplied by -side to point
        // inwards.
        float side = self ? 1f : -1f;

        var head = Anchored("headImage", row, new Vector2(0.5f + side * 0.5f, 1f), new Vector2(side * -80f, -70f), new Vector2(130f, 130f));
        item.headImage = PanelBuilder.Picture(head, null, PanelBuilder.Rose);
        item.headImage.raycastTarget = false;

        // The 170 leaves room for the head, which ends 145 units from the edge, and 300 is half
        // the bubble's width. The bubble thus runs from 170 to 770, and its 240 height fills the
        // row.
        var bubble = Anchored("bubble", row, new Vector2(0.5f + side * 0.5f, 1f), new Vector2(side * -(170f + 300f), -120f), new Vector2(600f, 240f));
        PanelBuilder.Picture(bubble, self ? BubbleSelf : BubbleFriend, self ? PanelBuilder.Mint : PanelBuilder.Cream).raycastTarget = false;
        item.bubble = bubble;
        var textArea = PanelBuilder.Node("dialougeTextArea", bubble, new Vector2(side * -6f, 0f), new Vector2(520f, 200f));
        item.dialougeText = PanelBuilder.Label(textArea, "dialougeText", "", 44, PanelBuilder.Ink);
        item.dialougeText.alignment = TextAnchor.MiddleLeft;

        // Starts at the same 170 units from the edge as the bubble, with half of its own width,
        // 200, added; change the head's room in both places.
        var picture = Anchored("dialougeImage", row, new Vector2(0.5f + side * 0.5f, 1f), new Vector2(side * -(170f + 200f), -120f), new Vector2(400f, 240f));
        item.dialougeImage = PanelBuilder.Picture(picture, null, PanelBuilder.Cream);
        item.dialougeImage.preserveAspect = true;
        item.dialougeImage.raycastTarget = false;
        return row;
    }

    private static GameObject Anchored(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = PanelBuilder.Node(name, parent, position, size);
        var rect = obj.rectTransform!;
        // With both anchors on one point the node keeps its fixed size, and its position counts
        // from that point of the parent instead of stretching with it.
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        return obj;
    }

    public static GameObject BuildPhone()
    {
        var root = PanelBuilder.Root<PhonePanel>(PanelType.MainScene, UIAnimationType.Scale);
        var panel = root.GetComponent<PhonePanel>()!;
        var phone = Handset(root);
        var wallpaper = PanelBuilder.Node("wallpaper", phone, new Vector2(0f, -20f), new Vector2(960f, 1860f));
        PanelBuilder.Picture(wallpaper, null, new Color(0.98f, 0.86f, 0.90f)).raycastTarget = false;
        var clock = PanelBuilder.Node("clock", phone, new Vector2(0f, 640f), new Vector2(900f, 220f));
        PanelBuilder.Label(clock, "clockText", "07:45", 150, Color.white);

        var message = PanelBuilder.Node("messageTrans", phone, new Vector2(0f, 180f), new Vector2(960f, 300f));
        panel.messageTrans = message.AddComponent<CanvasGroup>();
        panel.messageTrans.alpha = 0f;
        PanelBuilder.Picture(message, Notification, PanelBuilder.Cream).raycastTarget = false;
        var head = PanelBuilder.Node("friendHeadImage", message, new Vector2(-350f, 0f), new Vector2(170f, 170f));
        panel.friendHeadImage = PanelBuilder.Picture(head, null, PanelBuilder.Rose);
        panel.friendHeadImage.raycastTarget = false;
        var name = PanelBuilder.Node("name", message, new Vector2(100f, 75f), new Vector2(680f, 80f));
        panel.nameText = PanelBuilder.Label(name, "nameText", "", 54, PanelBuilder.Berry);
        panel.nameText.alignment = TextAnchor.MiddleLeft;
        var text = PanelBuilder.Node("text", message, new Vector2(100f, -40f), new Vector2(680f, 160f));
        panel.dialougeText = PanelBuilder.Label(text, "dialougeText", "", 44, PanelBuilder.Ink);
        panel.dialougeText.alignment = TextAnchor.UpperLeft;

        var check = PanelBuilder.Node("checkButton", phone, new Vector2(0f, -700f), new Vector2(560f, 150f));
        check.AddComponent<CanvasGroup>().alpha = 0f;
        PanelBuilder.Picture(check, UiSkin.ButtonGreen, PanelBuilder.Mint);
        panel.checkButton = PanelBuilder.Bind(check, nameof(PhonePanel.OnClickCheckBtn));
        PanelBuilder.Default(check);
        PanelBuilder.Label(check, "text", "Read", 60, PanelBuilder.Ink, "PhoneCheck");
        return root;
    }
}
