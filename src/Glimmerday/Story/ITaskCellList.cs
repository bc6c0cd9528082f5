namespace Glimmerday.Story;

/// <summary>The task panel as the phase sees it: a list that makes one cell per task made visible.</summary>
public interface ITaskCellList
{
    void CreateMissionObj(string id);
}
