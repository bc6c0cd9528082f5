/*
 * Builds the windows of a match level in code and registers the builders under their panel paths.
 * Register hands the methods over; a builder then creates a root carrying its panel component,
 * adds a window with a title, fills it with labels and buttons, and stores in the panel's fields
 * the objects the panel needs to reach. Window, Button and Counter hold the shared layout, while
 * Question serves both Pause and RestartAsk. Clicks are bound by method name, so the handlers live
 * in the panel classes. The class keeps no state of its own.
 */
using System.Numerics;
using Glimmerday.Economy;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;
using Glimmerday.Match;
using Glimmerday.UI;

namespace Glimmerday.Prefabs;

/// <summary>The panels of the tile-match level: results, retry, revive, the prop purchase and the call to play for stars.</summary>
public static class LevelPanelTemplates
{
    /// <summary>
    /// Keys are UIMgr.TemplateFolder plus the panel's name, and the values are the builder methods
    /// themselves, not built objects. The names are literals, so a renamed panel needs its key
    /// changed by hand. TileTemplates is registered from here as well, so callers need no separate
    /// call for it.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterTemplate(UIMgr.TemplateFolder + "FinishUIPanel", Finish);
        Resources.RegisterTemplate(UIMgr.TemplateFolder + "RestartPanel", Restart);
        Resources.RegisterTemplate(UIMgr.TemplateFolder + "RevivePanel", Revive);
        Resources.RegisterTemplate(UIMgr.TemplateFolder + "StageBuyPanel", StageBuyPanelTemplate.Build);
        Resources.RegisterTemplate(UIMgr.TemplateFolder + "GetMoreStarsPanel", GetMoreStars);
        Resources.RegisterTemplate(UIMgr.TemplateFolder + "ZenMatchGamePanel", GamePanel);
        Resources.RegisterTemplate(UIMgr.TemplateFolder + "PausePanel", Pause);
        Resources.RegisterTemplate(UIMgr.TemplateFolder + "RestartAskPanel", RestartAsk);
        TileTemplates.Register();
    }

    /// <summary>
    /// Centres the window and puts the ribbon's centre 20 units below the top edge: a height of
    /// 1300 gives y = 650 - 20 = 630. Only the ribbon follows the size; a builder that changes its
    /// window's height must move its rows and close button by hand.
    /// </summary>
    private static GameObject Window(GameObject root, string titleText, string? titleKey, Vector2 size)
    {
        var window = PanelBuilder.Window(root, Vector2.Zero, size);
        PanelBuilder.TitleRibbon(window, new Vector2(0f, size.Y / 2f - 20f), new Vector2(820f, 190f), titleText, 72, titleKey);
        return window;
    }

    /// <summary>
    /// With an icon the label goes into a child named caption, without one straight onto the
    /// button, so its path is caption/text or text; Revive relies on the first. The icon's
    /// raycastTarget is off so that it does not catch the pointer in front of the button.
    /// </summary>
    private static GameObject Button(GameObject parent, string name, Vector2 position, Vector2 size, string sprite, string method, string text, string? icon = null, string? key = null)
    {
        var obj = PanelBuilder.Node(name, parent, position, size);
        PanelBuilder.Picture(obj, sprite, PanelBuilder.Mint);
        PanelBuilder.Bind(obj, method);
        if (icon != null)
        {
            // The icon's centre sits 90 units in from the left edge and the caption gives up 160
            // units of width: for a 620 wide button that is x = -310 + 90 = -220, and a 460 wide
            // caption centred at 50, spanning -180 to 280.
            var pic = PanelBuilder.Node("icon", obj, new Vector2(-size.X / 2f + 90f, 0f), new Vector2(96f, 96f));
            var image = PanelBuilder.Picture(pic, icon, Color.white);
            image.raycastTarget = false;
            image.preserveAspect = true;
            var holder = PanelBuilder.Node("caption", obj, new Vector2(50f, 0f), new Vector2(size.X - 160f, size.Y));
            PanelBuilder.Label(holder, "text", text, 56, PanelBuilder.Ink, key);
        }
        else PanelBuilder.Label(obj, "text", text, 56, PanelBuilder.Ink, key);
        return obj;
    }

    /// <summary>
    /// Returns the inner label rather than the plate, so a panel can write a new number straight
    /// into it. The plate's node adds Holder to the name and the label's node keeps the plain one,
    /// giving paths such as coinTextHolder/coinText/text.
    /// </summary>
    private static Text Counter(GameObject parent, string name, Vector2 position, string icon, string initial)
    {
        var holder = PanelBuilder.Node(name + "Holder", parent, position, new Vector2(300f, 120f));
        PanelBuilder.Picture(holder, "ZenMatch/counter_plate", PanelBuilder.Cream).raycastTarget = false;
        var pic = PanelBuilder.Node("icon", holder, new Vector2(-110f, 0f), new Vector2(100f, 100f));
        var image = PanelBuilder.Picture(pic, icon, Color.white);
        image.raycastTarget = false;
        image.preserveAspect = true;
        var label = PanelBuilder.Node(name, holder, new Vector2(40f, 0f), new Vector2(200f, 100f));
        return PanelBuilder.Label(label, "text", initial, 56, PanelBuilder.Ink);
    }

    /// <summary>
    /// The two balances hang from the root and not from the window, so moving or scaling the window
    /// leaves them in place. The coin fields, balance and reward alike, are shown with the star
    /// icon.
    /// </summary>
    private static GameObject Finish()
    {
        var root = PanelBuilder.Root<FinishUIPanel>(PanelType.PopUp);
        var panel = root.GetComponent<FinishUIPanel>()!;
        // The balances sit at the top of the screen, where the rewards fly to.
        panel.diamondText = Counter(root, "diamondText", new Vector2(-520f, 880f), "UI/icon_diamond", "0");
        panel.coinText = Counter(root, "coinText", new Vector2(520f, 880f), "UI/icon_star", "0");

        var window = Window(root, "Level complete", "LevelComplete", new Vector2(1100f, 1300f));
        panel.bg = window.GetComponent<Image>();
        var inner = PanelBuilder.Node("inner", window, new Vector2(0f, 160f), new Vector2(900f, 480f));
        PanelBuilder.Picture(inner, UiSkin.Inner, new Color(1f, 0.94f, 0.90f)).raycastTarget = false;
        PanelBuilder.Label(PanelBuilder.Node("rewardsCaption", inner, new Vector2(0f, 170f), new Vector2(800f, 100f)), "text", "Rewards", 56, PanelBuilder.Berry, "LevelRewards");
        panel.rewardDiamond = Counter(inner, "rewardDiamond", new Vector2(-200f, -20f), "UI/icon_diamond", "0");
        panel.rewardCoin = Counter(inner, "rewardCoin", new Vector2(200f, -20f), "UI/icon_star", "0");

        panel.doubleBtn = Button(window, "doubleBtn", new Vector2(0f, -190f), new Vector2(620f, 160f), UiSkin.ButtonPink, nameof(FinishUIPanel.OnDoubleBtn), "Double", "UI/icon_video", "LevelDouble");
        panel.nextBtn = Button(window, "nextBtn", new Vector2(0f, -380f), new Vector2(620f, 160f), UiSkin.ButtonGreen, nameof(FinishUIPanel.OnNextBtn), "Next level", "UI/icon_next", "LevelNext");
        // Hidden at first although it is made the default button below, so it has to be activated
        // before the player can move on with it; until then Double and the close button are the
        // visible choices.
        panel.nextBtn.SetActive(false);
        PanelBuilder.Default(panel.nextBtn);
        var close = PanelBuilder.Node("closeBtn", window, new Vector2(500f, 600f), new Vector2(130f, 130f));
        PanelBuilder.Picture(close, UiSkin.Close, PanelBuilder.Rose);
        PanelBuilder.Bind(close, nameof(FinishUIPanel.OnCloseBtn));
        return root;
    }

    private static GameObject Pause() => Question<PausePanel>("Paused", "PauseTitle", "Leave level", "PauseLeave", "UI/icon_home");

    /// <summary>
    /// Shares Pause's layout with another panel class, wording and icon. The answer is still bound
    /// to OnLeaveBtn, so what Restart does is whatever RestartAskPanel has under that name.
    /// </summary>
    private static GameObject RestartAsk() => Question<RestartAskPanel>("Restart?", "RestartAskTitle", "Restart", "PauseRestart", "UI/icon_retry");

    /// <summary>The level's question before its board is given up: what it costs, Continue (the default) and the answer.</summary>
    private static GameObject Question<T>(string title, string titleKey, string answer, string answerKey, string answerIcon) where T : PausePanel, new()
    {
        // T has to derive from PausePanel because costText and both handler names come from that
        // base. The ribbon's height follows the same sum as in Window: 1000 / 2 - 20 = 480.
        var root = PanelBuilder.Root<T>(PanelType.PopUp);
        var panel = root.GetComponent<T>()!;
        var window = PanelBuilder.Window(root, Vector2.Zero, new Vector2(1100f, 1000f));
        PanelBuilder.TitleRibbon(window, new Vector2(0f, 480f), new Vector2(820f, 190f), title, 72, titleKey);
        var text = PanelBuilder.Node("costText", window, new Vector2(0f, 170f), new Vector2(900f, 330f));
        // Gets neither wording nor a text key here: costText must be filled through the panel, or
        // the space above Continue stays blank.
        panel.costText = PanelBuilder.Label(text, "text", "", 52, PanelBuilder.Ink);
        panel.costText.lineSpacing = 1.1f;

        var go = PanelBuilder.Node("continueBtn", window, new Vector2(0f, -120f), new Vector2(620f, 160f));
        PanelBuilder.Picture(go, UiSkin.ButtonGreen, PanelBuilder.Mint);
        PanelBuilder.Bind(go, nameof(PausePanel.OnContinueBtn));
        PanelBuilder.Label(go, "text", "Continue", 60, PanelBuilder.Ink, "PauseContinue");
        PanelBuilder.Default(go);
        var leave = PanelBuilder.Node("leaveBtn", window, new Vector2(0f, -320f), new Vector2(620f, 160f));
        PanelBuilder.Picture(leave, UiSkin.ButtonPink, PanelBuilder.Rose);
        PanelBuilder.Bind(leave, nameof(PausePanel.OnLeaveBtn));
        var caption = PanelBuilder.Node("caption", leave, new Vector2(50f, 0f), new Vector2(460f, 160f));
        PanelBuilder.Label(caption, "text", answer, 56, PanelBuilder.Ink, answerKey);
        var icon = PanelBuilder.Node("icon", leave, new Vector2(-220f, 0f), new Vector2(96f, 96f));
        var image = PanelBuilder.Picture(icon, answerIcon, Color.white);
        image.raycastTarget = false;
        image.preserveAspect = true;

        var close = PanelBuilder.Node("closeBtn", window, new Vector2(500f, 450f), new Vector2(130f, 130f));
        PanelBuilder.Picture(close, UiSkin.Close, PanelBuilder.Rose);
        // Closing counts as Continue: the cross calls the same handler as the green button, so
        // leaveBtn is the one way to give the answer in the title.
        PanelBuilder.Bind(close, nameof(PausePanel.OnContinueBtn));
        return root;
    }

    /// <summary>
    /// "Level 1" and "0" are only starting texts; LevelText and groupText hand their labels to the
    /// panel to overwrite. Neither gets a text key, unlike the fixed caption beside the count. The
    /// cross has its own handler here, separate from Try again.
    /// </summary>
    private static GameObject Restart()
    {
        var root = PanelBuilder.Root<RestartPanel>(PanelType.PopUp);
        var panel = root.GetComponent<RestartPanel>()!;
        var window = Window(root, "Out of room", "LevelOutOfRoom", new Vector2(1100f, 1100f));
        panel.bg = window.GetComponent<Image>();
        panel.LevelText = PanelBuilder.Label(PanelBuilder.Node("LevelText", window, new Vector2(0f, 250f), new Vector2(900f, 120f)), "text", "Level 1", 68, PanelBuilder.Ink);
        var left = PanelBuilder.Node("groupRow", window, new Vector2(0f, 90f), new Vector2(900f, 120f));
        PanelBuilder.Label(PanelBuilder.Node("caption", left, new Vector2(-80f, 0f), new Vector2(500f, 110f)), "text", "Triples left", 52, PanelBuilder.Ink, "LevelTriplesLeft");
        panel.groupText = PanelBuilder.Label(PanelBuilder.Node("groupText", left, new Vector2(230f, 0f), new Vector2(160f, 110f)), "text", "0", 64, PanelBuilder.Berry);
        Button(window, "tryAgainBtn", new Vector2(0f, -150f), new Vector2(620f, 160f), UiSkin.ButtonGreen, nameof(RestartPanel.OnTryAgainBtn), "Try again", "UI/icon_retry", "LevelTryAgain");
        var close = PanelBuilder.Node("closeBtn", window, new Vector2(500f, 500f), new Vector2(130f, 130f));
        PanelBuilder.Picture(close, UiSkin.Close, PanelBuilder.Rose);
        PanelBuilder.Bind(close, nameof(RestartPanel.OnCloseBtn));
        return root;
    }

    private static GameObject Revive()
    {
        var root = PanelBuilder.Root<RevivePanel>(PanelType.PopUp);
        var panel = root.GetComponent<RevivePanel>()!;
        var window = Window(root, "Tray full!", "LevelTrayFull", new Vector2(1100f, 1300f));
        panel.bg = window.GetComponent<Image>();
        var left = PanelBuilder.Node("groupRow", window, new Vector2(0f, 330f), new Vector2(900f, 120f));
        PanelBuilder.Label(PanelBuilder.Node("caption", left, new Vector2(-80f, 0f), new Vector2(500f, 110f)), "text", "Triples left", 52, PanelBuilder.Ink, "LevelTriplesLeft");
        panel.groupText = PanelBuilder.Label(PanelBuilder.Node("groupText", left, new Vector2(230f, 0f), new Vector2(160f, 110f)), "text", "0", 64, PanelBuilder.Berry);
        PanelBuilder.Label(PanelBuilder.Node("hint", window, new Vector2(0f, 190f), new Vector2(900f, 120f)), "text", "Send three tiles back and clear the tray?", 44, PanelBuilder.Ink, "LevelReviveAsk");

        panel.diamondBtn = Button(window, "diamondBtn", new Vector2(0f, -20f), new Vector2(620f, 160f), UiSkin.ButtonGreen, nameof(RevivePanel.OnDiamondBtn), "", "UI/icon_diamond");
        // Button returns the button object and not its label, hence the lookup; the label was
        // built empty and is kept so the price can be written later. The path caption/text exists
        // only because an icon was passed. Without the icon Find would miss, and the ! is no check
        // at run time.
        panel.diamondText = panel.diamondBtn.transform.Find("caption/text")!.GetComponent<Text>();
        Button(window, "adBtn", new Vector2(0f, -210f), new Vector2(620f, 160f), UiSkin.ButtonBlue, nameof(RevivePanel.OnAdBtn), "Watch", "UI/icon_video", "LevelWatch");
        panel.freeBtn = Button(window, "freeBtn", new Vector2(0f, -400f), new Vector2(620f, 160f), UiSkin.ButtonPink, nameof(RevivePanel.OnFreeBtn), "Free!", "UI/icon_gift", "LevelFree");
        panel.freeBtn.SetActive(false);
        // The collapse component is given the hidden Free row and its height. 190 is the step
        // between the three buttons, at y = -20, -210 and -400, so it must change along with their
        // spacing.
        var collapse = window.AddComponent<CollapseForHidden>();
        collapse.row = panel.freeBtn;
        collapse.rowHeight = 190f;
        var close = PanelBuilder.Node("closeBtn", window, new Vector2(500f, 600f), new Vector2(130f, 130f));
        PanelBuilder.Picture(close, UiSkin.Close, PanelBuilder.Rose);
        PanelBuilder.Bind(close, nameof(RevivePanel.OnCloseBtn));
        return root;
    }

    private static GameObject GetMoreStars()
    {
        var root = PanelBuilder.Root<GetMoreStarsPanel>(PanelType.PopUp);
        var panel = root.GetComponent<GetMoreStarsPanel>()!;
        var window = Window(root, "Need more stars", "LevelNeedStars", new Vector2(1100f, 1000f));
        // This picture and the next share one spot and both start hidden, so one of them has to be
        // activated for a star to appear; activating both would draw them on top of each other.
        var en = PanelBuilder.Node("Level_Img_en", window, new Vector2(0f, 120f), new Vector2(300f, 300f));
        PanelBuilder.Picture(en, "UI/icon_star", PanelBuilder.Rose).raycastTarget = false;
        en.SetActive(false);
        var cn = PanelBuilder.Node("Level_Img_cn", window, new Vector2(0f, 120f), new Vector2(300f, 300f));
        PanelBuilder.Picture(cn, "UI/icon_star", PanelBuilder.Rose).raycastTarget = false;
        cn.SetActive(false);
        panel.Level_Img_en = en;
        panel.Level_Img_cn = cn;
        PanelBuilder.Label(PanelBuilder.Node("hint", window, new Vector2(0f, -90f), new Vector2(900f, 110f)), "text", "Win a level to earn stars", 50, PanelBuilder.Ink, "LevelWinForStars");
        panel.getMoreButton = Button(window, "getMoreButton", new Vector2(0f, -290f), new Vector2(620f, 160f), UiSkin.ButtonGreen, nameof(GetMoreStarsPanel.OnGetMoreBtn), "Play", "UI/icon_play", "LevelPlay");
        var close = PanelBuilder.Node("closeButton", window, new Vector2(500f, 450f), new Vector2(130f, 130f));
        PanelBuilder.Picture(close, UiSkin.Close, PanelBuilder.Rose);
        PanelBuilder.Bind(close, nameof(GetMoreStarsPanel.OnCloseBtn));
        panel.closeButton = close;
        return root;
    }

    /// <summary>
    /// The root's type is GameScene, where the other panels built in this class are PopUp. Double
    /// is given no icon, so its label sits directly on the button, without the caption child.
    /// </summary>
    private static GameObject GamePanel()
    {
        var root = PanelBuilder.Root<ZenMatchGamePanel>(PanelType.GameScene);
        var panel = root.GetComponent<ZenMatchGamePanel>()!;
        var window = Window(root, "Glimmerday", "GameTitle", new Vector2(900f, 700f));
        panel.bg = window.GetComponent<Image>();
        Button(window, "doubleBtn", new Vector2(0f, -50f), new Vector2(500f, 150f), UiSkin.ButtonPink, nameof(ZenMatchGamePanel.OnDoubleBtn), "Double", null, "LevelDouble");
        var close = PanelBuilder.Node("closeBtn", window, new Vector2(400f, 300f), new Vector2(130f, 130f));
        PanelBuilder.Picture(close, UiSkin.Close, PanelBuilder.Rose);
        PanelBuilder.Bind(close, nameof(ZenMatchGamePanel.OnCloseBtn));
        return root;
    }
}
