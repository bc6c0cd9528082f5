namespace Glimmerday;

/// <summary>
/// Callback hub between the home scene and the Parts that cannot hold a reference to it. Each slot holds one
/// callback, replaced by assignment; callers invoke it only when set.
/// </summary>
public static class EventMgr
{
    // Typed as object until the task records exist; the task work narrows it to TaskData.
    public static Action<object>? taskComplete;
    public static Action<string>? ChangeCharacterCallBack;
    public static Action? ShowCompletedCallback;
    public static Action? taskDialogueFinishCallBack;
    public static Action<string>? TutorAllScreenBtnCallBack;
}
