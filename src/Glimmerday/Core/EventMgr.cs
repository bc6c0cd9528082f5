using Glimmerday.Game;
using Glimmerday.Story;

namespace Glimmerday.Core;

/// <summary>
/// Callback hub between the home scene and the Parts that cannot hold a reference to it. Each slot holds one
/// callback, replaced by assignment; callers invoke it only when set.
/// </summary>
public static class EventMgr
{
    public static Action<TaskData>? taskComplete;
    public static Action<string>? ChangeCharacterCallBack;
    public static Action? ShowCompletedCallback;
    public static Action? taskDialogueFinishCallBack;
    public static Action<string>? TutorAllScreenBtnCallBack;
}
