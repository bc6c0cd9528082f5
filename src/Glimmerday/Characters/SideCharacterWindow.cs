/*
 * Sets the name label, then loads the character's picture by name into the window's Image.
 */
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;


namespace Glimmerday.Characters;

/// <summary>Another person of the story, shown as a still picture.</summary>
[Serializable]
public class SideCharacterWindow : CharacterWindow
{
    public void ShowCharacter(string characterName, string labelKey)
    {
        if (namelbl != null) namelbl.text = Localise(labelKey);
        var image = UICharacter?.GetComponent<Image>();
        if (image == null) return;
        var picture = Resources.Load<Sprite>("CharacterImage/" + characterName);
        if (picture == null) Debug.LogError("SideCharacterWindow: no picture CharacterImage/" + characterName);
        // Assigned even when loading failed, so the previous person's picture does not stay under
        // the new name.
        image.sprite = picture;
    }
}
