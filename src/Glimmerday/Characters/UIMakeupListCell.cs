using Glimmerday.Audio;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.UI;

namespace Glimmerday.Characters;

/// <summary>An item of a dress-up slot: its icon on an open or locked background, the lock and select marks.</summary>
public class UIMakeupListCell : ListCell
{
    public Image? bg;
    public Sprite?[] bgSprites = new Sprite?[2];
    public Image? icon;
    public GameObject? lockMark;
    public GameObject? selectMark;
    public GameObject? priceTag;
    public Text? priceText;
    /// <summary>The item's name, shown while the mouse rests on the cell.</summary>
    public GameObject? hoverTip;
    public Text? hoverText;
    public Button? button;

    [NonSerialized] private MakeUpCellData? _entry;

    protected override void Awake()
    {
        button?.onClick.AddListener(OnClick);
        // The desktop shows an item's name while the mouse rests on it.
        button?.onPointerEnter.AddListener(() => hoverTip?.SetActive(_entry != null));
        button?.onPointerExit.AddListener(() => hoverTip?.SetActive(false));
    }

    public override void Init(ListItemData entry, MyScrollView view)
    {
        _entry = entry as MakeUpCellData;
        if (_entry == null) return;
        gameObject.name = _entry.imageName;
        if (icon != null) icon.sprite = _entry.asset?.LoadAsset<Sprite>(_entry.imageName);
        bool bought = SaveKeys.ItemUnlocked.Of(_entry.imageName).Get() == 1;
        if (bought && _entry.unlockType == 0) _entry.unlockType = -1;
        bool open = bought || _entry.unlockType == -1;
        if (bg != null && bgSprites.Length > 1) bg.sprite = bgSprites[open ? 0 : 1] ?? bg.sprite;
        lockMark?.SetActive(!open);
        priceTag?.SetActive(!open);
        if (priceText != null) priceText.text = _entry.cost.ToString(System.Globalization.CultureInfo.InvariantCulture);

        var character = CharacterController.characterName;
        var trial = SaveKeys.EditorTrial.Of(_entry.slotName, character).Get();
        var selected = trial.Length > 0 ? trial : SaveKeys.EditorItem.Of(_entry.slotName, character).Get();
        selectMark?.SetActive(selected == _entry.imageName);
        if (hoverText != null) hoverText.text = ItemName(_entry);
        hoverTip?.SetActive(false);
    }

    /// <summary>What the hover tip calls an item: its slot's name in the player's language and its number.</summary>
    public static string ItemName(MakeUpCellData entry)
    {
        return UISlotListCell.SlotCaption(entry.slotName) + " " + (entry.slotIdx + 1);
    }

    public void OnClick()
    {
        if (_entry == null) return;
        var particles = ParticleMgr.OfRoot();
        if (particles != null && icon != null) particles.CreateChangeClothBtnParticle(icon.gameObject);
        _entry.onClickItemCallback?.Invoke(_entry);
    }
}
