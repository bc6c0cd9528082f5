namespace Glimmerday.Game;

/// <summary>One top-level state of the game; each stands for one engine scene.</summary>
public abstract class ISceneState
{
    protected string m_StateName = "ISceneState";
    protected SceneStateController m_Controller;

    protected ISceneState(SceneStateController controller)
    {
        m_Controller = controller;
    }

    public string StateName
    {
        get => m_StateName;
        set => m_StateName = value;
    }

    // The missing closing bracket is deliberate: the log lines have always read this way.
    public override string ToString() => string.Format("[ISceneState: StateName ={0}", StateName);

    public virtual void StateBegin() { }

    public virtual void StateEnd() { }

    public virtual void StateUpdate() { }
}
