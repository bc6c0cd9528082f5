using Glimmerday.Engine.Hosting;
using Glimmerday.UI;

namespace Glimmerday.Characters;

/// <summary>
/// Asks before the editor of a paid slot task is left without a choice: the slot stays to be chosen, and the task
/// list offers the editor again.
/// </summary>
public class LeaveEditorPanel : UIPanel
{
    public Action? leaveCallback;
    private int _shownFrame = -1;

    public void Ask(Action leave)
    {
        leaveCallback = leave;
        _shownFrame = Time.frameCount;
    }

    public void OnClickBtnLeave()
    {
        PlayBtnSound();
        var leave = leaveCallback;
        leaveCallback = null;
        ClickHideBtn();
        leave?.Invoke();
    }

    public void OnClickBtnStay()
    {
        // The Esc that opened this window is not a second press that closes it.
        if (Time.frameCount == _shownFrame) return;
        leaveCallback = null;
        ClickHideBtn();
    }
}
