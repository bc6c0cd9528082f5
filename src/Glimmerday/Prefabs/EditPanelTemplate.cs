using System.Numerics;
using Glimmerday.Characters;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Typography;
using Glimmerday.Engine.UI;
using Glimmerday.Scenes;
using Glimmerday.UI;

namespace Glimmerday.Prefabs;

/// <summary>
/// The dress-up editor's layout: the back button and the mode tabs along the top, and one column down the right of
/// the 1440-unit column every window has: the lists, with confirm and cancel under the item list. The character
/// stands in the world in the room they leave free (<see cref="EditorFraming"/> frames her there).
/// </summary>
public static class EditPanelTemplate
{
    private static readonly Color Plate = new(1f, 0.97f, 0.93f, 0.92f);
    private const float ListX = EditorFraming.ColumnX;
    private const float ColumnWidth = 2f * EditorFraming.ColumnHalfWidth;
    /// <summary>Confirm and cancel stand on the bottom edge, in the column; the item list ends above them.</summary>
    private const float OkFromBottom = 130f, CancelFromBottom = 310f, ButtonHeight = 150f, ItemListFromBottom = 420f;

    public static GameObject Build()
    {
        var root = PanelBuilder.Root<EditPanel>(PanelType.MainScene);
        var panel = root.GetComponent<EditPanel>()!;

        var back = PanelBuilder.Node("backBtn", root, new Vector2(-600f, 1130f), new Vector2(150f, 150f));
        PanelBuilder.Picture(back, "UI/btn_small_pink", PanelBuilder.Rose);
        Icon(back, "UI/icon_back", 90f);
        PanelBuilder.Bind(back, nameof(EditPanel.OnClickBtnBackCallback));

        // Slot choice: mode tabs and the list of unlocked slots.
        var mode = PanelBuilder.Fill("chooseModePanel", root);
        panel.chooseModePanel = mode;
        (panel.clothImg, panel.clothIcon, panel.clothText) = Tab(mode, "clothBtn", new Vector2(40f, 1130f), "EditBody", "Outfit", nameof(EditPanel.OnClickBtnClothCallback));
        (panel.faceImg, panel.faceIcon, panel.faceText) = Tab(mode, "faceBtn", new Vector2(400f, 1130f), "EditFace", "Face", nameof(EditPanel.OnClickBtnMakeUPCallback));
        panel.clothSps = new[] { UiSkin.Sprite("TaskIcon/lianyiqun"), UiSkin.Sprite("UI/icon_dress") };
        panel.faceSps = new[] { UiSkin.Sprite("TaskIcon/lipstick"), UiSkin.Sprite("TaskIcon/mirror") };

        // The lists run between the tabs (or the back button) and the foot, taking the same share of any height.
        var slotBg = PanelBuilder.Node("slotListBG", mode, Vector2.Zero, new Vector2(ColumnWidth, 0f));
        Between(slotBg, 240f, 360f, 0f);
        PanelBuilder.Picture(slotBg, UiSkin.Inner, Plate).raycastTarget = false;
        panel.slotViews = List<UISlotListViews>(mode, "slotList", Vector2.Zero, new Vector2(ColumnWidth - 20f, 1960f), SlotLine());
        Between(panel.slotViews.gameObject, 240f, 360f, 20f);
        // Nothing unlocked in this mode yet: a note card at the top of the (empty) list says which task opens a slot.
        // It hangs from the list's top edge, so the tabs above never cover it.
        var hint = PanelBuilder.Node("emptyHint", mode, Vector2.Zero, new Vector2(ColumnWidth - 20f, 640f));
        var hintRect = hint.rectTransform!;
        hintRect.anchorMin = hintRect.anchorMax = new Vector2(0.5f, 1f - 360f / UIPanel.DesignHeight);
        hintRect.pivot = new Vector2(0.5f, 1f);
        hintRect.anchoredPosition = new Vector2(ListX, -20f);
        PanelBuilder.Picture(hint, UiSkin.Inner, PanelBuilder.Cream).raycastTarget = false;
        var hintWords = PanelBuilder.Node("words", hint, Vector2.Zero, new Vector2(ColumnWidth - 60f, 600f));
        panel.emptyHint = PanelBuilder.Label(hintWords, "text", "", 44, PanelBuilder.Ink);
        panel.emptyHint.lineSpacing = 1.15f;
        panel.emptyHintCard = hint;
        hint.SetActive(false);

        // Item choice: the items of one slot, confirm and cancel.
        var choose = PanelBuilder.Fill("choosePanel", root);
        panel.choosePanel = choose;
        var viewBg = PanelBuilder.Node("ObjViewBG", choose, Vector2.Zero, new Vector2(ColumnWidth, 0f));
        AboveButtons(viewBg, 405f, 0f);
        PanelBuilder.Picture(viewBg, UiSkin.Inner, Plate).raycastTarget = false;
        panel.ObjViewBG = viewBg;
        panel.makeUpViews = List<UIMakeupListViews>(choose, "ObjViews", Vector2.Zero, new Vector2(ColumnWidth - 20f, 1210f), ItemLine());
        AboveButtons(panel.makeUpViews.gameObject, 405f, 20f);
        panel.ObjViews = panel.makeUpViews.gameObject;

        panel.ObjOK = Wide(choose, "okBtn", OkFromBottom, UiSkin.ButtonGreen, PanelBuilder.Mint, "Confirm", "Confirm", nameof(EditPanel.OnClickBtnOkCallback));
        panel.ObjCancel = Wide(choose, "cancelBtn", CancelFromBottom, UiSkin.ButtonPink, PanelBuilder.Rose, "Cancel", "Cancel", nameof(EditPanel.OnClickBtnCancelCallback));
        choose.SetActive(false);
        return root;
    }

    /// <summary>
    /// Stretches a list at the right-hand column between two edges given on the design screen (units from its bottom
    /// and its top), as shares of the height, so a lower window gives a shorter list and never one under the tabs.
    /// </summary>
    private static void Between(GameObject obj, float fromBottom, float fromTop, float inset)
    {
        var r = obj.rectTransform!;
        r.anchorMin = new Vector2(0.5f, fromBottom / UIPanel.DesignHeight);
        r.anchorMax = new Vector2(0.5f, 1f - fromTop / UIPanel.DesignHeight);
        r.sizeDelta = new Vector2(r.sizeDelta.X, -2f * inset);
        r.anchoredPosition = new Vector2(ListX, 0f);
    }

    /// <summary>
    /// Stretches the item list from a share of the height under the top (units from the design screen's top) down to
    /// a fixed height over the bottom edge, where confirm and cancel stand.
    /// </summary>
    private static void AboveButtons(GameObject obj, float fromTop, float inset)
    {
        var r = obj.rectTransform!;
        r.anchorMin = new Vector2(0.5f, 0f);
        r.anchorMax = new Vector2(0.5f, 1f - fromTop / UIPanel.DesignHeight);
        r.sizeDelta = new Vector2(r.sizeDelta.X, -ItemListFromBottom - 2f * inset);
        r.anchoredPosition = new Vector2(ListX, ItemListFromBottom / 2f);
    }

    private static void Icon(GameObject parent, string path, float size)
    {
        var icon = PanelBuilder.Node("icon", parent, Vector2.Zero, new Vector2(size, size));
        PanelBuilder.Picture(icon, path, PanelBuilder.Ink).raycastTarget = false;
    }

    /// <summary>
    /// Makes one mode tab and returns the three parts the panel needs to restyle it. The result is
    /// a tuple that Build unpacks by position, so the order highlight, icon, text must match the
    /// fields on the left of each call.
    /// </summary>
    private static (Image highlight, Image icon, Text text) Tab(GameObject parent, string name, Vector2 at, string key, string text, string method)
    {
        var tab = PanelBuilder.Node(name, parent, at, new Vector2(330f, 150f));
        PanelBuilder.Picture(tab, "UI/btn_big_yellow", new Color(1f, 0.93f, 0.75f));
        PanelBuilder.Bind(tab, method);
        // Same size as the tab, so it covers the yellow picture completely; it is added before the
        // icon and label so that they come after it among the tab's children.
        var light = PanelBuilder.Node("highlight", tab, Vector2.Zero, new Vector2(330f, 150f));
        var highlight = PanelBuilder.Picture(light, UiSkin.ButtonPink, PanelBuilder.Rose);
        // Deep enough that the white lettering of the chosen tab reads on it.
        highlight.color = new Color(0.90f, 0.42f, 0.58f);
        highlight.raycastTarget = false;
        var iconObj = PanelBuilder.Node("icon", tab, new Vector2(-100f, 0f), new Vector2(110f, 110f));
        var icon = PanelBuilder.Picture(iconObj, null, Color.white);
        icon.raycastTarget = false;
        var labelObj = PanelBuilder.Node("label", tab, new Vector2(55f, 0f), new Vector2(200f, 120f));
        var label = PanelBuilder.Label(labelObj, "text", text, 52, Color.white, key);
        return (highlight, icon, label);
    }

    /// <summary>A button of the column's width standing on the bottom edge at the given height (its centre, canvas units).</summary>
    private static GameObject Wide(GameObject parent, string name, float fromBottom, string sprite, Color tint, string text, string key, string method)
    {
        var obj = PanelBuilder.Node(name, parent, Vector2.Zero, new Vector2(ColumnWidth, ButtonHeight));
        var r = obj.rectTransform!;
        r.anchorMin = r.anchorMax = new Vector2(0.5f, 0f);
        r.anchoredPosition = new Vector2(ListX, fromBottom);
        PanelBuilder.Picture(obj, sprite, tint);
        PanelBuilder.Bind(obj, method);
        PanelBuilder.Label(obj, "text", text, 56, PanelBuilder.Ink, key);
        return obj;
    }

    /// <summary>A clipped, scrolling list with one line template, and the editor's list class on it.</summary>
    private static T List<T>(GameObject parent, string name, Vector2 at, Vector2 size, GameObject lineTemplate) where T : MyScrollView, new()
    {
        var view = PanelBuilder.Node(name, parent, at, size);
        // The viewport takes drags and the wheel anywhere inside it, between lines too.
        PanelBuilder.Picture(view, null, Color.clear);
        view.AddComponent<RectMask2D>();
        var content = PanelBuilder.Node("content", view, Vector2.Zero, new Vector2(0f, size.Y));
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = content.rectTransform;
        scroll.viewport = view.rectTransform;
        scroll.vertical = true;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        // The template goes under the viewport, not under the content, and is switched off, so it
        // is neither scrolled nor seen as a row of its own.
        lineTemplate.transform.SetParent(view.transform, false);
        lineTemplate.SetActive(false);
        var list = view.AddComponent<ListView>();
        list.scrollRect = scroll;
        // With slot rows 230 high, each further row starts 236 lower. After the top padding of 12,
        // eight rows end at 1894, so the 1960-high slot list shows eight whole rows and part of a
        // ninth.
        list.itemSpacing = 6f;
        list.paddingTop = 12f;
        list.paddingBottom = 12f;
        list.AddTemplate(lineTemplate);
        var views = view.AddComponent<T>();
        views.collections = list;
        return views;
    }

    /// <summary>
    /// Wraps a cell in a row template. The row hangs from the top edge and stretches across its
    /// parent, so only its height is set here. The name comes from a constant of the list class
    /// that uses the row, and should stay that constant.
    /// </summary>
    private static GameObject Line(string name, Vector2 itemSize, GameObject cell)
    {
        var line = new GameObject(name, typeof(RectTransform));
        var rect = line.rectTransform!;
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        // Adds 30 of air to the cell height: a 200-high slot cell gives a 230-high row, a 300-high
        // item cell gives 330.
        rect.sizeDelta = new Vector2(0f, itemSize.Y + 30f);
        var parent = PanelBuilder.Fill("cellparent", line);
        var layout = parent.AddComponent<HorizontalLayoutGroup>();
        layout.childAlignment = TextAnchor.MiddleCenter;
        // Without forced expansion the cells are not spread over the spare width, and a lone cell
        // stays centred.
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        var row = line.AddComponent<ListLine>();
        row.itemSize = itemSize;
        // The cell template is kept beside cellparent, not inside it, so the layout group does not
        // arrange it along with the real cells.
        cell.transform.SetParent(line.transform, false);
        cell.SetActive(false);
        row.cellTemplate = cell;
        return line;
    }

    /// <summary>
    /// Builds the slot row. The picture and caption start empty and are reached through the
    /// UISlotListCell fields; the size given to Line must match the cell's own.
    /// </summary>
    private static GameObject SlotLine()
    {
        var cell = new GameObject("slotCell", typeof(RectTransform));
        cell.rectTransform!.sizeDelta = new Vector2(250f, 200f);
        var c = cell.AddComponent<UISlotListCell>();
        var bg = PanelBuilder.Node("bg", cell, Vector2.Zero, new Vector2(250f, 200f));
        PanelBuilder.Picture(bg, "Task/cell_bg", PanelBuilder.Cream);
        c.button = bg.AddComponent<Button>();
        var icon = PanelBuilder.Node("icon", cell, new Vector2(0f, 20f), new Vector2(130f, 130f));
        c.icon = PanelBuilder.Picture(icon, null, Color.white);
        c.icon.raycastTarget = false;
        var caption = PanelBuilder.Node("caption", cell, new Vector2(0f, -70f), new Vector2(240f, 56f));
        c.caption = PanelBuilder.Label(caption, "text", "", 36, PanelBuilder.Ink);
        // The slot's own name, kept for scripts; players read the caption.
        var nameObj = PanelBuilder.Node("slotName", cell, Vector2.Zero, new Vector2(10f, 10f));
        c.nameText = PanelBuilder.Label(nameObj, "text", "", 10, Color.clear);
        return Line(UISlotListViews.LineName, new Vector2(250f, 200f), cell);
    }

    /// <summary>
    /// Builds the item row. Marks and price sit over the background, whose picture carries the
    /// button; their pictures take no raycasts, so presses are left to it.
    /// </summary>
    private static GameObject ItemLine()
    {
        var cell = new GameObject("itemCell", typeof(RectTransform));
        cell.rectTransform!.sizeDelta = new Vector2(270f, 300f);
        var c = cell.AddComponent<UIMakeupListCell>();
        var bg = PanelBuilder.Node("bg", cell, Vector2.Zero, new Vector2(270f, 300f));
        c.bg = PanelBuilder.Picture(bg, UiSkin.Inner, PanelBuilder.Cream);
        c.bgSprites = new[] { UiSkin.Sprite(UiSkin.Inner), UiSkin.Sprite("UI/btn_big_gray") };
        // Set after Picture, so it overrides the type chosen there and the background is drawn
        // sliced.
        c.bg.type = ImageType.Sliced;
        c.button = bg.AddComponent<Button>();
        var icon = PanelBuilder.Node("icon", cell, new Vector2(0f, 10f), new Vector2(220f, 220f));
        c.icon = PanelBuilder.Picture(icon, null, Color.white);
        c.icon.raycastTarget = false;
        c.icon.preserveAspect = true;

        var lockMark = PanelBuilder.Node("lockMark", cell, new Vector2(-95f, 110f), new Vector2(80f, 80f));
        PanelBuilder.Picture(lockMark, "UI/icon_lock", PanelBuilder.Ink).raycastTarget = false;
        c.lockMark = lockMark;
        var price = PanelBuilder.Node("priceTag", cell, new Vector2(0f, -120f), new Vector2(190f, 64f));
        PanelBuilder.Picture(price, "Task/price_plate", PanelBuilder.Cream).raycastTarget = false;
        var diamond = PanelBuilder.Node("diamond", price, new Vector2(-58f, 0f), new Vector2(52f, 52f));
        PanelBuilder.Picture(diamond, "UI/icon_diamond", PanelBuilder.Mint).raycastTarget = false;
        var priceText = PanelBuilder.Node("price", price, new Vector2(28f, 0f), new Vector2(110f, 60f));
        c.priceText = PanelBuilder.Label(priceText, "text", "", 40, PanelBuilder.Ink);
        // The field holds the plate, parent of both diamond and number, so one SetActive call
        // shows or hides the whole tag.
        c.priceTag = price;

        // Mirrors the lock mark in the opposite top corner (95 against -95), so the two 80-wide
        // marks do not overlap if both are shown.
        var select = PanelBuilder.Node("selectMark", cell, new Vector2(95f, 110f), new Vector2(80f, 80f));
        PanelBuilder.Picture(select, "UI/check_mark", PanelBuilder.Mint).raycastTarget = false;
        c.selectMark = select;

        var tip = PanelBuilder.Node("hoverTip", cell, new Vector2(-330f, 0f), new Vector2(340f, 90f));
        PanelBuilder.Picture(tip, "UI/top_bar_plate", new Color(0.2f, 0.14f, 0.2f, 0.86f)).raycastTarget = false;
        c.hoverText = PanelBuilder.Label(tip, "text", "", 40, PanelBuilder.Ink);
        c.hoverTip = tip;
        tip.SetActive(false);
        return Line(UIMakeupListViews.LineName, new Vector2(270f, 300f), cell);
    }
}
