using Glimmerday.Engine;

namespace Glimmerday;

/// <summary>The tile-match level's state. For now it only announces itself; the level work builds on it.</summary>
public class ZenMatchGameState : ISceneState
{
    public ZenMatchGameState(SceneStateController controller) : base(controller)
    {
        StateName = "ZenMatch";
    }

    public override void StateBegin()
    {
        Debug.Log(ToString());
    }
}
