using Glimmerday.Audio;
using Glimmerday.Economy;
using Glimmerday.Engine.Platform;
using Glimmerday.Match;
using Glimmerday.Scenes;
using Glimmerday.UI;

namespace Glimmerday.Game;

/// <summary>The tile-match level's state: starts the level, charges its energy point, and leaves for home or the next try.</summary>
public class ZenMatchGameState : ISceneState
{
    public UIPanel? gameScenePanel;
    public GameMainController? gameController;

    public ZenMatchGameState(SceneStateController controller) : base(controller)
    {
        StateName = "ZenMatch";
    }

    public override void StateBegin()
    {
        AudioMgr.Instance?.PlayBgmByType(2);
        Debug.Log(ToString());
        var level = GameMainController.Instance;
        if (level != null)
        {
            level.closeCallback = BackHome;
            level.restartCallback = RestartGame;
        }
        // Every entry into a level costs a point: a retry and the next level too.
        EconomyLink.SubtractEnergy(1);
    }

    public override void StateEnd() { }

    public override void StateUpdate() { }

    public void BackHome()
    {
        m_Controller.setState(new MainSceneState(m_Controller), MainScene.Name, true);
    }

    public void RestartGame()
    {
        m_Controller.setState(new ZenMatchGameState(m_Controller), ZenMatchScene.Name, true);
    }
}
