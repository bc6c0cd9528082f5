/*
 * Acts as a passive view for SplashSceneState, which pushes the bar's fill on each update and the
 * label's visibility once the minor-protection configuration is read.
 */
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;
using Glimmerday.Protection;
using Glimmerday.UI;

namespace Glimmerday.Game;

/// <summary>The start-up screen: background, filling bar and the age-rating label.</summary>
public class SplashPanel : UIPanel
{
    public GameObject? fcmParent;
    public Image? bg;
    public Image? loadingImg;

    public override void Init()
    {
        base.Init();
        panelType = PanelType.splash;
    }

    /// <summary>
    /// Out-of-range fills are clamped, so 1.2 shows a full bar; with no image assigned the call
    /// does nothing.
    /// </summary>
    public void SetLoading(float fill)
    {
        if (loadingImg != null) loadingImg.fillAmount = Math.Clamp(fill, 0f, 1f);
    }

    public void SetFCMShow(bool show)
    {
        if (fcmParent != null) fcmParent.SetActive(show);
    }

    /// <summary>
    /// Without a manager instance, the call only logs an error.
    /// </summary>
    public void FCMBtn()
    {
        if (AntiAddictionMgr.instance != null) AntiAddictionMgr.instance.ShowWarning();
        else Debug.LogError("SplashPanel: no minor-protection manager for the age-rating notice");
    }
}
