using System.Numerics;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Characters;

/// <summary>The story's character in her saved look, a live figure, with the answer buttons.</summary>
[Serializable]
public class MainCharacterWindow : CharacterWindow
{
    public Character? character;
    public string currentCharacterName = "";
    [NonSerialized] private Vector2? _place;

    public void ShowCharacter(string characterName, string labelKey)
    {
        if (namelbl != null) namelbl.text = Localise(labelKey);
        currentCharacterName = characterName;
        if (character != null) return;
        character = UICharacter?.GetComponent<Character>();
        if (character == null)
        {
            Debug.LogError("MainCharacterWindow: the window has no character object");
            return;
        }
        character.Init(characterName, characterCreateComplete);
    }

    /// <summary>Where the ready figure stands in the window (the layout's choice).</summary>
    public Vector2 figurePosition = new(0f, -432f);

    public void characterCreateComplete()
    {
        character?.playerSpine?.DoAnim(Character.SavedIdle(currentCharacterName), true, 0f, null);
        var rect = UICharacter?.rectTransform;
        if (rect == null) return;
        // figurePosition is measured from the centre of the design screen; a panel's layout has anchored the figure
        // to its share of the height instead (which follows the window), and then that place is the one to keep.
        bool centred = rect.anchorMin == rect.anchorMax && rect.anchorMin == new Vector2(0.5f, 0.5f);
        _place ??= centred ? figurePosition : rect.anchoredPosition;
        rect.anchoredPosition = _place.Value;
        rect.localScale = new Vector3(-0.7f, 0.7f, 1f);
    }
}
