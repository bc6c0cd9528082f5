using System.Numerics;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Characters;

/// <summary>The story's character in her saved look, a live figure, with the answer buttons.</summary>
[Serializable]
public class MainCharacterWindow : CharacterWindow
{
    public Character? character;
    public string currentCharacterName = "";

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
        rect.anchoredPosition = figurePosition;
        rect.localScale = new Vector3(-0.7f, 0.7f, 1f);
    }
}
