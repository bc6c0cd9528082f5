/*
 * Offers a retry or a way out after a lost level, leaving the actual work to restartCallback and
 * closeCallback, which the opener assigns. Both buttons hide the panel first, then run their
 * callback and destroy the panel after a delay.
 */
using Glimmerday.Engine;

namespace Glimmerday;

/// <summary>The retry panel after a lost level: try again, or give up and go home.</summary>
public class RestartPanel : UIPanel
{
    public Image? bg;
    public Text? groupText;
    public Text? LevelText;
    public Action? closeCallback;
    public Action? restartCallback;

    public override void Init()
    {
        Debug.Log("restart panel init");
        base.Init();
    }

    public void OnTryAgainBtn()
    {
        PlayBtnSound();
        HidePanel();
        Invoke(() =>
        {
            // The callback runs before DestroyPanel, while this panel still exists; without a
            // callback the panel simply goes away.
            restartCallback?.Invoke();
            DestroyPanel();
        }, 0.5f);
    }

    public void OnCloseBtn()
    {
        PlayBtnSound();
        EconomyLink.Event("level_giveup", ("sequence", GameMainController.Instance?.gameLevel ?? 0));
        HidePanel();
        Invoke(() =>
        {
            closeCallback?.Invoke();
            DestroyPanel();
        }, 0.5f);
    }
}
