namespace Glimmerday;

/// <summary>Data shared by every state for the whole run.</summary>
public class GlobalData
{
    // Placeholder: becomes the story-task manager (TaskDataMgr) once the story work adds that class; until then
    // nothing is created and getTaskMgr() answers null.
    public object? TaskData;

    public void Init()
    {
        TaskData = null;
    }
}
