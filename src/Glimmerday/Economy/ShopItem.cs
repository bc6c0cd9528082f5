/*
 * Fills one store slot from an offer and sends a tap on its button to the purchase manager.
 * StorePanel calls Init for a slot when it lays out the offers and again when it rebuilds after a
 * purchase, so the same component may carry a different offer later. Init stores the offer in
 * myItem, and BuyProduct reads it from there at the time of the tap. Pictures come from the
 * panel's sprite lists by index, except the props picture, which is downloaded by name.
 */
using System.Globalization;
using Corbel;
using Glimmerday.Audio;
using Glimmerday.Config;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;

namespace Glimmerday.Economy;

/// <summary>One offer slot of the store: its pictures, title, counts, price and buy button.</summary>
public class ShopItem : Behaviour
{
    public ShopXML? myItem;
    public Image? bgImg, titleImg, PropsImg;
    public Text? TitleDescribe;
    public Text? price;
    public GameObject? describeGO;
    public Text? describeText;
    public GameObject? coinsGo, diamondsGo;

    private Button? _buy;

    public void Init(StorePanel store, ShopXML offer)
    {
        myItem = offer;
        var grants = offer.GrantMap();
        // Item type 1 is the large layout with pictures and texts; the other slots only get their
        // counts and price.
        if (offer.itemType == 1)
        {
            if (titleImg != null) titleImg.sprite = Pick(store.titleSprite, offer.storeImg);
            if (bgImg != null) bgImg.sprite = Pick(store.bgSprite, offer.storeImg);
            downloadPic(offer.propsStr);
            describeGO?.SetActive(offer.describeBG == 1);
            if (TitleDescribe != null) TitleDescribe.text = Localized(offer.item_name);
            if (describeText != null) describeText.text = Localized(offer.describe_name);
            // Both badges are hidden first because the slot may still show those of a previous
            // offer; only a currency this offer grants is switched on again.
            coinsGo?.SetActive(false);
            diamondsGo?.SetActive(false);
            if (grants.TryGetValue("GoldCoins", out var coins)) ShowBadge(coinsGo, coins, true);
            if (grants.TryGetValue("Diamonds", out var diamonds)) ShowBadge(diamondsGo, diamonds, true);
        }
        else
        {
            // Passing false writes the number but leaves the badge's active state as the scene set
            // it.
            if (grants.TryGetValue("GoldCoins", out var coins)) ShowBadge(coinsGo, coins, false);
            if (diamondsGo != null && grants.TryGetValue("Diamonds", out var diamonds)) ShowBadge(diamondsGo, diamonds, false);
        }
        if (price != null) price.text = offer.price ?? "";
        // The button is looked up and wired on the first Init only; a second listener would start
        // two purchases per tap after a rebuild.
        if (_buy == null)
        {
            _buy = GetComponentInChildren<Button>(true);
            _buy?.onClick.AddListener(BuyProduct);
        }
    }

    /// <summary>
    /// An index outside the list gives null, so a catalogue entry with a bad picture number clears
    /// the image instead of throwing.
    /// </summary>
    private static Sprite? Pick(Sprite?[]? list, int index) => list != null && index >= 0 && index < list.Length ? list[index] : null;

    private static string Localized(string key) => LanaguageManager.Instance?.GetLocalizedValue(key) ?? key;

    private static void ShowBadge(GameObject? badge, int count, bool show)
    {
        if (badge == null) return;
        if (show) badge.SetActive(true);
        // Only the first child of the badge is searched for the label, and true includes inactive
        // objects.
        if (badge.transform.childCount > 0 && badge.transform.GetChild(0).GetComponentInChildren<Text>(true) is Text label)
            label.text = count.ToString(CultureInfo.InvariantCulture);
    }

    public void downloadPic(string pictureName)
    {
        if (PropsImg == null || string.IsNullOrEmpty(pictureName)) return;
        var downloader = DataDownLoader.instance;
        if (downloader == null) return;
        downloader.DownloadTexture(GameSettings.Get(GameSettings.StorePictureUrl) + pictureName + ".png", PropsImg, false, null);
    }

    public void BuyProduct()
    {
        if (AudioMgr.Instance != null) AudioMgr.Instance.PlaySoundByName("Button_Click");
        if (myItem == null) return;
        var iap = IAPManager.inst;
        if (iap == null)
        {
            Debug.LogError("ShopItem: no purchase manager");
            return;
        }
        iap.BuyProduct(myItem, 0, null, null);
    }
}
