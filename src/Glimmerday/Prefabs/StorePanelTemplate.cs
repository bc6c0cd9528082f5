/*
 * Builds the store screen: a title bar with the diamond balance, above a scrolling list of large
 * offers and a grid of small diamond packs. Build makes a fixed number of slots of both kinds,
 * inactive and without texts or prices, and gives the StorePanel component the two parents that
 * hold them. LargeSlot and SmallSlot fill in the same ShopItem component with different layouts,
 * and both use Badge for their counts. Inside the list, layout groups place the children, so the
 * order of creation is the order on screen.
 */
using System.Numerics;
using Glimmerday.Economy;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Typography;
using Glimmerday.Engine.UI;
using Glimmerday.UI;

namespace Glimmerday.Prefabs;

public static class StorePanelTemplate
{
    /// <summary>
    /// The number of slots Build makes of either kind. They are made once and start hidden, so
    /// these are the most that can show without making further ones.
    /// </summary>
    public const int LargeSlots = 6;
    public const int SmallSlots = 6;
    /// <summary>
    /// How many numbered pictures are loaded for titles and backgrounds: indices 0 to 3, so title_3
    /// and bg_3 are the last.
    /// </summary>
    public const int StoreImages = 4;

    public static GameObject Build()
    {
        var root = PanelBuilder.Root<StorePanel>(PanelType.PopUp);
        var panel = root.GetComponent<StorePanel>()!;
        PanelBuilder.Backdrop(root, new Color(0.98f, 0.90f, 0.92f));
        ColumnBackground.Create(root, "storeBg", "Store/store_bg", new Color(0.99f, 0.92f, 0.94f));

        // Both arrays run in the order of the file numbers, so the same index gives the title and
        // background of one set.
        panel.titleSprite = Enumerable.Range(0, StoreImages).Select(i => UiSkin.Sprite("Store/title_" + i)).ToArray();
        panel.bgSprite = Enumerable.Range(0, StoreImages).Select(i => UiSkin.Sprite("Store/bg_" + i)).ToArray();

        // Title bar: the store's name, the diamond balance and the way out.
        var bar = PanelBuilder.Node("storeTitleGO", root, new Vector2(0f, 1155f), new Vector2(1440f, 250f));
        PanelBuilder.Picture(bar, UiSkin.TopBarPlate, PanelBuilder.Rose);
        var titleNode = PanelBuilder.Node("storeTitle", bar, new Vector2(0f, -10f), new Vector2(600f, 160f));
        // The last argument is the text key; the one before it is a colour.
        panel.storeTitle = PanelBuilder.Label(titleNode, "text", "Store", 84, PanelBuilder.Berry, "Store");
        var balance = PanelBuilder.Node("balance", bar, new Vector2(-440f, -10f), new Vector2(420f, 130f));
        PanelBuilder.Picture(balance, UiSkin.BarBack, new Color(1f, 1f, 1f, 0.8f)).raycastTarget = false;
        var gem = PanelBuilder.Node("icon", balance, new Vector2(-160f, 0f), new Vector2(130f, 130f));
        PanelBuilder.Picture(gem, UiSkin.Diamond, new Color(0.5f, 0.8f, 1f)).raycastTarget = false;
        var money = PanelBuilder.Node("MonetaryText", balance, new Vector2(40f, 0f), new Vector2(260f, 110f));
        // The balance has no text key, as it is a number the panel writes.
        panel.MonetaryText = PanelBuilder.Label(money, "text", "0", 64, PanelBuilder.Ink);
        var close = PanelBuilder.Node("closeBtn", bar, new Vector2(600f, -10f), new Vector2(140f, 140f));
        PanelBuilder.Picture(close, UiSkin.Close, PanelBuilder.Rose);
        PanelBuilder.Bind(close, nameof(StorePanel.OnClickClose));
        panel.storeTitleGO = bar;

        // The list: large offers first, then the small diamond packs in a grid.
        var view = PanelBuilder.Node("scrollViewGo", root, new Vector2(0f, -125f), new Vector2(1440f, 2310f));
        // A clear surface over the view, so that a drag has something to hit between the slots,
        // whose own background pictures take no raycasts. The view's top, -125 + 1155 = 1030,
        // meets the bar's foot, 1155 - 125 = 1030.
        PanelBuilder.Picture(view, null, Color.clear);
        var column = PanelBuilder.VerticalScroll(view, "GroupGo", out var scroll);
        var content = column.gameObject;
        // VerticalScroll must have set the content by now; a null here would fail on the next
        // line.
        var contentRect = scroll.content!;
        contentRect.sizeDelta = new Vector2(0f, 3000f);
        column.childAlignment = TextAnchor.UpperCenter;
        column.childForceExpandWidth = false;
        column.childForceExpandHeight = false;
        column.spacing = 36f;
        // Left, right, top, bottom: 40 above the first heading and 120 below the last pack, so the
        // list can scroll clear of the screen's edge.
        column.padding = new RectOffset(0, 0, 40, 120);
        panel.scrollViewGo = view;
        panel.GroupGo = contentRect;

        // Creation order matters from here on: heading, offers, heading, packs is how the column
        // stacks them.
        Heading(content, "offersHeading", "Special Offers", "Store01");
        var large = PanelBuilder.Node("rectangleItemParent", content, Vector2.Zero, new Vector2(1340f, 100f));
        var largeColumn = large.AddComponent<VerticalLayoutGroup>();
        largeColumn.childAlignment = TextAnchor.UpperCenter;
        largeColumn.childForceExpandWidth = false;
        largeColumn.childForceExpandHeight = false;
        largeColumn.spacing = 36f;
        // The height of 100 given above is just a start: the fitter sets it from the slots laid
        // out. Two large ones take 560 + 36 + 560 = 1156.
        large.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < LargeSlots; i++) LargeSlot(large, i);
        // The panel receives the parent and not the slots, so it has to reach them as children, in
        // index order.
        panel.rectangleItemParent = large.rectTransform;

        Heading(content, "diamondsHeading", "Diamonds", "Store02");
        var small = PanelBuilder.Node("SquareItemParent", content, Vector2.Zero, new Vector2(1340f, 100f));
        var grid = small.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(420f, 520f);
        grid.spacing = new Vector2(40f, 40f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // Three cells and two gaps fill the parent exactly: 3 × 420 + 2 × 40 = 1340. Changing the
        // cell size, spacing or column count means changing that width too. Six packs make two
        // rows, 1080 high.
        grid.constraintCount = 3;
        grid.childAlignment = TextAnchor.UpperCenter;
        small.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < SmallSlots; i++) SmallSlot(small, i);
        panel.SquareItemParent = small.rectTransform;
        return root;
    }

    /// <summary>
    /// Adds a ribbon to the list at position zero, because the column's layout decides where it
    /// stands.
    /// </summary>
    private static void Heading(GameObject content, string name, string text, string key)
    {
        PanelBuilder.TitleRibbon(content, Vector2.Zero, new Vector2(900f, 150f), text, 62, key, name: name, labelName: "text");
    }

    /// <summary>
    /// Makes one hidden offer: title at the top, picture on the left, counts in the middle, buy
    /// button on the right and a description along the foot. The index goes into the node's name
    /// and changes nothing else.
    /// </summary>
    private static void LargeSlot(GameObject parent, int index)
    {
        var slot = PanelBuilder.Node("largeItem" + index, parent, Vector2.Zero, new Vector2(1320f, 560f));
        var item = slot.AddComponent<ShopItem>();
        // Every large slot starts with picture 0 for background and title; the component keeps
        // both images so that they can be exchanged for another set.
        item.bgImg = PanelBuilder.Picture(slot, "Store/bg_0", PanelBuilder.Cream);
        item.bgImg.raycastTarget = false;

        var title = PanelBuilder.Node("titleImg", slot, new Vector2(-250f, 205f), new Vector2(720f, 150f));
        item.titleImg = PanelBuilder.Picture(title, "Store/title_0", PanelBuilder.Rose);
        item.titleImg.raycastTarget = false;
        // The label sits directly on the title picture and starts empty, as do the description and
        // the price.
        item.TitleDescribe = PanelBuilder.Label(title, "TitleDescribe", "", 60, Color.white);

        var pic = PanelBuilder.Node("PropsImg", slot, new Vector2(-440f, -10f), new Vector2(300f, 300f));
        item.PropsImg = PanelBuilder.Picture(pic, UiSkin.Gift, Color.white);
        item.PropsImg.preserveAspect = true;
        item.PropsImg.raycastTarget = false;

        var describe = PanelBuilder.Node("describeGO", slot, new Vector2(-190f, -205f), new Vector2(860f, 100f));
        PanelBuilder.Picture(describe, UiSkin.Inner, new Color(1f, 0.96f, 0.93f)).raycastTarget = false;
        item.describeText = PanelBuilder.Label(describe, "describeText", "", 42, PanelBuilder.Ink);
        item.describeGO = describe;

        // The two badges stand 120 apart and are 110 high, so an offer can show coins and diamonds
        // together.
        item.coinsGo = Badge(slot, "coinsGo", new Vector2(0f, 50f), UiSkin.Star, new Color(1f, 0.85f, 0.3f));
        item.diamondsGo = Badge(slot, "diamondsGo", new Vector2(0f, -70f), UiSkin.Diamond, new Color(0.5f, 0.8f, 1f));

        var buy = PanelBuilder.Node("buyBtn", slot, new Vector2(450f, -150f), new Vector2(340f, 170f));
        PanelBuilder.Picture(buy, UiSkin.ButtonGreen, PanelBuilder.Mint);
        // A plain Button with no method bound, unlike the close button: whatever fills the slot
        // has to attach the purchase.
        buy.AddComponent<Button>();
        var priceNode = PanelBuilder.Node("price", buy, new Vector2(0f, 6f), new Vector2(320f, 120f));
        item.price = PanelBuilder.Label(priceNode, "text", "", 60, Color.white);
        slot.SetActive(false);
    }

    /// <summary>
    /// Makes one hidden diamond pack for the grid. It leaves the title, description and picture
    /// fields of ShopItem unset, so code that handles both kinds of slot must allow for that.
    /// </summary>
    private static void SmallSlot(GameObject parent, int index)
    {
        var slot = PanelBuilder.Node("smallItem" + index, parent, Vector2.Zero, new Vector2(420f, 520f));
        var item = slot.AddComponent<ShopItem>();
        item.bgImg = PanelBuilder.Picture(slot, UiSkin.Inner, PanelBuilder.Cream);
        item.bgImg.raycastTarget = false;
        var glow = PanelBuilder.Node("glow", slot, new Vector2(0f, 80f), new Vector2(300f, 300f));
        PanelBuilder.Picture(glow, "Particles/dot_soft", new Color(0.7f, 0.9f, 1f, 0.6f)).raycastTarget = false;
        // The gem grows with the slot, 12 a step: 200 for index 0 up to 260 for index 5, still
        // inside the glow of 300.
        var pic = PanelBuilder.Node("icon", slot, new Vector2(0f, 80f), new Vector2(200f + index * 12f, 200f + index * 12f));
        PanelBuilder.Picture(pic, UiSkin.Diamond, new Color(0.5f, 0.8f, 1f)).raycastTarget = false;
        // No icon, since the large gem above already shows what is sold; the colour passed along
        // is then not used.
        item.diamondsGo = Badge(slot, "diamondsGo", new Vector2(0f, -70f), null, Color.clear);
        item.coinsGo = Badge(slot, "coinsGo", new Vector2(0f, -70f), null, Color.clear);
        // Both badges share one place here, so coins start hidden; showing the two together would
        // print one count over the other.
        item.coinsGo.SetActive(false);
        var buy = PanelBuilder.Node("buyBtn", slot, new Vector2(0f, -190f), new Vector2(340f, 120f));
        PanelBuilder.Picture(buy, UiSkin.ButtonGreen, PanelBuilder.Mint);
        buy.AddComponent<Button>();
        var priceNode = PanelBuilder.Node("price", buy, new Vector2(0f, 4f), new Vector2(300f, 100f));
        item.price = PanelBuilder.Label(priceNode, "text", "", 50, Color.white);
        slot.SetActive(false);
    }

    /// <summary>A count badge; its first child holds the count.</summary>
    private static GameObject Badge(GameObject slot, string name, Vector2 at, string? icon, Color tint)
    {
        var badge = PanelBuilder.Node(name, slot, at, new Vector2(360f, 110f));
        // The count has to be created before the icon to remain the first child. With an icon it
        // moves 60 to the right and covers -60 to 180, clear of the icon at -170 to -70; without
        // one it is centred.
        var count = PanelBuilder.Node("count", badge, new Vector2(icon != null ? 60f : 0f, 0f), new Vector2(240f, 100f));
        PanelBuilder.Label(count, "text", "0", 64, PanelBuilder.Berry);
        if (icon != null)
        {
            var pic = PanelBuilder.Node("icon", badge, new Vector2(-120f, 0f), new Vector2(100f, 100f));
            PanelBuilder.Picture(pic, icon, tint).raycastTarget = false;
        }
        return badge;
    }
}
