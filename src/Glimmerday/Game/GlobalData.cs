using Glimmerday.Core;
using Glimmerday.Story;

namespace Glimmerday.Game;

/// <summary>Data shared by every state for the whole run.</summary>
public class GlobalData
{
    public TaskDataMgr? TaskData;

    public void Init()
    {
        TaskData = new TaskDataMgr();
    }
}
