using System.Collections;
using System.Numerics;
using Glimmerday.Engine;

namespace Glimmerday;

/// <summary>
/// One speaker window of the dialogue panel as the panel drives it: shown or hidden as a whole, a speaker, a line
/// typed one character a frame, and (main window only) answer buttons.
/// </summary>
[Serializable]
public class StoryWindowSeam
{
    public GameObject? parent;
    public GameObject? UICharacter;
    public Text? namelbl;
    public Text? dialogue;
    public List<Button> ChoiceBtns = new();
    public string dialogueContent = "";
    public int wolrdShowCount = 1;
    public int sentenceIndex;
    public bool isMain;

    public Character? character;
    public string currentCharacterName = "";

    public void setDialogue(string key) => dialogueContent = key;

    public void ShowCharacter(string characterName, string labelKey)
    {
        if (namelbl != null) namelbl.text = StoryArt.Localise(labelKey);
        currentCharacterName = characterName;
        if (UICharacter == null) return;
        if (!isMain)
        {
            StoryArt.SetPicture(UICharacter.GetComponent<Image>(), "CharacterImage/" + characterName);
            return;
        }
        // The window builds its figure once; later lines keep it whatever name they give.
        if (character != null) return;
        // A load cut off by a side line in between starts again on a fresh object.
        if (StoryFigure.Started(UICharacter)) UICharacter = StoryFigure.Replace(UICharacter);
        var host = UICharacter;
        host.transform.localScale = Vector3.Zero;
        StoryFigure.Build(host, characterName, figure =>
        {
            if (host != UICharacter) return;
            character = figure;
            figure.playerSpine?.DoAnim(StoryFigure.SavedIdle(currentCharacterName), true, 0f, null);
            host.rectTransform!.anchoredPosition = new Vector2(0f, -432f);
            host.transform.localScale = new Vector3(-0.7f, 0.7f, 1f);
        });
    }

    public IEnumerator showDialogeAnim()
    {
        if (dialogue == null) yield break;
        dialogue.text = "";
        var text = StoryArt.Localise(dialogueContent);
        sentenceIndex += 1;
        int shown = 0;
        while (shown < text.Length)
        {
            shown = Math.Min(text.Length, shown + Math.Max(1, wolrdShowCount));
            dialogue.text = text.Substring(0, shown);
            yield return null;
        }
    }
}
