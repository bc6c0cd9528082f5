using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;

namespace Glimmerday.Story;

/// <summary>Pictures named by the story documents: resource paths, with a logged fallback when one is missing.</summary>
public static class StoryArt
{
    public const string HeadFolder = "HeadImage/";

    /// <summary>The owner of the player's own messages.</summary>
    public const string SelfOwner = "self";

    /// <summary>
    /// The head picture of a message's sender. The player's own messages are the heroine's: the phone in a story is
    /// hers, so they show the head of the character the story is about ("HeadImage/" + her name), and the neutral
    /// "HeadImage/self" only when she has none.
    /// </summary>
    public static string HeadPicture(string owner)
    {
        if (owner != SelfOwner) return HeadFolder + owner;
        var heroine = HeadFolder + SaveKeys.CurrentCharacter.Get();
        return Resources.Load<Sprite>(heroine) != null ? heroine : HeadFolder + SelfOwner;
    }

    public static void SetBackground(Image? image, string path)
    {
        if (image == null) return;
        var sprite = string.IsNullOrEmpty(path) ? null : Resources.Load<Sprite>(path);
        if (sprite == null)
        {
            // A soft plain backdrop reads as a pause in the story; a black or stale picture would look broken.
            if (!string.IsNullOrEmpty(path)) Debug.LogError("Story: no background picture " + path);
            image.sprite = null;
            image.color = new Color(1f, 0.93f, 0.94f);
            return;
        }
        image.sprite = sprite;
        image.color = Color.white;
    }

    public static bool SetPicture(Image? image, string path)
    {
        if (image == null) return false;
        var sprite = string.IsNullOrEmpty(path) ? null : Resources.Load<Sprite>(path);
        if (sprite == null)
        {
            Debug.LogError("Story: no picture " + path);
            image.sprite = null;
            image.color = new Color(0.93f, 0.86f, 0.90f);
            return false;
        }
        image.sprite = sprite;
        image.color = Color.white;
        return true;
    }

    public static string Localise(string key) => LanaguageManager.Text(key);
}
