using System.Numerics;
using Glimmerday.Audio;
using Glimmerday.Characters;
using Glimmerday.Core;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;
using Glimmerday.Figures;
using Glimmerday.Game;
using Glimmerday.UI;

namespace Glimmerday.Economy;

/// <summary>
/// Shows a reward: a gift box the player opens to reveal coins and diamonds, or a reward item directly. When
/// it closes, the coins and diamonds shown fly to their counters on the home panel.
/// </summary>
public class RewardShowPanel : UIPanel
{
    public const int FlyCount = 7;

    /// <summary>By position: 0 diamonds, 1 gold coins, 2 the "clear" prop, 3 a heart.</summary>
    public RewardItem?[] rewardItem = new RewardItem?[4];
    public GameObject? presentAnim;
    public Button? presentClickBtn;
    public Action? callback;
    public Action? FlyCoinAction;
    public Action? FlyDiamondAction;
    public SpineObject? presentBox;
    public int presentCoinCount;
    public int presentDiamondCount;

    /// <summary>The closing hint; it waits while a gift box is still closed.</summary>
    public GameObject? collectHint;

    private bool _opening;

    public void ShowPresentBox(int coins, int diamonds)
    {
        if (presentAnim != null)
        {
            presentAnim.SetActive(true);
            presentBox = new SpineObject(presentAnim, SpineAnimType.UI, "lihe", "lihe_SkeletonData", SpineLoadType.localFolder, CreateComplete);
        }
        presentCoinCount = coins;
        presentDiamondCount = diamonds;
        _opening = false;
        presentClickBtn?.gameObject.SetActive(true);
        collectHint?.SetActive(false);
    }

    public void CreateComplete(SpineObject figure)
    {
        figure.DoAnim("animation", false, 0f, ShowAnimComplete);
    }

    public void ShowAnimComplete(SpineAnimData data)
    {
        presentBox?.DoAnim("animation2", true, 0f, null);
    }

    public void DoClickAnim(Action? completion)
    {
        if (presentBox == null || !presentBox.IsReady)
        {
            completion?.Invoke();
            return;
        }
        presentBox.DoAnim("animation4", false, 0f, _ => completion?.Invoke());
    }

    /// <summary>The tap on the closed box: it plays its opening, then gives way to what was inside.</summary>
    public void OnClickPresent()
    {
        if (_opening) return;
        _opening = true;
        PlayBtnSound();
        DoClickAnim(ClickAnimComplete);
    }

    public void ClickAnimComplete()
    {
        _opening = false;
        presentClickBtn?.gameObject.SetActive(false);
        presentAnim?.SetActive(false);
        collectHint?.SetActive(true);
        if (presentCoinCount > 0) setCurrencyInfo(MoneyType.goldCoinsMoney, presentCoinCount, null);
        if (presentDiamondCount > 0) setCurrencyInfo(MoneyType.diamondsMoney, presentDiamondCount, null);
    }

    public void setCurrencyInfo(MoneyType type, int amount, Action? callback)
    {
        switch (type)
        {
            case MoneyType.diamondsMoney:
                rewardItem[0]?.Init(amount);
                FlyCoinAction = FlyDiamond;
                break;
            case MoneyType.goldCoinsMoney:
                rewardItem[1]?.Init(amount);
                FlyDiamondAction = FlyCoin;
                break;
        }
        this.callback = callback;
    }

    public void setGameItemInfo(int stageKind, int amount, Action? callback)
    {
        if (stageKind != 0) return;
        rewardItem[2]?.Init(amount);
        this.callback = callback;
    }

    public void setHeartInfo(Action? callback)
    {
        rewardItem[3]?.Init(0);
        this.callback = callback;
    }

    /// <summary>A tap beside the box: while it is still closed or opening, that is not yet the closing tap.</summary>
    public void OnClickBackdrop()
    {
        if (_opening || (presentClickBtn != null && presentClickBtn.gameObject.activeSelf)) return;
        ClickHidePanle();
    }

    public void ClickHidePanle()
    {
        Hide();
        callback?.Invoke();
        FlyDiamondAction?.Invoke();
        FlyCoinAction?.Invoke();
        DestroyPanel();
    }

    public void FlyCoin() => Fly(rewardItem[1], "coinTrans", 0);

    public void FlyDiamond() => Fly(rewardItem[0], "diamondTrans", 1);

    private void Fly(RewardItem? from, string counter, int flyType)
    {
        var anim = AnimMgr.OfRoot() ?? GameObject.Find("Effects")?.GetComponent<AnimMgr>();
        if (anim == null || from == null)
        {
            Debug.LogError("RewardShowPanel: nothing to fly with");
            return;
        }
        var start = CommonUtil.WorldToUIPos(from.gameObject);
        anim.CreateFlyObjectWithMidPos(start, CounterPosition(counter), flyType, FlyCount);
    }

    /// <summary>Where a counter of the home panel sits on the canvas; the top corners when there is none.</summary>
    public static Vector3 CounterPosition(string counter)
    {
        Transform? target = null;
        var home = UIPanelMgr.Instance.getPanel("MainScenePanel");
        if (home != null)
        {
            var field = home.GetType().GetField(counter);
            target = field?.GetValue(home) switch
            {
                Transform t => t,
                Component c => c.transform,
                GameObject g => g.transform,
                _ => null,
            };
        }
        target ??= GameObject.Find(counter)?.transform;
        if (target != null) return CommonUtil.WorldToUIPos(target.gameObject);
        var size = UIMgr.Instance != null ? UIMgr.Instance.CanvasSize : new Vector2(1440f, DesignHeight);
        // The counters stand in the 1440-unit column, also on a wider landscape canvas.
        float across = Math.Min(size.X, 1440f) * 0.3f;
        return new Vector3(counter == "coinTrans" ? -across : across, size.Y * 0.45f, 0f);
    }
}
