/*
 * Describes the dialog that asks whether to leave the editor and lets QuestionTemplate build it
 * around LeaveEditorPanel, with Leave wired to OnClickBtnLeave and Choose to OnClickBtnStay, both
 * by method name.
 */
using System.Numerics;
using Glimmerday.Characters;
using Glimmerday.Engine.Core;

namespace Glimmerday.Prefabs;

public static class LeaveEditorPanelTemplate
{
    public static GameObject Build() => QuestionTemplate.Build<LeaveEditorPanel>(new Vector2(1100f, 820f),
        "Leave the editor?", "EditLeaveTitle", "Her new look is not chosen yet. You can choose it later from the task list.", "EditLeaveText",
        new QuestionTemplate.Answer("leaveBtn", "Leave", "EditLeaveYes", nameof(LeaveEditorPanel.OnClickBtnLeave)),
        // Esc here means "stay", as on the other questions.
        new QuestionTemplate.Answer("noBtn", "Choose", "EditLeaveNo", nameof(LeaveEditorPanel.OnClickBtnStay)));
}
