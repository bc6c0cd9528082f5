/*
 * Plays a phone conversation bubble by bubble and reports back when the player confirms. Show
 * fills in the contact, dims the confirm button and starts CreateScollView, which copies one of
 * two hidden templates per message and lights the button at the end. OnClickSureBtn then hands
 * control back through the stored callback.
 */
using System.Collections;
using System.Numerics;
using Glimmerday.Engine.Async;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;
using Glimmerday.UI;

namespace Glimmerday.Story;

/// <summary>A story's phone conversation: the messages arrive one by one, then the confirm button lights up.</summary>
public class PhoneDialoguePanel : UIPanel
{
    public Image? friendHeadImage;
    public Text? nameText;
    public Text? stateText;
    public Button? sureButton;
    public GameObject? friendItem;
    public GameObject? selfItem;
    public RectTransform? contentRect;
    public ScrollRect? scroll;
    public Action<int>? ActionEvent;
    public float fadeTime = 0.95f;

    private Coroutine? _routine;

    public override void Init()
    {
        base.Init();
        friendItem?.SetActive(false);
        selfItem?.SetActive(false);
    }

    public void Show(FriendItemData friend, List<DialougeItemData> messages, Action<int> finish)
    {
        ActionEvent = finish;
        StoryArt.SetPicture(friendHeadImage, StoryArt.HeadFolder + friend.imageName);
        if (nameText != null) nameText.text = StoryArt.Localise(friend.name);
        if (stateText != null) stateText.text = StoryArt.Localise(friend.des);
        var sure = sureButton?.GetComponent<Image>();
        if (sure != null) sure.color = new Color(sure.color.r, sure.color.g, sure.color.b, 0.35f);
        // A conversation still playing is stopped first, or two routines would add bubbles to the
        // same list.
        if (_routine != null) StopCoroutine(_routine);
        _routine = StartCoroutine(CreateScollView(messages));
    }

    /// <summary>
    /// With the default fadeTime a bubble takes 1.9 s, so after three messages the button starts to
    /// light up at 0.5 + 3 x 1.9 = 6.2 s. An empty list lights it after 0.5 s.
    /// </summary>
    public IEnumerator CreateScollView(List<DialougeItemData> messages)
    {
        yield return new WaitForSeconds(0.5f);
        foreach (var message in messages)
        {
            var template = message.onwerName == StoryArt.SelfOwner ? selfItem : friendItem;
            if (template == null || contentRect == null) continue;
            var obj = Instantiate(template, contentRect.transform);
            obj.name = template.name + "_" + contentRect.transform.childCount;
            obj.SetActive(true);
            var item = obj.GetComponent<DialougeItem>();
            item?.Init(message);
            var group = obj.GetComponent<CanvasGroup>();
            if (group != null) group.DOFade(1f, fadeTime);
            // The newest message is the one to read: keep the list at its bottom.
            LayoutRebuilder.ForceRebuildLayoutImmediate(contentRect);
            // 0 is the bottom; the rebuild comes first so that the new bubble's height already
            // counts.
            if (scroll != null) scroll.verticalNormalizedPosition = 0f;
            yield return new WaitForSeconds(2f * fadeTime);
        }
        var sure = sureButton?.GetComponent<Image>();
        sure?.DOFade(1f, fadeTime);
    }

    public void OnClickSureBtn()
    {
        PlayBtnSound();
        // The callback is cleared before it runs, so a second tap does nothing and a callback set
        // during the call is kept.
        var finish = ActionEvent;
        ActionEvent = null;
        finish?.Invoke(0);
    }

    protected override void OnDestroy()
    {
        ActionEvent = null;
    }
}
