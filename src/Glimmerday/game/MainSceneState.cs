using Glimmerday.Engine;

namespace Glimmerday;

/// <summary>The home scene's state. For now it only announces itself; the home scene's panels build on it.</summary>
public class MainSceneState : ISceneState
{
    public MainSceneState(SceneStateController controller) : base(controller)
    {
        StateName = "MainSceneState";
    }

    public override void StateBegin()
    {
        Debug.Log(ToString());
    }
}
