/*
 * Shows a character's card for a short time and ends it without a tap. setInfo sets the texts and
 * a timeout, then reuses the figure it has or lets StoryFigure build one. Once the figure is
 * ready, characterCreateComplete replaces the timeout with the hold time. Both timers lead to the
 * stored callback, so a missing figure does not stop the step from ending.
 */
using System.Numerics;
using Glimmerday.Characters;
using Glimmerday.Core;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;
using Glimmerday.UI;

namespace Glimmerday.Story;

/// <summary>A story's profile card: the character on a background with her name; it ends by itself.</summary>
public class ProfileShowPanel : UIPanel
{
    /// <summary>
    /// Counted from the moment the figure is ready, not from setInfo.
    /// </summary>
    public const float HoldSeconds = 1.5f;
    /// <summary>A figure that never arrives (a missing bundle, an unknown name) must not hold the story for ever.</summary>
    public const float FigureTimeout = 4f;

    public string storyName = "";
    public Image? Background;
    public GameObject? UICharacter;
    public Character? character;
    public Action<int>? showfinish;
    public string currentCharacterName = "";
    public Text? nameText;
    public Text? introText;

    private string _figureName = "";
    /// <summary>
    /// Number of the latest setInfo call; a figure or timeout from an earlier call compares its own
    /// number and is ignored.
    /// </summary>
    private int _showing;

    public override void Init()
    {
        base.Init();
        if (UICharacter != null) UICharacter.transform.localScale = Vector3.Zero;
    }

    public void setInfo(string characterName, string backgroundName, Action<int> finish)
    {
        currentCharacterName = characterName;
        showfinish = finish;
        StoryArt.SetBackground(Background, backgroundName);
        var lang = LanaguageManager.Instance;
        if (nameText != null) nameText.text = lang?.GetLocalizedValue("ProfileName" + characterName) ?? "";
        if (introText != null) introText.text = lang?.GetLocalizedValue("ProfileIntro" + characterName) ?? "";

        int showing = ++_showing;
        CancelInvoke();
        Invoke(() => { if (showing == _showing && character == null) { Debug.LogError("ProfileShowPanel: no figure for character " + characterName + ", the card ends without it"); ShowFinish(); } }, FigureTimeout);
        if (UICharacter == null) return;
        // The same character again needs no new build: the idle restarts and the hold time begins
        // at once.
        if (character != null && _figureName == characterName)
        {
            characterCreateComplete(character);
            return;
        }
        // Another character on the same card: a fresh figure object, so the old skeleton goes with its object.
        if (StoryFigure.Started(UICharacter)) UICharacter = StoryFigure.Replace(UICharacter);
        character = null;
        UICharacter.transform.localScale = Vector3.Zero;
        _figureName = characterName;
        StoryFigure.Build(UICharacter, characterName, obj => { if (showing == _showing) characterCreateComplete(obj); });
    }

    public void characterCreateComplete(Character figure)
    {
        character = figure;
        figure.playerSpine?.DoAnim(StoryFigure.SavedIdle(currentCharacterName), true, 0f, null);
        // Ends the zero scale that hid the figure while it was built; the negative x mirrors it.
        if (UICharacter != null) UICharacter.transform.localScale = new Vector3(-1f, 1f, 1f);
        CancelInvoke();
        Invoke(ShowFinish, HoldSeconds);
    }

    public void ShowFinish()
    {
        CancelInvoke();
        var finish = showfinish;
        // Cleared before the call, so a setInfo made from within finish keeps its own callback.
        showfinish = null;
        finish?.Invoke(0);
    }
}
