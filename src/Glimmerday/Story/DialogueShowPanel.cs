/*
 * Shows one dialogue line in either the main or the side window and reports the player's answer
 * through a callback. The show method stores the callback, then switches the windows, fills in
 * speaker, text and background, and starts the typing coroutine. A click on Next or on an answer
 * ends in Report, which hands over the index and clears the callback. Only the main window offers
 * answers; the side window drops them and shows Next.
 */
using Glimmerday.Characters;
using Glimmerday.Engine.Async;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;
using Glimmerday.UI;

namespace Glimmerday.Story;

/// <summary>A story's dialogue line, spoken from the main window (with answers) or the side window.</summary>
public class DialogueShowPanel : UIPanel
{
    public Image? Background;
    public MainCharacterWindow mainCharacter = new();
    public SideCharacterWindow sideCharacter = new();
    public GameObject? nextBtn;
    public Action<int>? showfinish;

    private Coroutine? _typing;

    public void show(bool isMain, string characterName, string contentKey, string[]? answers, string backgroundName, string labelKey, Action<int> finish)
    {
        showfinish = finish;
        if (isMain) showMainCharacter(characterName, contentKey, answers, backgroundName, labelKey);
        else showSideCharacter(characterName, contentKey, backgroundName, labelKey);
    }

    public void showMainCharacter(string characterName, string contentKey, string[]? answers, string backgroundName, string labelKey)
    {
        mainCharacter.parent?.SetActive(true);
        sideCharacter.parent?.SetActive(false);
        mainCharacter.ShowCharacter(characterName, labelKey);
        mainCharacter.setDialogue(contentKey);
        StoryArt.SetBackground(Background, backgroundName);
        Type(mainCharacter);
        int count = answers?.Length ?? 0;
        // Next appears only when there are no answers; otherwise the player has to choose.
        nextBtn?.SetActive(count == 0);
        // Visits all buttons so that those left from an earlier line are hidden. With two answers
        // and three buttons, 0 and 1 are labelled and 2 is switched off; a null array counts as
        // zero answers and is never indexed.
        for (int k = 0; k < mainCharacter.ChoiceBtns.Count; k++)
        {
            var button = mainCharacter.ChoiceBtns[k];
            bool shown = k < count;
            button.gameObject.SetActive(shown);
            if (!shown) continue;
            var label = button.GetComponentInChildren<Text>();
            if (label != null) label.text = StoryArt.Localise(answers![k]);
        }
        if (count > mainCharacter.ChoiceBtns.Count)
            Debug.LogError("DialogueShowPanel: " + count + " answers, but room for " + mainCharacter.ChoiceBtns.Count);
    }

    public void showSideCharacter(string characterName, string contentKey, string backgroundName, string labelKey)
    {
        nextBtn?.SetActive(true);
        mainCharacter.parent?.SetActive(false);
        sideCharacter.parent?.SetActive(true);
        sideCharacter.ShowCharacter(characterName, labelKey);
        // A speaker without a picture (a name the art lacks) is left out rather than drawn as a blank card.
        if (sideCharacter.UICharacter?.GetComponent<Image>() is { } still) still.color = still.sprite != null ? Color.white : Color.clear;
        sideCharacter.setDialogue(contentKey);
        StoryArt.SetBackground(Background, backgroundName);
        Type(sideCharacter);
    }

    private void Type(CharacterWindow window)
    {
        // Stops the previous line's typing first, so that two coroutines don't run at once when
        // lines change quickly.
        if (_typing != null) StopCoroutine(_typing);
        _typing = StartCoroutine(window.showDialogeAnim());
    }

    /// <summary>
    /// Reports 0, the same value as the first answer.
    /// </summary>
    public void showNext() => Report(0);

    public void ClickOnChooseBtn(int k) => Report(k);

    public void ClickChoice0() => ClickOnChooseBtn(0);
    public void ClickChoice1() => ClickOnChooseBtn(1);
    public void ClickChoice2() => ClickOnChooseBtn(2);

    private void Report(int value)
    {
        PlayBtnSound();
        // One report per line: a second click lands on the next line's panel state, not this one's.
        var finish = showfinish;
        // Cleared before the call, because finish may show the next line at once and store a new
        // callback here; clearing afterwards would erase it and leave that line without a report.
        showfinish = null;
        finish?.Invoke(value);
    }
}
