using System.Text.Json;
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Platform;
using Glimmerday.Game;

namespace Glimmerday.Story;

/// <summary>Owns the task and phase tables and the current phase; one instance for the whole run.</summary>
public class TaskDataMgr
{
    /// <summary>The run's task data, which the game's root holds, or null while there is none (the root installs the lookup).</summary>
    public static Func<TaskDataMgr?> OfRoot = static () => null;

    public const string TaskFile = "TaskData.db";
    public const string TaskResource = "Config/Task/TaskData";
    public const string PhaseFile = "TaskPhase.db";
    public const string PhaseResource = "Config/Task/TaskPhaseData";
    public static string TaskIndexKey => SaveKeys.TaskIndex.Name;
    public static string CurrentCharacterKey => SaveKeys.CurrentCharacter.Name;

    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    /// <summary>Builds the phase and task tables' reading plans, from any thread.</summary>
    internal static void PrepareReading()
    {
        JsonTables.Prepare<List<TaskPhase?>>(JsonOptions);
        JsonTables.Prepare<List<TaskData?>>(JsonOptions);
    }

    public string characterName;
    public List<TaskPhase> taskPhases = new();
    public Dictionary<string, TaskData> taskDatas = new();
    public TaskPhase? currentTaskPhase;
    public int currentPhaseIndex;
    public string currentPhaseName = "";

    /// <summary>Whether the player can pay a price in gold coins; tests put their own purse here.</summary>
    public static Func<int, bool> GoldCheck = DefaultGoldCheck;

    public static bool DefaultGoldCheck(int cost)
    {
        // The check works on the cached balance, which only a read of the stored one fills.
        var money = GameSystem.instance;
        money.GetMonetary(MoneyType.goldCoinsMoney);
        return money.CheckIsGoldEnough(cost);
    }

    public TaskDataMgr()
    {
        characterName = SaveKeys.CurrentCharacter.Get();
        currentPhaseIndex = SaveKeys.TaskIndex.Get();
        loadTaskPhaseData();
        getCurrentPhaseTask();
        loadTaskData();
        CheckTables();
    }

    public void loadTaskPhaseData()
    {
        taskPhases = ReadTable<TaskPhase>(PhaseFile, PhaseResource)
            .Where(p => !string.IsNullOrEmpty(p.id))
            .ToList();
    }

    public void loadTaskData()
    {
        taskDatas = new Dictionary<string, TaskData>();
        foreach (var task in ReadTable<TaskData>(TaskFile, TaskResource))
        {
            if (string.IsNullOrEmpty(task.id)) continue;
            if (!taskDatas.TryAdd(task.id, task)) Debug.LogError("TaskDataMgr: task " + task.id + " is listed twice; the first row is used");
        }
    }

    private static List<T> ReadTable<T>(string file, string resource) where T : class
    {
        var text = CommonUtil.getJsonContent(file, resource);
        if (string.IsNullOrWhiteSpace(text)) return new List<T>();
        try
        {
            var rows = JsonSerializer.Deserialize<List<T?>>(text, JsonOptions);
            return rows?.Where(r => r != null).Select(r => r!).ToList() ?? new List<T>();
        }
        catch (JsonException e)
        {
            // The story stands still rather than crash; the saved progress is untouched.
            Debug.LogError("TaskDataMgr: " + resource + " does not parse, no " + typeof(T).Name + " rows are read: " + e.Message);
            return new List<T>();
        }
    }

    public void getCurrentPhaseTask()
    {
        if (currentPhaseIndex >= taskPhases.Count) return;
        currentTaskPhase = taskPhases[currentPhaseIndex];
        currentPhaseName = currentTaskPhase.id;
        currentTaskPhase.setAllMissionCount();
        var name = currentTaskPhase.CharacterName;
        if (name != characterName)
        {
            Debug.Log("change character");
            characterName = name;
            EventMgr.ChangeCharacterCallBack?.Invoke(name);
        }
    }

    public TaskPhase? getCurrentTaskPhase() => currentTaskPhase;

    /// <summary>
    /// The phase whose box is owed now: the current one, or, once every phase is done (no phase follows the one
    /// just finished), the last one.
    /// </summary>
    public TaskPhase? RewardPhase() =>
        currentTaskPhase ?? (currentPhaseIndex >= taskPhases.Count && taskPhases.Count > 0 ? taskPhases[^1] : null);

    public TaskData? getTaskData(string id)
    {
        if (id != null && taskDatas.TryGetValue(id, out var task)) return task;
        Debug.LogError(currentPhaseName + " 没有这个任务，任务id是 " + id);
        return null;
    }

    public void MissionComplete()
    {
        currentPhaseIndex += 1;
        SaveKeys.TaskIndex.Set(currentPhaseIndex);
        getCurrentPhaseTask();
    }

    public bool CanDoTask()
    {
        var phase = currentTaskPhase;
        if (phase == null) return false;
        foreach (var id in phase.getCurrentMissions())
        {
            if (!taskDatas.TryGetValue(id, out var task)) continue;
            if (GoldCheck(task.cost)) return true;
        }
        return false;
    }

    /// <summary>
    /// The next slot-unlock task still ahead for <paramref name="character"/> whose slot is one of
    /// <paramref name="slots"/> and not yet <paramref name="unlocked"/>: from the current phase on, in play order, the
    /// tasks of each of the character's phases as the table lists them. None when the story holds no such task.
    /// </summary>
    public TaskData? NextSlotUnlock(string character, ICollection<string> slots, Func<string, bool> unlocked)
    {
        for (int i = Math.Max(0, currentPhaseIndex); i < taskPhases.Count; i++)
        {
            var phase = taskPhases[i];
            if (phase.CharacterName != character) continue;
            // The current phase's finished tasks are gone from its remaining list; later phases are whole.
            var ids = i == currentPhaseIndex ? phase.allMissionIds() : TaskPhase.SplitIds(phase.allMissions);
            foreach (var id in ids)
                if (taskDatas.TryGetValue(id, out var task) && (TaskKind)task.TaskType == TaskKind.UnlockSlot && slots.Contains(task.slotName) && !unlocked(task.slotName))
                    return task;
        }
        return null;
    }

    /// <summary>True once the last phase is complete (or there is none): the story has nothing left to offer.</summary>
    public bool AllPhasesDone => currentPhaseIndex >= taskPhases.Count;

    /// <summary>
    /// Says at start-up what in the tables cannot work, so a content mistake shows in the log rather than as a
    /// task that silently does nothing.
    /// </summary>
    private void CheckTables()
    {
        if (taskPhases.Count == 0) Debug.LogError("TaskDataMgr: the phase table is empty; no tasks can be offered");
        else if (currentPhaseIndex >= taskPhases.Count)
            Debug.Log("TaskDataMgr: saved phase " + currentPhaseIndex + " lies past the last of " + taskPhases.Count + " phases; the story is complete");
        foreach (var phase in taskPhases)
        {
            if (phase.CharacterName.Length == 0) Debug.LogError("TaskDataMgr: phase " + phase.id + " names no character");
            foreach (var id in TaskPhase.SplitIds(phase.allMissions).Concat(TaskPhase.SplitIds(phase.initialMissions)))
                if (!taskDatas.ContainsKey(id)) Debug.LogError("TaskDataMgr: phase " + phase.id + " lists task " + id + ", which the task table lacks");
        }
        foreach (var task in taskDatas.Values)
        {
            if (!Enum.IsDefined((TaskKind)task.TaskType))
                Debug.LogError("TaskDataMgr: task " + task.id + " has unknown type " + task.TaskType + "; completing it only shows the editor");
            if ((TaskKind)task.TaskType == TaskKind.UnlockSlot && string.IsNullOrEmpty(task.slotName))
                Debug.LogError("TaskDataMgr: slot task " + task.id + " names no slot");
            foreach (var next in TaskPhase.SplitIds(task.nextMission))
                if (!taskDatas.ContainsKey(next)) Debug.LogError("TaskDataMgr: task " + task.id + " leads to task " + next + ", which the task table lacks");
        }
    }
}
