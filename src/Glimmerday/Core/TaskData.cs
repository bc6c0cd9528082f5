using Glimmerday.Story;

namespace Glimmerday.Core;

/// <summary>One story task, a row of the task table. Field names are the table's JSON keys.</summary>
public class TaskData
{
    public string id = "";
    public string nextMission = "";
    public int TaskType;
    public string slotName = "";
    public int ChangeType;
    public string AnimName = "";
    public int cost;
    public string taskinfo = "";
    public string taskicon = "";
    public string taskDialogue = "";

}
