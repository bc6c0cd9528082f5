using System.Numerics;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.UI;

namespace Glimmerday.Characters;

/// <summary>A slot of the slot list: its icon and name; a tap opens its items.</summary>
public class UISlotListCell : ListCell
{
    public Image? icon;
    public Text? nameText;
    /// <summary>The slot's name in the player's language.</summary>
    public Text? caption;
    public Button? button;

    [NonSerialized] private UnLockSlotData? _entry;

    protected override void Awake()
    {
        button?.onClick.AddListener(OnClick);
    }

    public override void Init(ListItemData entry, MyScrollView view)
    {
        _entry = entry as UnLockSlotData;
        if (_entry == null) return;
        // Named after its slot so scripts and tests can find it.
        gameObject.name = _entry.unLockSlotName;
        if (nameText != null) nameText.text = _entry.unLockSlotName;
        if (caption != null) caption.text = SlotCaption(_entry.unLockSlotName);
        if (icon != null)
        {
            icon.sprite = _entry.asset?.LoadAsset<Sprite>(_entry.unLockSlotName);
            var p = icon.transform.localPosition;
            icon.transform.localPosition = new Vector3(p.X, p.Y, 0f);
        }
    }

    public static string SlotCaption(string slotName)
    {
        var text = LanaguageManager.Instance?.GetLocalizedValue("slot_" + slotName) ?? "";
        return text.Length > 0 ? text : slotName;
    }

    public void OnClick()
    {
        if (_entry != null) _entry.onClickCallback?.Invoke(_entry.unLockSlotName);
    }
}
