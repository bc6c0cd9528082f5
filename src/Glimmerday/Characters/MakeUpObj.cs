/*
 * Loads its picture once, on construction, and DoMakeUp later puts that picture on the figure's
 * skeleton slot.
 */
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Skeletal;
using Glimmerday.Figures;

namespace Glimmerday.Characters;

/// <summary>One numbered picture of a changeable skeleton slot.</summary>
public class MakeUpObj
{
    public const string FallbackFolder = "Character1Cloth/";

    public string spriteName;
    public Sprite? showSp;
    public AssetBundle? clothAssetBundle;
    public string SlotName;
    public SpineObject? spineObj;

    public MakeUpObj(string spriteName, string boneName, AssetBundle? clothBundle, SpineObject? figure)
    {
        this.spriteName = spriteName;
        SlotName = boneName;
        clothAssetBundle = clothBundle;
        spineObj = figure;
        // Comes last because the load reads the name, slot and bundle set above.
        showSp = loadShowSprite();
    }

    public Sprite? loadShowSprite()
    {
        // A given bundle is the only source; the Resources folder serves just the case without
        // one.
        if (clothAssetBundle != null) return clothAssetBundle.LoadAsset<Sprite>(spriteName);
        return Resources.Load<Sprite>(FallbackFolder + SlotName + "/" + spriteName);
    }

    public void DoMakeUp()
    {
        if (showSp == null || spineObj == null) return;
        // The skeleton's own slot name carries the marker: SlotName "a" changes "a_huan".
        spineObj.ChangeSkin(SlotName + Slot.Marker, showSp);
    }
}
