using Glimmerday.Core;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Skeletal;

namespace Glimmerday.Characters;

/// <summary>One changeable skeleton slot of a character and its numbered pictures.</summary>
public class Slot
{
    /// <summary>What marks a skeleton slot as changeable, and ends its name.</summary>
    public const string Marker = "_huan";

    public string CharacaterName = "";
    public Glimmerday.Engine.Core.Transform? BoneRootTrans;
    public string characterSlotName = "";
    public string boneName = "";
    public string currentMakeUpObjName = "";
    public MakeUpObj? currentMakeUpObj;
    public List<MakeUpObj> MakeUpObjs = new();

    public static string UseImageKey(string boneName, string character) => SaveKeys.SlotImage.Of(boneName, character).Name;

    public string getCurrentMakeUp() => (SaveKeys.SlotImage.Of(boneName, CharacaterName).TryGet(out var worn) ? worn : "");

    public void setCurrentMakeUp()
    {
        if (currentMakeUpObj == null) return;
        SaveKeys.SlotImage.Of(boneName, CharacaterName).Set(currentMakeUpObj.spriteName);
    }

    /// <summary>The index of the named picture in this slot's series, or -1.</summary>
    public int IndexOf(string spriteName)
    {
        for (int i = 0; i < MakeUpObjs.Count; i++)
            if (MakeUpObjs[i].spriteName == spriteName) return i;
        return -1;
    }
}
