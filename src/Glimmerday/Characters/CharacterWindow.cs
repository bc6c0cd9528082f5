using System.Collections;
using Glimmerday.Core;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;

namespace Glimmerday.Characters;

/// <summary>A window of the dialogue panel that a story line is spoken from: the speaker, the name and the typed line.</summary>
[Serializable]
public class CharacterWindow
{
    public GameObject? parent;
    public GameObject? UICharacter;
    public Text? namelbl;
    public Text? dialogue;
    public List<Button> ChoiceBtns = new();
    public string dialogueContent = "";
    public int wolrdShowCount = 1;
    public int sentenceIndex;

    public virtual void loadCharacter() { }

    public virtual void setDialogue(string key)
    {
        dialogueContent = key;
    }

    protected static string Localise(string key) => LanaguageManager.Text(key);

    /// <summary>Types the line a few characters a frame; the dialogue panel runs it as a routine.</summary>
    public IEnumerator showDialogeAnim()
    {
        if (dialogue != null) dialogue.text = "";
        var text = Localise(dialogueContent);
        sentenceIndex++;
        int shown = 0;
        while (shown < text.Length)
        {
            shown = Math.Min(text.Length, shown + Math.Max(1, wolrdShowCount));
            if (dialogue != null) dialogue.text = text.Substring(0, shown);
            yield return null;
        }
    }
}
