using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;
using Glimmerday.UI;

namespace Glimmerday.Story;

/// <summary>One message of a phone conversation: the sender's head and a text or a picture.</summary>
public class DialougeItem : Behaviour
{
    public DialougeItemData? currentItemData;
    public Image? headImage;
    public Image? dialougeImage;
    public Text? dialougeText;
    /// <summary>The bubble behind a text; a picture message goes without one.</summary>
    public GameObject? bubble;

    public void Init(DialougeItemData data)
    {
        currentItemData = data;
        UpdateUI();
    }

    public void UpdateUI()
    {
        var data = currentItemData;
        if (data == null) return;
        StoryArt.SetPicture(headImage, StoryArt.HeadPicture(data.onwerName));
        bool picture = string.IsNullOrEmpty(data.dialougeStr);
        dialougeImage?.gameObject.SetActive(picture);
        dialougeText?.gameObject.SetActive(!picture);
        bubble?.SetActive(!picture);
        if (picture)
        {
            StoryArt.SetPicture(dialougeImage, StoryArt.HeadFolder + data.dialougeImageName);
        }
        else if (dialougeText != null)
        {
            // Documents may hold the text itself or, for a game in two languages, a key of the text table.
            var localised = StoryArt.Localise(data.dialougeStr);
            dialougeText.text = string.IsNullOrEmpty(localised) ? data.dialougeStr : localised;
        }
    }
}
