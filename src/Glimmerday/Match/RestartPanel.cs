using Glimmerday.Economy;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;
using Glimmerday.UI;

namespace Glimmerday.Match;

/// <summary>The retry panel after a lost level: try again, or give up and go home.</summary>
public class RestartPanel : UIPanel
{
    public Image? bg;
    public Text? groupText;
    public Text? LevelText;
    public Action? closeCallback;
    public Action? restartCallback;

    // Both buttons stay live while the panel animates away; only the first press may act.
    private bool _chosen;

    public override void Init()
    {
        Debug.Log("restart panel init");
        base.Init();
    }

    public void OnTryAgainBtn()
    {
        if (_chosen) return;
        _chosen = true;
        PlayBtnSound();
        HidePanel();
        Invoke(() =>
        {
            restartCallback?.Invoke();
            DestroyPanel();
        }, 0.5f);
    }

    public void OnCloseBtn()
    {
        if (_chosen) return;
        _chosen = true;
        PlayBtnSound();
        EconomyLink.Event("level_giveup", [("sequence", GameMainController.Instance?.gameLevel ?? 0), .. GameMainController.AttemptFigures()]);
        HidePanel();
        Invoke(() =>
        {
            closeCallback?.Invoke();
            DestroyPanel();
        }, 0.5f);
    }
}
