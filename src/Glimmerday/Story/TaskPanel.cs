using System.Collections;
using System.Globalization;
using System.Numerics;
using Glimmerday.Audio;
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.Tutorial;
using Glimmerday.UI;

namespace Glimmerday.Story;

/// <summary>
/// The current phase's tasks with the phase title and progress bar. A paid task completes a moment later and hands
/// itself to the story; the next time the panel opens it is ticked off, the bar grows, and a full bar pays the
/// phase reward through the gift box.
/// </summary>
public class TaskPanel : UIPanel, ITaskCellList
{
    public const float FillWidth = 950f;
    public const float FillHeight = 58f;
    public const float CellStep = 302f;
    /// <summary>Set while a finished phase's reward has not been paid yet; it survives a closed game.</summary>
    public static string RewardDueKey => SaveKeys.PhaseRewardDue.Name;
    /// <summary>The id of a task paid for whose completion has not been saved yet; it survives a closed game.</summary>
    public static string CompletionDueKey => SaveKeys.TaskCompletionDue.Name;

    public Text? progressText;
    public Image? progressFill;
    public GameObject? taskCellPrefeb;
    public Text? title;
    public Transform? taskCellParent;
    public float lastProgress;
    public float targetProgress;
    public TaskDataMgr? dataMgr;
    public TaskPhase? currentTaskPhase;
    /// <summary>Shown when no task is listed: the story's tasks are all done for now.</summary>
    public GameObject? emptyHint;
    public CanvasGroup? listGroup;

    private bool _progressRunning;

    public override void Init()
    {
        base.Init();
        taskCellParent = taskCellPrefeb?.transform.parent;
        taskCellPrefeb?.SetActive(false);
        dataMgr = TaskDataMgr.OfRoot();
        currentTaskPhase = dataMgr?.getCurrentTaskPhase();
        setCurrentShowTask();
    }

    public override void Show()
    {
        base.Show();
        LockTaps(false);
        OfferDueChoice();
        if (taskCellParent != null)
            for (int i = 1; i < taskCellParent.childCount; i++)
                taskCellParent.GetChild(i).GetComponent<TaskCell>()?.refrsh();
        // With every phase done the last one's title stays over the empty list.
        var titled = currentTaskPhase ?? dataMgr?.RewardPhase();
        if (title != null) title.text = titled != null ? StoryArt.Localise(titled.story_title) : "";
        SetProgress(CurrentProgress());
        UpdateEmptyHint();
        // A reward left unpaid by a game closed before the tick-off (no completed cell is waiting now) is paid here.
        if (SaveKeys.PhaseRewardDue.Get() == 1 && !HasCompletedCell()) Invoke(PayPhaseReward, 0.4f);
    }

    public void setCurrentShowTask()
    {
        if (currentTaskPhase == null) return;
        foreach (var id in currentTaskPhase.getCurrentMissions()) CreateMissionObj(id);
    }

    /// <summary>
    /// A slot task left without its choice heads the list again, free, and opens the editor on its slot; once the
    /// choice is made its cell goes.
    /// </summary>
    private void OfferDueChoice()
    {
        var id = Glimmerday.Characters.EditPanel.DueChoice;
        if (taskCellPrefeb == null || taskCellParent == null) return;
        for (int i = taskCellParent.childCount - 1; i >= 1; i--)
            if (taskCellParent.GetChild(i).GetComponent<TaskCell>() is { choiceDue: true } stale && stale.taskData?.id != id)
                DestroyImmediate(stale.gameObject);
        if (id.Length == 0) return;
        var task = dataMgr?.getTaskData(id);
        if (task == null || task.TaskType != 1)
        {
            Debug.LogError("TaskPanel: the slot choice due for task " + id + " names no slot task; it is dropped");
            SaveKeys.SlotChoiceDue.Delete();
            return;
        }
        for (int i = 1; i < taskCellParent.childCount; i++)
            if (taskCellParent.GetChild(i).GetComponent<TaskCell>() is { choiceDue: true }) return;
        var obj = Instantiate(taskCellPrefeb, taskCellParent);
        obj.name = task.id + "_choose";
        obj.transform.localScale = Vector3.One;
        obj.transform.SetSiblingIndex(1);
        obj.SetActive(true);
        var cell = obj.GetComponent<TaskCell>();
        if (cell == null) return;
        cell.choiceDue = true;
        cell.Init(this, task);
    }

    public void CreateMissionObj(string id)
    {
        var task = dataMgr?.getTaskData(id);
        if (task == null || taskCellPrefeb == null || taskCellParent == null) return;
        var obj = Instantiate(taskCellPrefeb, taskCellParent);
        obj.name = task.id + "_" + task.nextMission;
        obj.transform.localScale = Vector3.One;
        obj.SetActive(true);
        obj.GetComponent<TaskCell>()?.Init(this, task);
        UpdateEmptyHint();
    }

    public void missionComplete(TaskData task)
    {
        var phase = currentTaskPhase;
        if (phase == null || dataMgr == null) return;
        // The phase's lists, the reward mark and the end of the "completion due" mark go to the save in one commit.
        using var atomic = PlayerPrefs.Atomic();
        if (SaveKeys.TaskCompletionDue.Get() == task.id) SaveKeys.TaskCompletionDue.Delete();
        lastProgress = phase.getProgress();
        phase.MissionComplete(task.id);
        phase.addMiision(task.nextMission);
        targetProgress = phase.getProgress();
        if (phase.allMissionIds().Count == 0)
        {
            // Written before anything else can happen: a game closed from here on still owes the reward.
            SaveKeys.PhaseRewardDue.Set(1);
            PlayerPrefs.Save();
        }
        EventMgr.taskComplete?.Invoke(task);
        if (phase.allMissionIds().Count == 0)
        {
            dataMgr.MissionComplete();
            currentTaskPhase = dataMgr.getCurrentTaskPhase();
            if (currentTaskPhase != phase) setCurrentShowTask();
            Debug.Log("MISSION ALL DONE");
        }
        HidePanel();
    }

    /// <summary>
    /// A task paid for in a run that ended before it completed is completed now, its effect included; the cell's
    /// own animation is skipped. A mark for a task no longer listed (done, or of another phase) is dropped.
    /// </summary>
    public static bool FinishDueCompletion()
    {
        var id = SaveKeys.TaskCompletionDue.Get();
        if (id.Length == 0) return false;
        var panel = UIMgr.Instance?.getPanel("TaskPanel") as TaskPanel;
        var task = panel?.dataMgr?.getTaskData(id);
        if (panel == null || task == null || panel.currentTaskPhase?.getCurrentMissions().Contains(id) != true)
        {
            Debug.LogError("TaskPanel: the task " + id + " paid for earlier is not listed now; its completion mark is dropped");
            SaveKeys.TaskCompletionDue.Delete();
            PlayerPrefs.Save();
            return false;
        }
        Debug.Log("TaskPanel: the task " + id + " paid for before the game ended is completed now");
        for (int i = 1; panel.taskCellParent != null && i < panel.taskCellParent.childCount; i++)
            if (panel.taskCellParent.GetChild(i).GetComponent<TaskCell>() is { } cell && cell.taskData?.id == id)
                cell.MarkPaid();
        panel.missionComplete(task);
        return true;
    }

    public void TaskCompleteAnim(TaskCell cell)
    {
        var layout = taskCellParent?.GetComponent<VerticalLayoutGroup>();
        if (layout != null) layout.enabled = false;
        Destroy(cell.gameObject);
        if (taskCellParent == null) { TaskCompleteAnimFinish(); return; }
        int moving = 0;
        for (int i = 0; i < taskCellParent.childCount; i++)
        {
            var child = taskCellParent.GetChild(i).gameObject;
            if (child == cell.gameObject || child.rectTransform == null) continue;
            var p = child.rectTransform.anchoredPosition;
            moving++;
            AnimationFunction.WindowMove(child, new UIAnimationData(new Vector3(p, 0f), new Vector3(p.X, p.Y + CellStep, 0f), 0.3f), () =>
            {
                if (--moving == 0) TaskCompleteAnimFinish();
            });
        }
        if (moving == 0) TaskCompleteAnimFinish();
    }

    public void TaskCompleteAnimFinish()
    {
        var layout = taskCellParent?.GetComponent<VerticalLayoutGroup>();
        if (layout != null) layout.enabled = true;
        UpdateEmptyHint();
        if (gameObject.activeInHierarchy && !_progressRunning) StartCoroutine(progressAnim());
    }

    public IEnumerator progressAnim()
    {
        _progressRunning = true;
        while (lastProgress < targetProgress)
        {
            lastProgress = Math.Min(targetProgress, lastProgress + 0.5f * Time.deltaTime);
            SetProgress(lastProgress);
            yield return null;
        }
        if (targetProgress >= 1f && SaveKeys.PhaseRewardDue.Get() == 1)
        {
            SetProgress(0f);
            PayPhaseReward();
        }
        // Paid or not, the bar now tells the phase that is current, and this tick is spent.
        lastProgress = targetProgress = 0f;
        SetProgress(CurrentProgress());
        _progressRunning = false;
    }

    /// <summary>The gift box with the current phase's amounts, paid once: the due mark goes with the payment.</summary>
    public void PayPhaseReward()
    {
        // Started again after the story's very last task, no phase is current: the box is the last phase's.
        var phase = currentTaskPhase ?? dataMgr?.RewardPhase();
        if (SaveKeys.PhaseRewardDue.Get() != 1 || phase == null) return;
        SaveKeys.PhaseRewardDue.Delete();
        var coins = phase.coin;
        var diamonds = phase.diamond;
        if (UIMgr.Instance?.getPanel("RewardShowPanel") is RewardShowPanel reward)
        {
            UIMgr.Instance.ShowPanel(reward);
            reward.ShowPresentBox(coins, diamonds);
        }
        GameSystem.instance.PurchaseMonetary(MoneyType.diamondsMoney, diamonds);
        GameSystem.instance.PurchaseMonetary(MoneyType.goldCoinsMoney, coins);
        PlayerPrefs.Save();
        Debug.Log("TaskPanel: phase reward " + coins + " coins, " + diamonds + " diamonds");
    }

    public void SetProgress(float p)
    {
        var rounded = double.Parse(p.ToString("F2", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        if (progressText != null) progressText.text = (rounded * 100).ToString(CultureInfo.InvariantCulture) + "%";
        if (progressFill != null) progressFill.rectTransform.sizeDelta = new Vector2(p * FillWidth, FillHeight);
    }

    /// <summary>Where the price sits across a task cell, from its centre, and the tutorial arrow's length.</summary>
    private const float PriceX = 400f, ArrowLength = 200f;

    public void ShowTutor(string contentKey)
    {
        if (taskCellParent == null || taskCellParent.childCount < 2) return;
        var cell = taskCellParent.GetChild(1).GetComponent<TaskCell>();
        var bg = cell?.Bg;
        var tutor = TutorMgr.instance;
        if (bg == null || tutor == null) return;
        var size = cell!.gameObject.rectTransform?.sizeDelta ?? new Vector2(1240f, 240f);
        // The window may be shrunk to fit a short canvas; the highlight has to match the cell as drawn.
        float shrink = transform.lossyScale.X != 0f ? cell.transform.lossyScale.X / transform.lossyScale.X : 1f;
        size *= shrink;
        // The arrow stands under the price and bobs up to just short of the cell's lower edge: it points at the price
        // without covering it (the arrow is ArrowLength long from its base).
        float edge = size.Y / 2f;
        tutor.ShowArrowWithDialogueTutor(bg.gameObject, size, contentKey, bg.sprite,
            new Vector2(edge + ArrowLength + 45f, edge + ArrowLength + 12f), 600f, ArrowDirection.FaceUp);
        tutor.setArrowPosOffset(new Vector2(PriceX * shrink, 0f));
    }

    public void OnClickBtnCloseCallback()
    {
        if (UIPanelMgr.Instance.getPanel(IHomePanel.PanelName) is IHomePanel home)
        {
            home.InFront = true;
            home.CheckHandTutorShow();
        }
        ClickHideBtn();
    }

    /// <summary>
    /// Destroyed by the stars panel (too few stars) instead of closed: home is in front again, so its hint hand may
    /// show, as after the close button.
    /// </summary>
    protected override void OnDestroy()
    {
        if (UIPanelMgr.Instance.getPanel(IHomePanel.PanelName) is { } panel && panel != null && panel.gameObject != null && panel is IHomePanel home)
        {
            home.InFront = true;
            if (panel.gameObject.activeInHierarchy) home.CheckHandTutorShow();
        }
    }

    /// <summary>While a paid task completes, no second one can be started: the story takes one task at a time.</summary>
    public void LockTaps(bool locked)
    {
        if (listGroup != null) listGroup.interactable = !locked;
    }

    /// <summary>With the story's last phase behind, no phase is current and the bar stays full.</summary>
    private float CurrentProgress() => currentTaskPhase?.getProgress() ?? (dataMgr?.AllPhasesDone == true ? 1f : 0f);

    private bool HasCompletedCell()
    {
        if (taskCellParent == null) return false;
        for (int i = 1; i < taskCellParent.childCount; i++)
            if (taskCellParent.GetChild(i).GetComponent<TaskCell>() is { completed: true }) return true;
        return false;
    }

    private void UpdateEmptyHint()
    {
        if (emptyHint == null || taskCellParent == null) return;
        int live = 0;
        for (int i = 1; i < taskCellParent.childCount; i++)
            if (taskCellParent.GetChild(i).GetComponent<TaskCell>() is { completed: false }) live++;
        emptyHint.SetActive(live == 0);
    }
}
