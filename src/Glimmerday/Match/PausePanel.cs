using Glimmerday.Economy;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.UI;
using Glimmerday.UI;

namespace Glimmerday.Match;

/// <summary>
/// The level paused (Esc, or the home button): continue, or leave, and what leaving costs. A level's heart was
/// spent when it began and only a win gives it back, so the panel says that before the player walks away from it;
/// while unlimited energy runs, it says leaving costs no heart.
/// </summary>
public class PausePanel : UIPanel
{
    public Text? costText;
    public Action? leaveCallback;
    /// <summary>The frame the player last answered on.</summary>
    [NonSerialized] public int answeredFrame = -1;

    // Both buttons stay live while the panel animates away; only the first press may act.
    private bool _chosen;

    /// <summary>The key of the text that says what leaving now costs.</summary>
    public static string CostKey() => CostKey("PauseLeave");

    /// <summary>The cost text's key for an answer: its key with "Free" while unlimited energy runs, else "Cost".</summary>
    public static string CostKey(string answerKey) => answerKey + (StrengthDisplay.UnlimitedLeft() > 0f ? "Free" : "Cost");

    /// <summary>The key of the answer that gives the board up; its cost texts are this key with "Cost" and "Free".</summary>
    protected virtual string AnswerKey => "PauseLeave";

    protected virtual string FallbackCost => "If you leave now, you give up this board: it starts over next time, and the heart it took is spent.";

    public void Open(Action leave)
    {
        _chosen = false;
        leaveCallback = leave;
        if (costText != null)
        {
            var text = StrengthDisplay.Localized(CostKey(AnswerKey));
            costText.text = text.Length > 0 ? text : FallbackCost;
        }
    }

    public void OnContinueBtn()
    {
        if (_chosen) return;
        _chosen = true;
        answeredFrame = Time.frameCount;
        PlayBtnSound();
        HidePanel();
    }

    public void OnLeaveBtn()
    {
        if (_chosen) return;
        _chosen = true;
        answeredFrame = Time.frameCount;
        PlayBtnSound();
        var leave = leaveCallback;
        leaveCallback = null;
        HidePanel();
        leave?.Invoke();
    }
}

/// <summary>
/// The level's restart button asks first, as leaving does: stay (the default), or start the board over, which
/// takes another heart (none while unlimited energy runs).
/// </summary>
public class RestartAskPanel : PausePanel
{
    protected override string AnswerKey => "PauseRestart";

    protected override string FallbackCost => "If you restart now, this board starts over from the beginning, and that takes another heart.";
}
