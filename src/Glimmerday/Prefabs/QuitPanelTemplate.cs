/*
 * Fills the two-answer question with the words and handlers for quitting; yes is passed first and
 * becomes the pink button, no second, the green default.
 */
using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.UI;

namespace Glimmerday.Prefabs;

public static class QuitPanelTemplate
{
    public static GameObject Build() => QuestionTemplate.Build<QuitPanel>(new Vector2(1060f, 760f),
        "Leaving?", "QuitTitle", "Her story will wait for you right here.", "QuitText",
        new QuestionTemplate.Answer("yesBtn", "Quit", "QuitYes", nameof(QuitPanel.OnClickBtnYes)),
        new QuestionTemplate.Answer("noBtn", "Stay", "QuitNo", nameof(QuitPanel.OnClickBtnNo)));
}
