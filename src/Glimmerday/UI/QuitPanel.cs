using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;


namespace Glimmerday.UI;

/// <summary>Asks before the game closes: Esc on the home scene, as the phone's back button would.</summary>
public class QuitPanel : UIPanel
{
    public void OnClickBtnYes()
    {
        PlayBtnSound();
        // Everything the player did is already written; this makes it durable before the process goes.
        PlayerPrefs.Save();
        Application.Quit();
    }

    public void OnClickBtnNo() => ClickHideBtn();
}
