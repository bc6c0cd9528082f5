using System.Text.Json;
using Glimmerday.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;
using Glimmerday.Scenes;
using Glimmerday.Story;
using Glimmerday.UI;

namespace Glimmerday.Game;

/// <summary>
/// Plays one story, step by step, each step on its own panel; a step with several alternatives is a branch picked
/// by what the step before reported. When the last step is done the next story is due and the game goes home.
/// </summary>
public class StoryShowState : ISceneState
{
    public static string SaveKey => SaveKeys.StoryShowIndex.Name;

    /// <summary>Whether the start plays a story: the very first one, or one owed by a run that ended before its end.</summary>
    public static bool StoryDue() => SaveKeys.StoryShowIndex.Get() == 1 || SaveKeys.StoryShowDue.Get() == 1;

    /// <summary>Marks the story at the index as owed, flushed at once.</summary>
    public static void MarkDue()
    {
        SaveKeys.StoryShowDue.Set(1);
        PlayerPrefs.Save();
    }
    public const string ResourceFolder = "Config/storyShow/";

    /// <summary>The panels a story plays on; they go with the story, so the next one starts with fresh figures.</summary>
    public static readonly string[] PanelNames = { "ProfileShowPanel", "DialogueShowPanel", "PhoneDialoguePanel", "PhonePanel" };

    private static readonly JsonSerializerOptions RowOptions = new() { IncludeFields = true };

    public string currentStoryName = "";
    public storyShowData? currentStoryShowData;
    public readonly Dictionary<int, List<storyShowObject>> currentShows = new();
    public Dictionary<string, profileShowTypeData> profileShowDatas = new();
    public Dictionary<string, DialogueShowData> dialogueShowDatas = new();
    public Dictionary<string, PhoneMessageShowData> PhoneMessageShowDatas = new();
    public Dictionary<string, PhoneWarnShowData> PhoneWarnShowDatas = new();
    public int currentStep;
    public int lastChoose;

    private bool _showing;
    private bool _ended;
    private bool _homeDue;

    public StoryShowState(SceneStateController controller) : base(controller)
    {
        StateName = "StoryShowState";
    }

    public bool Ended => _ended;

    public override void StateBegin()
    {
        Debug.Log(ToString());
        int index = SaveKeys.StoryShowIndex.Get();
        currentStoryName = "story" + index;
        currentStoryShowData = GetDataList<storyShowData>("StoryShow").FirstOrDefault(s => s.name == currentStoryName);
        profileShowDatas = ById(GetDataList<profileShowTypeData>("ProfileShowData"), r => r.id, "ProfileShowData");
        dialogueShowDatas = ById(GetDataList<DialogueShowData>("DialogueShowData"), r => r.id, "DialogueShowData");
        PhoneMessageShowDatas = ById(GetDataList<PhoneMessageShowData>("PhoneMessageShowData"), r => r.id, "PhoneMessageShowData");
        PhoneWarnShowDatas = ById(GetDataList<PhoneWarnShowData>("PhoneWarnShowData"), r => r.id, "PhoneWarnShowData");
        if (currentStoryShowData == null)
        {
            // Every story told (or a broken list): nothing to play, and the index stays so a mended list still tells it.
            Debug.LogError("StoryShowState: no story named " + currentStoryName + ", going home");
            GoHome(false);
            return;
        }
        if (SaveKeys.StoryShowDue.Get() != 1) MarkDue();
        BuildSteps(currentStoryShowData.shows);
        ShowStory(0);
    }

    public override void StateUpdate()
    {
        // The change home waits for this step: asked for inside StateBegin, the controller would take the new
        // state for one that has already begun.
        if (!_homeDue) return;
        _homeDue = false;
        m_Controller.setState(new MainSceneState(m_Controller), "MainScene", false);
    }

    public override void StateEnd()
    {
        // A window builds its figure once; kept into the next story it would show this story's character there.
        foreach (var name in PanelNames)
            UIPanelMgr.Instance.getPanel(name)?.DestroyPanel();
    }

    /// <summary>Rows of one story document: the cached copy in the data folder, else the shipped one.</summary>
    public static List<T> GetDataList<T>(string dataName) where T : new()
    {
        var rows = new List<T>();
        var text = CommonUtil.getJsonContent(dataName + "db", ResourceFolder + dataName);
        if (string.IsNullOrWhiteSpace(text))
        {
            Debug.LogError("StoryShowState: " + dataName + " is empty");
            return rows;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                Debug.LogError("StoryShowState: " + dataName + " is not a JSON array");
                return rows;
            }
            int n = 0;
            foreach (var element in doc.RootElement.EnumerateArray())
            {
                n++;
                try
                {
                    if (element.ValueKind == JsonValueKind.Object && element.Deserialize<T>(RowOptions) is { } row) rows.Add(row);
                    else Debug.LogError("StoryShowState: " + dataName + " row " + n + " is not an object");
                }
                catch (JsonException e)
                {
                    Debug.LogError("StoryShowState: " + dataName + " row " + n + " is unreadable: " + e.Message);
                }
            }
        }
        catch (JsonException e)
        {
            Debug.LogError("StoryShowState: " + dataName + " is not JSON: " + e.Message);
        }
        return rows;
    }

    private static Dictionary<string, T> ById<T>(List<T> rows, Func<T, string> id, string dataName)
    {
        var map = new Dictionary<string, T>();
        foreach (var row in rows)
        {
            var key = id(row) ?? "";
            if (!map.TryAdd(key, row)) Debug.LogError("StoryShowState: " + dataName + " has id " + key + " twice; the first row is used");
        }
        return map;
    }

    public void BuildSteps(string shows)
    {
        currentShows.Clear();
        var steps = (shows ?? "").Split(',');
        for (int k = 0; k < steps.Length; k++)
        {
            var list = new List<storyShowObject>();
            foreach (var alternative in steps[k].Split('|'))
            {
                var parts = alternative.Trim().Split('_');
                var kind = parts[0];
                var id = parts.Length > 1 ? parts[1] : "";
                var show = CreateShow(kind, id);
                if (show == null) Debug.LogError("没有这个show, ShowType: " + kind + " id: " + id);
                else list.Add(show);
            }
            currentShows[k] = list;
        }
    }

    private storyShowObject? CreateShow(string kind, string id) => kind switch
    {
        "ProfileShow" when profileShowDatas.TryGetValue(id, out var p) => new ProfileShowType(p),
        "DialogueShow" when dialogueShowDatas.TryGetValue(id, out var d) => new DialogueShowType(d),
        "PhoneMessageShow" when PhoneMessageShowDatas.TryGetValue(id, out var m) => new PhoneMessageShowType(m),
        "PhoneWarnShow" when PhoneWarnShowDatas.TryGetValue(id, out var w) => new PhoneWarnShowType(w),
        _ => null,
    };

    public void ShowStory(int choose)
    {
        if (_ended) return;
        // A step left empty by bad rows is passed over, so the story still reaches its end.
        while (currentShows.TryGetValue(currentStep, out var empty) && empty.Count == 0)
        {
            Debug.LogError("StoryShowState: " + currentStoryName + " step " + currentStep + " has nothing to show, skipped");
            currentStep++;
            choose = 0;
        }
        if (!currentShows.TryGetValue(currentStep, out var shows))
        {
            Debug.Log("故事结束");
            GoHome(true);
            return;
        }
        if (choose < 0 || choose >= shows.Count)
        {
            // An answer with no branch of its own: the story goes on with the step's first alternative.
            Debug.LogError("StoryShowState: " + currentStoryName + " step " + currentStep + " has no alternative " + choose + ", the first is shown");
            choose = 0;
        }
        lastChoose = choose;
        _showing = true;
        shows[choose].Show(CurrentShowFInish);
    }

    public void CurrentShowFInish(int choose)
    {
        // A second report of the same step (a double click) must not skip the step after it.
        if (!_showing || _ended) return;
        _showing = false;
        if (currentShows.TryGetValue(currentStep, out var shows) && lastChoose < shows.Count) shows[lastChoose].Hide();
        currentStep += 1;
        ShowStory(choose);
    }

    private void GoHome(bool storyTold)
    {
        _ended = true;
        if (storyTold)
        {
            // The story counts as told once it has ended: the next index and the end of the due mark are flushed
            // together now, so a kill on the way home can neither replay it nor lose the next one.
            using (PlayerPrefs.Atomic())
            {
                SaveKeys.StoryShowIndex.Set(SaveKeys.StoryShowIndex.Get() + 1);
                SaveKeys.StoryShowDue.Delete();
            }
        }
        _homeDue = true;
    }
}
