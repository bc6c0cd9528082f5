using System.Globalization;
using System.Numerics;
using Corbel;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.UI;
using Glimmerday.Engine.Hosting;

namespace Glimmerday.Economy;

/// <summary>
/// The store: the offers available now (large ones with pictures, small ones with counts), the diamond balance,
/// and a rebuild after each delivered purchase.
/// </summary>
public class StorePanel : UIPanel
{
    public const float ST_CoefficientDefault = 0.09765625f;

    public RectTransform? SquareItemParent;
    public RectTransform? rectangleItemParent;
    public Dictionary<string, ShopXML> MyshopItemDic = new();
    public Dictionary<string, ShopXML> MyshopShopGIDDic = new();
    public RectTransform? GroupGo;
    public Sprite?[] titleSprite = Array.Empty<Sprite?>();
    public Sprite?[] bgSprite = Array.Empty<Sprite?>();
    public Text? MonetaryText;
    public Text? storeTitle;
    public GameObject? storeTitleGO, scrollViewGo;
    public float ST_Coefficient = ST_CoefficientDefault;
    public float sceenHeight;

    private bool _wired;

    public override void Init()
    {
        base.Init();
        if (_wired) return;
        _wired = true;
        SetStorePanelView();
        GameSystem.instance.getMonetary += getMonetary;
        InitInfo();
        if (MonetaryText != null) MonetaryText.text = GameSystem.instance.GetMonetary(MoneyType.diamondsMoney).ToString(CultureInfo.InvariantCulture);
    }

    public override void DestroyPanel()
    {
        PlayBtnSound();
        var iap = IAPManager.inst;
        if (iap != null) iap.RefreshShopPanel -= RefreshShopPanel;
        GameSystem.instance.getMonetary -= getMonetary;
        base.DestroyPanel();
    }

    protected override void OnDestroy()
    {
        // A panel destroyed with its scene must not stay on the currency's or the purchase manager's lists.
        var iap = IAPManager.inst;
        if (iap != null) iap.RefreshShopPanel -= RefreshShopPanel;
        GameSystem.instance.getMonetary -= getMonetary;
    }

    public void getMonetary(MoneyType type, int balance)
    {
        if (type != MoneyType.diamondsMoney || MonetaryText == null || !gameObject.activeInHierarchy) return;
        StartCoroutine(GameSystem.ShowCoinAni(MonetaryText, balance, MonetaryCounter.ChangeCount, MonetaryCounter.SpaceTime));
    }

    // The window can be resized, or put to full screen, while the store is open.
    protected override void LateUpdate()
    {
        float h = UIMgr.Instance != null ? UIMgr.Instance.CanvasSize.Y : DesignHeight;
        if (h != sceenHeight) SetStorePanelView();
    }

    /// <summary>The title bar takes the top share of the screen and the list the rest.</summary>
    public void SetStorePanelView()
    {
        float h = UIMgr.Instance != null ? UIMgr.Instance.CanvasSize.Y : DesignHeight;
        sceenHeight = h;
        float bar = ST_Coefficient * h;
        // Measured from the centre of the screen, as the layout always was; anchored there so that the panel's own
        // layout (which hangs a top bar from the top edge) does not move them a second time.
        if (storeTitleGO?.rectTransform is RectTransform title)
        {
            title.anchorMin = title.anchorMax = new Vector2(0.5f, 0.5f);
            title.sizeDelta = new Vector2(title.sizeDelta.X, bar);
            title.anchoredPosition = new Vector2(0f, (h - bar) / 2f);
        }
        if (scrollViewGo?.rectTransform is RectTransform list)
        {
            list.anchorMin = list.anchorMax = new Vector2(0.5f, 0.5f);
            list.sizeDelta = new Vector2(list.sizeDelta.X, h - bar);
            list.anchoredPosition = new Vector2(0f, (h - bar - h) / 2f);
        }
    }

    public void InitInfo()
    {
        var iap = IAPManager.inst;
        if (iap != null) iap.RefreshShopPanel += RefreshShopPanel;
        var shop = ShopDataMgr.Instance;
        MyshopItemDic = shop?.dictShop ?? new Dictionary<string, ShopXML>();
        MyshopShopGIDDic = shop?.dictShopGID ?? new Dictionary<string, ShopXML>();

        var small = new List<ShopXML>();
        var large = new List<ShopXML>();
        foreach (var offer in MyshopItemDic.Values)
        {
            if (offer.itemType == 2) small.Add(offer);
            else if (offer.itemType == 1 && IsOffered(offer)) large.Add(offer);
        }
        Fill(SquareItemParent, small);
        Fill(rectangleItemParent, large);
        Invoke(InvokeGroupGo, 0.3f);
    }

    /// <summary>Whether a large offer is on sale now under its purchase rule.</summary>
    public static bool IsOffered(ShopXML offer)
    {
        switch ((StorePurchaseType)offer.PurchaseType)
        {
            case StorePurchaseType.Purchase_Unlimited:
                return true;
            case StorePurchaseType.Purchase_OnlyOnce:
                return !SaveKeys.BoughtOnce.Of(offer.itemId).Exists;
            case StorePurchaseType.Purchase_DayOnce:
                return !SaveKeys.BoughtToday.Of(offer.itemId).Exists || NoCurrentDay(offer.itemId);
            default:
                return false;
        }
    }

    /// <summary>A once-a-day offer comes back when its last purchase was on an earlier calendar day.</summary>
    public static bool NoCurrentDay(string itemId)
    {
        var now = Clock.Now;
        var text = SaveKeys.BoughtToday.Of(itemId).TryGet(out var stamp) ? stamp : PlayerSaving.FormatTime(now);
        if (!PlayerSaving.TryParseTime(text, out var stored) && !DateTime.TryParse(text, PlayerSaving.TimeCulture, DateTimeStyles.None, out stored))
        {
            // A marker that cannot be read must not hide the offer for good.
            Debug.LogError("StorePanel: the once-a-day marker of " + itemId + " is not a date; the offer is shown");
            return true;
        }
        return (now.Date - stored.Date).TotalDays >= 1;
    }

    private void Fill(RectTransform? parent, List<ShopXML> offers)
    {
        if (parent == null) return;
        if (offers.Count > parent.childCount)
            Debug.LogError("StorePanel: " + offers.Count + " offers for " + parent.childCount + " slots; the rest are not shown");
        for (int i = 0; i < offers.Count && i < parent.childCount; i++)
        {
            var slot = parent.GetChild(i).gameObject;
            slot.SetActive(true);
            slot.GetComponent<ShopItem>()?.Init(this, offers[i]);
        }
        LayoutRebuilder.MarkLayoutForRebuild(parent);
        if (GroupGo != null) LayoutRebuilder.MarkLayoutForRebuild(GroupGo);
    }

    public void RefreshShopPanel()
    {
        var iap = IAPManager.inst;
        if (iap != null) iap.RefreshShopPanel -= RefreshShopPanel;
        foreach (var parent in new[] { SquareItemParent, rectangleItemParent })
        {
            if (parent == null) continue;
            for (int i = 0; i < parent.childCount; i++) parent.GetChild(i).gameObject.SetActive(false);
        }
        InitInfo();
    }

    public void InvokeGroupGo()
    {
        if (GroupGo != null) GroupGo.anchoredPosition = Vector2.Zero;
    }

    /// <summary>The close button.</summary>
    public void OnClickClose() => DestroyPanel();
}
