/*
 * Copies a notification row and, when shown, hands it to the phone panel as a message, together
 * with the callback that the panel runs on the tap.
 */
using Glimmerday.UI;

namespace Glimmerday.Story;

/// <summary>A phone notification step.</summary>
public class PhoneWarnShowType : storyShowObject
{
    public string onwerName;
    public string dialougeStr;
    public string dialougeImageName;

    public PhoneWarnShowType(PhoneWarnShowData row)
    {
        Id = row.id;
        onwerName = row.onwerName;
        dialougeStr = row.dialougeStr;
        dialougeImageName = row.dialougeImageName;
    }

    public override void Show(Action<int> finish)
    {
        var panel = OpenPanel<PhonePanel>("PhonePanel");
        // With no panel to run finish, the step ends at once so the story can go on.
        if (panel == null) { finish(0); return; }
        panel.Show(new DialougeItemData { onwerName = onwerName, dialougeStr = dialougeStr, dialougeImageName = dialougeImageName }, finish);
    }
}
