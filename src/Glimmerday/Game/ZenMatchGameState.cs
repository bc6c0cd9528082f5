using Glimmerday.Audio;
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Platform;
using Glimmerday.Match;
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
        // Every entry into a level costs a point: a retry and the next level too. A level closed mid-play (the
        // game shut, crashed or killed) was paid for when it began, and resumes free.
        int number = SaveKeys.Level.Get();
        if (BoardSave.HasBoardFor(number))
        {
            Debug.Log("level " + number + " resumes its saved board; no energy is charged");
            return;
        }
        EconomyLink.SubtractEnergy(1);
        BoardSave.Write(new BoardSave.Record { Level = number });
    }

    public override void StateEnd() { }

    public override void StateUpdate() { }

    /// <summary>Leaving the level for home gives it up: its board is not kept.</summary>
    public void BackHome()
    {
        BoardSave.Clear();
        m_Controller.setState(new MainSceneState(m_Controller), "MainScene", true);
    }

    public void RestartGame()
    {
        BoardSave.Clear();
        m_Controller.setState(new ZenMatchGameState(m_Controller), "ZenMatch", true);
    }
}
