using Glimmerday.Engine.Platform;
using Glimmerday.UI;


namespace Glimmerday.Story;

/// <summary>A phone conversation step.</summary>
public class PhoneMessageShowType : storyShowObject
{
    public string name;
    public string des;
    public string imageName;
    public string dialouge;

    public PhoneMessageShowType(PhoneMessageShowData row)
    {
        Id = row.id;
        name = row.name;
        des = row.des;
        imageName = row.imageName;
        dialouge = row.dialouge;
    }

    /// <summary>
    /// The messages of the conversation. A message with fewer than three parts is a data error: it is logged and left
    /// out, so one typo costs one bubble, not the conversation. A text may itself hold underscores.
    /// </summary>
    public List<DialougeItemData> Messages()
    {
        var list = new List<DialougeItemData>();
        if (string.IsNullOrEmpty(dialouge)) return list;
        foreach (var message in dialouge.Split('|'))
        {
            var parts = message.Split('_', 3);
            if (parts.Length < 3)
            {
                Debug.LogError("PhoneMessageShow " + Id + ": message \"" + message + "\" is not owner_kind_value");
                continue;
            }
            var item = new DialougeItemData { onwerName = parts[0] };
            if (parts[1] == "0") item.dialougeStr = parts[2];
            else item.dialougeImageName = parts[2];
            list.Add(item);
        }
        return list;
    }

    public override void Show(Action<int> finish)
    {
        var panel = OpenPanel<PhoneDialoguePanel>("PhoneDialoguePanel");
        if (panel == null) { finish(0); return; }
        panel.Show(new FriendItemData { name = name, des = des, imageName = imageName }, Messages(), finish);
    }
}
