/*
 * Shows one message notification and waits for a tap. Show fills in sender and text, stores the
 * callback and starts ShowAnim, which fades things in. OnClickCheckBtn then runs that callback.
 */
using System.Collections;
using Glimmerday.Engine.Async;
using Glimmerday.Engine.UI;
using Glimmerday.UI;

namespace Glimmerday.Story;

/// <summary>A story's phone notification: the message fades in on the phone, then the button to read it.</summary>
public class PhonePanel : UIPanel
{
    public Image? friendHeadImage;
    public Text? nameText;
    public Text? dialougeText;
    public CanvasGroup? messageTrans;
    public Button? checkButton;
    public float fadeTime = 0.95f;
    public Action<int>? ActionEvent;

    private Coroutine? _routine;

    public void Show(DialougeItemData message, Action<int> finish)
    {
        // The picture name is the sender's head here, not a picture sent as a message.
        StoryArt.SetPicture(friendHeadImage, StoryArt.HeadFolder + message.dialougeImageName);
        if (nameText != null) nameText.text = StoryArt.Localise(message.onwerName);
        if (dialougeText != null) dialougeText.text = StoryArt.Localise(message.dialougeStr);
        ActionEvent = finish;
        if (_routine != null) StopCoroutine(_routine);
        _routine = StartCoroutine(ShowAnim());
    }

    /// <summary>
    /// The fades overlap: with the default fadeTime the message runs from 0.5 to 1.45 s and the
    /// button from 1.0 to 1.95 s.
    /// </summary>
    public IEnumerator ShowAnim()
    {
        yield return new WaitForSeconds(0.5f);
        messageTrans?.DOFade(1f, fadeTime);
        yield return new WaitForSeconds(0.5f);
        checkButton?.GetComponent<CanvasGroup>()?.DOFade(1f, fadeTime);
    }

    public void OnClickCheckBtn()
    {
        PlayBtnSound();
        var finish = ActionEvent;
        // Cleared before the call, so a second tap cannot finish the step twice.
        ActionEvent = null;
        finish?.Invoke(0);
    }

    protected override void OnDestroy()
    {
        ActionEvent = null;
    }
}
