/*
 * Builds the two main panels of the home scene, the home screen itself and the task list, and
 * registers them together with the quit and leave-editor panels. BuildHome uses Counter for the
 * plates along the top and RoundButton for the two side buttons at the bottom; BuildTasks uses
 * Cell for the hidden pattern of one task row. Both store the objects that change at run time in
 * the fields of their panel component. What depends on the player's state starts hidden or with
 * placeholder text. Taps are either bound by method name or left to components on the buttons.
 */
using System.Numerics;
using Glimmerday.Economy;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Typography;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.Scenes;
using Glimmerday.Story;
using Glimmerday.UI;

namespace Glimmerday.Prefabs;

/// <summary>The home panel and the task panel, under "Prefebs/UI/".</summary>
public static class HomePanelTemplates
{
    public const string CellBg = "Task/cell_bg";
    public const string PricePlate = "Task/price_plate";
    public const string Hand = "Tutorial/hand";

    /// <summary>
    /// The panel names are written as plain strings, so renaming a panel class does not change its
    /// path; the names must stay equal to the ones the panels are asked for by.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterTemplate(UIMgr.TemplateFolder + "MainScenePanel", BuildHome);
        Resources.RegisterTemplate(UIMgr.TemplateFolder + "TaskPanel", BuildTasks);
        Resources.RegisterTemplate(UIMgr.TemplateFolder + "QuitPanel", QuitPanelTemplate.Build);
        Resources.RegisterTemplate(UIMgr.TemplateFolder + "LeaveEditorPanel", LeaveEditorPanelTemplate.Build);
    }

    public static GameObject BuildHome()
    {
        var root = PanelBuilder.Root<MainScenePanel>(PanelType.MainScene);
        // Relies on PanelBuilder.Root having put a UIAnimation on the root; without one the next
        // line would throw.
        var anim = root.GetComponent<UIAnimation>()!;
        // Full size to full size in zero time: the home panel appears and goes without any
        // scaling.
        anim.showScaleAnim = new UIAnimationData(Vector3.One, Vector3.One, 0f);
        anim.hideScaleAnim = new UIAnimationData(Vector3.One, Vector3.One, 0f);
        var panel = root.GetComponent<MainScenePanel>()!;

        // The top bar: stars, diamonds, energy, settings. Children of a "parent" keep their distance from the top.
        var top = PanelBuilder.Node("topparent", root, Vector2.Zero, new Vector2(1440f, 2560f));
        // Positions count from the centre of a 1440 by 2560 area, so y = 1160 lies 120 below its
        // top edge. The counters and the settings button share this height to form one line.
        var coins = Counter(top, "coinCounter", new Vector2(-490f, 1160f), "UI/icon_star");
        // The counters wire their own taps when they start: a listener added here would stay behind with the
        // template when the panel is cloned from it.
        coins.obj.AddComponent<Button>();
        // The component gets the label to write the number into, while the panel keeps the icon,
        // which marks where the stars are on the screen. The diamond counter below is wired the
        // same way.
        coins.obj.AddComponent<MainGoldCoinsButton>().goldCoinsCount = coins.text;
        panel.coinTrans = coins.icon;
        var diamonds = Counter(top, "diamondCounter", new Vector2(-110f, 1160f), "UI/icon_diamond");
        diamonds.obj.AddComponent<Button>();
        diamonds.obj.AddComponent<MainDiamondsButton>().diamondsCount = diamonds.text;
        panel.diamondTrans = diamonds.icon;

        var energy = Counter(top, "strengthBtn", new Vector2(290f, 1160f), "UI/icon_energy");
        energy.obj.AddComponent<Button>();
        var strength = energy.obj.AddComponent<MainStrengthButton>();
        strength.numText = energy.text;
        // A child of the normal energy icon and centred on it, so it covers the icon when shown
        // and moves along with it.
        var infinite = PanelBuilder.Node("unlimitImage", energy.icon, Vector2.Zero, new Vector2(120f, 120f));
        strength.unlimitImage = PanelBuilder.Picture(infinite, "UI/icon_energy_infinite", PanelBuilder.Rose);
        strength.unlimitImage.raycastTarget = false;
        infinite.SetActive(false);
        var time = PanelBuilder.Node("timeText", energy.obj, new Vector2(20f, -90f), new Vector2(380f, 60f));
        strength.timeText = PanelBuilder.Label(time, "text", "", 40, PanelBuilder.Ink);
        // "Next heart in 29:59" and its translations: smaller rather than cut off.
        strength.timeText.resizeTextForBestFit = true;
        // With best fit on, the size is chosen between these two limits: short texts keep the
        // label's 40, long ones shrink no further than 26.
        strength.timeText.resizeTextMinSize = 26;
        strength.timeText.resizeTextMaxSize = 40;
        var plus = PanelBuilder.Node("addObj", energy.obj, new Vector2(150f, 0f), new Vector2(70f, 70f));
        PanelBuilder.Picture(plus, "UI/badge_plus", PanelBuilder.Mint).raycastTarget = false;
        strength.addObj = plus;
        strength.currentStateHasUpdate = true;

        var setting = PanelBuilder.Node("settingBtn", top, new Vector2(620f, 1160f), new Vector2(130f, 130f));
        PanelBuilder.Picture(setting, "ZenMatch/btn_settings", PanelBuilder.Rose);
        PanelBuilder.Bind(setting, nameof(MainScenePanel.OnClickBtnSetting));

        // The daily gift, under the stars counter on the left; a badge says there is a gift to claim.
        var gift = PanelBuilder.Node("giftBtn", top, new Vector2(-590f, 960f), new Vector2(190f, 190f));
        // Setting color after Picture returns makes this nearly white tone the final one, whatever
        // Picture did with the tint it was given.
        PanelBuilder.Picture(gift, "UI/badge_count", PanelBuilder.Cream).color = new Color(1f, 0.97f, 0.95f);
        PanelBuilder.Bind(gift, nameof(MainScenePanel.OnClickBtnGift));
        var giftIcon = PanelBuilder.Node("icon", gift, new Vector2(0f, 10f), new Vector2(130f, 130f));
        PanelBuilder.Picture(giftIcon, UiSkin.Gift, Color.white).raycastTarget = false;
        var giftLabel = PanelBuilder.Node("label", gift, new Vector2(0f, -105f), new Vector2(300f, 70f));
        var giftCaption = PanelBuilder.Label(giftLabel, "text", "Gift", 44, Color.white, "HomeGift");
        giftCaption.outlineWidth = 4f;
        giftCaption.outlineColor = PanelBuilder.Berry;
        var badge = PanelBuilder.Node("badge", gift, new Vector2(65f, 65f), new Vector2(56f, 56f));
        PanelBuilder.Picture(badge, "UI/badge_count", new Color(0.93f, 0.30f, 0.40f)).raycastTarget = false;
        // Hidden until the panel finds something to claim; the panel gets both the button and the
        // badge so it can switch them separately.
        badge.SetActive(false);
        panel.giftObj = gift;
        panel.giftBadge = badge;

        // The three buttons along the bottom.
        var bottom = PanelBuilder.Node("bottomparent", root, Vector2.Zero, new Vector2(1440f, 2560f));
        panel.taskObj = RoundButton(bottom, "taskBtn", new Vector2(-470f, -960f), "UI/icon_task", "Tasks", "HomeTasks", nameof(MainScenePanel.OnClickBtnTask));
        panel.editObj = RoundButton(bottom, "editBtn", new Vector2(470f, -960f), "UI/icon_dress", "Dress Up", "HomeDress", nameof(MainScenePanel.OnClickBtnEdit));

        var play = PanelBuilder.Node("playBtn", bottom, new Vector2(0f, -1010f), new Vector2(500f, 210f));
        PanelBuilder.Picture(play, UiSkin.ButtonGreen, PanelBuilder.Mint);
        PanelBuilder.Bind(play, nameof(MainScenePanel.OnClickBtnPlay));
        var playIcon = PanelBuilder.Node("playIcon", play, new Vector2(-160f, 8f), new Vector2(110f, 110f));
        PanelBuilder.Picture(playIcon, "UI/icon_play", Color.white).raycastTarget = false;
        var levelArea = PanelBuilder.Node("levelText", play, new Vector2(50f, 8f), new Vector2(330f, 120f));
        // The level text is a placeholder with no translation key, unlike the captions of the
        // round buttons, since its number has to be filled in at run time.
        panel.levelText = PanelBuilder.Label(levelArea, "text", "Level 1", 68, Color.white);
        // Over the button's top edge, on the levels the level document marks hard.
        var hard = PanelBuilder.Node("hardLevel", play, new Vector2(0f, 120f), new Vector2(300f, 84f));
        PanelBuilder.Picture(hard, "ZenMatch/hard_tag", Color.white).raycastTarget = false;
        PanelBuilder.HardLevelLabel(hard, 48);
        hard.SetActive(false);
        panel.hardLevelTag = hard;
        panel.LevelPlayObj = play;

        // These two nodes have no picture and only mark positions, the left one near the task
        // button and the right one on the play button. Move them along when those buttons move.
        panel.leftTrans = PanelBuilder.Node("leftTrans", bottom, new Vector2(-400f, -1100f), new Vector2(10f, 10f));
        panel.rightTrans = PanelBuilder.Node("rightTrans", bottom, new Vector2(120f, -1110f), new Vector2(10f, 10f));
        // The hand starts on the same spot as leftTrans. It is made last so that it is drawn over
        // the buttons, and it takes no raycasts, so a tap on it still reaches the button
        // underneath.
        var hand = PanelBuilder.Node("anim", bottom, new Vector2(-400f, -1100f), new Vector2(190f, 220f));
        PanelBuilder.Picture(hand, Hand, Color.white).raycastTarget = false;
        hand.AddComponent<HandHint>();
        hand.SetActive(false);
        panel.anim = hand;
        return root;
    }

    /// <summary>
    /// Makes one plate of the top bar and returns the pieces callers need to wire up. The icon
    /// sticks out over the plate's left edge: the plate begins at -165, the icon spans -215 to -85.
    /// The number's area begins at -95, so wide figures stay clear of most of the icon.
    /// </summary>
    private static (GameObject obj, GameObject icon, Text text) Counter(GameObject parent, string name, Vector2 position, string iconPath)
    {
        var obj = PanelBuilder.Node(name, parent, position, new Vector2(330f, 110f));
        PanelBuilder.Picture(obj, "UI/top_bar_plate", PanelBuilder.Cream);
        var icon = PanelBuilder.Node("icon", obj, new Vector2(-150f, 0f), new Vector2(130f, 130f));
        PanelBuilder.Picture(icon, iconPath, PanelBuilder.Rose).raycastTarget = false;
        var count = PanelBuilder.Node("count", obj, new Vector2(20f, 0f), new Vector2(230f, 100f));
        var text = PanelBuilder.Label(count, "text", "0", 56, PanelBuilder.Ink);
        return (obj, icon, text);
    }

    /// <summary>
    /// Makes a round button with its icon and caption. The method is bound by name to the button
    /// object itself, and the icon is kept out of hit tests so that it does not take the tap. The
    /// key selects the translated caption; text is the wording given along with it.
    /// </summary>
    private static GameObject RoundButton(GameObject parent, string name, Vector2 position, string icon, string text, string key, string method)
    {
        var obj = PanelBuilder.Node(name, parent, position, new Vector2(250f, 250f));
        PanelBuilder.Picture(obj, "UI/badge_count", PanelBuilder.Cream).color = new Color(1f, 0.97f, 0.95f);
        PanelBuilder.Bind(obj, method);
        var picture = PanelBuilder.Node("icon", obj, new Vector2(0f, 25f), new Vector2(160f, 160f));
        PanelBuilder.Picture(picture, icon, PanelBuilder.Rose).raycastTarget = false;
        // Under the badge rather than across its rim, with a firm berry rim: the letters stand on the room's floor
        // or the garden's grass, both pale.
        var label = PanelBuilder.Node("label", obj, new Vector2(0f, -150f), new Vector2(320f, 80f));
        var caption = PanelBuilder.Label(label, "text", text, 52, Color.white, key);
        caption.outlineWidth = 4f;
        caption.outlineColor = PanelBuilder.Berry;
        return obj;
    }

    public static GameObject BuildTasks()
    {
        var root = PanelBuilder.Root<TaskPanel>(PanelType.PopUp);
        var panel = root.GetComponent<TaskPanel>()!;
        var window = PanelBuilder.Window(root, new Vector2(0f, -60f), new Vector2(1340f, 2060f));
        // The ribbon stands 1100 above the window's centre.
        window.AddComponent<FitToCanvasHeight>().height = 2200f;
        // At y = 1000 and 200 high the ribbon reaches up to 1100, and the 2200 above is twice
        // that; moving or resizing the ribbon means changing that height too. The title starts
        // empty and without a key, and the label is kept in the panel to be filled.
        panel.title = PanelBuilder.TitleRibbon(window, new Vector2(0f, 1000f), new Vector2(940f, 200f), "", 66, null, name: "titleRibbon", labelName: "title");

        var close = PanelBuilder.Node("closeBtn", window, new Vector2(610f, 980f), new Vector2(130f, 130f));
        PanelBuilder.Picture(close, UiSkin.Close, PanelBuilder.Rose);
        PanelBuilder.Bind(close, nameof(TaskPanel.OnClickBtnCloseCallback));

        var bar = PanelBuilder.Node("progressBar", window, new Vector2(-40f, 800f), new Vector2(990f, 90f));
        PanelBuilder.Picture(bar, UiSkin.BarBack, new Color(0.93f, 0.86f, 0.88f)).raycastTarget = false;
        var fill = PanelBuilder.Node("progressFill", bar, new Vector2(20f, 0f), new Vector2(0f, TaskPanel.FillHeight));
        var fillRect = fill.rectTransform!;
        // Anchor and pivot both sit at the middle of the left edge, so the x of 20 is measured
        // from the bar's left end and a growing width extends to the right only. The width starts
        // at 0; in a bar 990 wide, 950 leaves the same margin of 20 on the right.
        fillRect.anchorMin = fillRect.anchorMax = new Vector2(0f, 0.5f);
        fillRect.pivot = new Vector2(0f, 0.5f);
        panel.progressFill = PanelBuilder.Picture(fill, UiSkin.BarFill, PanelBuilder.Mint);
        panel.progressFill.raycastTarget = false;
        // Made after the fill so that the percentage is drawn over it and stays readable at any
        // progress.
        var percent = PanelBuilder.Node("progressText", bar, Vector2.Zero, new Vector2(400f, 80f));
        panel.progressText = PanelBuilder.Label(percent, "text", "0%", 50, PanelBuilder.Berry);
        var gift = PanelBuilder.Node("gift", window, new Vector2(520f, 815f), new Vector2(150f, 150f));
        PanelBuilder.Picture(gift, "UI/icon_gift", PanelBuilder.Rose).raycastTarget = false;

        var viewport = PanelBuilder.Node("viewport", window, new Vector2(0f, -130f), new Vector2(1240f, 1680f));
        // An invisible picture gives the viewport a surface to be hit, so a drag that starts
        // between two rows still scrolls the list.
        PanelBuilder.Picture(viewport, null, Color.clear);
        var layout = PanelBuilder.VerticalScroll(viewport, "taskCellParent", out _);
        var content = layout.gameObject;
        // 280 is the height of a row as set in Cell. Taking it from the step makes the tops of
        // neighbouring rows exactly CellStep apart; a new row height must be entered in both
        // places.
        layout.spacing = TaskPanel.CellStep - 280f;
        layout.padding = new RectOffset(0, 0, 10, 10);
        // The layout group only positions the rows. With control and expansion off, each row keeps
        // its own 1180 by 280 instead of being stretched to fill the content.
        layout.childControlHeight = false;
        layout.childControlWidth = false;
        layout.childForceExpandHeight = false;
        layout.childForceExpandWidth = false;
        layout.childAlignment = TextAnchor.UpperCenter;
        // One group over the whole content lets the list be faded or blocked as a unit, apart from
        // the group each row has of its own.
        panel.listGroup = content.AddComponent<CanvasGroup>();

        panel.taskCellPrefeb = Cell(content);

        // Hung on the viewport and not on the content, so the layout group does not line it up as
        // a row and it does not scroll.
        var empty = PanelBuilder.Node("emptyHint", viewport, new Vector2(0f, 300f), new Vector2(1000f, 300f));
        PanelBuilder.Label(empty, "text", "Every task is done for now. More of her story is on the way!", 54, PanelBuilder.Ink, "TaskAllDone");
        empty.SetActive(false);
        panel.emptyHint = empty;
        return root;
    }

    /// <summary>
    /// Builds the pattern from which task rows are copied and leaves it inactive under the content,
    /// where the layout group passes over it. The references set on TaskCell point into its own
    /// children, which is what lets a copy carry its own set.
    /// </summary>
    private static GameObject Cell(GameObject content)
    {
        var obj = new GameObject("taskCellPrefeb", typeof(RectTransform));
        obj.transform.SetParent(content.transform, false);
        obj.rectTransform!.sizeDelta = new Vector2(1180f, 280f);
        obj.AddComponent<CanvasGroup>();
        var cell = obj.AddComponent<TaskCell>();
        var bg = PanelBuilder.Fill("Bg", obj);
        cell.Bg = PanelBuilder.Picture(bg, CellBg, PanelBuilder.Cream);
        // The button sits on the background, which fills the whole row, so a tap anywhere on the
        // row counts. No listener is added, because one added here would stay with the pattern and
        // not follow to the copies.
        bg.AddComponent<Button>();

        var iconBack = PanelBuilder.Node("iconBack", obj, new Vector2(-440f, 0f), new Vector2(210f, 210f));
        PanelBuilder.Picture(iconBack, "UI/badge_count", new Color(1f, 0.92f, 0.94f)).raycastTarget = false;
        var icon = PanelBuilder.Node("TaskIcon", obj, new Vector2(-440f, 0f), new Vector2(190f, 190f));
        // The icon has no sprite yet; preserveAspect below keeps pictures of any shape undistorted
        // inside the 190 square.
        cell.TaskIcon = PanelBuilder.Picture(icon, null, PanelBuilder.Rose);
        cell.TaskIcon.raycastTarget = false;
        cell.TaskIcon.preserveAspect = true;

        var name = PanelBuilder.Node("nameLbl", obj, new Vector2(-60f, 0f), new Vector2(520f, 220f));
        cell.nameLbl = PanelBuilder.Label(name, "text", "", 50, PanelBuilder.Ink);
        cell.nameLbl.alignment = TextAnchor.MiddleLeft;

        var price = PanelBuilder.Node("priceGroup", obj, new Vector2(400f, 0f), new Vector2(280f, 110f));
        PanelBuilder.Picture(price, PricePlate, PanelBuilder.Mint).raycastTarget = false;
        var star = PanelBuilder.Node("star", price, new Vector2(-95f, 0f), new Vector2(90f, 90f));
        PanelBuilder.Picture(star, "UI/icon_star", PanelBuilder.Rose).raycastTarget = false;
        var cost = PanelBuilder.Node("coinLbl", price, new Vector2(30f, 0f), new Vector2(180f, 90f));
        cell.coinLbl = PanelBuilder.Label(cost, "text", "0", 56, Color.white);

        // Stands on the same spot as the price plate, (400, 0), and is drawn over it; showing the
        // mark therefore goes together with hiding the price.
        var check = PanelBuilder.Node("checkMark", obj, new Vector2(400f, 0f), new Vector2(170f, 170f));
        cell.checkMark = PanelBuilder.Picture(check, "UI/check_mark", PanelBuilder.Mint);
        cell.checkMark.raycastTarget = false;
        check.SetActive(false);
        // Two empty position marks that move with the row. coinPos lies close to the star on the
        // price plate (400 - 95 = 305 against 310); midPos lies 60 above the row's top edge, which
        // is at 140.
        cell.coinPos = PanelBuilder.Node("coinPos", obj, new Vector2(310f, 0f), new Vector2(10f, 10f));
        cell.midPos = PanelBuilder.Node("midPos", obj, new Vector2(0f, 200f), new Vector2(10f, 10f));
        obj.SetActive(false);
        return obj;
    }
}
