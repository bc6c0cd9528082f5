using Glimmerday.Engine.Core;


namespace Glimmerday.Game;

/// <summary>Level buttons of the direct launch: open the level scene without the state machine.</summary>
public class MainControl : Behaviour
{
    public void OnGameClick(int level)
    {
        if (GlobalControl.Instance != null) GlobalControl.Instance.level = level;
        SceneManager.LoadSceneAsync("ZenMatch");
    }
}
