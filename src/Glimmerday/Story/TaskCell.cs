using System.Collections;
using Glimmerday.Audio;
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.Sdk;
using Glimmerday.Tutorial;
using Glimmerday.UI;

namespace Glimmerday.Story;

/// <summary>One task of the task panel: its picture, caption and price; tapped, it is paid for and done.</summary>
public class TaskCell : Behaviour
{
    public const float CompleteDelay = 1.5f;
    public const float CheckMarkDelay = 0.4f;

    public Image? Bg;
    public Image? TaskIcon;
    public Text? nameLbl;
    public Text? coinLbl;
    public Image? checkMark;
    public GameObject? coinPos;
    public GameObject? midPos;
    public TaskPanel? taskPanel;
    public TaskData? taskData;
    public bool completed;
    /// <summary>The cell of a slot task already paid for whose choice is still due: free, it opens the editor again.</summary>
    public bool choiceDue;

    private bool _ticking;

    private bool _wired;

    public void Init(TaskPanel panel, TaskData task)
    {
        taskPanel = panel;
        taskData = task;
        // A copied cell starts with no listeners of its own.
        if (!_wired && Bg != null && Bg.GetComponent<Button>() is { } button)
        {
            button.onClick.AddListener(DoMission);
            _wired = true;
        }
        setVisual();
    }

    public void setVisual()
    {
        checkMark?.gameObject.SetActive(false);
        coinLbl?.transform.parent?.gameObject.SetActive(!completed);
        if (taskData == null) return;
        if (nameLbl != null) nameLbl.text = StoryArt.Localise(taskData.taskinfo);
        if (coinLbl != null) coinLbl.text = choiceDue ? StoryArt.Localise("TaskChooseLook") : taskData.cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (choiceDue && coinLbl?.transform.parent?.parent?.Find("star") is { } star) star.gameObject.SetActive(false);
        if (choiceDue && coinLbl?.transform.parent is { } label && label.gameObject.rectTransform is { } rect)
        {
            rect.anchoredPosition = new System.Numerics.Vector2(0f, rect.anchoredPosition.Y);
            rect.sizeDelta = new System.Numerics.Vector2(260f, rect.sizeDelta.Y);
        }
        if (TaskIcon != null)
        {
            var icon = string.IsNullOrEmpty(taskData.taskicon) ? null : Resources.Load<Sprite>(taskData.taskicon);
            if (icon != null) TaskIcon.sprite = icon;
            else Debug.LogError("TaskCell " + taskData.id + ": no icon " + taskData.taskicon);
        }
        // A cell ticks off once; showing the panel again while it fades must not start a second tick.
        if (completed && !_ticking && _done)
        {
            _ticking = true;
            Invoke(checkMarkAnim, CheckMarkDelay);
        }
    }

    /// <summary>Paid and reported to the story: from then on the cell only waits for its tick.</summary>
    private bool _done;

    public void refrsh()
    {
        Debug.Log("refresh " + gameObject.name);
        setVisual();
    }

    public void DoMission()
    {
        if (choiceDue && taskData != null)
        {
            // Paid for already: straight back to the editor on the slot still to be chosen.
            taskPanel?.PlayBtnSound();
            TutorMgr.instance?.HideTutor();
            var task = taskData;
            taskPanel?.HidePanel();
            Destroy(gameObject);
            EventMgr.taskComplete?.Invoke(task);
            return;
        }
        if (completed || taskData == null) return;
        completed = true;
        taskPanel?.PlayBtnSound();
        new TGAEventObject("task_startclick").addString("id", taskData.id).SentEvent();
        // Paid already by a run that ended before the task was done: it is done now, without a second charge.
        bool paid = SaveKeys.TaskCompletionDue.Get() == taskData.id;
        if (!paid)
        {
            // The payment and the "completion due" mark reach the save together: a game closed or killed before the
            // task completes finishes it at the next start instead of keeping the stars and the task.
            using (PlayerPrefs.Atomic())
            {
                paid = GameSystem.instance.CostMonetary(MoneyType.goldCoinsMoney, taskData.cost);
                if (paid) SaveKeys.TaskCompletionDue.Set(taskData.id);
            }
        }
        if (!paid)
        {
            // The stars panel is up instead; the cell stays payable for when the player comes back with more, and a
            // tutorial veil left over it would hold the stars panel under it.
            completed = false;
            TutorMgr.instance?.HideTutor();
            return;
        }
        coinLbl?.transform.parent?.gameObject.SetActive(false);
        var anim = AnimMgr.OfRoot();
        var home = UIPanelMgr.Instance.getPanel(IHomePanel.PanelName) as IHomePanel;
        if (anim != null && home?.CoinTarget != null && coinPos != null)
            anim.CreateFlyObject(CommonUtil.WorldToUIPos(home.CoinTarget), CommonUtil.WorldToUIPos(coinPos), 0, 4);
        TutorMgr.instance?.HideTutor();
        taskPanel?.LockTaps(true);
        Invoke(MissionComplete, CompleteDelay);
    }

    /// <summary>Paid and done by the start-up that finished it: the next opening ticks it off like any other.</summary>
    public void MarkPaid()
    {
        completed = true;
        _done = true;
        coinLbl?.transform.parent?.gameObject.SetActive(false);
    }

    public void MissionComplete()
    {
        if (taskData == null) return;
        _done = true;
        new TGAEventObject("task_complete").addString("id", taskData.id).SentEvent();
        new TGAUserObject(TGAUserObject.UserLogType.Add).addInt("task_count", 1).SentEvent();
        taskPanel?.missionComplete(taskData);
    }

    public void checkMarkAnim()
    {
        if (checkMark == null) { CheckMardkAnimComplete(); return; }
        checkMark.gameObject.SetActive(true);
        ParticleMgr.OfRoot()?.CreateCorrectMarkParticle(checkMark.gameObject);
        AnimationFunction.WindowScale(checkMark.gameObject, new UIAnimationData(new System.Numerics.Vector3(1.5f, 1.5f, 1f), System.Numerics.Vector3.One, 0.3f), CheckMardkAnimComplete);
    }

    public void CheckMardkAnimComplete()
    {
        StartCoroutine(TaskCellTrasnParentAnim());
    }

    public IEnumerator TaskCellTrasnParentAnim()
    {
        var group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        group.alpha = 1f;
        while (group.alpha > 0f)
        {
            group.alpha -= 3f * Time.deltaTime;
            yield return null;
        }
        taskPanel?.TaskCompleteAnim(this);
    }
}
