using Glimmerday.Engine;

namespace Glimmerday;

/// <summary>The story show's state. For now it only announces itself; the story sequencer builds on it.</summary>
public class StoryShowState : ISceneState
{
    public StoryShowState(SceneStateController controller) : base(controller)
    {
        StateName = "StoryShowState";
    }

    public override void StateBegin()
    {
        Debug.Log(ToString());
    }
}
