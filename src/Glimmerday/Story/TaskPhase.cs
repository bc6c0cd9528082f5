using System.Text.Json.Serialization;
using Glimmerday.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.UI;

namespace Glimmerday.Story;

/// <summary>One phase of the story and the player's progress in it.</summary>
public class TaskPhase
{

    public string id = "";
    public string allMissions = "";
    public string initialMissions = "";
    public int coin;
    public int diamond;
    public string story_title = "";

    [JsonIgnore] public List<string>? AllMissionIds;
    [JsonIgnore] public List<string>? CurrentMissionIds;
    [JsonIgnore] public float progress;
    [JsonIgnore] public int allMissionCount;

    /// <summary>The character the phase is about: the text after the first underscore of the id, up to the next one.</summary>
    [JsonIgnore]
    public string CharacterName
    {
        get
        {
            var parts = (id ?? "").Split('_');
            return parts.Length > 1 ? parts[1] : "";
        }
    }

    /// <summary>The tasks of the phase not yet completed.</summary>
    public List<string> allMissionIds() => AllMissionIds ??= LoadList(SaveKeys.PhaseRemaining.Of(id), allMissions);

    /// <summary>The tasks the task panel lists now.</summary>
    public List<string> getCurrentMissions() => CurrentMissionIds ??= LoadList(SaveKeys.PhaseVisible.Of(id), initialMissions);

    /// <summary>A saved list wins; otherwise the table's list, which is saved only once a task of the phase completes.</summary>
    private static List<string> LoadList(ListKey<string> key, string tableList)
    {
        return key.Get() ?? SplitIds(tableList);
    }

    public void setAllMissionCount()
    {
        allMissionCount = (allMissions ?? "").Split(',').Length;
    }

    public void MissionComplete(string missionId)
    {
        var visible = getCurrentMissions();
        var remaining = allMissionIds();
        visible.Remove(missionId);
        remaining.Remove(missionId);
        SaveKeys.PhaseVisible.Of(id).Set(visible);
        SaveKeys.PhaseRemaining.Of(id).Set(remaining);
    }

    public void addMiision(string ids)
    {
        if (string.IsNullOrEmpty(ids)) return;
        var visible = getCurrentMissions();
        var done = SplitIds(allMissions).Except(allMissionIds()).ToHashSet();
        foreach (var missionId in ids.Split(','))
        {
            // A task on offer already, or done, is not offered again: a second cell would take its price twice.
            // (A save from an older table can hold a task that the current table opens once more.)
            if (visible.Contains(missionId) || done.Contains(missionId))
            {
                Debug.Log("TaskPhase " + id + ": task " + missionId + " is already " + (done.Contains(missionId) ? "done" : "on offer"));
                continue;
            }
            visible.Add(missionId);
            SaveKeys.PhaseVisible.Of(id).Set(visible);
            if (UIMgr.Instance?.getPanel("TaskPanel") is ITaskCellList list) list.CreateMissionObj(missionId);
        }
    }

    public float getProgress()
    {
        if (allMissionCount <= 0) setAllMissionCount();
        progress = allMissionCount <= 0 ? 1f : (float)(allMissionCount - allMissionIds().Count) / allMissionCount;
        return progress;
    }

    public static List<string> SplitIds(string? text)
    {
        if (string.IsNullOrEmpty(text)) return new List<string>();
        return new List<string>(text.Split(','));
    }
}
